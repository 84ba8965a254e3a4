namespace Morvane.Core;

/// <summary>A load that waits for its bundle; a step-wise task can yield it and resumes when it is done.</summary>
public abstract class AssetBundleOperation : IWaitable
{
    bool IWaitable.IsDone => IsDone();

    /// <summary>True while the operation still waits for its bundle and must be polled again.</summary>
    public abstract bool Update();

    public abstract bool IsDone();
}

/// <summary>A load that ends in an asset.</summary>
public abstract class AssetBundleAssetOperation : AssetBundleOperation
{
    public abstract T? GetAsset<T>()
        where T : Asset;
}

/// <summary>Loads one asset from one bundle, once the bundle and its dependencies are ready.</summary>
public class AssetBundleLoadAssetOperation(ResourceManager manager, string bundleName, string assetName, Type? type)
    : AssetBundleAssetOperation
{
    protected readonly ResourceManager m_Manager = manager;
    protected readonly string m_AssetBundleName = bundleName;
    protected readonly string m_AssetName = assetName;
    protected readonly Type? m_Type = type;
    protected string? m_DownloadingError;
    protected AssetLoadRequest? m_Request;

    public string AssetBundleName => m_AssetBundleName;

    /// <summary>Why the operation ended without an asset; none while it runs or when it found its bundle.</summary>
    public string? Error => m_DownloadingError;

    public override bool Update()
    {
        if (m_Request is not null)
        {
            return false;
        }

        var info = m_Manager.GetLoadedAssetBundle(m_AssetBundleName, out var error);
        if (info is null)
        {
            // A bundle that failed ends the operation; one still loading keeps it waiting.
            m_DownloadingError = error;
            return error is null;
        }

        m_DownloadingError = error;
        m_Request = info.m_AssetBundle.LoadAssetAsync(m_AssetName, m_Type);
        return false;
    }

    public override bool IsDone()
    {
        if (m_Request is not null)
        {
            return m_Request.IsDone;
        }

        if (m_DownloadingError is not null)
        {
            Log.Error(m_DownloadingError);
            return true;
        }

        return false;
    }

    public override T? GetAsset<T>()
        where T : class => m_Request is { IsDone: true, Asset: T asset } ? asset : null;
}

/// <summary>Loads the manifest from the manifest bundle and hands it to the manager.</summary>
public sealed class AssetBundleManifestOperation(ResourceManager manager, string bundleName)
    : AssetBundleLoadAssetOperation(manager, bundleName, BundleManifest.AssetName, typeof(BundleManifest))
{
    private bool read;

    // Everything waits for the manifest, and it is small: it is read at once when its bundle is in.
    public override bool Update()
    {
        if (m_Manager.GetLoadedAssetBundle(m_AssetBundleName, out var error) is { } info)
        {
            m_Manager.AssetBundleManifestObject = info.m_AssetBundle.LoadAsset<BundleManifest>(m_AssetName);
            read = true;
            return false;
        }

        m_DownloadingError = error;
        return error is null;
    }

    public override bool IsDone() => read || base.IsDone();
}
