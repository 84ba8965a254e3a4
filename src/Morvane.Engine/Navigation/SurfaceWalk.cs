namespace Morvane.Engine.Navigation;

/// <summary>Walks a straight line over the mesh, seen from above, from triangle to linked triangle, until it ends or meets an edge.</summary>
internal static class SurfaceWalk
{
    private const float Margin = 1e-4f;

    /// <summary>
    /// Goes from <paramref name="start"/> on <paramref name="tri"/> toward <paramref name="target"/>. Returns true when
    /// an edge without a way on stops it; <paramref name="end"/> is where it stopped, on the surface.
    /// </summary>
    public static bool Cast(NavGraph g, int tri, Vector3 start, Vector3 target, out Vector3 end, out int endTri, out Vector3 wall)
    {
        wall = Vector3.UnitY;
        var dir = new Vector3(target.X - start.X, 0f, target.Z - start.Z);
        var current = tri;
        var at = 0f;
        for (var guard = g.TriangleCount + 8; guard > 0; guard--)
        {
            if (g.Covers(current, target, Margin))
            {
                end = new Vector3(target.X, g.HeightAt(current, target.X, target.Z), target.Z);
                endTri = current;
                return false;
            }

            var exitEdge = -1;
            var exitAt = float.MaxValue;
            for (var k = 0; k < 3; k++)
            {
                g.EdgeEnds((current * 3) + k, out var a, out var b);
                var e = b - a;
                var rate = NavGraph.Cross(e, dir);
                if (rate >= 0f)
                {
                    continue;
                }

                var s = -NavGraph.Cross(e, start - a) / rate;
                if (s >= at - Margin && s < exitAt)
                {
                    exitAt = s;
                    exitEdge = k;
                }
            }

            if (exitEdge < 0)
            {
                break;
            }

            exitAt = MathF.Max(exitAt, at);
            var crossing = start + (dir * exitAt);
            var next = Through(g, current, exitEdge, crossing);
            if (next < 0)
            {
                g.EdgeEnds((current * 3) + exitEdge, out var a, out var b);
                var flat = new Vector3(b.Z - a.Z, 0f, a.X - b.X);
                wall = flat.LengthSquared() > 0f ? -Vector3.Normalize(flat) : Vector3.UnitY;
                end = new Vector3(crossing.X, g.HeightAt(current, crossing.X, crossing.Z), crossing.Z);
                endTri = current;
                return true;
            }

            current = next;
            at = exitAt;
        }

        end = new Vector3(start.X, g.HeightAt(tri, start.X, start.Z), start.Z);
        endTri = tri;
        return true;
    }

    /// <summary>The triangle a point on an edge leads into, or −1 when that part of the edge is a wall.</summary>
    public static int Through(NavGraph g, int tri, int edge, Vector3 point)
    {
        var e = (tri * 3) + edge;
        g.EdgeEnds(e, out var a, out var b);
        var d = b - a;
        var len2 = (d.X * d.X) + (d.Z * d.Z);
        if (len2 < 1e-18f)
        {
            return -1;
        }

        var u = (((point.X - a.X) * d.X) + ((point.Z - a.Z) * d.Z)) / len2;
        var slack = 1e-3f / MathF.Sqrt(len2);
        for (var li = g.EdgeStart[e]; li < g.EdgeStart[e + 1]; li++)
        {
            var link = g.Links[li];
            var u0 = (((link.A.X - a.X) * d.X) + ((link.A.Z - a.Z) * d.Z)) / len2;
            var u1 = (((link.B.X - a.X) * d.X) + ((link.B.Z - a.Z) * d.Z)) / len2;
            if (u >= MathF.Min(u0, u1) - slack && u <= MathF.Max(u0, u1) + slack)
            {
                return link.To;
            }
        }

        return -1;
    }
}
