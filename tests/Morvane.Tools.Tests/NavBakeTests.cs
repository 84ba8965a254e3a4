/*
 * Packs a small content folder with a NavMeshSurface in one of its scenes and checks the
 * navigation mesh that the packer bakes for it. The single test builds its model in memory with
 * Yard and Mesh, packs it twice, then opens the resulting bundle as a zip and reads the scene
 * JSON, the index and the mesh bytes straight from it. Covered and Side answer whether the baked
 * triangles lie over a given point. Everything is written under the TestRun's folder, which
 * Dispose removes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json.Nodes;
using Morvane.Engine.Navigation;
using Morvane.Tools.Packing;
using SharpGLTF.Schema2;

namespace Morvane.Tools.Tests;

/// <summary>The navigation mesh a scene's surface gets when its content is packed.</summary>
public sealed class NavBakeTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_surface_gets_the_mesh_of_its_models_walkable_pieces_with_the_rest_as_obstacles_the_same_every_time()
    {
        // The yard is 20 units square and is placed at (5, 1, 0), so its ground spans x -5 to 15
        // and z -10 to 10 at height 1. The bare scene has no surface and serves as the
        // counter-case.
        var content = new ContentFolder(Path.Combine(run.Folder, "src"))
            .File("model/bundle.json", """{ "mode": "each" }""")
            .File("model/yard.glb", Yard())
            .File("scenes/bundle.json", """{ "mode": "each" }""")
            .File("scenes/yard.scene.json", """
                { "roots": [
                  { "name": "Yard", "position": [5, 1, 0], "instance": { "ref": "model/yard.glb" }, "components": [ { "type": "NavMeshSurface" } ] },
                  { "name": "Sun" } ] }
                """)
            .File("scenes/bare.scene.json", """{ "roots": [ { "name": "Sun" } ] }""");
        var first = Path.Combine(run.Folder, "first");
        var second = Path.Combine(run.Folder, "second");
        // Two separate output folders keep the second pack from reusing or overwriting the first,
        // so equal bytes mean the bake itself is repeatable.
        new Packer(content.Root, first).Pack();
        new Packer(content.Root, second).Pack();

        var bundle = Path.Combine(first, Packer.ContentFolder, "scenes/yard.unity3d");
        Assert.Equal(File.ReadAllBytes(bundle), File.ReadAllBytes(Path.Combine(second, Packer.ContentFolder, "scenes/yard.unity3d")));
        using var zip = ZipFile.OpenRead(bundle);
        var scene = JsonNode.Parse(Read(zip, "scenes/yard.scene.json"))!;
        var surface = scene["roots"]![0]!["components"]![0]!;
        // The packer fills in navMeshData itself: the source scene names only the component type,
        // and the mesh lands in the scene's own bundle.
        Assert.Equal("scenes/yard.unity3d", (string?)surface["navMeshData"]!["bundle"]);
        Assert.Equal("yard.navmesh", (string?)surface["navMeshData"]!["asset"]);
        Assert.Contains("yard.navmesh", Read(zip, "index.json"), StringComparison.Ordinal);
        using var bare = ZipFile.OpenRead(Path.Combine(first, Packer.ContentFolder, "scenes/bare.unity3d"));
        Assert.DoesNotContain(bare.Entries, e => e.FullName.EndsWith(".navmesh", StringComparison.Ordinal));

        // The ground where the scene puts it, kept clear of the crate standing in its middle.
        var data = NavMeshData.FromBytes(Bytes(zip, "scenes/yard.navmesh"));
        Assert.True(data.TriangleCount > 0);
        Assert.All(data.Vertices, v => Assert.Equal(1f, v.Y, 0.05f));
        // The ground's edges are at x -5 and 15. The ranges let the mesh stop up to 5 units short
        // of them but never reach past them.
        Assert.InRange(data.Vertices.Min(v => v.X), -5f, 0f);
        Assert.InRange(data.Vertices.Max(v => v.X), 10f, 15f);
        // The crate covers x 4 to 6 and z -1 to 1 in the scene, so (5, 0) is its centre, while (5,
        // 6) is open ground 5 units from its side.
        Assert.False(Covered(data, new Vector2(5f, 0f)), "the crate is an obstacle");
        Assert.True(Covered(data, new Vector2(5f, 6f)), "the ground round it is walked");
    }

    private static string Read(ZipArchive zip, string entry) => System.Text.Encoding.UTF8.GetString(Bytes(zip, entry));

    private static byte[] Bytes(ZipArchive zip, string entry)
    {
        using var s = zip.GetEntry(entry)!.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>Whether a triangle of the mesh lies over the point, seen from above.</summary>
    private static bool Covered(NavMeshData data, Vector2 p)
    {
        // Each three indices make one triangle. The point is outside only when its side values
        // have mixed signs, so either winding works and a point exactly on an edge counts as
        // covered.
        for (var t = 0; t < data.Indices.Length; t += 3)
        {
            var a = data.Vertices[data.Indices[t]];
            var b = data.Vertices[data.Indices[t + 1]];
            var c = data.Vertices[data.Indices[t + 2]];
            float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
            if (!((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Cross product in the ground plane, where p.Y holds a z value. With a at the origin and b at
    /// x 1, a point at z 1 gives 1 and one at z -1 gives -1.
    /// </summary>
    private static float Side(Vector2 p, Vector3 a, Vector3 b) => ((b.X - a.X) * (p.Y - a.Z)) - ((b.Z - a.Z) * (p.X - a.X));

    /// <summary>A 20 by 20 yard marked walkable, with a 2-unit crate in its middle that is not.</summary>
    private static byte[] Yard()
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var ground = scene.CreateNode("Ground");
        ground.Extras = new JsonObject { ["walkable"] = true };
        // This index order turns both triangles' normals up, towards positive y.
        ground.Mesh = Mesh(model, "Ground", [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)], [0, 2, 1, 0, 3, 2]);
        var crate = scene.CreateNode("Crate");
        Vector3[] box =
        [
            new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1),
            new(-1, 2, -1), new(1, 2, -1), new(1, 2, 1), new(-1, 2, 1),
        ];
        // Ten triangles: the top and the four sides, with no underside. The node gets no walkable
        // extra, which is what sets it apart from the ground.
        crate.Mesh = Mesh(model, "Crate", box, [4, 6, 5, 4, 7, 6, 0, 1, 5, 0, 5, 4, 1, 2, 6, 1, 6, 5, 2, 3, 7, 2, 7, 6, 3, 0, 4, 3, 4, 7]);
        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// Shared with NavExportTests. Positions are packed as three 4-byte floats, 12 bytes a vertex,
    /// with no gaps between them.
    /// </summary>
    internal static SharpGLTF.Schema2.Mesh Mesh(ModelRoot model, string name, Vector3[] positions, int[] indices)
    {
        var mesh = model.CreateMesh(name);
        var primitive = mesh.CreatePrimitive();
        var bytes = new byte[positions.Length * 12];
        for (var i = 0; i < positions.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 12), positions[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan((i * 12) + 4), positions[i].Y);
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan((i * 12) + 8), positions[i].Z);
        }

        var position = model.CreateAccessor("POSITION");
        position.SetVertexData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, positions.Length,
            new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        // glTF requires the minimum and maximum on a position accessor, so the bounds are computed
        // once the data is set.
        position.UpdateBounds();
        primitive.SetVertexAccessor("POSITION", position);
        // Indices are stored as 16-bit values, so a mesh passed here must keep them at 65535 or
        // below; the cast would wrap a larger one silently.
        var indexBytes = new byte[indices.Length * 2];
        for (var i = 0; i < indices.Length; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(indexBytes.AsSpan(i * 2), (ushort)indices[i]);
        }

        var index = model.CreateAccessor();
        index.SetIndexData(model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, indices.Length, IndexEncodingType.UNSIGNED_SHORT);
        primitive.SetIndexAccessor(index);
        return mesh;
    }
}
