namespace Morvane.Engine.Physics;

/// <summary>Triangles in one space with a bounding-volume tree over them: rays, box overlaps and nearest points.</summary>
internal sealed class TriangleSet
{
    private readonly BoundsTree tree = new();
    private Vector3[] mins = [];
    private Vector3[] maxs = [];

    public Vector3[] Vertices { get; private set; } = [];

    public int[] Indices { get; private set; } = [];

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Every edge is shared by exactly two triangles, so the triangles close a volume.</summary>
    public bool IsClosed { get; private set; }

    public Bounds Bounds => tree.RootBounds;

    public BoundsTree Tree => tree;

    /// <summary>Takes triangles and builds the tree; <paramref name="findClosed"/> also works out <see cref="IsClosed"/>.</summary>
    public void Build(Vector3[] vertices, int[] indices, bool findClosed = true)
    {
        Vertices = vertices;
        Indices = indices;
        var n = indices.Length / 3;
        mins = new Vector3[n];
        maxs = new Vector3[n];
        FillBoxes();
        tree.Build(mins, maxs);
        IsClosed = findClosed && FindClosed(vertices, indices);
    }

    /// <summary>Takes new positions for the same triangles (the object moved) and refits the tree.</summary>
    public void Move(Vector3[] vertices)
    {
        Vertices = vertices;
        FillBoxes();
        tree.Refit(mins, maxs);
    }

    public void GetTriangle(int tri, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = Vertices[Indices[tri * 3]];
        b = Vertices[Indices[(tri * 3) + 1]];
        c = Vertices[Indices[(tri * 3) + 2]];
    }

    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out int triangle)
    {
        var visitor = new RayVisitor(this, origin, dir);
        tree.Ray(origin, dir, maxDistance, ref visitor);
        distance = visitor.Best;
        triangle = visitor.Triangle;
        return triangle >= 0;
    }

    public void Overlap<T>(Vector3 min, Vector3 max, ref T visitor)
        where T : struct, IBoxVisitor => tree.Overlap(min, max, ref visitor);

    /// <summary>The nearest point of any triangle to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool Nearest(Vector3 point, float maxDistance, out Vector3 nearest, out int triangle)
    {
        var visitor = new NearestVisitor(this, point);
        tree.Nearest(point, maxDistance, ref visitor);
        nearest = visitor.Point;
        triangle = visitor.Triangle;
        return triangle >= 0;
    }

    /// <summary>Whether a point lies inside a closed set: a ray from it crosses the surface an odd number of times.</summary>
    public bool Encloses(Vector3 point)
    {
        if (!IsClosed || !tree.RootBounds.Contains(point))
        {
            return false;
        }

        // A slanted direction keeps the ray off shared edges and vertices of axis-aligned content.
        var dir = Vector3.Normalize(new Vector3(0.3713907f, 0.9284767f, 0.0174533f));
        var visitor = new CrossingVisitor(this, point, dir);
        tree.Ray(point, dir, float.MaxValue, ref visitor);
        return (visitor.Crossings & 1) == 1;
    }

    private void FillBoxes()
    {
        for (var t = 0; t < mins.Length; t++)
        {
            GetTriangle(t, out var a, out var b, out var c);
            mins[t] = Vector3.Min(a, Vector3.Min(b, c));
            maxs[t] = Vector3.Max(a, Vector3.Max(b, c));
        }
    }

    private static bool FindClosed(Vector3[] vertices, int[] indices)
    {
        if (indices.Length < 12)
        {
            return false;
        }

        // Positions, not indices, decide what an edge is: split vertices (for normals or texture seams) still join.
        var ids = new Dictionary<Vector3, int>();
        var remap = new int[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            if (!ids.TryGetValue(vertices[i], out var id))
            {
                id = ids.Count;
                ids[vertices[i]] = id;
            }

            remap[i] = id;
        }

        var edges = new Dictionary<long, int>();
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = remap[indices[i + e]];
                var b = remap[indices[i + ((e + 1) % 3)]];
                if (a == b)
                {
                    continue;
                }

                var key = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        foreach (var count in edges.Values)
        {
            if (count != 2)
            {
                return false;
            }
        }

        return true;
    }

    private struct RayVisitor(TriangleSet set, Vector3 origin, Vector3 dir) : IRayVisitor
    {
        public float Best = float.PositiveInfinity;
        public int Triangle = -1;

        public float Visit(int item, float maxDistance)
        {
            set.GetTriangle(item, out var a, out var b, out var c);
            if (Geometry.RayTriangle(origin, dir, a, b, c, maxDistance, out var t) && (t < Best || (t == Best && item < Triangle)))
            {
                Best = t;
                Triangle = item;
                return t;
            }

            return maxDistance;
        }
    }

    private struct NearestVisitor(TriangleSet set, Vector3 point) : INearestVisitor
    {
        public Vector3 Point;
        public int Triangle = -1;

        public float Visit(int item, float best)
        {
            set.GetTriangle(item, out var a, out var b, out var c);
            var q = Geometry.ClosestOnTriangle(point, a, b, c);
            var d2 = (q - point).LengthSquared();
            if (d2 < best || (d2 == best && Triangle >= 0 && item < Triangle) || (d2 <= best && Triangle < 0))
            {
                Point = q;
                Triangle = item;
                return d2;
            }

            return best;
        }
    }

    private struct CrossingVisitor(TriangleSet set, Vector3 origin, Vector3 dir) : IRayVisitor
    {
        public int Crossings;

        public float Visit(int item, float maxDistance)
        {
            set.GetTriangle(item, out var a, out var b, out var c);
            if (Geometry.RayTriangle(origin, dir, a, b, c, maxDistance, out _))
            {
                Crossings++;
            }

            return maxDistance;
        }
    }
}
