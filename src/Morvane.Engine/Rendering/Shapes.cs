/*
 * Builds box, sphere and plane meshes by filling vertex arrays and an index array, then setting
 * them on a new Mesh and calling MarkChanged. Each builder lays out its own vertices, but all
 * triangles go through Quad, so the corner order passed to it decides which side is the front.
 * Every call allocates its own arrays and mesh; the only shared state is the Faces table, which is
 * just read.
 */
namespace Morvane.Engine.Rendering;

/// <summary>Simple meshes made in code, wound clockwise seen from outside like every mesh of the engine.</summary>
public static class Shapes
{
    /// <summary>
    /// Each row is a face's outward normal, its rightward axis and its upward axis as seen from
    /// outside. V cross U gives N in every row; a row that broke this would turn its face inside
    /// out.
    /// </summary>
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ),
    ];

    /// <summary>A box of <paramref name="size"/> centred on the origin, each face with its own normal and full texture.</summary>
    public static Mesh Box(Vector3 size, Colour? colour = null)
    {
        var half = size * 0.5f;
        var c = (colour ?? Colour.White).ToVector4();
        // Four vertices for each of six faces: a corner shared between faces could hold only one
        // normal and one texture coordinate.
        var positions = new Vector3[24];
        var normals = new Vector3[24];
        var uvs = new Vector2[24];
        var indices = new int[36];
        for (var f = 0; f < 6; f++)
        {
            var (n, u, v) = Faces[f];
            // The products are per component, so each axis picks out its own half size. For size
            // (2, 4, 6) the +X face has centre (1, 0, 0), du (0, 0, 3) and dv (0, 2, 0), and its
            // first corner is (1, -2, -3).
            var centre = n * half;
            var du = u * half;
            var dv = v * half;
            var b = f * 4;
            positions[b] = centre - du - dv;
            positions[b + 1] = centre - du + dv;
            positions[b + 2] = centre + du + dv;
            positions[b + 3] = centre + du - dv;
            uvs[b] = new Vector2(0, 0);
            uvs[b + 1] = new Vector2(0, 1);
            uvs[b + 2] = new Vector2(1, 1);
            uvs[b + 3] = new Vector2(1, 0);
            for (var k = 0; k < 4; k++)
            {
                normals[b + k] = n;
            }

            // Face 2 starts at vertex 8 and index 12, and writes 8, 9, 10, 8, 10, 11.
            Quad(indices, f * 6, b);
        }

        var mesh = new Mesh
        {
            Name = "box",
            Positions = positions,
            Normals = normals,
            Uvs = uvs,
            Colours = Enumerable.Repeat(c, 24).ToArray(),
            Indices = indices,
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A sphere of <paramref name="radius"/> round the origin, in <paramref name="rings"/> bands of <paramref name="segments"/> quads.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 8, Colour? colour = null)
    {
        // Fewer than 3 segments or 2 rings would enclose no volume, and zero would divide by zero
        // below.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        // One extra column repeats the first at the seam, where u must be 1 rather than 0, and one
        // extra row closes the bottom. The defaults give 17 * 9 = 153 vertices.
        var count = (segments + 1) * (rings + 1);
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        for (var j = 0; j <= rings; j++)
        {
            // Rows run from the top pole, polar 0, to the bottom one, so v falls from 1 to 0.
            var polar = MathF.PI * j / rings;
            for (var i = 0; i <= segments; i++)
            {
                var azimuth = 2f * MathF.PI * i / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                var k = (j * (segments + 1)) + i;
                normals[k] = n;
                positions[k] = n * radius;
                uvs[k] = new Vector2(i / (float)segments, 1f - (j / (float)rings));
            }
        }

        var indices = new int[segments * rings * 6];
        var q = 0;
        for (var j = 0; j < rings; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = (j * (segments + 1)) + i;
                var b = a + segments + 1;
                // Row j is the upper one, and azimuth grows leftward seen from outside, so the
                // corners go in turned half round, which keeps the winding. At the poles one
                // triangle of each quad collapses to practically no area.
                Quad(indices, q, a, a + 1, b + 1, b);
                q += 6;
            }
        }

        var mesh = new Mesh
        {
            Name = "sphere",
            Positions = positions,
            Normals = normals,
            Uvs = uvs,
            Colours = Enumerable.Repeat((colour ?? Colour.White).ToVector4(), count).ToArray(),
            Indices = indices,
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A flat square on y = 0 facing up, <paramref name="cells"/> quads a side; texture coordinates span it once.</summary>
    public static Mesh Plane(float size, int cells = 1, Colour? colour = null)
    {
        cells = Math.Max(1, cells);
        var n = cells + 1;
        var positions = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                // The cast avoids integer division, which would give 0 for all but the last
                // column.
                var u = i / (float)cells;
                var v = j / (float)cells;
                positions[(j * n) + i] = new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size);
                uvs[(j * n) + i] = new Vector2(u, v);
            }
        }

        var indices = new int[cells * cells * 6];
        var k = 0;
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                // Row j + 1 lies further along +Z and serves as the top edge, which makes the
                // front face up. With 2 cells the first quad is 0, 3, 4, 1.
                Quad(indices, k, (j * n) + i, ((j + 1) * n) + i, ((j + 1) * n) + i + 1, (j * n) + i + 1);
                k += 6;
            }
        }

        var mesh = new Mesh
        {
            Name = "plane",
            Positions = positions,
            Normals = Enumerable.Repeat(Vector3.UnitY, positions.Length).ToArray(),
            Uvs = uvs,
            Colours = Enumerable.Repeat((colour ?? Colour.White).ToVector4(), positions.Length).ToArray(),
            Indices = indices,
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Needs the four vertices stored consecutively in the order bottom left, top left, top right,
    /// bottom right.
    /// </summary>
    private static void Quad(int[] indices, int at, int first) => Quad(indices, at, first, first + 1, first + 2, first + 3);

    /// <summary>Two triangles of a quad given bottom left, top left, top right, bottom right as seen from its front.</summary>
    private static void Quad(int[] indices, int at, int bl, int tl, int tr, int br)
    {
        // Both triangles share the bl to tr diagonal and turn the same way. Six entries are
        // written from at, so callers advance by 6.
        indices[at] = bl;
        indices[at + 1] = tl;
        indices[at + 2] = tr;
        indices[at + 3] = bl;
        indices[at + 4] = tr;
        indices[at + 5] = br;
    }
}
