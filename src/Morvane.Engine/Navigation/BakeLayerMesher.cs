using Morvane.Engine.Physics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Prepared;
using NetTopologySuite.Operation.Union;
using Area = NetTopologySuite.Geometries.Geometry;

namespace Morvane.Engine.Navigation;

/// <summary>
/// Turns the polygons of one height layer into triangles. The layer is cut along the walkable triangles of the scene
/// that it covers, higher ones first where two overlap, and each piece takes the height of its own triangle's plane;
/// what no triangle covers (a sliver the outline gained on the grid) takes the height of the layer's floor there.
/// </summary>
internal sealed class BakeLayerMesher(BakeHeightfield grid, BakeFloors floors, TriangleSet walkable, NavMeshBuildSettings settings)
{
    private readonly List<(Vector2 A, Vector2 B, Vector2 C)> flat = [];
    private readonly List<int> candidates = [];
    private (float Low, float High)[]? ranges;

    public void Mesh(int region, List<Area> polygons, List<Vector3> vertices, List<int> indices, List<int> layers)
    {
        if (polygons.Count == 0)
        {
            return;
        }

        ranges ??= HeightRanges();
        var shape = Polygons.Areal(polygons.Count == 1 ? polygons[0] : CascadedPolygonUnion.Union(polygons));
        if (shape.IsEmpty)
        {
            return;
        }

        var prepared = PreparedGeometryFactory.Prepare(shape);
        var box = shape.EnvelopeInternal;
        var (low, high) = ranges[region];
        var reach = MathF.Max(settings.stepHeight, 2f * grid.Cell);
        candidates.Clear();
        var visitor = new Collect(candidates);
        walkable.Overlap(new Vector3((float)box.MinX, low - reach, (float)box.MinY), new Vector3((float)box.MaxX, high + reach, (float)box.MaxY),
            ref visitor);

        // Higher ground first: where two surfaces overlap within a step, the top one is what an agent stands on.
        candidates.Sort((a, b) =>
        {
            var ya = Top(a);
            var yb = Top(b);
            return ya != yb ? yb.CompareTo(ya) : a.CompareTo(b);
        });

        var ids = new Dictionary<(float, float, float), int>();
        var covered = new List<Area>();
        foreach (var t in candidates)
        {
            walkable.GetTriangle(t, out var a, out var b, out var c);
            var triangle = Polygons.Triangle(a, b, c);
            if (!triangle.IsValid || !prepared.Intersects(triangle))
            {
                continue;
            }

            Area overlap;
            try
            {
                overlap = Polygons.Areal(shape.Intersection(triangle));
            }
            catch (TopologyException)
            {
                continue;
            }

            // Each separate part is judged on its own: a triangle can be this layer's ground in one place and pass
            // high over it in another, and between the two there is always a band the layer does not cover.
            for (var part = 0; part < overlap.NumGeometries; part++)
            {
                var piece = overlap.GetGeometryN(part);
                if (piece.Area < 1e-8)
                {
                    continue;
                }

                var inside = piece.InteriorPoint.Coordinate;
                var p = new Vector2((float)inside.X, (float)inside.Y);
                if (MathF.Abs(Plane(a, b, c, p) - FloorNear(region, p)) > reach)
                {
                    continue;
                }

                try
                {
                    foreach (var done in covered)
                    {
                        if (done.EnvelopeInternal.Intersects(piece.EnvelopeInternal))
                        {
                            piece = Polygons.Areal(piece.Difference(done));
                        }
                    }
                }
                catch (TopologyException)
                {
                    continue;
                }

                if (piece.Area < 1e-8)
                {
                    continue;
                }

                covered.Add(piece);
                Emit(piece, region, q => Plane(a, b, c, q), ids, vertices, indices, layers);
            }
        }

        var rest = shape;
        if (covered.Count > 0)
        {
            try
            {
                rest = Polygons.Areal(shape.Difference(CascadedPolygonUnion.Union(covered)));
            }
            catch (TopologyException)
            {
                return;
            }
        }

        for (var part = 0; part < rest.NumGeometries; part++)
        {
            // Slivers that rounding leaves along the cuts are dropped; a real gap in the cover is at least a hair wide.
            var piece = rest.GetGeometryN(part);
            if (piece.Area > 1e-6 && 2.0 * piece.Area / piece.Length > 5e-3)
            {
                Emit(piece, region, q => Height(region, q), ids, vertices, indices, layers);
            }
        }
    }

    private void Emit(Area area, int region, Func<Vector2, float> height, Dictionary<(float, float, float), int> ids,
        List<Vector3> vertices, List<int> indices, List<int> layers)
    {
        flat.Clear();
        Polygons.Triangulate(area, flat);
        foreach (var (a, b, c) in flat)
        {
            indices.Add(Vertex(a));
            indices.Add(Vertex(b));
            indices.Add(Vertex(c));
            layers.Add(region);
        }

        int Vertex(Vector2 p)
        {
            var y = height(p);

            // Points of one layer at one place and height are one vertex; a step keeps two, a height apart.
            var key = (p.X, p.Y, MathF.Round(y * 1000f));
            if (!ids.TryGetValue(key, out var id))
            {
                id = vertices.Count;
                vertices.Add(new Vector3(p.X, y, p.Y));
                ids[key] = id;
            }

            return id;
        }
    }

    private float Top(int tri)
    {
        walkable.GetTriangle(tri, out var a, out var b, out var c);
        return MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
    }

    private static float Plane(Vector3 a, Vector3 b, Vector3 c, Vector2 p)
    {
        var det = ((b.X - a.X) * (c.Z - a.Z)) - ((c.X - a.X) * (b.Z - a.Z));
        if (MathF.Abs(det) < 1e-12f)
        {
            return MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        }

        var u = (((p.X - a.X) * (c.Z - a.Z)) - ((c.X - a.X) * (p.Y - a.Z))) / det;
        var v = (((b.X - a.X) * (p.Y - a.Z)) - ((p.X - a.X) * (b.Z - a.Z))) / det;
        return a.Y + (u * (b.Y - a.Y)) + (v * (c.Y - a.Y));
    }

    /// <summary>The ground under a point of the layer, found from the layer's floor there.</summary>
    private float Height(int region, Vector2 p)
    {
        var floor = FloorNear(region, p);
        var reach = MathF.Max(settings.stepHeight, 2f * grid.Cell) + 0.01f;
        var from = new Vector3(p.X, floor + (reach * 0.5f), p.Y);
        return walkable.Raycast(from, -Vector3.UnitY, reach, out var t, out _) ? from.Y - t : floor;
    }

    /// <summary>The floor height of the layer in the column under a point, or in the nearest column of the layer round it.</summary>
    private float FloorNear(int region, Vector2 p)
    {
        var cx = (p.X - grid.OriginX) / grid.Cell;
        var cz = (p.Y - grid.OriginZ) / grid.Cell;
        var bestD = float.MaxValue;
        var best = ranges![region].Low;
        for (var ring = 0; ring <= 3 && bestD == float.MaxValue; ring++)
        {
            for (var z = (int)MathF.Floor(cz) - ring; z <= (int)MathF.Floor(cz) + ring; z++)
            {
                for (var x = (int)MathF.Floor(cx) - ring; x <= (int)MathF.Floor(cx) + ring; x++)
                {
                    if (x < 0 || z < 0 || x >= grid.Width || z >= grid.Depth)
                    {
                        continue;
                    }

                    var (start, count) = floors.FloorsOf((z * grid.Width) + x);
                    for (var f = start; f < start + count; f++)
                    {
                        var d = ((x + 0.5f - cx) * (x + 0.5f - cx)) + ((z + 0.5f - cz) * (z + 0.5f - cz));
                        if (floors.Region[f] == region && d < bestD)
                        {
                            bestD = d;
                            best = floors.Height(f);
                        }
                    }
                }
            }
        }

        return best;
    }

    private (float Low, float High)[] HeightRanges()
    {
        var result = new (float Low, float High)[floors.RegionCount];
        Array.Fill(result, (float.MaxValue, float.MinValue));
        for (var f = 0; f < floors.Count; f++)
        {
            var r = floors.Region[f];
            if (r >= 0)
            {
                var y = floors.Height(f);
                result[r] = (MathF.Min(result[r].Low, y), MathF.Max(result[r].High, y));
            }
        }

        return result;
    }

    private readonly struct Collect(List<int> into) : IBoxVisitor
    {
        public bool Visit(int item)
        {
            into.Add(item);
            return true;
        }
    }
}
