using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Navigation;

namespace Morvane.Engine.Models;

/// <summary>The content loader's importers for models, animation controllers, sounds and navigation meshes.</summary>
public static class MediaImporters
{
    public static void Register()
    {
        AssetImporters.Register(".glb", new GltfAssetImporter());
        AssetImporters.Register(".controller.json", new ControllerAssetImporter());
        AssetImporters.Register(".wav", new AudioAssetImporter());
        AssetImporters.Register(".ogg", new AudioAssetImporter());
        AssetImporters.Register(NavMeshDataImporter.Suffix, new NavMeshDataImporter());
    }
}

/// <summary>".glb": the model's template, with its clips, meshes, materials and pictures as named parts.</summary>
public sealed class GltfAssetImporter : IAssetImporter
{
    public ImportResult Import(AssetFile file, IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(file);
        var model = GltfImporter.Import(file.AssetName, file.Bytes, file.Path);
        model.Template.Name = file.AssetName;

        // Clips first: controllers name them ("model/figure.glb#run"); a name taken already gets its kind added.
        var parts = new Dictionary<string, Asset>(StringComparer.Ordinal);
        foreach (var (asset, kind) in model.Clips.Select(a => ((Asset)a, "clip"))
                     .Concat(model.Meshes.Select(a => ((Asset)a, "mesh")))
                     .Concat(model.Materials.Select(a => ((Asset)a, "material")))
                     .Concat(model.Textures.Select(a => ((Asset)a, "texture"))))
        {
            if (!parts.TryAdd(asset.Name, asset))
            {
                parts.TryAdd($"{asset.Name}.{kind}", asset);
            }
        }

        return new ImportResult(model.Template, parts);
    }
}
