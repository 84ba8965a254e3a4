/*
 * Holds the parent and child links of the object tree and each object's local position, rotation
 * and scale, from which world placement is worked out on demand. Local setters and reparenting end
 * in MarkMoved, which raises the version and marks cached matrices stale down the tree; nothing is
 * recomputed until LocalToWorld is read, which brings the parents up to date first. World setters
 * convert their value through the parent and then use the local setters. SetParent also keeps the
 * root lists, scene membership and activity held by Entity in step with the links.
 */
namespace Morvane.Engine.Objects;

/// <summary>Where an object sits: its place in the hierarchy and its position, rotation and scale.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    /// <summary>
    /// A clean transform has clean ancestors, because LocalToWorld refreshes the parent before
    /// itself. MarkMoved relies on this to stop early.
    /// </summary>
    private bool worldDirty = true;
    private int version;
    /// <summary>
    /// The version that worldToLocal was inverted at; −1 matches no version at the start, so the
    /// first read inverts.
    /// </summary>
    private int inverseVersion = -1;

    public Transform? Parent => parent;

    /// <summary>
    /// The live list, not a snapshot: copy it before a loop that may reparent or destroy children.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Bumped whenever this transform or one above it moves; lets observers skip unchanged work.</summary>
    public int Version
    {
        get
        {
            // Read, the placement is made current: a move above it from now on reaches it and bumps it again.
            _ = LocalToWorld;
            return version;
        }
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            Guard(value);
            localPosition = value;
            MarkMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (!Numbers.IsFinite(value))
            {
                throw new ArgumentException("The rotation is not finite.", nameof(value));
            }

            // Normalised on the way in, so the products and inverses built from it stay pure
            // turns.
            localRotation = Quaternion.Normalize(value);
            MarkMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            Guard(value);
            localScale = value;
            MarkMoved();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                var local = Placements.Compose(localPosition, localRotation, localScale);
                // Row vectors make the left factor act first: local placement, then the parent's.
                localToWorld = parent is null ? local : local * parent.LocalToWorld;
                worldDirty = false;
            }

            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Inverted once for each placement: the UI asks it of its camera for every point it maps.
            var world = LocalToWorld;
            if (inverseVersion != version)
            {
                // A matrix that cannot be inverted, such as one with a zero scale, yields the
                // identity, so world points then map to themselves.
                worldToLocal = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
                inverseVersion = version;
            }

            return worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            Guard(value);
            // Under an unturned, unscaled parent at x = 10, a world x of 12 is stored as a local x
            // of 2.
            LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        // Built from the quaternions up the chain rather than from the matrix, so scale never
        // enters into it. The right factor acts first.
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>The scale in the world, ignoring any skew that rotated parents add.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A linear search among the siblings; a root asks its scene instead and gets −1 when it has
    /// none.
    /// </summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? Entity.RootIndex;

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            return;
        }

        parent.children.Remove(this);
        // Clamped against the count after removal. With three children, int.MaxValue becomes 2,
        // the end of the two that remain.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this under <paramref name="newParent"/> (none: a root of its scene), keeping its world placement or its local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        // Starts at the new parent itself, so parenting to oneself is refused too. It runs before
        // any link changes: a throw leaves the tree intact, and a cycle would make every walk up
        // the parents endless.
        for (var t = newParent; t is not null; t = t.parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        // World values must be read while the old parent is still linked, since they are derived
        // through it.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = Entity.ActiveInHierarchy;

        if (parent is null)
        {
            Entity.LeaveRoots();
        }
        else
        {
            parent.children.Remove(this);
        }

        parent = newParent;
        if (newParent is null)
        {
            Entity.JoinRoots(Entity.Scene ?? Runtime.Scenes.Active);
        }
        else
        {
            newParent.children.Add(this);
            // The whole subtree takes the new parent's scene, not just this object.
            Entity.MoveToScene(newParent.Entity.Scene);
        }

        if (worldPositionStays)
        {
            localPosition = newParent is null ? position : Vector3.Transform(position, newParent.WorldToLocal);
            localRotation = newParent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
            var ps = newParent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 becomes 3. As LossyScale leaves out
            // skew, the shape is kept only approximately under turned, unevenly scaled parents.
            localScale = new Vector3(Divide(scale.X, ps.X), Divide(scale.Y, ps.Y), Divide(scale.Z, ps.Z));
        }

        MarkMoved();
        // Comes last because it may run enable and disable hooks, which then see the finished
        // links and placement.
        Entity.HierarchyActivityChanged(wasActive);
    }

    /// <summary>The descendant at a relative path of names split by "/", inactive ones included, or none.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and an empty path gives this
            // transform.
            if (part.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.Entity.Name == part)
                {
                    next = child;
                    // The first child of that name wins, with no backtracking: a later namesake is
                    // not searched even if the rest of the path exists only there.
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// Counts a transform as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Turns only: length is kept, and neither position nor scale applies.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var direction = worldPoint - Position;
        // Within about a millionth of a unit there is no usable direction, so the rotation stays
        // as it is.
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Angles.LookRotation(direction, up);
        }
    }

    /// <summary>
    /// A local delta is turned but not scaled, so a step of 1 covers one world unit even under a
    /// scaled parent.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorld = false) =>
        Position += inWorld ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees about the local axes, or about the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorld = false)
    {
        var q = Angles.FromEuler(eulerDegrees);
        // The right factor acts first, so q on the right turns about the object's own axes and q
        // on the left about the world's.
        Rotation = inWorld ? q * Rotation : Rotation * q;
    }

    public void SetLocalPlacement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Both vectors are checked before any field is written, so a refused value leaves the old
        // placement whole.
        Guard(position);
        Guard(scale);
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        localScale = scale;
        MarkMoved();
    }

    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkMoved();
    }

    /// <summary>
    /// Links only: no cycle check, root list, scene or activity update, and no removal from an
    /// earlier parent. The caller must see to those.
    /// </summary>
    internal void AttachChildUnchecked(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkMoved();
    }

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>
    /// With parent and child both clean, a first move bumps both; a second before any read bumps
    /// the parent alone, as the child's number already differs from the one last read.
    /// </summary>
    private void MarkMoved()
    {
        version++;

        // Below a stale transform every one is stale, and bumped since its version was last read.
        if (worldDirty)
        {
            return;
        }

        worldDirty = true;
        foreach (var child in children)
        {
            child.MarkMoved();
        }
    }

    /// <summary>
    /// A zero parent scale gives 0 instead of an infinity or NaN that would spread through the
    /// matrices.
    /// </summary>
    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    private static void Guard(Vector3 v)
    {
        if (!Numbers.IsFinite(v))
        {
            throw new ArgumentException("The value is not finite.", nameof(v));
        }
    }
}
