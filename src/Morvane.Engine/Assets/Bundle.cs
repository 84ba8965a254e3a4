using System.IO.Compression;
using System.Text.Json;

namespace Morvane.Engine.Assets;

/// <summary>
/// A loaded bundle: a zip with an index. Assets are imported on first load and then shared; unloading can keep
/// them or destroy them with the bundle.
/// </summary>
public sealed class Bundle
{
    private readonly Lock gate = new();
    private readonly ZipArchive archive;
    private readonly Dictionary<string, BundleAssetEntry> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ImportResult> loaded = new(StringComparer.Ordinal);
    private readonly BundleRegistry registry;

    private Bundle(BundleRegistry registry, string path, ZipArchive archive, BundleIndex index)
    {
        this.registry = registry;
        this.archive = archive;
        Path = path;
        Index = index;
        foreach (var a in index.Assets)
        {
            byName.TryAdd(a.Name, a);
        }
    }

    public string Name => Index.Name;

    public string Path { get; }

    public BundleIndex Index { get; }

    public bool IsUnloaded { get; private set; }

    public string[] GetAllAssetNames() => [.. Index.Assets.Select(a => a.Name)];

    public bool Contains(string assetName) => byName.ContainsKey(assetName);

    /// <summary>The asset by name, imported now if it was not yet; none when absent or when it is not a <typeparamref name="T"/>.</summary>
    public T? LoadAsset<T>(string name)
        where T : Asset => LoadAsset(name, typeof(T)) as T;

    public Asset? LoadAsset(string name, Type? type = null)
    {
        var result = Import(name);
        if (result is null)
        {
            return null;
        }

        if (type is null || type.IsInstanceOfType(result.Main))
        {
            return result.Main;
        }

        // A model asked for as a mesh or clip answers with its first part of that type.
        return result.Parts?.Values.FirstOrDefault(type.IsInstanceOfType);
    }

    /// <summary>Imports the asset on a worker thread; the request completes on the main thread.</summary>
    public AssetLoadRequest LoadAssetAsync(string name, Type? type = null)
    {
        var runtime = registry.Runtime;
        var request = new AssetLoadRequest(name);
        Task.Run(() =>
        {
            Asset? asset = null;
            try
            {
                asset = LoadAsset(name, type);
            }
            catch (Exception ex)
            {
                runtime.Log.Exception(ex, $"Asset '{name}' of bundle '{Name}' cannot be loaded");
            }

            runtime.Post(() => request.Complete(asset));
        });
        return request;
    }

    /// <summary>A named part of an asset (a model's mesh or clip), or the asset itself without a part.</summary>
    public Asset? LoadPart(string name, string? part)
    {
        var result = Import(name);
        return part is null ? result?.Main : result?.Part(part);
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> its loaded assets are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        lock (gate)
        {
            if (IsUnloaded)
            {
                return;
            }

            IsUnloaded = true;
            archive.Dispose();
            foreach (var r in loaded.Values)
            {
                if (unloadAllLoadedObjects)
                {
                    EngineObject.DestroyImmediate(r.Main);
                    foreach (var p in r.Parts?.Values ?? [])
                    {
                        EngineObject.DestroyImmediate(p);
                    }
                }
                else
                {
                    registry.Orphan(r);
                }
            }

            loaded.Clear();
        }

        registry.Forget(this);
    }

    private ImportResult? Import(string name)
    {
        lock (gate)
        {
            if (IsUnloaded || !byName.TryGetValue(name, out var entry))
            {
                return null;
            }

            if (loaded.TryGetValue(name, out var cached))
            {
                return cached;
            }

            var zipEntry = archive.GetEntry(entry.Entry);
            if (zipEntry is null)
            {
                return null;
            }

            byte[] bytes;
            using (var s = zipEntry.Open())
            using (var ms = new MemoryStream((int)zipEntry.Length))
            {
                s.CopyTo(ms);
                bytes = ms.ToArray();
            }

            var result = AssetImporters.Import(new AssetFile(Name, entry.Entry, name, bytes), registry);
            Stamp(result);
            loaded[name] = result;
            return result;
        }
    }

    private void Stamp(ImportResult result)
    {
        result.Main.BundleName = Name;
        foreach (var p in result.Parts?.Values ?? [])
        {
            p.BundleName = Name;
        }
    }

    /// <summary>Opens a bundle file; none for a missing, truncated or foreign file.</summary>
    internal static Bundle? Open(BundleRegistry registry, string path)
    {
        ZipArchive? zip = null;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            zip = new ZipArchive(File.OpenRead(path), ZipArchiveMode.Read);
            var indexEntry = zip.GetEntry(BundleIndex.EntryName);
            if (indexEntry is null)
            {
                zip.Dispose();
                return null;
            }

            BundleIndex? index;
            using (var s = indexEntry.Open())
            {
                index = JsonSerializer.Deserialize<BundleIndex>(s, BundleIndex.Json);
            }

            if (index is null || index.Format != BundleIndex.CurrentFormat || !EntriesAreSafe(index))
            {
                zip.Dispose();
                return null;
            }

            // Read every entry's header now: a truncated file fails here rather than later.
            foreach (var e in zip.Entries)
            {
                _ = e.Crc32;
            }

            return new Bundle(registry, path, zip, index);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or JsonException or UnauthorizedAccessException)
        {
            zip?.Dispose();
            return null;
        }
    }

    /// <summary>Entry names that stay inside the bundle; anything else marks the bundle as foreign.</summary>
    private static bool EntriesAreSafe(BundleIndex index)
    {
        foreach (var a in index.Assets)
        {
            if (a.Entry.Length == 0 || a.Entry.Contains("..", StringComparison.Ordinal) || a.Entry.StartsWith('/') ||
                a.Entry.Contains('\\') || a.Entry.Contains(':'))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>An asset load in flight, to poll or wait on.</summary>
public sealed class AssetLoadRequest(string name) : IWaitable
{
    public string Name { get; } = name;

    public bool IsDone { get; private set; }

    public Asset? Asset { get; private set; }

    public event Action<AssetLoadRequest>? Completed;

    internal void Complete(Asset? asset)
    {
        Asset = asset;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>A bundle file load in flight; <see cref="Bundle"/> is none when the file is missing or not a bundle.</summary>
public sealed class BundleLoadRequest(string path) : IWaitable
{
    public string Path { get; } = path;

    public bool IsDone { get; private set; }

    public Bundle? Bundle { get; private set; }

    public event Action<BundleLoadRequest>? Completed;

    internal void Complete(Bundle? bundle)
    {
        Bundle = bundle;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
