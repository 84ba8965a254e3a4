using System.Collections.Concurrent;

namespace Morvane.Engine.Assets;

/// <summary>One file of a bundle as an importer sees it.</summary>
public sealed record AssetFile(string BundleName, string Path, string AssetName, byte[] Bytes);

/// <summary>What an importer made of a file: its main asset and any named parts (a model's meshes and clips).</summary>
public sealed record ImportResult(Asset Main, IReadOnlyDictionary<string, Asset>? Parts = null)
{
    public Asset? Part(string name) => Parts is not null && Parts.TryGetValue(name, out var a) ? a : null;
}

/// <summary>Finds the assets a file refers to, in its own bundle or in one it depends on.</summary>
public interface IAssetResolver
{
    /// <summary>The asset, or a part of it after "#"; none when it cannot be found.</summary>
    Asset? Resolve(AssetReference reference);
}

/// <summary>A reference from one asset to another, as the packer writes it.</summary>
public readonly record struct AssetReference(string Bundle, string Asset, string? Part)
{
    public override string ToString() => Part is null ? $"{Bundle}:{Asset}" : $"{Bundle}:{Asset}#{Part}";
}

/// <summary>Turns a file's bytes into an asset; may run off the main thread.</summary>
public interface IAssetImporter
{
    ImportResult Import(AssetFile file, IAssetResolver resolver);
}

/// <summary>Importers by file suffix (".glb", ".template.json", …); the longest matching suffix wins.</summary>
public static class AssetImporters
{
    private static readonly ConcurrentDictionary<string, IAssetImporter> BySuffix = new(StringComparer.OrdinalIgnoreCase);

    static AssetImporters()
    {
        Register(".template.json", new Content.TemplateImporter());
        Register(".scene.json", new Content.SceneImporter());
        Register(".material.json", new Content.MaterialImporter());
        Register(".png", new Content.PngImporter());
        Register(BundleManifest.EntryName, new Content.ManifestImporter());
        Models.MediaImporters.Register();
        Register(Navigation.NavMeshDataImporter.Suffix, new Navigation.NavMeshDataImporter());
    }

    public static void Register(string suffix, IAssetImporter importer) => BySuffix[suffix] = importer;

    public static IAssetImporter? Find(string path)
    {
        IAssetImporter? best = null;
        var bestLength = 0;
        foreach (var (suffix, importer) in BySuffix)
        {
            if (suffix.Length > bestLength && path.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
            {
                best = importer;
                bestLength = suffix.Length;
            }
        }

        return best;
    }

    /// <summary>Files no importer claims stay raw bytes.</summary>
    public static ImportResult Import(AssetFile file, IAssetResolver resolver) =>
        Find(file.Path) is { } importer ? importer.Import(file, resolver) : new ImportResult(new TextAsset(file.AssetName, file.Bytes));
}
