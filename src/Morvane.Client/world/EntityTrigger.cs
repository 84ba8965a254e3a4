using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Physics;

namespace Morvane.World;

/// <summary>Tells the scripts when the main player enters or leaves the volume, with the trigger's type.</summary>
public sealed class EntityTrigger : Component, ITriggerListener
{
    public const string EnterFunc = "Network.OnEntityTriggerEnter";
    public const string ExitFunc = "Network.OnEntityTriggerExit";

    public EnumType.TriggerType triggerType;

    public void OnTriggerEnter(Collider other)
    {
        if (TriggerLayers.IsMainPlayer(other))
        {
            ScriptNotice.Send(EnterFunc, (int)triggerType);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (TriggerLayers.IsMainPlayer(other))
        {
            ScriptNotice.Send(ExitFunc, (int)triggerType);
        }
    }
}
