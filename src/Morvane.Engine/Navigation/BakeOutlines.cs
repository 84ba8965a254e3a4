using NetTopologySuite.Geometries;
using Area = NetTopologySuite.Geometries.Geometry;

namespace Morvane.Engine.Navigation;

/// <summary>Turns a layer's traced rings into polygons, with the grid's steps simplified away where that is safe.</summary>
internal static class BakeOutlines
{
    /// <summary>
    /// The polygons of one layer: its outer outlines with the holes inside them. Walls are simplified when that keeps
    /// the polygon valid; sides shared with other layers are simplified when <paramref name="simplifyShared"/> is set,
    /// and if the polygon is then invalid whatever the walls, the answer is none.
    /// </summary>
    public static List<Area>? Polygonise(List<BakeRing> rings, BakeHeightfield field, bool simplifyShared)
    {
        var shared = simplifyShared ? SimplifyTolerance : 0f;
        var shells = new List<(Polygon Plain, LinearRing Simple, LinearRing Exact)>();
        var holes = new List<(LinearRing Simple, LinearRing Exact)>();
        foreach (var ring in rings)
        {
            var exact = ToRing(field, Simplify(ring, 0f, shared));
            var simple = ToRing(field, Simplify(ring, SimplifyTolerance, shared));
            if (ring.Area2() > 0)
            {
                shells.Add((Polygons.Factory.CreatePolygon(exact), simple, exact));
            }
            else
            {
                holes.Add((simple, exact));
            }
        }

        var holesOf = new List<int>[shells.Count];
        for (var s = 0; s < shells.Count; s++)
        {
            holesOf[s] = [];
        }

        for (var h = 0; h < holes.Count; h++)
        {
            // A hole belongs to the smallest outline round a point inside it.
            var inside = Polygons.Factory.CreatePolygon((LinearRing)holes[h].Exact.Reverse()).InteriorPoint;
            var owner = -1;
            for (var s = 0; s < shells.Count; s++)
            {
                if (shells[s].Plain.Contains(inside) && (owner < 0 || shells[s].Plain.Area < shells[owner].Plain.Area))
                {
                    owner = s;
                }
            }

            if (owner >= 0)
            {
                holesOf[owner].Add(h);
            }
        }

        var result = new List<Area>();
        for (var s = 0; s < shells.Count; s++)
        {
            var simple = Polygons.Factory.CreatePolygon(shells[s].Simple, [.. holesOf[s].Select(h => holes[h].Simple)]);
            if (simple.IsValid)
            {
                result.Add(simple);
                continue;
            }

            var exact = Polygons.Factory.CreatePolygon(shells[s].Exact, [.. holesOf[s].Select(h => holes[h].Exact)]);
            if (exact.IsValid)
            {
                result.Add(exact);
            }
            else if (simplifyShared)
            {
                return null;
            }
            else
            {
                result.Add(Polygons.Valid(exact));
            }
        }

        return result;
    }

    /// <summary>How far, in cells, a simplified outline may stray from the traced one: enough to flatten the grid's steps.</summary>
    private const float SimplifyTolerance = 1.1f;

    /// <summary>
    /// Drops the corners of straight runs and the steps of the grid, within <paramref name="walls"/> cells along walls
    /// and <paramref name="shared"/> cells along sides shared with another layer. The corners where the label changes
    /// stay, and a shared side is simplified from its lower end whichever way the ring runs, so that both layers give
    /// it the same corners.
    /// </summary>
    private static List<(int X, int Z)> Simplify(BakeRing ring, float walls, float shared)
    {
        var n = ring.Points.Count;
        var keep = new bool[n];
        var anyFixed = false;
        for (var i = 0; i < n; i++)
        {
            if (ring.Labels[(i + n - 1) % n] != ring.Labels[i])
            {
                keep[i] = true;
                anyFixed = true;
            }
        }

        if (!anyFixed)
        {
            // One label all round: fix the lowest corner and the one farthest from it.
            var first = 0;
            for (var i = 1; i < n; i++)
            {
                if (Before(ring.Points[i], ring.Points[first]))
                {
                    first = i;
                }
            }

            var far = first;
            long farD = -1;
            for (var i = 0; i < n; i++)
            {
                long dx = ring.Points[i].X - ring.Points[first].X;
                long dz = ring.Points[i].Z - ring.Points[first].Z;
                if ((dx * dx) + (dz * dz) > farD)
                {
                    farD = (dx * dx) + (dz * dz);
                    far = i;
                }
            }

            keep[first] = keep[far] = true;
        }

        var run = new List<int>();
        for (var i = 0; i < n; i++)
        {
            if (!keep[i])
            {
                continue;
            }

            run.Clear();
            run.Add(i);
            for (var j = (i + 1) % n; ; j = (j + 1) % n)
            {
                run.Add(j);
                if (keep[j])
                {
                    break;
                }
            }

            var tolerance = ring.Labels[i] == BakeFloors.Wall ? walls : shared;
            if (tolerance <= 0f)
            {
                KeepTurns(ring.Points, run, keep);
                continue;
            }

            if (Before(ring.Points[run[^1]], ring.Points[run[0]]))
            {
                run.Reverse();
            }

            Reduce(ring.Points, run, 0, run.Count - 1, tolerance, keep);
        }

        var points = new List<(int X, int Z)>();
        for (var i = 0; i < n; i++)
        {
            if (keep[i])
            {
                points.Add(ring.Points[i]);
            }
        }

        return points;

        static bool Before((int X, int Z) a, (int X, int Z) b) => a.X < b.X || (a.X == b.X && a.Z < b.Z);
    }

    /// <summary>Douglas–Peucker over part of a run, in grid units.</summary>
    private static void Reduce(List<(int X, int Z)> pts, List<int> run, int from, int to, float tolerance, bool[] keep)
    {
        var a = pts[run[from]];
        var b = pts[run[to]];
        var worst = -1;
        var worstD = tolerance;
        for (var k = from + 1; k < to; k++)
        {
            var d = Distance(pts[run[k]], a, b);
            if (d > worstD)
            {
                worstD = d;
                worst = k;
            }
        }

        if (worst >= 0)
        {
            keep[run[worst]] = true;
            Reduce(pts, run, from, worst, tolerance, keep);
            Reduce(pts, run, worst, to, tolerance, keep);
        }

        static float Distance((int X, int Z) p, (int X, int Z) a, (int X, int Z) b)
        {
            float dx = b.X - a.X, dz = b.Z - a.Z;
            var len = MathF.Sqrt((dx * dx) + (dz * dz));
            if (len < 1e-6f)
            {
                return MathF.Sqrt(((p.X - a.X) * (p.X - a.X)) + ((p.Z - a.Z) * (p.Z - a.Z)));
            }

            return MathF.Abs((dx * (p.Z - a.Z)) - (dz * (p.X - a.X))) / len;
        }
    }

    private static void KeepTurns(List<(int X, int Z)> pts, List<int> run, bool[] keep)
    {
        for (var k = 1; k < run.Count - 1; k++)
        {
            var p = pts[run[k - 1]];
            var q = pts[run[k]];
            var s = pts[run[k + 1]];
            if (((q.X - p.X) * (s.Z - q.Z)) - ((q.Z - p.Z) * (s.X - q.X)) != 0)
            {
                keep[run[k]] = true;
            }
        }
    }

    private static LinearRing ToRing(BakeHeightfield field, List<(int X, int Z)> points)
    {
        var coords = new Coordinate[points.Count + 1];
        for (var i = 0; i < points.Count; i++)
        {
            coords[i] = Polygons.At(field.OriginX + (points[i].X * field.Cell), field.OriginZ + (points[i].Z * field.Cell));
        }

        coords[^1] = coords[0];
        return Polygons.Factory.CreateLinearRing(coords);
    }
}
