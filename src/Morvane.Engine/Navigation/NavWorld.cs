using Morvane.Engine.Physics;

namespace Morvane.Engine.Navigation;

/// <summary>A navigation mesh added to the run; removing it takes its triangles away again.</summary>
public readonly record struct NavMeshDataInstance(int id)
{
    public bool valid => id > 0 && NavWorld.Current.Contains(this);

    public void Remove() => NavWorld.Current.Remove(this);
}

/// <summary>
/// The run's navigation: the meshes added to it, joined into one graph with the holes that carving obstacles cut, the
/// agents that walk it, and the path search they share. Agents step in <see cref="FramePhase.Agents"/>.
/// </summary>
public sealed partial class NavWorld : IFrameSystem
{
    private readonly Runtime runtime;
    private readonly List<(int Id, NavMeshData Data)> instances = [];
    private readonly List<NavMeshAgent> agents = [];
    private readonly PathFinder finder = new();
    private readonly List<int> scratchCorridor = [];
    private NavGraph graph = NavGraph.Empty;
    private bool graphDirty;
    private int nextInstance = 1;

    private NavWorld(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddSystem(FramePhase.Agents, this);
    }

    public static NavWorld Of(Runtime runtime) => runtime.Local(static r => new NavWorld(r));

    public static NavWorld Current => Of(Runtime.Current);

    /// <summary>Bumped whenever the graph is rebuilt; agents find their place again when it changes.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Graph.TriangleCount;

    internal NavGraph Graph
    {
        get
        {
            if (graphDirty)
            {
                Rebuild();
            }

            return graph;
        }
    }

    public NavMeshDataInstance Add(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var id = nextInstance++;
        instances.Add((id, data));
        graphDirty = true;
        return new NavMeshDataInstance(id);
    }

    public bool Contains(NavMeshDataInstance instance) => instances.Exists(i => i.Id == instance.id);

    public void Remove(NavMeshDataInstance instance)
    {
        if (instances.RemoveAll(i => i.Id == instance.id) > 0)
        {
            graphDirty = true;
        }
    }

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        var g = Graph;
        if (!float.IsNaN(maxDistance) && g.Nearest(source, MathF.Min(maxDistance, 1e30f), out var point, out var tri))
        {
            hit = new NavMeshHit(true, point, g.Normal(tri), Vector3.Distance(point, source));
            return true;
        }

        hit = new NavMeshHit(false, source, Vector3.UnitY, float.PositiveInfinity);
        return false;
    }

    /// <summary>A path between two points near the mesh; false, with an invalid path, when either is off it.</summary>
    public bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var g = Graph;
        if (!g.Locate(source, g.LocateDistance, out var start, out var startTri))
        {
            path.ClearCorners();
            return false;
        }

        if (!Plan(startTri, start, target, path.cornerList, scratchCorridor, out var status))
        {
            path.ClearCorners();
            return false;
        }

        path.status = status;
        return true;
    }

    /// <summary>
    /// Walks the mesh's surface from <paramref name="source"/> toward <paramref name="target"/>, seen from above. True
    /// when an edge of the mesh stops it first; the hit is then that point of the edge, otherwise the target itself.
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit)
    {
        var g = Graph;
        if (!Numbers.IsFinite(target) || !g.Locate(source, g.LocateDistance, out var start, out var tri))
        {
            hit = new NavMeshHit(true, source, Vector3.UnitY, 0f);
            return true;
        }

        var blocked = SurfaceWalk.Cast(g, tri, start, target, out var end, out var endTri, out var wall);
        hit = new NavMeshHit(blocked, end, blocked ? wall : g.Normal(endTri), Vector3.Distance(start, end));
        return blocked;
    }

    /// <summary>Every triangle of the mesh as it stands, holes included, with shared vertices.</summary>
    public NavMeshTriangulation CalculateTriangulation()
    {
        var g = Graph;
        return new NavMeshTriangulation(g.CopyVertices(), (int[])g.Indices.Clone(), (int[])g.Layers.Clone());
    }

    void IFrameSystem.Run(Runtime runtime)
    {
        UpdateCarvers();
        var dt = runtime.Time.DeltaTime;
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].Step(dt);
        }

        Separate(dt);
        if (agents.Count > 0)
        {
            PhysicsWorld.Of(runtime).Invalidate();
        }
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!agents.Contains(agent))
        {
            agents.Add(agent);
        }
    }

    internal void Unregister(NavMeshAgent agent) => agents.Remove(agent);

    /// <summary>Plans from a point already on the mesh to a target that must lie near it.</summary>
    internal bool Plan(int startTri, Vector3 start, Vector3 target, List<Vector3> corners, List<int> corridor,
        out NavMeshPathStatus status)
    {
        var g = Graph;
        corners.Clear();
        corridor.Clear();
        status = NavMeshPathStatus.Invalid;
        if (startTri < 0 || startTri >= g.TriangleCount || !g.Locate(target, g.LocateDistance, out var goal, out var goalTri))
        {
            return false;
        }

        status = finder.Find(g, startTri, start, goalTri, goal, corners, corridor);
        return true;
    }

    private void Rebuild()
    {
        graphDirty = false;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var layers = new List<int>();
        var step = 0f;
        var locate = 0f;
        var layerBase = 0;
        foreach (var (_, data) in instances)
        {
            var first = vertices.Count;
            vertices.AddRange(data.Vertices);
            foreach (var i in data.Indices)
            {
                indices.Add(first + i);
            }

            var top = 0;
            foreach (var layer in data.Layers)
            {
                layers.Add(layerBase + layer);
                top = Math.Max(top, layer + 1);
            }

            layerBase += top;
            step = MathF.Max(step, data.Settings.stepHeight);
            locate = MathF.Max(locate, data.Settings.agentHeight);
        }

        var agentRadius = instances.Count > 0 ? instances[0].Data.Settings.agentRadius : 0.5f;
        Carve(vertices, indices, layers, agentRadius, locate > 0f ? locate : 2f);
        graph = new NavGraph([.. vertices], [.. indices], [.. layers], MathF.Max(step, 0.05f), locate > 0f ? locate : 2f);
        Version++;
    }
}
