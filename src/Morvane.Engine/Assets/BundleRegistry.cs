/*
 * Keeps the open bundles by name and, apart from them, the import results that outlive a bundle
 * closed without destroying its assets. Both load methods open the file first and then pass it to
 * Adopt, which claims the name and registers the scenes. Bundle.Unload reports back through Orphan
 * and Forget, and UnloadUnusedAssets later frees those orphans that AssetReach does not find. One
 * gate guards both collections.
 */
namespace Morvane.Engine.Assets;

/// <summary>The run's loaded bundles: loads them, resolves references between them and frees unused assets.</summary>
public sealed class BundleRegistry : IAssetResolver
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, Bundle> loaded = new(StringComparer.Ordinal);
    private readonly List<ImportResult> orphans = [];

    public BundleRegistry(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>
    /// Returns a copy, so a caller can go through it while bundles are loaded or unloaded.
    /// </summary>
    public IReadOnlyCollection<Bundle> Loaded
    {
        get
        {
            lock (gate)
            {
                return [.. loaded.Values];
            }
        }
    }

    /// <summary>Opens a bundle file now; none for a missing, truncated or foreign file, or one already open under its name.</summary>
    public Bundle? LoadFromFile(string path)
    {
        var bundle = Bundle.Open(this, path);
        return bundle is not null && Adopt(bundle) ? bundle : null;
    }

    /// <summary>Opens a bundle file on a worker thread; the request completes on the main thread.</summary>
    public BundleLoadRequest LoadFromFileAsync(string path)
    {
        var request = new BundleLoadRequest(path);
        Task.Run(() =>
        {
            var bundle = Bundle.Open(this, path);
            // Adopt runs inside the posted callback, so a name taken while the file was being
            // opened still completes the request, with no bundle.
            Runtime.Post(() => request.Complete(bundle is not null && Adopt(bundle) ? bundle : null));
        });
        return request;
    }

    public Bundle? Find(string name)
    {
        lock (gate)
        {
            return loaded.GetValueOrDefault(name);
        }
    }

    public Asset? Resolve(AssetReference reference)
    {
        // Find has released the gate before LoadPart takes the bundle's own lock, so an import
        // does not hold up the registry.
        var bundle = Find(reference.Bundle);
        return bundle?.LoadPart(reference.Asset, reference.Part);
    }

    /// <summary>Destroys assets of unloaded bundles that no live object still refers to.</summary>
    public int UnloadUnusedAssets()
    {
        List<ImportResult> candidates;
        lock (gate)
        {
            candidates = [.. orphans];
        }

        if (candidates.Count == 0)
        {
            return 0;
        }

        var used = AssetReach.FromLiveObjects(Runtime);
        var freed = 0;
        foreach (var r in candidates)
        {
            // An import result stays or goes as a whole: if one clip of a model with three parts
            // is in use, all four assets stay; if none is, all four are destroyed and add 4 to the
            // count.
            var assets = r.Parts is null ? [r.Main] : r.Parts.Values.Prepend(r.Main).ToArray();
            if (assets.Any(used.Contains))
            {
                continue;
            }

            foreach (var a in assets)
            {
                EngineObject.DestroyImmediate(a);
                freed++;
            }

            lock (gate)
            {
                orphans.Remove(r);
            }
        }

        return freed;
    }

    internal void Orphan(ImportResult result)
    {
        lock (gate)
        {
            orphans.Add(result);
        }
    }

    internal void Forget(Bundle bundle)
    {
        lock (gate)
        {
            // The identity check matters when Adopt turns away a second bundle of the same name:
            // unloading that one must not remove the first.
            if (loaded.TryGetValue(bundle.Name, out var b) && b == bundle)
            {
                loaded.Remove(bundle.Name);
            }
        }

        foreach (var scene in bundle.Index.Scenes)
        {
            Runtime.Post(() => Runtime.Scenes.Unregister(scene));
        }
    }

    private bool Adopt(Bundle bundle)
    {
        // Check and insert share one lock, so of two loads of the same name only one wins. Unload
        // comes back into Forget on this thread, which works because the lock can be re-entered.
        lock (gate)
        {
            if (loaded.ContainsKey(bundle.Name))
            {
                Runtime.Log.Error($"The bundle '{bundle.Name}' is loaded already.");
                bundle.Unload(false);
                return false;
            }

            loaded[bundle.Name] = bundle;
        }

        foreach (var scene in bundle.Index.Scenes)
        {
            var name = scene;
            // Only the delegate is stored here; the scene is imported when it runs, and it throws
            // if the bundle has been unloaded by then.
            Runtime.Scenes.Register(name, () =>
                bundle.LoadAsset<SceneAsset>(name) ?? throw new InvalidDataException($"Bundle '{bundle.Name}' lacks scene '{name}'."));
        }

        return true;
    }
}

public static class BundleRuntimeExtensions
{
    /// <summary>The run's bundles.</summary>
    public static BundleRegistry Bundles(this Runtime runtime) => runtime.Local(static r => new BundleRegistry(r));
}
