using Morvane.Engine.Physics;

namespace Morvane.Engine.Navigation;

/// <summary>
/// A* over the mesh's triangles, then a funnel that pulls the path tight round the corners of the corridor. Every
/// search visits each triangle at most once and stops after a fixed number, so bad input cannot make it run on.
/// </summary>
internal sealed class PathFinder
{
    private const int MaxExpansions = 1 << 16;

    private readonly PriorityQueue<int, float> open = new();
    private readonly List<(Vector3 Left, Vector3 Right)> portals = [];
    private readonly List<int> portalTris = [];
    private readonly List<int> cornerTris = [];
    private float[] cost = [];
    private int[] parent = [];
    private int[] via = [];
    private Vector3[] entry = [];
    private int[] seen = [];
    private int[] closed = [];
    private int search;

    /// <summary>
    /// Finds a way from <paramref name="start"/> on <paramref name="startTri"/> to <paramref name="goal"/> on
    /// <paramref name="goalTri"/>. When the goal cannot be reached the path ends at the nearest point of the nearest
    /// triangle that can be. The corridor receives the triangles walked, the corners the straightened path.
    /// </summary>
    public NavMeshPathStatus Find(NavGraph graph, int startTri, Vector3 start, int goalTri, Vector3 goal,
        List<Vector3> corners, List<int> corridor)
    {
        corners.Clear();
        corridor.Clear();
        Prepare(graph.TriangleCount);
        open.Clear();

        Visit(startTri, 0f, start, -1, -1);
        open.Enqueue(startTri, Vector3.Distance(start, goal));
        var best = startTri;
        var bestDistance = DistanceTo(graph, startTri, goal);
        var reached = startTri == goalTri;
        var expansions = 0;
        while (!reached && open.TryDequeue(out var t, out _))
        {
            if (closed[t] == search)
            {
                continue;
            }

            if (t == goalTri)
            {
                reached = true;
                break;
            }

            closed[t] = search;
            if (++expansions > MaxExpansions)
            {
                break;
            }

            var d = DistanceTo(graph, t, goal);
            if (d < bestDistance)
            {
                best = t;
                bestDistance = d;
            }

            for (var li = graph.EdgeStart[t * 3]; li < graph.EdgeStart[(t * 3) + 3]; li++)
            {
                var link = graph.Links[li];
                var n = link.To;
                if (closed[n] == search)
                {
                    continue;
                }

                var at = Entry(entry[t], goal, link.A, link.B);
                var g = cost[t] + Vector3.Distance(entry[t], at);
                if (seen[n] != search || g < cost[n])
                {
                    Visit(n, g, at, t, li);
                    open.Enqueue(n, g + Vector3.Distance(at, goal));
                }
            }
        }

        var endTri = goalTri;
        var end = goal;
        var status = NavMeshPathStatus.Complete;
        if (!reached)
        {
            endTri = best;
            graph.Corners(best, out var a, out var b, out var c);
            end = Geometry.ClosestOnTriangle(goal, a, b, c);
            status = NavMeshPathStatus.Partial;
        }

        for (var t = endTri; t >= 0; t = parent[t])
        {
            corridor.Add(t);
        }

        corridor.Reverse();
        portals.Clear();
        portalTris.Clear();
        portals.Add((start, start));
        portalTris.Add(corridor[0]);
        for (var i = 1; i < corridor.Count; i++)
        {
            // Leaving a counter-clockwise triangle through an edge, the edge's start lies to the right. A portal the
            // start or the end lies on costs nothing to pass and would only leave the funnel without an opening.
            var link = graph.Links[via[corridor[i]]];
            if ((portals.Count == 1 && OnSegment(start, link.A, link.B)) || OnSegment(end, link.A, link.B))
            {
                continue;
            }

            portals.Add((link.B, link.A));
            portalTris.Add(corridor[i]);
        }

        portals.Add((end, end));
        portalTris.Add(corridor[^1]);
        Funnel(corners, cornerTris);
        Shortcut(graph, corners, cornerTris);
        return status;
    }

    /// <summary>
    /// Where a search enters a portal: where the straight line from the last entry to the goal crosses it, or else
    /// the end of the portal that makes the way shorter. It makes the search's lengths near the real ones.
    /// </summary>
    private static Vector3 Entry(Vector3 from, Vector3 goal, Vector3 a, Vector3 b)
    {
        var e = b - a;
        var d = goal - from;
        var denom = NavGraph.Cross(d, e);
        if (MathF.Abs(denom) > 1e-12f)
        {
            var u = NavGraph.Cross(d, from - a) / denom;
            var v = NavGraph.Cross(e, from - a) / denom;
            if (u is >= 0f and <= 1f && v >= 0f)
            {
                return Vector3.Lerp(a, b, u);
            }
        }

        return Vector3.Distance(from, a) + Vector3.Distance(a, goal) <= Vector3.Distance(from, b) + Vector3.Distance(b, goal) ? a : b;
    }

    private static bool OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var e = b - a;
        var len2 = (e.X * e.X) + (e.Z * e.Z);
        if (len2 < 1e-12f)
        {
            return false;
        }

        var t = (((p.X - a.X) * e.X) + ((p.Z - a.Z) * e.Z)) / len2;
        var q = Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
        return ((p.X - q.X) * (p.X - q.X)) + ((p.Z - q.Z) * (p.Z - q.Z)) < 1e-8f && MathF.Abs(p.Y - q.Y) < 0.5f;
    }

    /// <summary>Drops a corner wherever the mesh lets one walk straight past it, which a corridor of long triangles can hide.</summary>
    private static void Shortcut(NavGraph graph, List<Vector3> corners, List<int> tris)
    {
        var i = 0;
        while (i + 2 < corners.Count)
        {
            var to = corners[i + 2];
            if (!SurfaceWalk.Cast(graph, tris[i], corners[i], to, out var reached, out _, out _) &&
                MathF.Abs(reached.Y - to.Y) < 0.25f)
            {
                corners.RemoveAt(i + 1);
                tris.RemoveAt(i + 1);
            }
            else
            {
                i++;
            }
        }
    }

    private void Prepare(int triangles)
    {
        if (cost.Length < triangles)
        {
            var n = Math.Max(triangles, cost.Length * 2);
            cost = new float[n];
            parent = new int[n];
            via = new int[n];
            entry = new Vector3[n];
            seen = new int[n];
            closed = new int[n];
            search = 0;
        }

        if (++search == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            search = 1;
        }
    }

    private void Visit(int tri, float g, Vector3 at, int from, int link)
    {
        seen[tri] = search;
        cost[tri] = g;
        entry[tri] = at;
        parent[tri] = from;
        via[tri] = link;
    }

    private static float DistanceTo(NavGraph graph, int tri, Vector3 p)
    {
        graph.Corners(tri, out var a, out var b, out var c);
        return Vector3.Distance(Geometry.ClosestOnTriangle(p, a, b, c), p);
    }

    /// <summary>The simple funnel: widen while the portals allow, and turn a corner where one side crosses the other.</summary>
    private void Funnel(List<Vector3> corners, List<int> tris)
    {
        tris.Clear();
        var apex = portals[0].Left;
        var left = apex;
        var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        Add(corners, tris, apex, portalTris[0]);
        var guard = (portals.Count * 4) + 16;
        for (var i = 1; i < portals.Count; i++)
        {
            if (--guard < 0)
            {
                // Degenerate portals kept the funnel turning: walk the portal middles instead, which stay in the corridor.
                corners.Clear();
                tris.Clear();
                for (var k = 0; k < portals.Count; k++)
                {
                    Add(corners, tris, (portals[k].Left + portals[k].Right) * 0.5f, portalTris[k]);
                }

                return;
            }

            var (pl, pr) = portals[i];
            if (Area(apex, right, pr) >= 0f)
            {
                if (Same(apex, right) || Area(apex, left, pr) < 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    Add(corners, tris, apex, portalTris[apexIndex]);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Area(apex, left, pl) <= 0f)
            {
                if (Same(apex, left) || Area(apex, right, pl) > 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    Add(corners, tris, apex, portalTris[apexIndex]);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }

        Add(corners, tris, portals[^1].Left, portalTris[^1]);
    }

    private static float Area(Vector3 a, Vector3 b, Vector3 c) => NavGraph.Cross(b - a, c - a);

    private static bool Same(Vector3 a, Vector3 b) => ((a.X - b.X) * (a.X - b.X)) + ((a.Z - b.Z) * (a.Z - b.Z)) < 1e-12f;

    private static void Add(List<Vector3> corners, List<int> tris, Vector3 p, int tri)
    {
        if (corners.Count == 0 || !Same(corners[^1], p) || MathF.Abs(corners[^1].Y - p.Y) > 1e-4f)
        {
            corners.Add(p);
            tris.Add(tri);
        }
        else
        {
            // The same ground point reached again: keep the later one, which the next leg starts from.
            corners[^1] = p;
            tris[^1] = tri;
        }
    }
}
