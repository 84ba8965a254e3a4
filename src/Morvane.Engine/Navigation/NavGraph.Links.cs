namespace Morvane.Engine.Navigation;

internal sealed partial class NavGraph
{
    /// <summary>How far off each other's line two edges may lie, seen from above, and still join.</summary>
    private const float LineTolerance = 2e-3f;

    /// <summary>
    /// Joins every pair of edges that lie along one another for more than a sliver, seen from above, at heights within
    /// the step tolerance. Edges with the same two ends (most of them) are paired by those ends; the rest are bucketed
    /// on a grid and compared with their neighbours, so the work grows with the number of edges, not its square.
    /// </summary>
    private void BuildLinks(out int[] edgeStart, out NavLink[] links)
    {
        var edges = TriangleCount * 3;
        var found = new List<(int Edge, NavLink Link, float Along)>();
        var matched = new bool[edges];
        var byEnds = new Dictionary<(Vector3, Vector3), int>(edges);
        for (var e = 0; e < edges; e++)
        {
            EdgeEnds(e, out var a, out var b);
            var key = Before(a, b) ? (a, b) : (b, a);
            if (byEnds.Remove(key, out var twin) && twin / 3 != e / 3)
            {
                Join(twin, e, found);
                matched[twin] = matched[e] = true;
            }
            else
            {
                byEnds[key] = e;
            }
        }

        var rest = new List<int>();
        for (var e = 0; e < edges; e++)
        {
            if (!matched[e])
            {
                rest.Add(e);
            }
        }

        if (rest.Count > 0)
        {
            var cell = GridCell(rest);
            var grid = new Dictionary<(int, int), List<int>>();
            foreach (var e in rest)
            {
                EdgeEnds(e, out var a, out var b);
                ForCells(a, b, cell, key =>
                {
                    if (!grid.TryGetValue(key, out var list))
                    {
                        list = [];
                        grid[key] = list;
                    }

                    list.Add(e);
                });
            }

            var seen = new int[edges];
            Array.Fill(seen, -1);
            foreach (var e in rest)
            {
                EdgeEnds(e, out var a, out var b);
                var self = e;
                ForCells(a, b, cell, key =>
                {
                    foreach (var other in grid[key])
                    {
                        if (other <= self || seen[other] == self || other / 3 == self / 3)
                        {
                            continue;
                        }

                        seen[other] = self;
                        Join(self, other, found);
                    }
                });
            }
        }

        // Links of one edge in the order they come along it, so that walks and searches are repeatable.
        found.Sort(static (x, y) => x.Edge != y.Edge ? x.Edge.CompareTo(y.Edge) :
            x.Along != y.Along ? x.Along.CompareTo(y.Along) : x.Link.To.CompareTo(y.Link.To));
        edgeStart = new int[edges + 1];
        links = new NavLink[found.Count];
        for (var i = 0; i < found.Count; i++)
        {
            links[i] = found[i].Link;
            edgeStart[found[i].Edge + 1]++;
        }

        for (var e = 0; e < edges; e++)
        {
            edgeStart[e + 1] += edgeStart[e];
        }
    }

    public void EdgeEnds(int edge, out Vector3 a, out Vector3 b)
    {
        var t = edge / 3;
        var k = edge % 3;
        a = Vertices[Indices[(t * 3) + k]];
        b = Vertices[Indices[(t * 3) + ((k + 1) % 3)]];
    }

    /// <summary>The grid's cell: the median length of the edges in it, so that a cell holds a few of them.</summary>
    private float GridCell(List<int> edges)
    {
        var lengths = new float[edges.Count];
        for (var i = 0; i < lengths.Length; i++)
        {
            EdgeEnds(edges[i], out var a, out var b);
            lengths[i] = Flat(b - a);
        }

        Array.Sort(lengths);
        return Math.Clamp(lengths[lengths.Length / 2], 0.1f, 16f);
    }

    private static bool Before(Vector3 a, Vector3 b) => a.X < b.X || (a.X == b.X && (a.Z < b.Z || (a.Z == b.Z && a.Y < b.Y)));

    /// <summary>Visits the grid cells an edge passes through, widened by the line tolerance, each once.</summary>
    private static void ForCells(Vector3 a, Vector3 b, float cell, Action<(int, int)> visit)
    {
        var length = Flat(b - a);
        var samples = Math.Max(1, (int)MathF.Ceiling(length / (cell * 0.5f)));
        (int, int) last1 = (int.MinValue, 0), last2 = last1, last3 = last1, last4 = last1;
        for (var i = 0; i <= samples; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)samples);
            var x0 = (int)MathF.Floor((p.X - LineTolerance) / cell);
            var x1 = (int)MathF.Floor((p.X + LineTolerance) / cell);
            var z0 = (int)MathF.Floor((p.Z - LineTolerance) / cell);
            var z1 = (int)MathF.Floor((p.Z + LineTolerance) / cell);
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    // Neighbouring samples mostly fall in the cells just visited; those are not visited twice.
                    var key = (x, z);
                    if (key == last1 || key == last2 || key == last3 || key == last4)
                    {
                        continue;
                    }

                    (last4, last3, last2, last1) = (last3, last2, last1, key);
                    visit(key);
                }
            }
        }
    }

    private void Join(int e1, int e2, List<(int Edge, NavLink Link, float Along)> into)
    {
        EdgeEnds(e1, out var a, out var b);
        EdgeEnds(e2, out var c, out var d);
        var len1 = Flat(b - a);
        var len2 = Flat(d - c);
        if (len1 < LineTolerance || len2 < LineTolerance)
        {
            return;
        }

        // The shorter edge's ends must lie on the longer edge's line.
        var apart = len1 >= len2 ? MathF.Max(OffLine(a, b, c), OffLine(a, b, d)) : MathF.Max(OffLine(c, d, a), OffLine(c, d, b));
        if (apart > LineTolerance)
        {
            return;
        }

        // Where the second edge's ends fall along the first.
        var dir = b - a;
        var s0 = Along(a, dir, c);
        var s1 = Along(a, dir, d);
        var lo = MathF.Max(0f, MathF.Min(s0, s1));
        var hi = MathF.Min(1f, MathF.Max(s0, s1));
        if ((hi - lo) * len1 <= LineTolerance * 2f)
        {
            return;
        }

        var p0 = Vector3.Lerp(a, b, lo);
        var p1 = Vector3.Lerp(a, b, hi);
        var q0 = PointAt(c, d, p0);
        var q1 = PointAt(c, d, p1);
        if (MathF.Abs(p0.Y - q0.Y) > StepTolerance || MathF.Abs(p1.Y - q1.Y) > StepTolerance)
        {
            return;
        }

        into.Add((e1, new NavLink(e2 / 3, p0, p1), lo));
        var t0 = Along(c, d - c, p0);
        var t1 = Along(c, d - c, p1);
        into.Add((e2, t0 <= t1 ? new NavLink(e1 / 3, q0, q1) : new NavLink(e1 / 3, q1, q0), MathF.Min(t0, t1)));
    }

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    private static float OffLine(Vector3 a, Vector3 b, Vector3 p)
    {
        var e = b - a;
        var len = Flat(e);
        return len < 1e-9f ? Flat(p - a) : MathF.Abs(Cross(e, p - a)) / len;
    }

    private static float Along(Vector3 a, Vector3 dir, Vector3 p)
    {
        var len2 = (dir.X * dir.X) + (dir.Z * dir.Z);
        return len2 < 1e-18f ? 0f : (((p.X - a.X) * dir.X) + ((p.Z - a.Z) * dir.Z)) / len2;
    }

    /// <summary>The point of segment cd over the same ground point as <paramref name="p"/>.</summary>
    private static Vector3 PointAt(Vector3 c, Vector3 d, Vector3 p) => Vector3.Lerp(c, d, Math.Clamp(Along(c, d - c, p), 0f, 1f));
}
