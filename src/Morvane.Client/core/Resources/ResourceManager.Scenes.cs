using System.Collections;

namespace Morvane.Core;

public sealed partial class ResourceManager
{
    /// <summary>Starts the load of a scene bundle and queues an operation that loads the scene once the bundle is in.</summary>
    public AssetBundleLoadLevelOperation LoadLevelAsync(string assetBundleName, string levelName, bool isAdditive)
    {
        var bundleName = RemapVariantName(assetBundleName + AppConst.ExtName);
        LoadAssetBundle(bundleName, isLoadingAssetBundleManifest: false);
        var operation = new AssetBundleLoadLevelOperation(this, bundleName, levelName, isAdditive);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>
    /// Loads a scene from its bundle, then tells the road what comes next (single mode only), releases the bundle and
    /// calls back. A scene that did not load is reported as a failure, never as loaded, and calls nothing back.
    /// </summary>
    public IEnumerator OnLoadSceneAsync(string abname, string assetName, bool isAdditive, Action? callback)
    {
        var bundle = abname.ToLowerInvariant();
        var operation = LoadLevelAsync(bundle, assetName, isAdditive);
        scenesReading.Add(operation.AssetBundleName);
        try
        {
            yield return operation;
        }
        finally
        {
            scenesReading.Remove(operation.AssetBundleName);
        }

        Util.Log("Finish loading scene " + assetName + " at frame " + Runtime.Time.FrameCount);
        var failure = operation.Failure;
        var scenes = LuaHelper.GetSceneManager();
        if (!isAdditive && scenes is not null)
        {
            scenes.MapReading = false;
            if (failure is not null)
            {
                scenes.OnMapSceneFailed(assetName, failure);
            }
            else
            {
                var next = scenes.GetNextLoadScene();
                if (next > 0)
                {
                    Messenger.Broadcast(EventName.E_StartLoadScene, next);
                }
                else
                {
                    Messenger.Broadcast(EventName.E_LoadSceneEnd);
                }
            }
        }

        UnloadAssetBundleInternal(operation.AssetBundleName, bUnloadTrue: false);
        UnloadDependencies(operation.AssetBundleName, bUnload: false);
        if (failure is not null)
        {
            if (isAdditive)
            {
                Log.Error("The additive scene '" + assetName + "' cannot be loaded: " + failure);
            }

            yield break;
        }

        callback?.Invoke();
    }

    /// <summary>The scripts' form: runs the scene load as a step-wise task on this manager.</summary>
    [Lua.LuaExport]
    public void LoadSceneAsync(string abname, string assetName, bool isAdditive, Lua.LuaFunction? callback) =>
        StartTask(OnLoadSceneAsync(abname, assetName, isAdditive, callback is null ? null : () =>
        {
            callback.Call();
            callback.Dispose();
        }));
}

/// <summary>Loads one scene from its bundle once the bundle and its dependencies are ready.</summary>
public sealed class AssetBundleLoadLevelOperation(ResourceManager manager, string bundleName, string levelName, bool isAdditive)
    : AssetBundleOperation
{
    private readonly ResourceManager m_Manager = manager;
    private readonly string m_AssetBundleName = bundleName;
    private readonly string m_LevelName = levelName;
    private readonly bool m_IsAdditive = isAdditive;
    private string? m_DownloadingError;
    private Engine.Scenes.SceneLoadOperation? m_Request;

    public string AssetBundleName => m_AssetBundleName;

    /// <summary>Why the scene did not load, once done; none when it loaded.</summary>
    public string? Failure =>
        m_Request is null ? m_DownloadingError ?? "it never started"
        : !m_Request.IsDone ? null
        : m_Request.Scene is null ? m_Request.Error ?? "the engine did not make it"
        : null;

    public override bool Update()
    {
        if (m_Request is not null)
        {
            return false;
        }

        var info = m_Manager.GetLoadedAssetBundle(m_AssetBundleName, out var error);
        if (info is null)
        {
            m_DownloadingError = error;
            return error is null;
        }

        var scenes = LuaHelper.GetSceneManager();
        if (scenes is null)
        {
            m_DownloadingError = "there is no scene manager";
            return false;
        }

        m_Request = scenes.LoadSceneAsyncByU3D(m_LevelName, m_IsAdditive);
        if (!m_IsAdditive)
        {
            scenes.ShowProgressValue(m_Request);
        }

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
}
