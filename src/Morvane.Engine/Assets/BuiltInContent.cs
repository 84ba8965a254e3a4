namespace Morvane.Engine.Assets;

/// <summary>
/// Content that ships inside the program rather than with the downloadable content: the first scenes and the
/// resources found by name. Its bundles stay loaded for the whole run.
/// </summary>
public sealed class BuiltInContent(Runtime runtime)
{
    /// <summary>The file beside the built-in bundles that lists the built-in scenes in build order.</summary>
    public const string SceneListFile = "scenes.txt";

    private readonly List<Bundle> bundles = [];

    /// <summary>Opens every built-in bundle of <paramref name="folder"/> and registers its scenes in build order.</summary>
    public void Mount(string folder)
    {
        if (!Directory.Exists(folder))
        {
            runtime.Log.Error($"The built-in content folder '{folder}' does not exist.");
            return;
        }

        foreach (var file in Directory.EnumerateFiles(folder, "*.unity3d", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var bundle = runtime.Bundles().LoadFromFile(file);
            if (bundle is null)
            {
                runtime.Log.Error($"The built-in bundle '{file}' cannot be read.");
                continue;
            }

            bundles.Add(bundle);
        }

        var list = Path.Combine(folder, SceneListFile);
        if (File.Exists(list))
        {
            foreach (var name in File.ReadAllLines(list))
            {
                var scene = name.Trim();
                var holder = bundles.Find(b => b.Index.Scenes.Contains(scene));
                if (holder is null)
                {
                    runtime.Log.Error($"The built-in scene '{scene}' is in no built-in bundle.");
                    continue;
                }

                runtime.Scenes.RegisterBuiltIn(scene, () =>
                    holder.LoadAsset<SceneAsset>(scene) ?? throw new InvalidDataException($"The built-in scene '{scene}' cannot be read."));
            }
        }
    }

    /// <summary>A built-in resource by name; none when no built-in bundle has it.</summary>
    public T? Load<T>(string name)
        where T : Asset
    {
        foreach (var b in bundles)
        {
            if (b.Contains(name) && b.LoadAsset<T>(name) is { } asset)
            {
                return asset;
            }
        }

        return null;
    }
}

public static class BuiltInRuntimeExtensions
{
    public static BuiltInContent BuiltIn(this Runtime runtime) => runtime.Local(static r => new BuiltInContent(r));
}
