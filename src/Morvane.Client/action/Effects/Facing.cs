using Morvane.Engine.Rendering;

namespace Morvane.Actions.Effects;

/// <summary>Turns about the vertical to face the main camera each time it is shown.</summary>
public sealed class LookAtCamera : Component
{
    protected override void OnEnable()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }

        var at = camera.Transform.Position;
        at.Y = Transform.Position.Y;
        var flat = at - Transform.Position;
        if (flat != Vector3.Zero)
        {
            Transform.Rotation = Angles.LookRotation(flat);
        }
    }
}

/// <summary>Holds a fixed world rotation whatever its parent does.</summary>
public sealed class FixedRotate : Component, ILateUpdatable
{
    private static readonly Vector3 Fixed = new(0f, 110f, 0f);

    public void LateUpdate() => Transform.EulerAngles = Fixed;
}
