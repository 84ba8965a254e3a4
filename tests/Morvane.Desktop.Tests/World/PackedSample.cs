using Morvane.Tools.Packing;

namespace Morvane.Desktop.Tests.World;

/// <summary>
/// The sample's 3D content, packed as the game ships it: the art program's models, sounds and controller with the
/// content folders of the world, packed once for the tests of this process.
/// </summary>
internal static class PackedSample
{
    private static readonly string[] WorldFolders = ["model", "sound", "animatorOverride", "scenes", "shader"];
    private static readonly Lazy<string> Packed = new(Pack);

    /// <summary>The packed content folder (its bundles are under "StreamingAssets").</summary>
    public static string Content => Path.Combine(Packed.Value, Packer.ContentFolder);

    private static string Pack()
    {
        var root = Path.Combine(Path.GetTempPath(), "morvane-world-" + Environment.ProcessId);
        var sources = Path.Combine(root, "content");
        var repo = RepositoryContent();
        foreach (var folder in WorldFolders)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(repo, folder), "*", SearchOption.AllDirectories).Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".glsl", StringComparison.Ordinal)))
            {
                var to = Path.Combine(sources, Path.GetRelativePath(repo, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to, overwrite: true);
            }
        }

        // The art program writes the generated models, sounds and controller beside the sources.
        var art = System.Reflection.Assembly.Load("Morvane.Sample.Art");
        var result = art.EntryPoint!.Invoke(null, [new[] { sources }]);
        if (result is int code && code != 0)
        {
            throw new InvalidOperationException($"The art program ended with {code}.");
        }

        var output = Path.Combine(root, "packed");
        new Packer(sources, output).Pack();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return output;
    }

    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Morvane.slnx")))
            {
                return Path.Combine(dir.FullName, "sample", "content");
            }
        }

        throw new DirectoryNotFoundException("The repository (Morvane.slnx) is not above the tests.");
    }
}
