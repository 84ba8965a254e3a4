namespace Morvane.Actions;

/// <summary>The auto-fight component of a character's root: switched with auto-fight, holding the target it chose.</summary>
public class AIManager : Component
{
    public Entity? target;

    public void ClearTarget() => target = null;
}
