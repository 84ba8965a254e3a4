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
    private readonly List<Area> leaves = [];
    private (float Low, float High)[]? ranges;

    /// <summary>Above this many points a layer's polygon is cut into quarters, so that every cut works on a small piece.</summary>
    private const int LeafPoints = 200;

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

        var ids = new Dictionary<(float, float, float), int>();
        leaves.Clear();
        Quarter(shape, shape.EnvelopeInternal, 0);
        foreach (var leaf in leaves)
        {
            MeshPiece(region, leaf, ids, vertices, indices, layers);
        }
    }

    /// <summary>Cuts a big polygon into quarters until each part is small; large layers then cost in proportion to their size.</summary>
    private void Quarter(Area shape, Envelope box, int depth)
    {
        if (shape.IsEmpty)
        {
            return;
        }

        if (shape.NumPoints <= LeafPoints || depth >= 12 || box.Width < 8f * grid.Cell)
        {
            leaves.Add(shape);
            return;
        }

        var midX = (box.MinX + box.MaxX) * 0.5;
        var midY = (box.MinY + box.MaxY) * 0.5;
        ReadOnlySpan<Envelope> quarters =
        [
            new Envelope(box.MinX, midX, box.MinY, midY), new Envelope(midX, box.MaxX, box.MinY, midY),
            new Envelope(box.MinX, midX, midY, box.MaxY), new Envelope(midX, box.MaxX, midY, box.MaxY),
        ];
        foreach (var q in quarters)
        {
            Area part;
            try
            {
                part = Polygons.Areal(shape.Intersection(Polygons.Factory.ToGeometry(q)));
            }
            catch (TopologyException)
            {
                continue;
            }

            Quarter(part, q, depth + 1);
        }
    }

    private void MeshPiece(int region, Area shape, Dictionary<(float, float, float), int> ids, List<Vector3> vertices,
        List<int> indices, List<int> layers)
    {
        var prepared = PreparedGeometryFactory.Prepare(shape);
        var box = shape.EnvelopeInternal;
        var (low, high) = ranges![region];
        // How far a layer's floor, sampled per cell, may stray from the plane of the ground under it.
        var reach = MathF.Max(0.5f * settings.stepHeight, 1.5f * grid.Cell * MathF.Tan(MathF.Min(settings.slopeLimit, 70f) * Angles.DegToRad)) + 0.01f;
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

        var covered = new List<(Area Piece, int Source)>();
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
                // Mostly a triangle lies wholly inside; only the ones across the outline need an overlay.
                overlap = prepared.Contains(triangle) ? triangle : Polygons.Areal(shape.Intersection(triangle));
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
                    // Pieces of triangles that only meet at their edges (a mesh's neighbours) cannot overlap.
                    foreach (var (done, source) in covered)
                    {
                        if (done.EnvelopeInternal.Intersects(piece.EnvelopeInternal) && Overlap(source, t))
                        {
                            piece = Polygons.Areal(piece.Difference(done));
                        }
                    }
                }
                catch (TopologyException)
                {
                    continue;
                }

                if (Sliver(piece))
                {
                    continue;
                }

                covered.Add((piece, t));
                Emit(piece, region, q => Plane(a, b, c, q), reach, ids, vertices, indices, layers);
            }
        }

        var rest = shape;
        if (covered.Count > 0)
        {
            try
            {
                var pieces = new List<Area>(covered.Count);
                foreach (var (piece, _) in covered)
                {
                    pieces.Add(piece);
                }

                rest = Polygons.Areal(shape.Difference(CascadedPolygonUnion.Union(pieces)));
            }
            catch (TopologyException)
            {
                return;
            }
        }

        for (var part = 0; part < rest.NumGeometries; part++)
        {
            var piece = rest.GetGeometryN(part);
            if (!Sliver(piece))
            {
                Emit(piece, region, q => Height(region, q), float.PositiveInfinity, ids, vertices, indices, layers);
            }
        }
    }

    /// <summary>A piece too thin to stand on: what rounding leaves along a cut. A real piece is at least a hair wide.</summary>
    private static bool Sliver(Area piece) => piece.Area < 1e-6 || 2.0 * piece.Area / piece.Length < 5e-3;

    /// <summary>
    /// Triangulates a piece and adds its triangles, leaving out any whose middle strays from the layer's floor by more
    /// than <paramref name="reach"/>: the slivers a cut leaves along a step up onto higher ground of the same layer.
    /// </summary>
    private void Emit(Area area, int region, Func<Vector2, float> height, float reach, Dictionary<(float, float, float), int> ids,
        List<Vector3> vertices, List<int> indices, List<int> layers)
    {
        flat.Clear();
        Polygons.Triangulate(area, flat);
        foreach (var (a, b, c) in flat)
        {
            if (reach < float.PositiveInfinity)
            {
                var middle = (a + b + c) / 3f;
                if (MathF.Abs(height(middle) - FloorNear(region, middle)) > reach)
                {
                    continue;
                }
            }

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

    /// <summary>Whether two walkable triangles overlap seen from above, more than touching at an edge.</summary>
    private bool Overlap(int first, int second)
    {
        walkable.GetTriangle(first, out var a0, out var a1, out var a2);
        walkable.GetTriangle(second, out var b0, out var b1, out var b2);
        ReadOnlySpan<Vector2> a = [new(a0.X, a0.Z), new(a1.X, a1.Z), new(a2.X, a2.Z)];
        ReadOnlySpan<Vector2> b = [new(b0.X, b0.Z), new(b1.X, b1.Z), new(b2.X, b2.Z)];
        return !Separated(a, b) && !Separated(b, a);

        static bool Separated(ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> q)
        {
            for (var i = 0; i < 3; i++)
            {
                var e = p[(i + 1) % 3] - p[i];
                var axis = new Vector2(-e.Y, e.X);
                float pMin = float.MaxValue, pMax = float.MinValue, qMin = float.MaxValue, qMax = float.MinValue;
                for (var k = 0; k < 3; k++)
                {
                    var dp = Vector2.Dot(axis, p[k]);
                    var dq = Vector2.Dot(axis, q[k]);
                    pMin = MathF.Min(pMin, dp);
                    pMax = MathF.Max(pMax, dp);
                    qMin = MathF.Min(qMin, dq);
                    qMax = MathF.Max(qMax, dq);
                }

                var slack = 1e-6f * (1f + axis.Length());
                if (pMax <= qMin + slack || qMax <= pMin + slack)
                {
                    return true;
                }
            }

            return false;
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
