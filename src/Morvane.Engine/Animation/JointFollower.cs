namespace Morvane.Engine.Animation;

/// <summary>
/// Keeps an attachment point, a direct child of a model, where a joint of that model carries it: every frame,
/// after the animators, it takes the joint's pose times its own fixed offset from the joint.
/// </summary>
public sealed class JointFollower : Component
{
    /// <summary>The joint it rides on; a descendant of this object's parent.</summary>
    public Transform? Joint;

    /// <summary>Its placement relative to the joint.</summary>
    public Matrix4x4 Offset = Matrix4x4.Identity;

    protected override void OnEnable()
    {
        AnimationSystem.Of(Runtime).Add(this);
        Follow();
    }

    protected override void OnDisable() => AnimationSystem.Of(Runtime).Remove(this);

    internal void Follow()
    {
        var model = Transform.Parent;
        if (!Joint.Exists() || model is null)
        {
            return;
        }

        // The joint's pose in the model's space, built up from local poses so that a model scaled to 0 still works.
        var m = Offset;
        for (var t = Joint; t != model; t = t.Parent)
        {
            if (t is null)
            {
                return;
            }

            m *= Placements.Compose(t.LocalPosition, t.LocalRotation, t.LocalScale);
        }

        if (Matrix4x4.Decompose(m, out var scale, out var rotation, out var position))
        {
            Transform.SetLocalPlacement(position, rotation, scale);
        }
    }
}
