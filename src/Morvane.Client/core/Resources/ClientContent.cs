using System.Text.Json;
using Morvane.Engine.Assets.Content;
using Morvane.Engine.Audio;
using Morvane.Ui.Packages;

namespace Morvane.Core;

/// <summary>How the client's content reaches the engine and the UI: sounds in bundles, packages by name, components by class.</summary>
public static class ClientContent
{
    /// <summary>
    /// Makes the client's and the UI toolkit's component classes known to content, which finds classes among the
    /// loaded assemblies; tools that read content call it before they read any.
    /// </summary>
    public static void RegisterComponents()
    {
        ComponentTypes.Register(typeof(Main));

        // Content names the game's layers.
        Actions.GameLayers.Define();
        ComponentTypes.Register(typeof(Ui.UiPanel));
    }

    /// <summary>Sound files in bundles become clips; models may name the game's layers, defined here before any loads.</summary>
    public static void RegisterImporters()
    {
        Actions.GameLayers.Define();
        var sounds = new SoundImporter();
        AssetImporters.Register(".wav", sounds);
        AssetImporters.Register(".ogg", sounds);
        Actions.ActionAssetImporter.Register();
    }

    /// <summary>A panel's package is read from its bundle when it is first asked for; a package's components are made by class.</summary>
    public static void Connect(Runtime runtime)
    {
        var packages = UiPackages.Of(runtime);
        packages.Resolver = PackageBundles.Read;
        packages.ComponentFactory = MakeComponent;
    }

    private static Component? MakeComponent(Entity entity, string className, JsonElement fields)
    {
        if (ComponentTypes.Find(className) is not { } type || Activator.CreateInstance(type) is not Component component)
        {
            return null;
        }

        new ContentReader("UI package", entity.Runtime.Bundles()).Fill(component, fields, className);
        return entity.AddComponent(component);
    }

    private sealed class SoundImporter : IAssetImporter
    {
        public ImportResult Import(AssetFile file, IAssetResolver resolver) => new(AudioFiles.Read(file.AssetName, file.Bytes));
    }
}
