namespace Morvane.Engine.Animation;

/// <summary>
/// Keeps an attachment point, a direct child of a model, where a joint of that model carries it: every frame,
/// after the animators, it takes the joint's pose times its own fixed offset from the joint.
/// </summary>
public sealed class JointFollower : Component
{
    private const float UniformTolerance = 1e-5f;

    private Matrix4x4 partsOf = new(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
    private Vector3 offsetPosition;
    private Quaternion offsetRotation;
    private float offsetScale;
    private bool partsUniform;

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

        // The joint's pose in the model's space, built up from local poses so that a model scaled to 0 still works:
        // position, rotation and one scale while every scale on the way is uniform, as joints' are; else matrices.
        if (!OffsetParts(out var position, out var rotation, out var scale))
        {
            FollowByMatrices(model);
            return;
        }

        for (var t = Joint; t != model; t = t.Parent)
        {
            if (t is null)
            {
                return;
            }

            var s = t.LocalScale;
            if (s.X != s.Y || s.Y != s.Z)
            {
                FollowByMatrices(model);
                return;
            }

            position = t.LocalPosition + Vector3.Transform(position * s.X, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
            scale *= s.X;
        }

        Transform.SetLocalPlacement(position, rotation, new Vector3(scale));
    }

    /// <summary>The offset as a placement with one scale, worked out again only when the offset changes.</summary>
    private bool OffsetParts(out Vector3 position, out Quaternion rotation, out float scale)
    {
        if (Offset != partsOf)
        {
            partsOf = Offset;
            partsUniform = Matrix4x4.Decompose(Offset, out var s, out offsetRotation, out offsetPosition) &&
                           MathF.Abs(s.X - s.Y) <= UniformTolerance * MathF.Abs(s.X) &&
                           MathF.Abs(s.Y - s.Z) <= UniformTolerance * MathF.Abs(s.X);
            offsetScale = s.X;
        }

        (position, rotation, scale) = (offsetPosition, offsetRotation, offsetScale);
        return partsUniform;
    }

    private void FollowByMatrices(Transform model)
    {
        var m = Offset;
        for (var t = Joint; t != model; t = t!.Parent)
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
