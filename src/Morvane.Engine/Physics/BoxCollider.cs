/*
 * Turns the box's fields and its object's transform into the oriented box and world bounds held by
 * the base class. RefreshShape also records the fields it used, which FieldsChanged compares with
 * the current ones.
 */
namespace Morvane.Engine.Physics;

/// <summary>A box of <see cref="size"/> round <see cref="centre"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 centre;
    public Vector3 size = Vector3.One;

    private Vector3 madeCentre;
    private Vector3 madeSize;

    public BoxCollider()
        : base(ShapeKind.Box)
    {
    }

    internal override bool FieldsChanged() => madeCentre != centre || madeSize != size;

    internal override void RefreshShape()
    {
        madeCentre = centre;
        madeSize = size;
        var t = Transform;
        // Abs keeps mirrored scales from giving negative extents: size 2 at scale -3 gives 3.
        var half = Vector3.Abs(size * t.LossyScale) * 0.5f;
        box = new OrientedBox(t.TransformPoint(centre), t.Rotation, half);
        shapeA = shapeB = box.Centre;
        worldBounds = box.Bounds;
    }
}
