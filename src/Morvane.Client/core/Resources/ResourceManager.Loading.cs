using System.Collections;
using Morvane.Engine.Web;
using Morvane.Services;

namespace Morvane.Core;

public sealed partial class ResourceManager
{
    private const string NoManifest = "Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()";

    /// <summary>Loads an asset of a bundle named by folder prefix and name, and hands the asset (not an instance) to the callback.</summary>
    /// <remarks>On a failure the callback is never called; <paramref name="failed"/>, when given, hears of it instead.</remarks>
    public void LoadPrefab(string abname, string assetname, Action<Asset>? callback, Action? failed = null)
    {
        if (assetname == "0")
        {
            return;
        }

        StartTask(LoadAsset(abname + assetname, assetname, callback, failed));
    }

    /// <summary>The scripts' form: the asset is instantiated and the instance handed to <paramref name="func"/>.</summary>
    [Lua.LuaExport]
    public void LoadPrefab(string abname, string assetname, Lua.LuaFunction func) =>
        LoadPrefabForScript(abname, assetname, func, null);

    [Lua.LuaExport]
    public void LoadPrefab(string abname, string assetname, Lua.LuaFunction func, object? args) =>
        LoadPrefabForScript(abname, assetname, func, args);

    /// <summary>Starts the loads of the bundle and its dependencies and queues an operation for the asset.</summary>
    public AssetBundleLoadAssetOperation LoadAssetAsync(string assetBundleName, string assetName, Type? type)
    {
        var bundleName = RemapVariantName(assetBundleName + AppConst.ExtName);
        LoadAssetBundle(bundleName, isLoadingAssetBundleManifest: false);
        var operation = new AssetBundleLoadAssetOperation(this, bundleName, assetName, type);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    private void LoadPrefabForScript(string abname, string assetname, Lua.LuaFunction func, object? args)
    {
        if (assetname == "0")
        {
            return;
        }

        StartTask(LoadAsset(abname, assetname, asset =>
        {
            var instance = asset switch
            {
                Template t => EngineObject.Instantiate(t.Root),
                _ => null,
            };
            if (instance is null && args is not null)
            {
                return;
            }

            if (args is null)
            {
                func.Call<object?>(instance is null ? asset : instance);
            }
            else
            {
                func.Call(instance, args);
            }

            func.Dispose();
        }, failed: null));
    }

    private IEnumerator LoadAsset(string bundleName, string assetName, Action<Asset>? callback, Action? failed)
    {
        var operation = LoadAssetAsync(bundleName.ToLowerInvariant(), assetName, null);
        yield return operation;
        if (operation.GetAsset<Asset>() is { } asset)
        {
            callback?.Invoke(asset);
        }
        else
        {
            failed?.Invoke();
        }
    }

    private void LoadAssetBundle(string assetBundleName, bool isLoadingAssetBundleManifest)
    {
        if (isLoadingAssetBundleManifest)
        {
            AsyncLoadAssetBundleInternal(assetBundleName);
            return;
        }

        if (m_AssetBundleManifest is null)
        {
            Log.Error(NoManifest);
            return;
        }

        if (AsyncLoadAssetBundleInternal(assetBundleName))
        {
            LoadDependencies(assetBundleName);
        }
    }

    /// <summary>True when this call started a file load; false when the bundle is loaded or waits to be taken in.</summary>
    private bool AsyncLoadAssetBundleInternal(string assetBundleName)
    {
        if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out var info))
        {
            info.m_ReferencedCount++;
            return false;
        }

        if (m_DownloadingWWWs.ContainsKey(assetBundleName))
        {
            return false;
        }

        // A new attempt: waiting operations follow it rather than an earlier failure.
        m_DownloadingErrors.Remove(assetBundleName);
        StartTask(LoadBundleFile(assetBundleName));
        return true;
    }

    private void LoadDependencies(string assetBundleName)
    {
        if (m_AssetBundleManifest is null)
        {
            Util.LogError(NoManifest);
            return;
        }

        var dependencies = m_AssetBundleManifest.GetAllDependencies(assetBundleName);
        for (var i = 0; i < dependencies.Length; i++)
        {
            dependencies[i] = RemapVariantName(dependencies[i]);
        }

        m_Dependencies.TryAdd(assetBundleName, dependencies);
        foreach (var dependency in dependencies)
        {
            AsyncLoadAssetBundleInternal(dependency);
        }
    }

    private IEnumerator LoadBundleFile(string name)
    {
        if (!Temp.TryAdd(name, 0))
        {
            yield break;
        }

        var path = Util.GetAssetBundlePath(name);
        var request = Runtime.Bundles().LoadFromFileAsync(path);
        yield return request;
        if (request.Bundle is null)
        {
            Log.Error("没加载到" + path);
            if (DownLoadPackageMgr.Instance.Exists())
            {
                yield return DownLoadPackageMgr.Instance.StartTask(FileDownLoad(name));
                yield return DownLoadPackageMgr.Instance.StartTask(FileDownLoad(name + ".manifest"));
            }

            path = Util.GetAssetBundlePath(name);
            request = Runtime.Bundles().LoadFromFileAsync(path);
            yield return request;
            Log.Error((request.Bundle is null ? "重新加载也没得到" : request.IsDone ? "加载成功" : "还在加载") + path);
            if (request.Bundle is null)
            {
                BrokenContent.Report(path);
            }
        }

        Temp.Remove(name);
        m_DownloadingWWWs[name] = request;

        // Taken in at once: what waits for the bundle goes on in this frame, not the next.
        Settle();
    }

    /// <summary>Fetches one file of the content from the update server into the data folder.</summary>
    private static IEnumerator FileDownLoad(string fileName)
    {
        if (!Util.IsContainedPath(fileName))
        {
            Log.Error("refused to fetch a file outside the content folder: " + fileName);
            yield break;
        }

        var url = AppConst.WebUrl + fileName + "?v=" + AppConst.Version;
        Log.Error("down" + url);
        var target = Util.DataPath + (fileName == AppConst.AssetDir ? fileName : fileName.ToLowerInvariant());
        Directory.CreateDirectory(target[..target.LastIndexOf('/')]);

        // The web layer writes beside the target and renames on success, so a failure leaves nothing in its place.
        using var request = Runtime.Current.Web().GetFile(url, target);
        yield return request;
        Log.Error(request.Error ?? "下载成功" + url);
    }
}
