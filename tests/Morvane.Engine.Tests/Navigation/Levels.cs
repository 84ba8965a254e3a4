using Morvane.Engine.Navigation;
using Morvane.Engine.Tests.Physics;

namespace Morvane.Engine.Tests.Navigation;

/// <summary>Small levels baked in code: a floor with a block, slopes up to a terrace, and a bridge over walkable ground.</summary>
internal static class Levels
{
    public static readonly NavMeshBuildSettings Settings = new() { cellSize = 0.15f };

    /// <summary>A 20 × 20 floor with a 4 × 4 × 2 block in the middle.</summary>
    public static NavMeshBuildInput FloorWithBlock()
    {
        var input = new NavMeshBuildInput();
        input.AddMesh(Scenery.Quads(Scenery.Floor(0, 0, 20)), Matrix4x4.Identity);
        input.AddBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4), Matrix4x4.Identity);
        return input;
    }

    /// <summary>
    /// Ground from x −10 to 0, then a terrace 3 high from x 6 to 14; between them, side by side, a gentle ramp
    /// (z 0 to 4, about 27°) and a steep one (z −4 to 0, about 63° over 1.5 units).
    /// </summary>
    public static NavMeshBuildInput Slopes()
    {
        var input = new NavMeshBuildInput();
        input.AddMesh(Scenery.Quads(
            Scenery.Rect(-10, -4, 0, 4),
            Scenery.Ramp(0, 0, 6, 3, 0, 4),
            Scenery.Rect(0, -4, 4.5f, 0),
            Scenery.Ramp(4.5f, 0, 6, 3, -4, 0),
            Scenery.Rect(6, -4, 14, 4, 3)), Matrix4x4.Identity);
        return input;
    }

    /// <summary>
    /// Ground 30 × 14 with a bridge along x: ramps from x ±9 at the ground up to a deck 3 high between x ±3, 3 wide
    /// (z −1.5 to 1.5). The deck is a slab 0.3 thick, so that there is room to walk under it.
    /// </summary>
    public static NavMeshBuildInput Bridge()
    {
        var input = new NavMeshBuildInput();
        input.AddMesh(Scenery.Quads(Scenery.Rect(-15, -7, 15, 7)), Matrix4x4.Identity);
        input.AddMesh(Scenery.Quads(Scenery.Ramp(-9, 0, -3, 3, -1.5f, 1.5f), Scenery.Ramp(3, 3, 9, 0, -1.5f, 1.5f)), Matrix4x4.Identity);
        input.AddBox(new Vector3(0, 2.85f, 0), new Vector3(6, 0.3f, 3), Matrix4x4.Identity);
        return input;
    }

    public static NavMeshData Bake(NavMeshBuildInput input) => NavMeshBaker.Bake(input, Settings);

    /// <summary>The first triangle of the mesh whose middle is not on the ground it was baked from; none when all are.</summary>
    public static string? OffGround(NavMeshBuildInput input, NavMeshData data)
    {
        var ground = new Morvane.Engine.Physics.TriangleSet();
        ground.Build([.. input.vertices], [.. input.indices]);
        for (var t = 0; t < data.TriangleCount; t++)
        {
            var middle = (data.Vertices[data.Indices[t * 3]] + data.Vertices[data.Indices[(t * 3) + 1]] +
                          data.Vertices[data.Indices[(t * 3) + 2]]) / 3f;
            if (!ground.Raycast(middle + new Vector3(0, 0.02f, 0), -Vector3.UnitY, 0.04f, out _, out _))
            {
                return $"triangle {t} has its middle at {middle}, not on the ground";
            }
        }

        return null;
    }

    /// <summary>
    /// The first point along the path, every 5 cm, that no triangle of the mesh lies under or over, seen from above;
    /// none when the whole path stays on the mesh. Heights between corners follow the ground, so only x and z count.
    /// </summary>
    public static string? OffMesh(IReadOnlyList<Vector3> corners)
    {
        var mesh = NavMesh.CalculateTriangulation();
        for (var i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.05f));
            for (var k = 0; k <= steps; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)steps);
                if (!Covered(mesh, p))
                {
                    return $"{p} on the way from {a} to {b} is off the mesh";
                }
            }
        }

        return null;
    }

    private static bool Covered(NavMeshTriangulation mesh, Vector3 p)
    {
        for (var t = 0; t < mesh.indices.Length; t += 3)
        {
            var a = mesh.vertices[mesh.indices[t]];
            var b = mesh.vertices[mesh.indices[t + 1]];
            var c = mesh.vertices[mesh.indices[t + 2]];
            var d1 = Side(a, b, p);
            var d2 = Side(b, c, p);
            var d3 = Side(c, a, p);
            if ((d1 >= -1e-3f && d2 >= -1e-3f && d3 >= -1e-3f) || (d1 <= 1e-3f && d2 <= 1e-3f && d3 <= 1e-3f))
            {
                return true;
            }
        }

        return false;

        static float Side(Vector3 a, Vector3 b, Vector3 p)
        {
            var e = b - a;
            var len = MathF.Sqrt((e.X * e.X) + (e.Z * e.Z));
            return len < 1e-9f ? 0f : ((e.X * (p.Z - a.Z)) - (e.Z * (p.X - a.X))) / len;
        }
    }
}
