/*
 * Keeps a sphere in world space for a local centre and radius: RefreshShape records the field
 * values it used, and FieldsChanged compares the current ones with them.
 */
namespace Morvane.Engine.Physics;

/// <summary>A ball round <see cref="centre"/>, scaled by the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 centre;
    public float radius = 0.5f;

    private Vector3 madeCentre;
    private float madeRadius;

    public SphereCollider()
        : base(ShapeKind.Sphere)
    {
    }

    internal override bool FieldsChanged() => madeCentre != centre || madeRadius != radius;

    internal override void RefreshShape()
    {
        madeCentre = centre;
        madeRadius = radius;
        var t = Transform;
        var s = t.LossyScale;
        shapeA = shapeB = t.TransformPoint(centre);
        // A radius of 0.5 under scale (-3, 1, 1) gives 1.5: dropping the signs keeps a mirrored
        // object's radius positive.
        shapeRadius = MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), Largest(s.Y, s.Z));
        worldBounds = new Bounds(shapeA, new Vector3(shapeRadius));
    }
}
