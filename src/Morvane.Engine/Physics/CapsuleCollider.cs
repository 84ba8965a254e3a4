/*
 * Turns the capsule's fields and its object's transform into a world-space capsule through
 * Shapes.MakeCapsule. RefreshShape records the fields it used, so that FieldsChanged can tell when
 * they differ; changes to the transform are not seen there.
 */
namespace Morvane.Engine.Physics;

/// <summary>The axis along which a capsule stands in its object's space.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>A capsule of <see cref="height"/> end to end and <see cref="radius"/>, round <see cref="centre"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 centre;
    public float radius = 0.5f;
    public float height = 2f;
    public CapsuleDirection direction = CapsuleDirection.Y;

    private Vector3 madeCentre;
    private float madeRadius;
    private float madeHeight;
    private CapsuleDirection madeDirection;

    public CapsuleCollider()
        : base(ShapeKind.Capsule)
    {
    }

    internal override bool FieldsChanged() =>
        madeCentre != centre || madeRadius != radius || madeHeight != height || madeDirection != direction;

    internal override void RefreshShape()
    {
        madeCentre = centre;
        madeRadius = radius;
        madeHeight = height;
        madeDirection = direction;
        var t = Transform;
        var s = t.LossyScale;
        // Length follows the scale along the chosen axis, while the two cross scales are reduced
        // to one because a capsule's section stays round. Along X, height 2 at scale -3 gives
        // length 6. An undefined direction value is treated as Y.
        var (axis, along, across) = direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, MathF.Abs(s.X), Largest(s.Y, s.Z)),
            CapsuleDirection.Z => (Vector3.UnitZ, MathF.Abs(s.Z), Largest(s.X, s.Y)),
            _ => (Vector3.UnitY, MathF.Abs(s.Y), Largest(s.X, s.Z)),
        };
        Shapes.MakeCapsule(this, t.TransformPoint(centre), t.TransformDirection(axis), MathF.Abs(height) * along,
            MathF.Abs(radius) * across);
    }
}
