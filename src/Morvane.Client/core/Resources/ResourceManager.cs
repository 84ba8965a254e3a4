using System.Collections;

namespace Morvane.Core;

/// <summary>
/// Loads every model, effect, sound and scene from asset bundles: one table of loaded bundles with reference counts,
/// dependencies from the manifest, many requests sharing one file load, and a re-fetch of a bundle missing on the device.
/// </summary>
[Lua.LuaExport]
public sealed partial class ResourceManager : Manager, IUpdatable
{
    private const int NoVariantScore = int.MaxValue - 1;

    internal string[] m_Variants = [];
    internal BundleManifest? m_AssetBundleManifest;
    internal readonly Dictionary<string, AssetBundleInfo> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, BundleLoadRequest> m_DownloadingWWWs = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, string> m_DownloadingErrors = new(StringComparer.Ordinal);
    internal readonly List<AssetBundleOperation> m_InProgressOperations = [];
    internal readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    private readonly List<string> keysToRemove = [];

    /// <summary>Scene bundles that a scene load is reading now, once per load: no sweep may take them or their dependencies.</summary>
    private readonly List<string> scenesReading = [];

    /// <summary>Bundles whose file load is running.</summary>
    [Lua.LuaExport]
    public Dictionary<string, int> Temp { get; } = new(StringComparer.Ordinal);

    [Lua.LuaExport]
    public BundleManifest? AssetBundleManifestObject
    {
        set => m_AssetBundleManifest = value;
    }

    /// <summary>Loads the manifest bundle and its manifest, then every shader bundle; yield it to wait.</summary>
    [Lua.LuaExport]
    public IEnumerator LoadAssetBundleManifest()
    {
        var op = Initialize(AppConst.AssetDir);
        yield return op;
        yield return StartTask(LoadShaderBundles());
    }

    /// <summary>The bundle's record once it and its dependencies are ready; <paramref name="error"/> tells of a failure.</summary>
    [Lua.LuaExport]
    public AssetBundleInfo? GetLoadedAssetBundle(string assetBundleName, out string? error)
    {
        if (m_DownloadingErrors.TryGetValue(assetBundleName, out error))
        {
            return null;
        }

        if (!m_LoadedAssetBundles.TryGetValue(assetBundleName, out var bundle))
        {
            return null;
        }

        if (!m_Dependencies.TryGetValue(assetBundleName, out var dependencies))
        {
            return bundle;
        }

        foreach (var dependency in dependencies)
        {
            if (m_DownloadingErrors.TryGetValue(dependency, out error))
            {
                // The bundle loads without the dependency that failed.
                return bundle;
            }

            if (!m_LoadedAssetBundles.ContainsKey(dependency))
            {
                return null;
            }
        }

        return bundle;
    }

    void IUpdatable.Update() => Settle();

    /// <summary>Takes in the bundle files that have arrived and moves the operations that wait for them on.</summary>
    private void Settle()
    {
        keysToRemove.Clear();
        foreach (var (name, request) in m_DownloadingWWWs)
        {
            if (!request.IsDone)
            {
                continue;
            }

            if (request.Bundle is null)
            {
                m_DownloadingErrors.TryAdd(name, $"{name} is not a valid asset bundle.");
            }
            else
            {
                // A later load that succeeds ends a recorded failure.
                m_DownloadingErrors.Remove(name);
                m_LoadedAssetBundles.TryAdd(name, new AssetBundleInfo(request.Bundle));
            }

            keysToRemove.Add(name);
        }

        foreach (var key in keysToRemove)
        {
            m_DownloadingWWWs.Remove(key);
        }

        for (var i = 0; i < m_InProgressOperations.Count;)
        {
            if (m_InProgressOperations[i].Update())
            {
                i++;
            }
            else
            {
                m_InProgressOperations.RemoveAt(i);
            }
        }
    }

    private AssetBundleManifestOperation Initialize(string manifestAssetBundleName)
    {
        LoadAssetBundle(manifestAssetBundleName, isLoadingAssetBundleManifest: true);
        var operation = new AssetBundleManifestOperation(this, manifestAssetBundleName);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>Among the manifest's variant bundles of the same base name, the one of the most preferred variant.</summary>
    internal string RemapVariantName(string assetBundleName)
    {
        var manifest = m_AssetBundleManifest;
        if (manifest is null)
        {
            return assetBundleName;
        }

        var baseName = assetBundleName.Split('.')[0];
        var bestFit = int.MaxValue;
        string? best = null;
        foreach (var candidate in manifest.GetAllAssetBundlesWithVariant())
        {
            var parts = candidate.Split('.');
            if (parts[0] != baseName)
            {
                continue;
            }

            var found = parts.Length > 1 ? Array.IndexOf(m_Variants, parts[1]) : -1;
            var score = found < 0 ? NoVariantScore : found;
            if (score < bestFit)
            {
                bestFit = score;
                best = candidate;
            }
        }

        if (best is null)
        {
            return assetBundleName;
        }

        if (bestFit == NoVariantScore)
        {
            Log.Warning("Ambigious asset bundle variant chosen because there was no matching active variant: " + best);
        }

        return best;
    }
}
