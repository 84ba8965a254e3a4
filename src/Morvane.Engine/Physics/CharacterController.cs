namespace Morvane.Engine.Physics;

/// <summary>What a character controller's move touched.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule that moves its object by a vector: it slides along what it meets, walks up slopes no steeper
/// than <see cref="slopeLimit"/> and over ledges no higher than <see cref="stepOffset"/>, and reports what it
/// touched. It is a solid collider for everything else. Non-finite moves are refused.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSubsteps = 64;
    private const int ResolveIterations = 6;
    private const float Tiny = 1e-5f;

    public Vector3 centre;
    public float radius = 0.5f;
    public float height = 2f;

    /// <summary>The steepest slope, in degrees, that the controller walks up.</summary>
    public float slopeLimit = 45f;

    /// <summary>The highest ledge the controller steps onto while it walks on the ground.</summary>
    public float stepOffset = 0.3f;

    /// <summary>How near a surface counts as touching it.</summary>
    public float skinWidth = 0.08f;

    /// <summary>Moves shorter than this do not move the controller, but still tell what it touches.</summary>
    public float minMoveDistance = 0.001f;

    private Vector3 madeCentre;
    private float madeRadius;
    private float madeHeight;
    private float fallSpeed;

    // The capsule of the current move, relative to the object's position.
    private Vector3 offsetA;
    private Vector3 offsetB;
    private float capsuleRadius;
    private float walkableCos;

    public CharacterController()
        : base(ShapeKind.Capsule)
    {
    }

    /// <summary>Whether the last move ended touching ground below.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>How fast the last move went, in units per second of the frame it ran in.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Moves by <paramref name="motion"/>, sliding, climbing and stepping as the shapes around allow.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || worldSlot < 0 || !Numbers.IsFinite(motion))
        {
            return CollisionFlags.None;
        }

        var world = PhysicsWorld.Of(Runtime);
        world.EnsureSynced();
        world.Refresh(this);
        Prepare();

        var start = Transform.Position;
        var near = world.ControllerScratch;
        near.Clear();
        var reach = new Vector3(motion.Length() + capsuleRadius + skinWidth + MathF.Max(stepOffset, 0f) + 0.1f);
        world.CollectSolids(Vector3.Min(start + offsetA, start + offsetB) - reach, Vector3.Max(start + offsetA, start + offsetB) + reach,
            this, near);
        for (var i = near.Count - 1; i >= 0; i--)
        {
            // A character does not meet the colliders of its own object or of what it carries.
            if (near[i].Transform.IsChildOf(Transform))
            {
                near.RemoveAt(i);
            }
        }

        CollisionFlags flags;
        Vector3 end;
        if (motion.LengthSquared() < minMoveDistance * minMoveDistance)
        {
            end = start;
            flags = Touching(near, start);
        }
        else
        {
            end = Walk(near, start, motion, out flags);
        }

        if (Numbers.IsFinite(end))
        {
            Transform.Position = end;
        }

        var dt = Runtime.Time.DeltaTime;
        velocity = dt > 0f ? (Transform.Position - start) / dt : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        world.Refresh(this);
        near.Clear();
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> along the ground for this frame, falling with gravity; y of the speed is ignored.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!Numbers.IsFinite(speed))
        {
            return isGrounded;
        }

        var dt = Runtime.Time.DeltaTime;
        fallSpeed = isGrounded ? 0f : fallSpeed;
        fallSpeed += PhysicsWorld.Of(Runtime).gravity.Y * dt;
        Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        if (isGrounded)
        {
            fallSpeed = 0f;
        }

        return isGrounded;
    }

    internal override bool FieldsChanged() => madeCentre != centre || madeRadius != radius || madeHeight != height;

    internal override void RefreshShape()
    {
        madeCentre = centre;
        madeRadius = radius;
        madeHeight = height;
        Measure(out var worldCentre, out var r, out var h);
        Shapes.MakeCapsule(this, worldCentre, Vector3.UnitY, h, r);
    }

    private void Measure(out Vector3 worldCentre, out float r, out float h)
    {
        var t = Transform;
        var s = t.LossyScale;
        r = MathF.Abs(radius) * Largest(s.X, s.Z);
        h = MathF.Max(MathF.Abs(height * s.Y), 2f * r);
        worldCentre = t.TransformPoint(centre);
    }

    private void Prepare()
    {
        Measure(out var worldCentre, out var r, out var h);
        var offset = worldCentre - Transform.Position;
        var half = (h * 0.5f) - r;
        offsetA = offset - new Vector3(0f, half, 0f);
        offsetB = offset + new Vector3(0f, half, 0f);
        capsuleRadius = MathF.Max(r, 1e-3f);
        walkableCos = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * Angles.DegToRad);
    }

    private Vector3 Walk(List<Collider> near, Vector3 start, Vector3 motion, out CollisionFlags flags)
    {
        var across = new Vector3(motion.X, 0f, motion.Z);
        var rise = motion.Y;

        // First try stepping: lift by the step, go across, come down again; keep it unless it climbed something too steep.
        if (isGrounded && stepOffset > 0f && rise <= 0f && across.LengthSquared() > 1e-12f)
        {
            var stepped = CollisionFlags.None;
            var p = start;
            var lifted = Vertical(near, ref p, stepOffset, ref stepped, out _);
            Across(near, ref p, across, ref stepped);
            Vertical(near, ref p, rise - lifted, ref stepped, out var landed);
            if (!landed)
            {
                Snap(near, ref p, ref stepped);
            }

            if (p.Y - start.Y <= 1e-4f || StandsOnWalkable(near, p))
            {
                flags = stepped;
                return p;
            }
        }

        flags = CollisionFlags.None;
        var q = start;
        Across(near, ref q, across, ref flags);
        Vertical(near, ref q, rise, ref flags, out var down);
        if (!down && isGrounded && rise <= 0f)
        {
            Snap(near, ref q, ref flags);
        }

        return q;
    }

    /// <summary>Keeps the controller on the ground when it walks down a slope or a step within reach.</summary>
    private void Snap(List<Collider> near, ref Vector3 p, ref CollisionFlags flags)
    {
        var before = p;
        var snapFlags = CollisionFlags.None;
        Vertical(near, ref p, -MathF.Max(stepOffset, skinWidth), ref snapFlags, out var landed);
        if (landed)
        {
            flags |= snapFlags;
        }
        else
        {
            p = before;
        }
    }

    private void Across(List<Collider> near, ref Vector3 p, Vector3 motion, ref CollisionFlags flags)
    {
        var maxStep = MathF.Max(capsuleRadius * 0.5f, 0.01f);
        Span<Vector3> planes = stackalloc Vector3[8];
        var remaining = motion;
        for (var step = 0; step < MaxSubsteps && remaining.LengthSquared() > Tiny * Tiny; step++)
        {
            var len = remaining.Length();
            var move = len <= maxStep ? remaining : remaining * (maxStep / len);
            p += move;
            remaining -= move;
            var count = 0;
            Resolve(near, ref p, vertical: false, planes, ref count, ref flags);
            for (var i = 0; i < count; i++)
            {
                var into = Vector3.Dot(remaining, planes[i]);
                if (into < 0f)
                {
                    remaining -= planes[i] * into;
                }
            }
        }
    }

    /// <summary>Moves up or down by <paramref name="dy"/>; returns how far it went. Coming down stops on the ground.</summary>
    private float Vertical(List<Collider> near, ref Vector3 p, float dy, ref CollisionFlags flags, out bool landed)
    {
        landed = false;
        var startY = p.Y;
        var maxStep = MathF.Max(capsuleRadius * 0.5f, 0.01f);
        Span<Vector3> planes = stackalloc Vector3[8];
        var remaining = dy;
        for (var step = 0; step < MaxSubsteps && MathF.Abs(remaining) > Tiny; step++)
        {
            var move = Math.Clamp(remaining, -maxStep, maxStep);
            p.Y += move;
            remaining -= move;
            var count = 0;
            var before = p.Y;
            var pushedUp = Resolve(near, ref p, vertical: true, planes, ref count, ref flags);
            if (move < 0f && pushedUp)
            {
                landed = true;
                break;
            }

            if (move > 0f && p.Y < before - Tiny)
            {
                break;
            }
        }

        if (!landed && dy < 0f)
        {
            // Resting exactly on the ground after the last step still counts as landing.
            landed = (Touching(near, p) & CollisionFlags.Below) != 0;
        }

        return p.Y - startY;
    }

    /// <summary>Pushes the capsule out of what it went into; returns whether it was pushed up off the ground.</summary>
    private bool Resolve(List<Collider> near, ref Vector3 p, bool vertical, Span<Vector3> planes, ref int count,
        ref CollisionFlags flags)
    {
        var pushedUp = false;
        var r = capsuleRadius;
        for (var iteration = 0; iteration < ResolveIterations; iteration++)
        {
            var a = p + offsetA;
            var b = p + offsetB;
            var deepest = default(Contact);
            var depth = Tiny;
            foreach (var c in near)
            {
                if (!Shapes.SegmentContact(c, a, b, r + skinWidth, out var contact))
                {
                    continue;
                }

                flags |= Classify(contact.Point, a, b);
                if (r - contact.Distance > depth)
                {
                    depth = r - contact.Distance;
                    deepest = contact;
                }
            }

            if (depth <= Tiny)
            {
                break;
            }

            var n = deepest.Normal;
            Vector3 push;
            Vector3 plane;
            if (vertical && n.Y > 0.05f)
            {
                // Coming down onto anything below, an edge or a steep face too: rise just enough to rest on it.
                var foot = p + offsetA;
                var flat = new Vector2(deepest.Point.X - foot.X, deepest.Point.Z - foot.Z).LengthSquared();
                var rise = deepest.Point.Y - foot.Y + MathF.Sqrt(MathF.Max(0f, (r * r) - flat));
                push = new Vector3(0f, MathF.Max(rise, Tiny), 0f);
                plane = Vector3.UnitY;
                pushedUp = true;
            }
            else if (n.Y >= walkableCos && n.Y > 0.05f)
            {
                // Ground within the limit: walking across it goes up it.
                push = n * depth;
                plane = n;
                pushedUp = true;
            }
            else if (n.Y > -0.05f && (n.X != 0f || n.Z != 0f))
            {
                // Too steep, or a wall: push straight back, never up, so it cannot be climbed.
                var flat = Vector3.Normalize(new Vector3(n.X, 0f, n.Z));
                push = flat * (depth / MathF.Max(Vector3.Dot(n, flat), 0.2f));
                plane = flat;
            }
            else
            {
                push = n * depth;
                plane = n;
            }

            p += push;
            if (count < planes.Length)
            {
                planes[count++] = plane;
            }
        }

        return pushedUp;
    }

    private CollisionFlags Touching(List<Collider> near, Vector3 p)
    {
        var flags = CollisionFlags.None;
        var a = p + offsetA;
        var b = p + offsetB;
        foreach (var c in near)
        {
            if (Shapes.SegmentContact(c, a, b, capsuleRadius + skinWidth, out var contact))
            {
                flags |= Classify(contact.Point, a, b);
            }
        }

        return flags;
    }

    private CollisionFlags Classify(Vector3 point, Vector3 a, Vector3 b)
    {
        var margin = capsuleRadius * 0.1f;
        return point.Y < a.Y - margin ? CollisionFlags.Below : point.Y > b.Y + margin ? CollisionFlags.Above : CollisionFlags.Sides;
    }

    /// <summary>Whether the surface straight below the capsule is walkable, so a climb onto it is allowed.</summary>
    private bool StandsOnWalkable(List<Collider> near, Vector3 p)
    {
        var origin = p + offsetA;
        var length = capsuleRadius + MathF.Max(stepOffset, 0f) + skinWidth;
        var best = float.PositiveInfinity;
        var normal = Vector3.UnitY;
        foreach (var c in near)
        {
            if (Shapes.Raycast(c, origin, -Vector3.UnitY, length, out var t, out var n) && t < best)
            {
                best = t;
                normal = n;
            }
        }

        return float.IsFinite(best) && normal.Y >= walkableCos;
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        isGrounded = false;
        collisionFlags = CollisionFlags.None;
        velocity = Vector3.Zero;
        fallSpeed = 0f;
    }
}
