using System.Collections;
using System.Globalization;
using Morvane.Core;
using Morvane.Engine.Device;
using Morvane.Engine.Web;

namespace Morvane.Services;

/// <summary>
/// Fetches the full content package, one zip archive, into the data folder and unpacks it there on a thread of its own;
/// the scripts poll <see cref="Stat"/>, <see cref="Min"/> and <see cref="Max"/>. It also carries the scene-change hook.
/// </summary>
[Lua.LuaExport]
public sealed class DownLoadPackageMgr : Component
{
    private const string TempSuffix = ".temp";
    private const string ZipSuffix = ".zip";

    private int stat;
    private long max = 1;
    private long min;

    [Lua.LuaExport]
    public string allDownLoadSize = "";

    /// <summary>The run's package manager; none until the component has started.</summary>
    [Lua.LuaExport]
    public static DownLoadPackageMgr? Instance
    {
        get => Runtime.Current.Local<Holder>().Instance;
        set => Runtime.Current.Local<Holder>().Instance = value;
    }

    /// <summary>0 idle, 2 downloading, 3 unzipping, 4 done; 1 counts as idle.</summary>
    [Lua.LuaExport]
    public int Stat
    {
        get => Volatile.Read(ref stat);
        set => Volatile.Write(ref stat, value);
    }

    [Lua.LuaExport]
    public long Max
    {
        get => Interlocked.Read(ref max);
        set => Interlocked.Exchange(ref max, value);
    }

    [Lua.LuaExport]
    public long Min
    {
        get => Interlocked.Read(ref min);
        set => Interlocked.Exchange(ref min, value);
    }

    /// <summary>The unzip thread of the latest install, for whoever must wait for it.</summary>
    public Thread? UnzipThread { get; private set; }

    protected override void Start() => Instance = this;

    /// <summary>Starts the package install: unzips an archive already present, else downloads it first.</summary>
    [Lua.LuaExport]
    public void DownLoad(string Url, string Name)
    {
        if (string.IsNullOrEmpty(Url) || Stat is 2 or 3)
        {
            return;
        }

        if (!Util.IsContainedPath(Name) || Name.Contains('/'))
        {
            Log.Error("refused a package name that leaves the data folder: " + Name);
            return;
        }

        Directory.CreateDirectory(Util.DataPath);
        var zip = Util.DataPath + Name + ZipSuffix;
        if (File.Exists(zip))
        {
            Log.Error("下载完成");
            var length = new FileInfo(zip).Length;
            Min = length;
            Max = length;
            Uzip(zip, Util.DataPath);
            return;
        }

        var temp = Util.DataPath + Name + TempSuffix;
        File.Delete(temp);
        StartTask(DownLoadFile(Url, temp, DownLoadCompleteCallback));
    }

    /// <summary>The scene-change hook: calls <paramref name="action"/> at once.</summary>
    [Lua.LuaExport]
    public void DownLoad(int SceneID, Action? action) => action?.Invoke();

    [Lua.LuaExport]
    public int DownLoadStat() => Stat;

    [Lua.LuaExport]
    public void OpenDownLoadPanel()
    {
    }

    /// <summary>The step-wise download of one address into one file, not yet started.</summary>
    public IEnumerator DownLoadFile(string WebUrl, string FilePath, Action<string>? callBack)
    {
        if (Stat > 1)
        {
            yield break;
        }

        Stat = 2;
        if (allDownLoadSize.Length == 0)
        {
            yield return PerDownLoadSize();
        }

        var known = long.TryParse(allDownLoadSize, NumberStyles.None, CultureInfo.InvariantCulture, out var size);
        Max = known ? size : 0;
        using var request = Runtime.Web().GetFile(WebUrl, FilePath);
        while (!request.IsDone)
        {
            // Without a size the count of bytes stands in, so that the scripts still see the download move.
            Min = known ? request.Progress >= 1f ? Max : (long)(Max * request.Progress) : request.BytesReceived;
            yield return null;
        }

        if (request.Error is not null)
        {
            Log.Error(request.Error);
            yield break;
        }

        if (!known)
        {
            Max = new FileInfo(FilePath).Length;
        }

        callBack?.Invoke(FilePath);
        Min = Max;
    }

    /// <summary>Writes the marker of a completed install.</summary>
    [Lua.LuaExport]
    public void UnZipOnFinished()
    {
        Log.Error("流程完毕");
        File.Create(Runtime.Device().Folders.PersistentData + "/Package").Dispose();
        Log.Error("开始回调");
    }

    private string GetUrl() => AppConst.WebUrl + "Package.zip?v=" + AppConst.Version;

    private IEnumerator PerDownLoadSize()
    {
        var url = GetUrl();
        if (url.Length == 0)
        {
            yield break;
        }

        using var request = Runtime.Web().Head(url);
        yield return request;
        allDownLoadSize = request.ResponseHeaders.TryGetValue("Content-Length", out var length) ? length : "";
    }

    private void DownLoadCompleteCallback(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        Log.Error("下载完成" + Min + "==" + Max);
        var zip = path.EndsWith(TempSuffix, StringComparison.Ordinal) ? path[..^TempSuffix.Length] + ZipSuffix : path + ZipSuffix;
        File.Move(path, zip, overwrite: true);
        Log.Error("进入解压程序");
        Uzip(zip, Util.DataPath);
    }

    private void Uzip(string FilePath, string OutPath)
    {
        Log.Error("文件地址" + FilePath);
        Log.Error("解压地址" + OutPath);
        try
        {
            Stat = 3;
            var record = new UnZipCallback(FilePath);
            record.OnPostUnZipCallback = (_, r) =>
            {
                Min = r.CurSize;
                Max = r.FileSize;
            };
            record.OnFinishedCallback = OnUnzipFinished;
            Log.Error("开启异步解压");
            UnzipThread = ZipHelper.UnZipAsync(FilePath, OutPath, "", record, failure =>
            {
                // A damaged archive goes, so that the next install downloads it anew.
                if (failure == ZipHelper.Failure.DamagedArchive)
                {
                    File.Delete(FilePath);
                }
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("初始化解压错误" + ex.Message);
        }
    }

    private void OnUnzipFinished(bool result, UnZipCallback record)
    {
        if (!result)
        {
            Log.Error("false");
            return;
        }

        record.CurSize = record.FileSize;
        File.Delete(record.Path);
        Min = Max;
        Log.Error("解压完成" + record.CurSize + "==" + record.FileSize);
        UnZipOnFinished();

        // Done is published after the marker, so that whoever sees it may end the process without losing the install.
        Stat = 4;
    }

    private sealed class Holder
    {
        public DownLoadPackageMgr? Instance;
    }
}
