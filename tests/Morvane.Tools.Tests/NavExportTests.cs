/*
 * Checks the navigation-grid export in two ways: through NavExportCommand over a packed scene, and
 * through the NavExport component over a hand-made mesh in a running engine. PackTerraces builds
 * and packs the content on first use of Packed, and the tests only read from it afterwards. Slabs
 * makes the flat models whose gaps and overlaps decide the expected grid. Each test writes its
 * exports to a folder of its own, deleted by Dispose.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Morvane.Engine.Navigation;
using Morvane.Tools.NavExporting;
using Morvane.Tools.Packing;
using Morvane.World;
using SharpGLTF.Schema2;

namespace Morvane.Tools.Tests;

/// <summary>The navigation-grid export over a packed scene: its two files, its markers and its two errors.</summary>
public sealed class NavExportTests : IDisposable
{
    // Packing bakes the scene's mesh, a few seconds; the tests share one packed folder.
    private static readonly Lazy<string> Packed = new(PackTerraces);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with an empty
    /// folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-navexport-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_command_writes_the_mask_and_the_heights_of_a_packed_scene_lowest_surface_first()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var request = new NavExportRequest(Packed.Value, "terraces", new Vector3(0, 0, 0), 3, 3, 4, 100, folder);

        Assert.Equal(0, NavExportCommand.Run(request, output, error));
        Assert.Equal("", error.ToString());
        Assert.Contains("mask row 3/3", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("height row 3/3", output.ToString(), StringComparison.Ordinal);

        // Columns at x 0, 3, 6, 9; rows at z 0, -3, -6. The ground ends short of x 3; the terrace over x 6 and 9
        // stands 3 up, and where a lower one lies under it the lower one wins.
        var mask = File.ReadAllText(Path.Combine(folder, "terraces.txt"));
        // The comparison is exact down to the line ends: the header lines end in a carriage return
        // and line feed, the mask rows in a line feed alone. A 1 marks a cell with a surface and a
        // 0 one without.
        Assert.Equal(
            "{\"startPos\":{\"x\":0,\"y\":0,\"z\":0},\r\n\"otherData\":{\"height\":3,\"wide\":4,\"accuracy\":3},\r\n\"mask\":\r\n" +
            "[[1,0,1,1],\n[1,0,1,1],\n[1,0,1,1]]\n}",
            mask);
        var heights = File.ReadAllText(Path.Combine(folder, "terraces_height.txt"));
        // Trimming takes both outer brackets at each end, so the split leaves three plain
        // comma-separated rows.
        var rows = heights.TrimStart('[').TrimEnd(']').Split("],\n[");
        Assert.Equal(3, rows.Length);
        var cells = rows.Select(r => r.Split(',')).ToArray();
        // Ground at height 0 and the gap at x 3 both come out as a bare 0, so only the mask tells
        // them apart.
        Assert.All(cells, r => Assert.Equal(["0", "0"], r[..2]));
        // The lower slab covers z -10 to -4.5. Rows at z 0 and -3 therefore see only the terrace
        // at 3, while the row at z -6 finds the slab at -2.
        Assert.All(cells[..2], r => Assert.All(r[2..], h => Assert.Equal(3f, Height(h), 0.1f)));
        Assert.All(cells[2][2..], h => Assert.Equal(-2f, Height(h), 0.1f));
        Assert.All(cells.SelectMany(r => r[2..]), h => Assert.Matches(@"^-?\d+\.\d\d$", h));
        // ReadAllText drops a byte order mark without notice, so its absence has to be checked on
        // the raw bytes.
        Assert.False(File.ReadAllBytes(Path.Combine(folder, "terraces.txt")).AsSpan().StartsWith("\uFEFF"u8));
    }

    [Fact]
    public void An_unknown_scene_or_an_unwritable_folder_gives_one_line_and_a_failing_exit()
    {
        var error = new StringWriter();
        Assert.Equal(1, NavExportCommand.Run(new NavExportRequest(Packed.Value, "nowhere", default, 1, 2, 2, 100, folder), TextWriter.Null, error));
        Assert.Equal("navexport: the packed content has no scene 'nowhere'.", error.ToString().Trim());
        // The scene is looked up before anything is written, so a wrong name leaves no files
        // behind.
        Assert.Empty(Directory.EnumerateFiles(folder));

        // A folder under a plain file can never be made.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        // A fresh writer keeps the first failure's message out of the single-line check below.
        error = new StringWriter();
        Assert.Equal(1, NavExportCommand.Run(
            new NavExportRequest(Packed.Value, "terraces", default, 1, 2, 2, 100, Path.Combine(blocker, "out")), TextWriter.Null, error));
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the start of the line is compared, as what follows the folder's name is left open.
        Assert.StartsWith("navexport: the export folder '" + Path.Combine(blocker, "out") + "' cannot be written", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Markers_are_green_or_red_per_cell_reused_by_the_next_export_and_the_surplus_hidden()
    {
        using var run = new TestRun();
        // The built-in folder holds the NavTest template that PackTerraces packed, and it must be
        // mounted before Exp runs.
        run.Runtime.BuiltIn().Mount(Path.Combine(Packed.Value, Packer.BuiltinFolder));
        // A 1 by 1 quad round the origin. With cells 2 units apart only the first one falls on it,
        // hence one green marker and five red.
        NavMesh.AddNavMeshData(new NavMeshData(new NavMeshBuildSettings(),
            [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f)], [0, 1, 2, 1, 3, 2], [0, 0]));
        var tool = new Entity("grid").AddComponent<NavExport>();
        tool.exportFolder = folder + Path.DirectorySeparatorChar;
        tool.accuracy = 2;
        tool.wide = 3;
        tool.height = 2;
        tool.Exp();

        Assert.Equal(6, tool.Markers.Count);
        Assert.All(tool.Markers, m => Assert.True(m.ActiveSelf));
        var colours = tool.Markers.Select(m => m.GetComponentInChildren<Engine.Rendering.Renderer>()!.Material!.GetColour(NavExport.ColourProperty)).ToArray();
        Assert.Equal(new Colour(0, 1, 0, 1), colours[0]);
        Assert.All(colours[1..], c => Assert.Equal(new Colour(1, 0, 0, 1), c));
        // The last of 3 columns and 2 rows lies at x (3 - 1) * 2 = 4 and z -(2 - 1) * 2 = -2.
        // Markers are scaled by the accuracy, here 2.
        Assert.Equal(new Vector3(4, 0, -2), tool.Markers[5].Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), tool.Markers[5].Transform.LocalScale);
        var root = tool.Markers[0].Transform.Parent!;
        Assert.All(tool.Markers, m => Assert.Same(root, m.Transform.Parent));

        tool.wide = 2;
        tool.height = 1;
        tool.Exp();
        // The smaller grid needs 2 markers, so the other 4 stay in the list, inactive, under the
        // same root.
        Assert.Equal(6, tool.Markers.Count);
        Assert.Equal(2, tool.Markers.Count(m => m.ActiveSelf));
        Assert.Same(root, tool.Markers[0].Transform.Parent);
        Assert.Equal("[[0,0]]", File.ReadAllText(Path.Combine(folder, "grid_height.txt")));
    }

    /// <summary>
    /// The export writes a point as its decimal separator, so parsing must not follow the machine's
    /// culture.
    /// </summary>
    private static float Height(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    private static string PackTerraces()
    {
        // This folder lies outside any test's own because the packed result outlives them all; it
        // is removed when the process exits.
        var root = Directory.CreateTempSubdirectory("morvane-terraces-").FullName;
        var content = new ContentFolder(Path.Combine(root, "src"))
            .File("builtin/bundle.json", """{ "builtin": true }""")
            .File("builtin/tile.glb", Slabs(("Tile", -0.5f, 0.5f, -0.5f, 0.5f, 0f)))
            .File("builtin/NavTest.template.json", """{ "name": "NavTest", "instance": { "ref": "./tile.glb" } }""")
            .File("model/bundle.json", """{ "mode": "each" }""")
            .File("model/terraces.glb", Slabs(
                ("Ground", -10f, 2f, -10f, 10f, 0f),
                ("Upper", 4f, 10f, -10f, 10f, 3f),
                ("Lower", 4f, 10f, -10f, -4.5f, -2f)))
            .File("scenes/bundle.json", """{ "mode": "each" }""")
            .File("scenes/terraces.scene.json", """
                { "roots": [ { "name": "Terraces", "instance": { "ref": "model/terraces.glb" }, "components": [ { "type": "NavMeshSurface" } ] } ] }
                """);
        var packed = Path.Combine(root, "packed");
        new Packer(content.Root, packed).Pack();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(root, recursive: true);
        return packed;
    }

    /// <summary>Flat walkable quads given in the engine's space (x from, x to, z from, z to, height).</summary>
    private static byte[] Slabs(params (string Name, float X0, float X1, float Z0, float Z1, float Y)[] slabs)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        foreach (var (name, x0, x1, z0, z1, y) in slabs)
        {
            // The file is right-handed: its x is the engine's mirrored.
            var node = scene.CreateNode(name);
            node.Extras = new JsonObject { ["walkable"] = true };
            // Negating x also swaps its ends, so -x1 comes first to keep the corner order and the
            // upward normals. A slab from 4 to 10 is written as -10 to -4.
            node.Mesh = NavBakeTests.Mesh(model, name, [new(-x1, y, z0), new(-x0, y, z0), new(-x0, y, z1), new(-x1, y, z1)], [0, 2, 1, 0, 3, 2]);
        }

        return model.WriteGLB().ToArray();
    }
}
