namespace Morvane.Engine.Physics;

internal enum ShapeKind
{
    Sphere,
    Box,
    Capsule,
    Mesh,
}

/// <summary>
/// A shape that rays, overlap spheres and character controllers meet, or, as a trigger, a volume that reports what
/// enters, stays in and leaves it. It takes part while it and its object are switched on. Fields and readings that
/// content and scripts touch are lowerCamel; operations are PascalCase.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps to <see cref="ITriggerListener"/>s instead of blocking.</summary>
    public bool isTrigger;

    internal ShapeKind kind;

    // The shape in the world, refreshed from the transform and the fields when either changes.
    internal Vector3 shapeA;
    internal Vector3 shapeB;
    internal float shapeRadius;
    internal OrientedBox box;
    internal TriangleSet? triangles;
    internal Bounds worldBounds;

    // The world's bookkeeping: registration id, place in its lists, what it last saw of the transform.
    internal int worldId = -1;
    internal int worldSlot = -1;
    internal int staticSlot = -1;
    internal int moverSlot = -1;
    internal int quietSteps;
    internal int seenVersion = int.MinValue;

    /// <summary>Moved since it first joined the world; pairs of two colliders that never moved report nothing.</summary>
    internal bool hasMoved;

    private protected Collider(ShapeKind kind) => this.kind = kind;

    /// <summary>The box round the shape in the world.</summary>
    public Bounds bounds
    {
        get
        {
            if (worldSlot >= 0)
            {
                PhysicsWorld.Of(Runtime).Refresh(this);
            }
            else
            {
                RefreshShape();
            }

            return worldBounds;
        }
    }

    /// <summary>The layer of the object the collider sits on.</summary>
    public int layer => Entity.Layer;

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it is inside a solid shape.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        _ = bounds;
        return Shapes.ClosestPoint(this, point);
    }

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).Add(this);

    protected override void OnDisable() => PhysicsWorld.Of(Runtime).Remove(this);

    protected override void OnCloned(Component source)
    {
        worldId = worldSlot = staticSlot = moverSlot = -1;
        seenVersion = int.MinValue;
        quietSteps = 0;
        hasMoved = false;
        triangles = null;
    }

    /// <summary>Whether the fields differ from what the world shape was made from.</summary>
    internal abstract bool FieldsChanged();

    /// <summary>Makes the world shape and its bounds from the transform and the fields.</summary>
    internal abstract void RefreshShape();

    private protected static float Largest(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
