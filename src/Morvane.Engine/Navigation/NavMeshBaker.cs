using Morvane.Engine.Physics;
using Area = NetTopologySuite.Geometries.Geometry;

namespace Morvane.Engine.Navigation;

/// <summary>
/// Bakes a navigation mesh. The scene is sampled on a grid of columns; walkable tops with head room become floors,
/// joined where an agent can step between them; the floors are worn back from edges by the agent radius and sorted
/// into height layers (so that a bridge and the ground under it are separate layers); each layer's outline becomes a
/// polygon, which is cut along the walkable triangles it covers and triangulated, so that every triangle of the mesh
/// lies in the plane of the ground it stands for. The same input and settings always give the same mesh.
/// </summary>
public static class NavMeshBaker
{
    public static NavMeshData Bake(NavMeshBuildInput input, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        if (input.TriangleCount == 0)
        {
            return new NavMeshData(settings, [], [], []);
        }

        var field = Sample(input, settings, out var walkableSet);
        var floors = new BakeFloors(field, settings.agentHeight, settings.stepHeight);
        floors.Erode(settings.agentRadius / settings.cellSize);
        floors.FormRegions();
        var rings = BakeContours.Trace(floors, field.Width);

        var layerMesher = new BakeLayerMesher(field, floors, walkableSet, settings);
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var layers = new List<int>();

        // Sides shared between layers are simplified alike on both, so that they still meet exactly; if that spoils any
        // layer's polygon, every layer keeps its shared sides as traced instead.
        var polygons = new List<Area>?[rings.Length];
        var shared = true;
        for (var r = 0; r < rings.Length && shared; r++)
        {
            polygons[r] = BakeOutlines.Polygonise(rings[r], field, simplifyShared: true);
            shared = polygons[r] is not null;
        }

        for (var r = 0; r < rings.Length; r++)
        {
            var layer = shared ? polygons[r] : BakeOutlines.Polygonise(rings[r], field, simplifyShared: false);
            layerMesher.Mesh(r, layer!, vertices, indices, layers);
        }

        return new NavMeshData(settings, [.. vertices], [.. indices], [.. layers]);
    }

    private static BakeHeightfield Sample(NavMeshBuildInput input, NavMeshBuildSettings settings, out TriangleSet walkable)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var i in input.indices)
        {
            min = Vector3.Min(min, input.vertices[i]);
            max = Vector3.Max(max, input.vertices[i]);
        }

        var cell = settings.cellSize;
        var originX = MathF.Floor(min.X / cell) * cell - cell;
        var originZ = MathF.Floor(min.Z / cell) * cell - cell;
        var width = (int)MathF.Ceiling((max.X - originX) / cell) + 2;
        var depth = (int)MathF.Ceiling((max.Z - originZ) / cell) + 2;
        if ((long)width * depth > 64L * 1024 * 1024)
        {
            throw new ArgumentException($"A {width} by {depth} grid is too large to bake; use a larger cell size.");
        }

        var field = new BakeHeightfield(originX, originZ, cell, width, depth, settings.stepHeight);
        var walkableCos = MathF.Cos(settings.slopeLimit * Angles.DegToRad);
        var walkVertices = new List<Vector3>();
        var walkIndices = new List<int>();
        for (var t = 0; t + 2 < input.indices.Count; t += 3)
        {
            var a = input.vertices[input.indices[t]];
            var b = input.vertices[input.indices[t + 1]];
            var c = input.vertices[input.indices[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            var len = n.Length();
            if (len < 1e-12f)
            {
                continue;
            }

            var up = MathF.Abs(n.Y) / len;
            var walk = up >= walkableCos - 1e-6f;
            field.Rasterize(a, b, c, walk, upright: up < 1e-3f);
            if (walk)
            {
                walkIndices.AddRange([walkVertices.Count, walkVertices.Count + 1, walkVertices.Count + 2]);
                walkVertices.AddRange([a, b, c]);
            }
        }

        foreach (var (start, count) in input.groups)
        {
            FillClosed(field, input, start, count);
        }

        foreach (var (outline, bottom, top) in input.obstacles)
        {
            field.Block(Hull(outline), bottom, top);
        }

        walkable = new TriangleSet();
        walkable.Build([.. walkVertices], [.. walkIndices]);
        return field;
    }

    /// <summary>
    /// Fills the inside of a closed set of triangles (a box, a building modelled whole), which sampling its surfaces
    /// alone would leave hollow: in each column, a line up through the middle alternately enters and leaves it.
    /// </summary>
    private static void FillClosed(BakeHeightfield field, NavMeshBuildInput input, int start, int count)
    {
        var local = new Dictionary<int, int>();
        var vertices = new List<Vector3>();
        var indices = new int[count];
        for (var i = 0; i < count; i++)
        {
            var v = input.indices[start + i];
            if (!local.TryGetValue(v, out var id))
            {
                id = vertices.Count;
                vertices.Add(input.vertices[v]);
                local[v] = id;
            }

            indices[i] = id;
        }

        var set = new TriangleSet();
        set.Build([.. vertices], indices);
        if (!set.IsClosed)
        {
            return;
        }

        var b = set.Bounds;
        var x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - field.OriginX) / field.Cell));
        var x1 = Math.Min(field.Width - 1, (int)MathF.Floor((b.Max.X - field.OriginX) / field.Cell));
        var z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - field.OriginZ) / field.Cell));
        var z1 = Math.Min(field.Depth - 1, (int)MathF.Floor((b.Max.Z - field.OriginZ) / field.Cell));
        var hits = new List<float>();
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                hits.Clear();
                var from = new Vector3(field.OriginX + ((x + 0.5f) * field.Cell), b.Min.Y - 1f, field.OriginZ + ((z + 0.5f) * field.Cell));
                var visitor = new Crossings(set, from, hits);
                set.Tree.Ray(from, Vector3.UnitY, b.Size.Y + 2f, ref visitor);
                hits.Sort();
                for (var i = 0; i + 1 < hits.Count; i += 2)
                {
                    field.Fill((z * field.Width) + x, from.Y + hits[i], from.Y + hits[i + 1]);
                }
            }
        }
    }

    private readonly struct Crossings(TriangleSet set, Vector3 from, List<float> hits) : IRayVisitor
    {
        public float Visit(int item, float maxDistance)
        {
            set.GetTriangle(item, out var a, out var b, out var c);
            if (Physics.Geometry.RayTriangle(from, Vector3.UnitY, a, b, c, maxDistance, out var t))
            {
                hits.Add(t);
            }

            return maxDistance;
        }
    }

    /// <summary>The convex outline round a set of points (monotone chain), so that any corner order works.</summary>
    private static Vector2[] Hull(Vector2[] points)
    {
        var sorted = points.OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        if (sorted.Length < 3)
        {
            return sorted;
        }

        var hull = new Vector2[sorted.Length * 2];
        var k = 0;
        foreach (var p in sorted)
        {
            while (k >= 2 && Turn(hull[k - 2], hull[k - 1], p) <= 0)
            {
                k--;
            }

            hull[k++] = p;
        }

        for (int i = sorted.Length - 2, lower = k + 1; i >= 0; i--)
        {
            var p = sorted[i];
            while (k >= lower && Turn(hull[k - 2], hull[k - 1], p) <= 0)
            {
                k--;
            }

            hull[k++] = p;
        }

        return hull[..(k - 1)];

        static float Turn(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
    }
}
