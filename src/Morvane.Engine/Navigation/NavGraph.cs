using Morvane.Engine.Physics;

namespace Morvane.Engine.Navigation;

/// <summary>A way from one triangle into another through part of an edge: the portal's ends, on the first triangle's edge.</summary>
internal readonly record struct NavLink(int To, Vector3 A, Vector3 B);

/// <summary>
/// The navigation mesh as the run walks it: triangles turned counter-clockwise seen from above, joined wherever their
/// edges lie on one another (shared, partly shared, or a step apart), and a tree to find them by position.
/// </summary>
internal sealed partial class NavGraph
{
    public static readonly NavGraph Empty = new([], [], [], 0.4f, 2f);

    private readonly TriangleSet set = new();

    public NavGraph(Vector3[] vertices, int[] indices, int[] layers, float stepTolerance, float locateDistance)
    {
        var kept = new List<int>(indices.Length);
        var keptLayers = new List<int>(layers.Length);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var area = Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (MathF.Abs(area) < 1e-8f)
            {
                continue;
            }

            // Counter-clockwise from above, so that an edge's interior always lies to its left.
            kept.AddRange(area > 0f ? [a, b, c] : [a, c, b]);
            keptLayers.Add(layers[t / 3]);
        }

        Vertices = vertices;
        Indices = [.. kept];
        Layers = [.. keptLayers];
        StepTolerance = stepTolerance;
        LocateDistance = locateDistance;
        set.Build(Vertices, Indices, findClosed: false);
        BuildLinks(out EdgeStart, out Links);
    }

    public Vector3[] Vertices { get; }

    public int[] Indices { get; }

    public int[] Layers { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>How far apart in height two edges may be and still join.</summary>
    public float StepTolerance { get; }

    /// <summary>How far from the mesh a point may be and still count as on it.</summary>
    public float LocateDistance { get; }

    /// <summary>Links of edge e of triangle t are Links[EdgeStart[t * 3 + e] .. EdgeStart[t * 3 + e + 1]].</summary>
    public readonly int[] EdgeStart;

    public readonly NavLink[] Links;

    /// <summary>The 2D cross product in the ground plane: positive when <paramref name="v"/> turns left of <paramref name="u"/> seen from above.</summary>
    public static float Cross(Vector3 u, Vector3 v) => (u.X * v.Z) - (u.Z * v.X);

    public void Corners(int tri, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = Vertices[Indices[tri * 3]];
        b = Vertices[Indices[(tri * 3) + 1]];
        c = Vertices[Indices[(tri * 3) + 2]];
    }

    public Vector3 Centre(int tri)
    {
        Corners(tri, out var a, out var b, out var c);
        return (a + b + c) / 3f;
    }

    /// <summary>Whether a point lies over a triangle, seen from above, within <paramref name="margin"/>.</summary>
    public bool Covers(int tri, Vector3 p, float margin = 1e-4f)
    {
        Corners(tri, out var a, out var b, out var c);
        return EdgeSide(a, b, p) >= -margin && EdgeSide(b, c, p) >= -margin && EdgeSide(c, a, p) >= -margin;

        static float EdgeSide(Vector3 a, Vector3 b, Vector3 p)
        {
            var e = b - a;
            var len = MathF.Sqrt((e.X * e.X) + (e.Z * e.Z));
            return len < 1e-9f ? 0f : Cross(e, p - a) / len;
        }
    }

    /// <summary>The height of a triangle's plane over a point.</summary>
    public float HeightAt(int tri, float x, float z)
    {
        Corners(tri, out var a, out var b, out var c);
        var det = ((b.X - a.X) * (c.Z - a.Z)) - ((c.X - a.X) * (b.Z - a.Z));
        if (MathF.Abs(det) < 1e-12f)
        {
            return (a.Y + b.Y + c.Y) / 3f;
        }

        var u = (((x - a.X) * (c.Z - a.Z)) - ((c.X - a.X) * (z - a.Z))) / det;
        var v = (((b.X - a.X) * (z - a.Z)) - ((x - a.X) * (b.Z - a.Z))) / det;
        return a.Y + (u * (b.Y - a.Y)) + (v * (c.Y - a.Y));
    }

    public Vector3 Normal(int tri)
    {
        Corners(tri, out var a, out var b, out var c);
        var n = Vector3.Cross(c - a, b - a);
        var len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }

    /// <summary>The point of the mesh nearest to <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
    public bool Nearest(Vector3 p, float maxDistance, out Vector3 point, out int tri)
    {
        point = p;
        tri = -1;
        return TriangleCount > 0 && Numbers.IsFinite(p) && float.IsFinite(maxDistance) && maxDistance >= 0f &&
               set.Nearest(p, maxDistance, out point, out tri);
    }

    /// <summary>The triangle under or over <paramref name="p"/> whose surface is nearest in height, within <paramref name="reach"/>.</summary>
    public int Under(Vector3 p, float reach)
    {
        var visitor = new UnderVisitor(this, p);
        set.Overlap(p - new Vector3(1e-3f, reach, 1e-3f), p + new Vector3(1e-3f, reach, 1e-3f), ref visitor);
        return visitor.Best;
    }

    /// <summary>Where <paramref name="p"/> is on the mesh: the triangle under it, or else the nearest point within reach.</summary>
    public bool Locate(Vector3 p, float reach, out Vector3 onMesh, out int tri)
    {
        onMesh = p;
        tri = -1;
        if (TriangleCount == 0 || !Numbers.IsFinite(p))
        {
            return false;
        }

        tri = Under(p, reach);
        if (tri >= 0)
        {
            onMesh = new Vector3(p.X, HeightAt(tri, p.X, p.Z), p.Z);
            if (MathF.Abs(onMesh.Y - p.Y) <= reach)
            {
                return true;
            }
        }

        return Nearest(p, reach, out onMesh, out tri);
    }

    public Vector3[] CopyVertices() => (Vector3[])Vertices.Clone();

    private struct UnderVisitor(NavGraph graph, Vector3 p) : IBoxVisitor
    {
        public int Best = -1;
        private float bestGap = float.MaxValue;

        public bool Visit(int item)
        {
            if (!graph.Covers(item, p))
            {
                return true;
            }

            var gap = MathF.Abs(graph.HeightAt(item, p.X, p.Z) - p.Y);
            if (gap < bestGap || (gap == bestGap && item < Best))
            {
                bestGap = gap;
                Best = item;
            }

            return true;
        }
    }
}
