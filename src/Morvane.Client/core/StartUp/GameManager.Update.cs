/*
 * Runs the start-up update as a chain of tasks. CheckVersion settles which version is installed
 * and may start CompareFileList, which fills the download queue, announces its size and stops;
 * ClickContinueUpdate then starts DownloadFiles. A chain with nothing left to fetch ends in
 * StartResourceInitialisation, while the other endings send a facade message. The queue's
 * dictionaries share the file's URL as key and are emptied together by QueueChangedFiles, so a key
 * in one is valid in the others. IUpdatable.Update runs beside the download and reports the
 * progress of the request held in downWWW.
 */
using System.Collections;
using Morvane.Engine.Device;
using Morvane.Engine.Web;

namespace Morvane.Core;

/// <summary>
/// The version check and content update: compare the installed version with the server's, fetch the changed files of
/// the list, check each against its MD5 before it replaces the old one, and put the version file in place last, so
/// that an interrupted update never counts as complete.
/// </summary>
public sealed partial class GameManager
{
    private const string VersionFile = "zVersion/version.txt";
    private const string FileList = "files.txt";
    private const string UpdateFailText = "更新失败，请确认网络通畅后重试！";

    /// <summary>
    /// Maps the download URL, query included, to the local target path; its count decides whether
    /// an update is offered.
    /// </summary>
    public readonly Dictionary<string, string> waitDownloadDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> waitDownloadSize = new(StringComparer.Ordinal);
    public int downloadSize;
    public WebRequest? downWWW;
    public int curDownSize;

    private readonly Dictionary<string, string> waitDownloadMd5 = new(StringComparer.Ordinal);
    /// <summary>
    /// URLs already in place. The set outlives a failed DownloadFiles, so a retry skips them, and
    /// is emptied when the queue is rebuilt.
    /// </summary>
    private readonly HashSet<string> downloaded = new(StringComparer.Ordinal);
    /// <summary>
    /// The step that ClickContinueUpdate repeats; it is reset to None as soon as it has been read,
    /// so that one failure leads to one repeat.
    /// </summary>
    private UpdateStep failedStep;
    private bool downloading;

    private enum UpdateStep
    {
        None,
        FileList,
        Download,
    }

    /// <summary>Starts the download of the queued files, or repeats the step that failed.</summary>
    [Lua.LuaExport]
    public void ClickContinueUpdate()
    {
        var step = failedStep;
        failedStep = UpdateStep.None;
        // A failed list leaves no usable queue, so the comparison runs again; after a failed
        // download the queue still stands and the branch below resumes it.
        if (step == UpdateStep.FileList)
        {
            StartTask(CompareFileList());
            return;
        }

        // A second click during a download is ignored, since two tasks would write the same staged
        // files and share downWWW.
        if (!downloading)
        {
            StartTask(DownloadFiles());
        }
    }

    void IUpdatable.Update()
    {
        // A file listed without a usable size has curDownSize 0 and reports nothing here. With a
        // size of 4000 and a Progress of 0.25 the message carries "1000".
        if (downWWW is { IsDone: false } request && curDownSize > 0)
        {
            facade.SendMessageCommand(NotiConst.UPDATE_PROGRESS, ((int)(request.Progress * curDownSize)).ToString());
        }
    }

    private IEnumerator CheckVersion()
    {
        var stamp = DateTime.Now.ToString("yyyymmddhhmmss");
        using var request = Runtime.Web().Get(AppConst.WebUrl + VersionFile + "?v=" + stamp);
        yield return request;
        if (!request.Succeeded)
        {
            facade.SendMessageCommand(NotiConst.UPDATE_MESSAGE, request.Error);
            yield break;
        }

        // CompareFileList and QueueChangedFiles put this text into their URLs, so it has to be set
        // before either runs.
        newVersion = request.Text.Replace("Version=", "", StringComparison.Ordinal).Trim();
        Util.LogWarning(request.Text);
        string? packaged = null;
        // An iterator cannot return a value, so ReadPackaged hands the text to the callback; the
        // local is filled once this yield resumes, and stays null when the file is missing.
        yield return ReadPackaged(VersionFile, text => packaged = text);
        if (!TryParts(newVersion, out var server) || packaged is null ||
            !TryParts(packaged.Replace("Version=", "", StringComparison.Ordinal).Trim(), out var package))
        {
            Util.LogError("The version text is malformed: " + newVersion);
            facade.SendMessageCommand(NotiConst.UPDATE_FAIL, UpdateFailText);
            yield break;
        }

        var current = ChooseCurrentVersion(packaged.Replace("Version=", "", StringComparison.Ordinal).Trim(), package, server);
        if (!TryParts(current, out var installed))
        {
            facade.SendMessageCommand(NotiConst.UPDATE_FAIL, UpdateFailText);
            yield break;
        }

        // An older second number asks for a new client, an older third number for changed files.
        // Against a server at 1.3.5, an installed 1.2.9 must be replaced, 1.3.4 goes on to the
        // file list, and 1.3.5 or 1.4.0 starts directly.
        if (installed.Minor < server.Minor)
        {
            facade.SendMessageCommand(NotiConst.DOWNLOAD_NEWCLIENT,
                string.Format("当前客户端版本(v{0})太低，\n请重新下载最新客户端(v{1})", current, newVersion));
            yield break;
        }

        if (installed.Minor == server.Minor && installed.Patch < server.Patch)
        {
            StartTask(CompareFileList());
            yield break;
        }

        StartResourceInitialisation();
    }

    /// <summary>The installed version: a downloaded one unless the package is newer, which then wipes the downloads.</summary>
    private string ChooseCurrentVersion(string packagedText, (int Minor, int Patch) package, (int Minor, int Patch) server)
    {
        var dataVersion = Util.DataPath + VersionFile;
        var separate = !SameFolder(Util.DataPath, Util.AppContentPath());
        if (File.Exists(dataVersion))
        {
            var downloadedText = File.ReadAllText(dataVersion).Replace("Version=", "", StringComparison.Ordinal).Trim();
            // Without a readable version the downloads cannot be matched to a release, so they are
            // dropped and the package counts as installed.
            if (!TryParts(downloadedText, out var local))
            {
                ClearDownloads(separate, whole: true);
                return packagedText;
            }

            // Downloads older than the package would hide its newer files. With 1.2.5 downloaded
            // and 1.3.0 packaged, 3 > 2 clears them; equal versions keep them.
            if (separate && (package.Minor > local.Minor || package.Minor == local.Minor && package.Patch > local.Patch))
            {
                ClearDownloads(separate, whole: true);
                return packagedText;
            }

            return downloadedText;
        }

        // No version file was put in place, yet the package already matches the server: loose
        // files in the root go, while subfolders stay.
        if (package.Minor == server.Minor && package.Patch == server.Patch && Directory.Exists(Util.DataPath))
        {
            ClearDownloads(separate, whole: false);
        }

        return packagedText;
    }

    /// <summary>
    /// Deletes downloaded content, never the chat history. Off devices the data folder is the packaged folder,
    /// whose files are the installation itself, so nothing there is deleted.
    /// </summary>
    private static void ClearDownloads(bool separate, bool whole)
    {
        if (!separate)
        {
            return;
        }

        var root = Util.DataPath;
        try
        {
            foreach (var file in Directory.EnumerateFiles(root))
            {
                if (!file.Contains("ChatHistory", StringComparison.Ordinal))
                {
                    File.Delete(file);
                }
            }

            if (!whole)
            {
                return;
            }

            foreach (var folder in Directory.EnumerateDirectories(root))
            {
                if (Path.GetFileName(folder) != "ChatHistory")
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file held open elsewhere stays; the boot goes on.
            Log.Warning("The downloaded content cannot be cleared completely: " + ex.Message);
        }
    }

    private IEnumerator CompareFileList()
    {
        // With updating switched off the differing version is accepted and the boot goes on with
        // the installed files.
        if (!AppConst.UpdateMode)
        {
            StartResourceInitialisation();
            yield break;
        }

        facade.SendMessageCommand(NotiConst.UPDATE_MESSAGE, "正在检测资源更新，请稍等...");
        var url = AppConst.WebUrl + FileList + "?v=" + newVersion;
        using var request = Runtime.Web().Get(url);
        yield return request;
        if (!request.Succeeded)
        {
            Log.Error(url);
            failedStep = UpdateStep.FileList;
            facade.SendMessageCommand(NotiConst.UPDATE_FAIL, UpdateFailText);
            yield break;
        }

        string? packagedList = null;
        yield return ReadPackaged(FileList, text => packagedList = text);
        var packaged = new Dictionary<string, string>(StringComparer.Ordinal);
        // A list that breaks off at a bad line has already added the lines before it. Clearing
        // them means no file is taken as packaged, which costs extra downloads but skips none by
        // mistake.
        if (packagedList is not null && !TryReadList(packagedList, line => packaged[line.Path] = line.Md5, out _))
        {
            packaged.Clear();
        }

        var lines = new List<ListLine>();
        // The server's list is read to its end before anything is queued, so a malformed line
        // cannot lead to a partial update.
        if (!TryReadList(request.Text, lines.Add, out var bad))
        {
            Log.Error("The file list is malformed at: " + bad);
            failedStep = UpdateStep.FileList;
            facade.SendMessageCommand(NotiConst.UPDATE_FAIL, UpdateFailText);
            yield break;
        }

        if (QueueChangedFiles(lines, packaged) is { } problem)
        {
            Log.Error("The installed files cannot be compared: " + problem);
            failedStep = UpdateStep.FileList;
            facade.SendMessageCommand(NotiConst.UPDATE_FAIL, UpdateFailText);
            yield break;
        }

        if (waitDownloadDic.Count < 2)
        {
            StartResourceInitialisation();
            yield break;
        }

        // Two entries may be just the root manifest and the version file, which carry no content
        // of their own. WebUrl ends in "StreamingAssets/", so the listed path "StreamingAssets"
        // gives a URL containing "StreamingAssets/StreamingAssets".
        if (waitDownloadDic.Count == 2)
        {
            var onlyBookkeeping = true;
            foreach (var queued in waitDownloadDic.Keys)
            {
                Util.LogWarning("------>>>" + queued);
                onlyBookkeeping &= queued.Contains("StreamingAssets/StreamingAssets", StringComparison.Ordinal) ||
                                   queued.Contains("StreamingAssets/zVersion/version.txt", StringComparison.Ordinal);
            }

            if (onlyBookkeeping)
            {
                StartResourceInitialisation();
                yield break;
            }
        }

        if (updatePanel.Exists())
        {
            updatePanel.ShowProgress();
        }

        // The task ends here with the queue filled; the download waits for ClickContinueUpdate.
        facade.SendMessageCommand(NotiConst.UPDATE_SIZE, downloadSize);
    }

    private IEnumerator DownloadFiles()
    {
        downloading = true;
        // The finally block clears the flag after a failure as well as after success; otherwise a
        // retry would be refused.
        try
        {
            foreach (var step in DownloadQueued())
            {
                yield return step;
            }
        }
        finally
        {
            downloading = false;
        }
    }

    private IEnumerable<object?> DownloadQueued()
    {
        var total = 0;

        // The version file goes last: until it is in place the next start sees the old version and updates again.
        var order = waitDownloadDic.Keys.Where(u => !IsVersionFile(u)).Concat(waitDownloadDic.Keys.Where(IsVersionFile)).ToList();
        foreach (var url in order)
        {
            var local = waitDownloadDic[url];
            var size = waitDownloadSize.GetValueOrDefault(url);
            // Finished files still count towards the total. If files of 100 and 200 are in place
            // and the third failed, the retry reports "300" before it fetches the third.
            if (downloaded.Contains(url))
            {
                total += size;
                continue;
            }

            Util.LogWarning("file: " + url + " size: " + size);
            facade.SendMessageCommand(NotiConst.UPDATE_COUNT, total.ToString());
            curDownSize = size;
            // The download goes to a neighbouring name, so a broken transfer leaves the installed
            // file untouched, and the later move stays within one folder.
            var staged = local + ".download";
            Directory.CreateDirectory(Path.GetDirectoryName(local)!);
            downWWW = Runtime.Web().GetFile(url, staged);
            yield return downWWW;
            // The error is read before the request is disposed, and downWWW is cleared so that
            // Update does not ask a disposed request for its progress.
            var failure = downWWW.Error;
            downWWW.Dispose();
            downWWW = null;
            // The MD5 check and the move run only when the transfer itself reported no error.
            failure ??= PutInPlace(staged, local, waitDownloadMd5[url]);
            if (failure is not null)
            {
                Log.Error(Path.GetDirectoryName(local) + ": " + failure);
                failedStep = UpdateStep.Download;
                facade.SendMessageCommand(NotiConst.UPDATE_FAIL, UpdateFailText);
                yield break;
            }

            // Update may have last seen the request short of its end, so the full size is sent
            // once the file is in place.
            facade.SendMessageCommand(NotiConst.UPDATE_PROGRESS, curDownSize.ToString());
            downloaded.Add(url);
            total += size;
            facade.SendMessageCommand(NotiConst.UPDATE_COUNT, total.ToString());
        }

        yield return Wait.EndOfFrame;
        StartResourceInitialisation();
    }


    /// <summary>Queues every listed file that the data folder lacks or holds in another version; the failure's text, or none.</summary>
    private string? QueueChangedFiles(List<ListLine> lines, Dictionary<string, string> packaged)
    {
        // A repeated comparison starts from nothing; files that an earlier attempt put in place
        // drop out below because their MD5 now matches.
        waitDownloadDic.Clear();
        waitDownloadSize.Clear();
        waitDownloadMd5.Clear();
        downloaded.Clear();
        downloadSize = 0;
        try
        {
            Directory.CreateDirectory(Util.DataPath);
            foreach (var line in lines)
            {
                // Plain joining relies on TryReadList having refused paths that leave the folder.
                var local = Util.DataPath + line.Path;
                if (!File.Exists(local) && packaged.TryGetValue(line.Path, out var packagedMd5))
                {
                    // The data folder lacks the file but the package holds the same content, so no
                    // download is needed.
                    if (packagedMd5 == line.Md5)
                    {
                        continue;
                    }

                    Directory.CreateDirectory(Path.GetDirectoryName(local)!);
                }

                var fileUrl = AppConst.WebUrl + line.Path + "?v=" + newVersion;
                if (File.Exists(local) && Util.md5file(local) == line.Md5)
                {
                    continue;
                }

                Util.LogWarning("------>>>canUpdate:" + line.Path);
                if (!waitDownloadDic.TryAdd(fileUrl, local))
                {
                    continue;
                }

                waitDownloadMd5[fileUrl] = line.Md5;
                // An unreadable size counts as 0: the file is still fetched, but adds nothing to
                // the announced total.
                var size = line.Size ?? 0;
                downloadSize += size;
                waitDownloadSize[fileUrl] = size;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }

        return null;
    }

    /// <summary>Checks the downloaded file against its MD5 and moves it over the old one; the failure's text, or none.</summary>
    private static string? PutInPlace(string staged, string local, string md5)
    {
        try
        {
            if (Util.md5file(staged) != md5)
            {
                // The staged file is deleted on a mismatch, and the old file keeps its place.
                File.Delete(staged);
                return "the file does not match its MD5";
            }

            File.Move(staged, local, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk or a locked file: the old file stays, and the download can be tried again.
            TryDelete(staged);
            return ex.Message;
        }
    }

    /// <summary>
    /// Failing to delete is just logged, so the caller can still return the failure that led here
    /// instead of throwing a second one.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} cannot be deleted: {ex.Message}");
        }
    }

    /// <summary>
    /// The slash before and the question mark after tie the match to the whole relative path, as in
    /// ".../StreamingAssets/zVersion/version.txt?v=1.0.2".
    /// </summary>
    private static bool IsVersionFile(string url) => url.Contains("/" + VersionFile + "?", StringComparison.Ordinal);

    /// <summary>A packaged file's text; on a phone through a web request, elsewhere from disk. None when it is missing.</summary>
    private IEnumerator ReadPackaged(string relative, Action<string?> done)
    {
        if (Runtime.Device().IsMobile)
        {
            using var request = Runtime.Web().Get(Util.AppContentPath() + relative);
            yield return request;
            done(request.Succeeded ? request.Text : null);
            yield break;
        }

        var path = Util.AppContentPath() + relative;
        done(File.Exists(path) ? File.ReadAllText(path) : null);
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd('/'), Path.GetFullPath(b.StartsWith("file://", StringComparison.Ordinal) ? b[7..] : b).TrimEnd('/'),
            StringComparison.Ordinal);

    /// <summary>The second and third parts of a dotted version of three integers.</summary>
    private static bool TryParts(string version, out (int Minor, int Patch) parts)
    {
        // "1.4.12" gives (4, 12). The first number must parse but is not handed back; "1.4" and
        // "1.4.x" return false with (0, 0).
        parts = default;
        var split = version.Split('.');
        if (split.Length != 3 || !int.TryParse(split[0], out _) || !int.TryParse(split[1], out var minor) ||
            !int.TryParse(split[2], out var patch))
        {
            return false;
        }

        parts = (minor, patch);
        return true;
    }

    /// <summary>Reads "path|md5|size" lines; false, with the line, at the first that is malformed or leaves the folder.</summary>
    private static bool TryReadList(string text, Action<ListLine> add, out string bad)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            if (raw.Trim().Length == 0)
            {
                continue;
            }

            var fields = raw.Split('|');
            var path = fields[0].Trim();
            // Refusing a repeated path keeps one MD5 and one target per file. Fields beyond the
            // third are ignored.
            if (fields.Length < 3 || !Util.IsContainedPath(path) || !IsMd5(fields[1].Trim()) || !seen.Add(path))
            {
                bad = raw;
                return false;
            }

            // Trimming removes the carriage return of a Windows line end, so "2048\r" reads as
            // 2048. A size that is no integer becomes null and does not spoil the line.
            add(new ListLine(path, fields[1].Trim(), int.TryParse(fields[2].Trim(), out var size) ? size : null));
        }

        bad = "";
        return true;
    }

    /// <summary>
    /// Hashes are later compared as exact text, so uppercase digits are refused here instead of
    /// showing up as a mismatch after the download.
    /// </summary>
    private static bool IsMd5(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);

    private readonly record struct ListLine(string Path, string Md5, int? Size);
}
