using Morvane.Tools.Packing;

namespace Morvane.Desktop.Tests.World;

/// <summary>
/// The sample's 3D content, packed as the game ships it: the art program's models, sounds and controller with the
/// content folders of the world, packed once for the tests of this process.
/// </summary>
internal static class PackedSample
{
    private static readonly string[] WorldFolders = ["model", "sound", "animatorOverride", "scenes", "shader", "config", "effect", "ui"];
    private static readonly Lazy<string> Packed = new(Pack);

    /// <summary>The packed content folder (its bundles are under "StreamingAssets").</summary>
    public static string Content => Path.Combine(Packed.Value, Packer.ContentFolder);

    /// <summary>Reads every shader bundle of <paramref name="content"/> into the run, as the client's boot does after the manifest.</summary>
    public static void LoadShaders(Engine.Runtime runtime, string content)
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "shader"), "*.unity3d").Order(StringComparer.Ordinal))
        {
            var name = "shader/" + Path.GetFileName(file);
            var bundle = runtime.Bundles().Loaded.FirstOrDefault(b => b.Name == name) ?? runtime.Bundles().LoadFromFile(file)!;
            foreach (var shader in bundle.GetAllAssetNames())
            {
                Assert.IsType<Engine.Rendering.Shader>(bundle.LoadAsset(shader));
            }
        }
    }

    /// <summary>Loads the named bundles (without the extension) and everything they depend on, as the manifest gives it.</summary>
    public static void LoadWithDependencies(Engine.Runtime runtime, IEnumerable<string> names)
    {
        var bundles = runtime.Bundles();
        var manifest = bundles.LoadFromFile(Path.Combine(Content, BundleManifest.BundleFileName))!.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        foreach (var name in names.Select(n => n + Packer.Extension).SelectMany(n => manifest.GetAllDependencies(n).Append(n)).Distinct())
        {
            if (!bundles.Loaded.Any(b => b.Name == name))
            {
                Assert.NotNull(bundles.LoadFromFile(Path.Combine(Content, name)));
            }
        }
    }

    /// <summary>
    /// The whole sample's sources copied under <paramref name="folder"/>, its art made beside them and the whole packed,
    /// as the launcher does; gives the packed folder.
    /// </summary>
    public static string PackWhole(string folder) => PackInto(folder, _ => true);

    private static string Pack()
    {
        var root = Path.Combine(Path.GetTempPath(), "morvane-world-" + Environment.ProcessId);
        var output = PackInto(root, file => WorldFolders.Contains(file.Split(Path.DirectorySeparatorChar)[0])
            && (file.EndsWith(".json", StringComparison.Ordinal) || file.EndsWith(".glsl", StringComparison.Ordinal)));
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

    /// <summary>Copies the sample's source files that <paramref name="take"/> keeps (by relative path), makes the art and packs.</summary>
    private static string PackInto(string root, Func<string, bool> take)
    {
        var sources = Path.Combine(root, "content");
        var repo = RepositoryContent();
        foreach (var file in Directory.EnumerateFiles(repo, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(repo, file);
            if (take(relative))
            {
                var to = Path.Combine(sources, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to, overwrite: true);
            }
        }

        // The art program writes the generated models, sounds and controller beside the sources.
        var art = System.Reflection.Assembly.Load("Morvane.Sample.Art");
        Assert.Equal(0, art.EntryPoint!.Invoke(null, [new[] { sources }]) as int? ?? 0);

        // Content names the client's components and layers, as the packing tool makes known first.
        Morvane.Core.ClientContent.RegisterComponents();
        var output = Path.Combine(root, "packed");
        new Packer(sources, output).Pack();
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
