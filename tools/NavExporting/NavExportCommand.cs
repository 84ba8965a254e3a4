/*
 * Exports the navigation grid of one packed scene as two text files and answers with an exit code,
 * 0 for success and 1 for a refusal explained on the error writer. Run proves the target folder
 * writable, starts a runtime on the packed content, loads the bundles named by the manifest and
 * opens the scene. Only then does it copy the request into a NavExport component, whose Exp does
 * the grid work and reports rows through a callback.
 */
using Morvane.Tools.Packing;
using Morvane.World;

namespace Morvane.Tools.NavExporting;

/// <summary>What one export takes: the packed content, the scene, the grid and where the two files go.</summary>
public sealed record NavExportRequest(string Packed, string Scene, Vector3 Start, float Accuracy, int Height, int Wide, int MaxRayHeight,
    string Folder, string? Name = null);

/// <summary>Opens a packed scene in an editor-kind run and writes its navigation grid with <see cref="NavExport"/>.</summary>
public static class NavExportCommand
{
    public static int Run(NavExportRequest request, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var folder = Path.GetFullPath(request.Folder);
        // Tested before the runtime starts, so a bad folder is reported at once and not after the
        // scene has been loaded.
        if (!CanWrite(folder, out var why))
        {
            error.WriteLine($"navexport: the export folder '{folder}' cannot be written ({why}).");
            return 1;
        }

        var content = Path.Combine(request.Packed, Packer.ContentFolder);
        using var runtime = new Runtime(new RuntimeOptions
        {
            Platform = PlatformKind.Editor,
            StreamingAssetsPath = content,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "morvane-navexport", "persistent"),
        });
        runtime.BuiltIn().Mount(Path.Combine(request.Packed, Packer.BuiltinFolder));
        // The manifest is an asset inside a bundle of its own; a null bundle and a null asset both
        // end in the message below.
        var manifest = runtime.Bundles().LoadFromFile(Path.Combine(content, BundleManifest.BundleFileName))
            ?.LoadAsset<BundleManifest>(BundleManifest.AssetName);
        if (manifest is null)
        {
            error.WriteLine($"navexport: '{request.Packed}' holds no packed content (run 'pack' first).");
            return 1;
        }

        foreach (var bundle in manifest.GetAllAssetBundles())
        {
            runtime.Bundles().LoadFromFile(Path.Combine(content, bundle));
        }

        // Asked apart from Load so that an unknown scene name and a scene that fails to open get
        // different messages.
        if (!runtime.Scenes.CanLoad(request.Scene))
        {
            error.WriteLine($"navexport: the packed content has no scene '{request.Scene}'.");
            return 1;
        }

        if (runtime.Scenes.Load(request.Scene) is null)
        {
            error.WriteLine($"navexport: the scene '{request.Scene}' cannot be opened.");
            return 1;
        }

        runtime.Frame();
        // The entity's name is the stem of both output files, as the last message shows; without a
        // name in the request it is the scene's.
        var tool = new Entity(request.Name ?? request.Scene).AddComponent<NavExport>();
        tool.leftUpStart = request.Start;
        tool.accuracy = request.Accuracy;
        tool.height = request.Height;
        tool.wide = request.Wide;
        tool.maxRayHeight = request.MaxRayHeight;
        // Folder and file name are joined by plain concatenation, so the separator has to be at
        // the end.
        tool.exportFolder = folder + Path.DirectorySeparatorChar;
        var file = "mask";
        // The lambda shares the variable "file" between calls: with 200 rows, the call (200, 200)
        // still prints "mask row 200/200", and the calls after it print "height".
        tool.onRow = (row, rows) =>
        {
            output.WriteLine($"{file} row {row}/{rows}");
            if (row == rows)
            {
                file = "height";
            }
        };
        try
        {
            // Writing can still fail after the probe passed, for example on a full disk;
            // exceptions other than these two kinds go on to the caller.
            tool.Exp();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"navexport: the export folder '{folder}' cannot be written ({ex.Message}).");
            return 1;
        }

        output.WriteLine($"wrote {tool.exportFolder}{tool.Entity.Name}.txt and {tool.exportFolder}{tool.Entity.Name}_height.txt");
        return 0;
    }

    /// <summary>Makes the folder when missing and proves it takes a file.</summary>
    private static bool CanWrite(string folder, out string why)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // The process id in the name keeps two exports into the same folder from deleting each
            // other's probe.
            var probe = Path.Combine(folder, ".navexport-" + Environment.ProcessId);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            why = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = ex.Message;
            return false;
        }
    }
}
