using System.Collections;

namespace Morvane.Core;

public sealed partial class ResourceManager
{
    /// <summary>Bundles under this prefix hold shaders; they are loaded once after the manifest and never unloaded.</summary>
    public const string ShaderBundlePrefix = "shader/";

    /// <summary>
    /// Reads every shader of the content into the run's shaders. Materials and code name their shader, so no bundle
    /// depends on one: they are all taken in before anything is drawn.
    /// </summary>
    private IEnumerator LoadShaderBundles()
    {
        var manifest = m_AssetBundleManifest;
        if (manifest is null)
        {
            yield break;
        }

        var names = manifest.GetAllAssetBundles().Where(n => n.StartsWith(ShaderBundlePrefix, StringComparison.Ordinal)).ToArray();
        foreach (var name in names)
        {
            LoadAssetBundle(name, isLoadingAssetBundleManifest: false);
        }

        // The bundles load side by side; their shaders, which are short texts, are read once all have come or failed.
        yield return Wait.Until(() => Array.TrueForAll(names, n => GetLoadedAssetBundle(n, out var error) is not null || error is not null));
        foreach (var name in names)
        {
            if (GetLoadedAssetBundle(name, out var error) is not { } info)
            {
                Log.Error($"The shader bundle {name} did not load: {error}");
                continue;
            }

            foreach (var asset in info.m_AssetBundle.GetAllAssetNames())
            {
                info.m_AssetBundle.LoadAsset(asset);
            }
        }
    }
}
