namespace Morvane.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination. It snaps to the mesh when switched on, follows the
/// straightened path with its speed, acceleration and turning rate, and arrives exactly: at the end its position
/// is the destination. Its destination reads back as the point it can reach, or its own position when it has none.
/// Paths are found at once, so <see cref="pathPending"/> is always false.
/// </summary>
public sealed class NavMeshAgent : Component
{
    public float speed = 3.5f;

    /// <summary>Degrees a second the object turns toward where it walks.</summary>
    public float angularSpeed = 120f;

    public float acceleration = 8f;

    /// <summary>The agent stops this far short of its destination; 0 walks all the way.</summary>
    public float stoppingDistance;

    public float radius = 0.5f;
    public float height = 2f;

    /// <summary>Slows down before the end of the path, so that the stop is not abrupt.</summary>
    public bool autoBraking = true;

    /// <summary>Keeps apart from other agents and obstacles that have the same switch on.</summary>
    public bool obstacleAvoidance = true;

    /// <summary>Writes the walked position to the object; off, the agent walks the mesh without moving it.</summary>
    public bool updatePosition = true;

    public bool updateRotation = true;

    private AgentState? state;

    private AgentState S => state ??= new AgentState();

    /// <summary>Halts the agent where it is; it keeps its path and goes on when this is cleared.</summary>
    public bool isStopped
    {
        get => S.Stopped;
        set
        {
            S.Stopped = value;
            if (value)
            {
                S.Velocity = Vector3.Zero;
                S.Speed = 0f;
            }
        }
    }

    public bool isOnNavMesh
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }

            Follow();
            return S.OnMesh;
        }
    }

    public bool hasPath => S.HasPath;

    public bool pathPending => false;

    public NavMeshPathStatus pathStatus => S.Status;

    public Vector3 velocity => S.Velocity;

    /// <summary>The reachable end of the current path, or the object's own position when there is none.</summary>
    public Vector3 destination
    {
        get => S.HasPath ? S.Corners[^1] : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>How far the agent still has to walk along its path; 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            var s = S;
            if (!s.HasPath)
            {
                return 0f;
            }

            var total = Vector3.Distance(s.Position, s.Corners[s.Next]);
            for (var i = s.Next + 1; i < s.Corners.Count; i++)
            {
                total += Vector3.Distance(s.Corners[i - 1], s.Corners[i]);
            }

            return total;
        }
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is off the mesh or the target is not near it.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Numbers.IsFinite(target) || !isOnNavMesh)
        {
            return false;
        }

        var s = S;
        s.Target = target;
        return Replan();
    }

    /// <summary>Works out a path from the agent to <paramref name="target"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!Numbers.IsFinite(target) || !isOnNavMesh)
        {
            path.ClearCorners();
            return false;
        }

        var s = S;
        if (!World.Plan(s.Triangle, s.Position, target, path.cornerList, s.Scratch, out var status))
        {
            path.ClearCorners();
            return false;
        }

        path.status = status;
        return true;
    }

    public void ResetPath()
    {
        var s = S;
        s.HasPath = false;
        s.Corners.Clear();
        s.Corridor.Clear();
        s.Velocity = Vector3.Zero;
        s.Speed = 0f;
    }

    /// <summary>Moves the agent at once to the mesh point nearest <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled || !Numbers.IsFinite(position))
        {
            return false;
        }

        ResetPath();
        return Snap(position);
    }

    protected override void OnEnable()
    {
        World.Register(this);
        var s = S;
        s.OnMesh = false;

        // A halt belongs to the walk it stopped; switched on again, the agent walks where it is next sent.
        s.Stopped = false;
        ResetPath();
        Snap(Transform.Position);
    }

    protected override void OnDisable()
    {
        World.Unregister(this);
        ResetPath();
        S.OnMesh = false;
    }

    protected override void OnCloned(Component source) => state = null;

    private NavWorld World => NavWorld.Of(Runtime);

    /// <summary>One frame of walking; the world calls it for every switched-on agent.</summary>
    internal void Step(float dt)
    {
        Follow();
        var s = S;
        if (!s.OnMesh || !s.HasPath || s.Stopped || dt <= 0f)
        {
            s.Velocity = Vector3.Zero;
            return;
        }

        var g = World.Graph;
        var remaining = remainingDistance;
        if (stoppingDistance > 0f && remaining <= stoppingDistance)
        {
            s.Velocity = Vector3.Zero;
            s.Speed = 0f;
            return;
        }

        // Speed: accelerate toward the set speed, and brake in time to stop at the end.
        var wanted = MathF.Max(speed, 0f);
        if (autoBraking && acceleration > 0f)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * acceleration * MathF.Max(remaining - stoppingDistance, 0f)) + (acceleration * dt));
        }

        s.Speed = acceleration > 0f ? Numbers.MoveTowards(s.Speed, wanted, acceleration * dt) : wanted;
        var budget = s.Speed * dt;
        if (stoppingDistance > 0f)
        {
            budget = MathF.Min(budget, remaining - stoppingDistance);
        }

        var before = s.Position;
        var heading = Vector3.Zero;
        while (budget > 0f && s.Next < s.Corners.Count)
        {
            var corner = s.Corners[s.Next];
            var leg = corner - s.Position;
            var flat = MathF.Sqrt((leg.X * leg.X) + (leg.Z * leg.Z));
            if (flat > 1e-6f)
            {
                heading = new Vector3(leg.X / flat, 0f, leg.Z / flat);
            }

            if (flat <= budget)
            {
                MoveOnSurface(g, corner, exact: true);
                budget -= flat;
                s.Next++;
            }
            else
            {
                var x = s.Position.X + (heading.X * budget);
                var z = s.Position.Z + (heading.Z * budget);
                MoveOnSurface(g, new Vector3(x, s.Position.Y, z), exact: false);
                budget = 0f;
            }
        }

        s.Velocity = (s.Position - before) / dt;
        if (s.Next >= s.Corners.Count)
        {
            // Arrived: exactly at the end of the path, with nothing left to walk.
            s.Position = s.Corners[^1];
            s.HasPath = false;
            s.Corners.Clear();
            s.Corridor.Clear();
            s.Speed = 0f;
            s.Velocity = Vector3.Zero;
        }

        Write(heading, dt);
    }

    /// <summary>Places the agent at a point of its path, finding the triangle under it by walking there.</summary>
    private void MoveOnSurface(NavGraph g, Vector3 to, bool exact)
    {
        var s = S;
        if (s.Triangle >= 0 && s.Triangle < g.TriangleCount)
        {
            SurfaceWalk.Cast(g, s.Triangle, s.Position, to, out var end, out var tri, out _);
            if (g.Covers(tri, to, 1e-3f))
            {
                s.Triangle = tri;
                s.Position = exact ? to : new Vector3(to.X, end.Y, to.Z);
                return;
            }
        }

        // The line ran along an edge and the walk lost it: find the triangle under the point, nearest the old height.
        var under = g.Under(new Vector3(to.X, exact ? to.Y : s.Position.Y, to.Z), g.StepTolerance + 0.5f);
        if (under >= 0)
        {
            s.Triangle = under;
            s.Position = exact ? to : new Vector3(to.X, g.HeightAt(under, to.X, to.Z), to.Z);
        }
        else
        {
            s.Position = exact ? to : new Vector3(to.X, s.Position.Y, to.Z);
        }
    }

    private void Write(Vector3 heading, float dt)
    {
        var s = S;
        var t = Transform;
        if (updatePosition)
        {
            t.Position = s.Position;
        }

        if (updateRotation && heading != Vector3.Zero)
        {
            var look = Angles.LookRotation(heading);
            t.Rotation = Angles.RotateTowards(t.Rotation, look, MathF.Max(angularSpeed, 0f) * dt);
        }

        s.SeenVersion = t.Version;
    }

    /// <summary>Catches up with what happened around the agent: a new graph, or its object placed somewhere else.</summary>
    private void Follow()
    {
        var s = S;
        var world = World;
        var g = world.Graph;
        var moved = updatePosition && Transform.Version != s.SeenVersion;
        if (s.GraphVersion != world.Version || moved)
        {
            var hadPath = s.HasPath;
            s.GraphVersion = world.Version;
            if (!Snap(moved || !s.OnMesh ? Transform.Position : s.Position))
            {
                ResetPath();
            }
            else if (hadPath)
            {
                Replan();
            }
        }
        else if (s.Triangle >= g.TriangleCount)
        {
            s.OnMesh = false;
        }
    }

    /// <summary>Puts the agent on the mesh near <paramref name="near"/>, or marks it off the mesh.</summary>
    private bool Snap(Vector3 near)
    {
        var s = S;
        var world = World;
        var g = world.Graph;
        s.GraphVersion = world.Version;
        var reach = 2f * MathF.Max(MathF.Max(height, g.LocateDistance), 1f);
        if (!g.Locate(near, reach, out var onMesh, out var tri))
        {
            s.OnMesh = false;
            s.Triangle = -1;
            s.SeenVersion = Transform.Version;
            return false;
        }

        s.OnMesh = true;
        s.Triangle = tri;
        s.Position = onMesh;
        if (updatePosition)
        {
            Transform.Position = onMesh;
        }

        s.SeenVersion = Transform.Version;
        return true;
    }

    private bool Replan()
    {
        var s = S;
        if (!World.Plan(s.Triangle, s.Position, s.Target, s.Corners, s.Corridor, out var status))
        {
            s.Status = NavMeshPathStatus.Invalid;
            ResetPath();
            return false;
        }

        s.Status = status;
        s.HasPath = s.Corners.Count > 0;
        s.Next = s.Corners.Count > 1 ? 1 : 0;
        return true;
    }

    internal Vector3 Position => S.Position;

    internal bool Avoids => obstacleAvoidance && S.OnMesh;

    /// <summary>Shifts the agent sideways by <paramref name="push"/> when the mesh allows it, for the avoidance pass.</summary>
    internal void Nudge(NavGraph g, Vector3 push)
    {
        var s = S;
        var to = s.Position + new Vector3(push.X, 0f, push.Z);
        if (SurfaceWalk.Cast(g, s.Triangle, s.Position, to, out var end, out var tri, out _))
        {
            return;
        }

        s.Position = end;
        s.Triangle = tri;
        if (s.HasPath)
        {
            // The path now starts a little to the side; the remaining corners still lead on.
            s.Corners[Math.Max(s.Next - 1, 0)] = end;
        }

        if (updatePosition)
        {
            Transform.Position = end;
        }

        s.SeenVersion = Transform.Version;
    }

    /// <summary>What the agent keeps between frames.</summary>
    private sealed class AgentState
    {
        public readonly List<Vector3> Corners = [];
        public readonly List<int> Corridor = [];
        public readonly List<int> Scratch = [];
        public Vector3 Position;
        public Vector3 Velocity;
        public Vector3 Target;
        public float Speed;
        public int Triangle = -1;
        public int Next;
        public int SeenVersion = int.MinValue;
        public int GraphVersion = -1;
        public bool OnMesh;
        public bool HasPath;
        public bool Stopped;
        public NavMeshPathStatus Status = NavMeshPathStatus.Invalid;
    }
}
