namespace Morvane.Core;

public sealed partial class ResourceManager
{
    /// <summary>Releases one request for the bundle; forced, it goes at once with every asset loaded from it.</summary>
    public void UnloadAssetBundleInternal(string assetBundleName, bool bUnloadTrue)
    {
        if (assetBundleName.Contains(ShaderBundlePrefix, StringComparison.Ordinal))
        {
            return;
        }

        var bundle = GetLoadedAssetBundle(assetBundleName, out _);
        if (bundle is null)
        {
            return;
        }

        if (bUnloadTrue)
        {
            bundle.m_ReferencedCount = 0;
            bundle.m_AssetBundle.Unload(true);
            m_LoadedAssetBundles.Remove(assetBundleName);
            return;
        }

        if (--bundle.m_ReferencedCount <= 0)
        {
            bundle.m_AssetBundle.Unload(false);
            m_LoadedAssetBundles.Remove(assetBundleName);
        }
    }

    public void UnloadDependencies(string assetBundleName, bool bUnload)
    {
        if (!m_Dependencies.Remove(assetBundleName, out var dependencies))
        {
            return;
        }

        foreach (var dependency in dependencies)
        {
            UnloadAssetBundleInternal(dependency, bUnload);
        }
    }

    /// <summary>
    /// Unloads every bundle but the manifest's, the shaders' and those that a scene load still reads (a map announced
    /// while the last one loads starts its load over it), in two passes so that dependents go too.
    /// </summary>
    public void UnloadAllUnuseAssetBundle()
    {
        var kept = new HashSet<string>(StringComparer.Ordinal) { AppConst.AssetDir };
        foreach (var scene in scenesReading)
        {
            kept.Add(scene);
            if (m_Dependencies.TryGetValue(scene, out var dependencies))
            {
                kept.UnionWith(dependencies);
            }
        }

        for (var pass = 0; pass < 2; pass++)
        {
            var names = new List<string>();
            foreach (var name in m_LoadedAssetBundles.Keys)
            {
                if (!kept.Contains(name))
                {
                    names.Add(name);
                }
            }

            foreach (var name in names)
            {
                UnloadAssetBundleInternal(name, bUnloadTrue: true);
                UnloadDependencies(name, bUnload: true);
            }
        }
    }
}
