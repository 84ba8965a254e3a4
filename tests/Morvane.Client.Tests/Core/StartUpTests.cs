/*
 * Runs the client's start from packed sample content up to the login screen, and also tries the
 * thread and timer managers on their own. The boot cases pack into a private folder, open a
 * ClientWorld over the result, call Boot and step until a condition holds. The phone cases add an
 * UpdateServer and put files into the download folder before Boot, because the start decides there
 * what to keep and what to delete. The manager cases need no content and step a plain TestRun.
 */
using Morvane.Core;
using Morvane.Engine.Device;
using Morvane.Sample.Server.Update;
using Morvane.Services;
using Morvane.Tools.Packing;

namespace Morvane.Client.Tests.Core;

public sealed class StartUpTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-start-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Without_a_network_the_retry_box_holds_the_boot_until_the_network_is_back()
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p")));
        // Has to be set before Boot, so that the start meets the missing network.
        world.Runtime.Device().Network.Setting = Reachability.NotReachable;
        world.Boot();
        world.StepUntil(() => MessageTipPanel.panel is { Visible: true }, "the retry box");
        var box = MessageTipPanel.panel!;
        Assert.Equal(("当前网络异常，建议确认网络通畅后重试！", "提示", 0), (box.Content, box.Title, box.Page));
        // Stepping on with the box open gives the boot a chance to run ahead; the manifest that is
        // still null shows that it waits.
        world.Run.Step(5);
        Assert.Null(AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)!.m_AssetBundleManifest);

        // The first OK comes while the network is still off, so the box must stay. Only the
        // second, after the network is back, lets the boot go on.
        box.ClickOK();
        Assert.True(box.Visible);
        world.Runtime.Device().Network.Setting = Reachability.ViaLocalNetwork;
        box.ClickOK();
        world.StepUntil(() => world.LoginShown, "the login screen");
    }

    [Fact]
    public void Once_the_scripts_run_the_game_wide_switches_know_the_name_and_the_scripts_set_the_sound_switch()
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p")));
        world.Boot();
        world.StepUntil(() => world.LoginShown, "the login screen");
        Assert.Equal(AppConst.AppName, Morvane.Actions.Globals.Instance.AppName);

        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
        // The call starts in Lua and the flag is read in C#, so this covers the whole path between
        // the two.
        lua.DoString("Morvane.LuaHelper.GetSoundManager():PlaySoundEffect(false)");
        Assert.False(Morvane.Actions.Globals.Instance.bCanPlaySoundEffect);
    }

    [Fact]
    public void A_script_error_at_start_is_one_clear_line_and_the_run_goes_on()
    {
        // The replaced Game.lua still loads, but its OnInitOK raises an error, so the failure
        // comes when the scripts are started and not while the file is parsed.
        var broken = ClientWorld.CopySample(Path.Combine(folder, "src"), src =>
            File.WriteAllText(Path.Combine(src, "lua", "lua_logic", "Game.lua"), "Game = {}\nfunction Game.OnInitOK() error('no login today') end\n"));
        using var world = ClientWorld.Over(ClientWorld.Pack(broken, Path.Combine(folder, "p")));
        world.Boot();
        // Looked up again on every call, because the manager may not exist until the boot has
        // added it; until then the condition below is simply false.
        var game = () => AppFacade.Instance.GetManager<GameManager>(ManagerName.Game);
        world.StepUntil(() => game()?.BootFailure is not null, "the failure");
        Assert.Contains("no login today", game()!.BootFailure, StringComparison.Ordinal);
        Assert.Contains(world.Run.Errors, e => e.Text.StartsWith("The scripts failed to start: ", StringComparison.Ordinal));
        // These steps must run without throwing, which shows that the failure did not end the run.
        world.Run.Step(3);
    }

    [Fact]
    public async Task On_a_phone_a_damaged_download_that_breaks_the_scripts_is_gone_at_the_next_start()
    {
        var packed = ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p"));
        var content = Path.Combine(packed, Packer.ContentFolder);
        await using var server = new UpdateServer(content);
        server.Start();
        var persistent = Path.Combine(folder, "persistent");
        // The slash at the end is needed because the file names below are joined by plain
        // concatenation.
        var data = Path.Combine(persistent, "qorv") + "/";
        // This is the same version as the sample content on the server, so the version alone gives
        // no reason to replace the damaged bundle.
        Write(data + "zVersion/version.txt", "Version=1.0.1");
        Write(data + "lua/lua_logic.unity3d", "damaged on the way");

        // The block disposes the first world before the next one opens. The two share the
        // persistent folder, so the second start sees just what the first left on disk.
        using (var first = ClientWorld.Over(packed, PlatformKind.Android, server.Host, updateMode: true, persistentData: persistent))
        {
            first.Boot();
            first.StepUntil(() => AppFacade.Instance.GetManager<GameManager>(ManagerName.Game)?.BootFailure is not null, "the failure");
        }

        // The failed start has to remove the version file along with the bundle, so that no
        // version is left on record for a download that is gone.
        Assert.False(File.Exists(data + "zVersion/version.txt"));
        Assert.False(File.Exists(data + "lua/lua_logic.unity3d"));
        using var next = ClientWorld.Over(packed, PlatformKind.Android, server.Host, updateMode: true, persistentData: persistent);
        next.Boot();
        next.StepUntil(() => next.LoginShown, "the login screen at the next start");
    }

    [Fact]
    public async Task On_a_phone_a_newer_package_wipes_the_downloads_but_keeps_the_chat_history()
    {
        // The package becomes 1.0.2 while the downloads written below claim 1.0.1, which makes the
        // package the newer of the two.
        var newer = ClientWorld.CopySample(Path.Combine(folder, "src"), src =>
            File.WriteAllText(Path.Combine(src, "content.json"), """{ "version": "1.0.2", "builtinScenes": ["Splash", "Start"] }"""));
        var packed = ClientWorld.Pack(newer, Path.Combine(folder, "p"));
        await using var server = new UpdateServer(Path.Combine(packed, Packer.ContentFolder));
        server.Start();
        using var world = ClientWorld.Over(packed, PlatformKind.Android, server.Host, updateMode: true);
        // Configure comes before Util.DataPath is read, so that the files below land where this
        // world will look for them.
        AppConst.Configure(world.Settings);
        var data = Util.DataPath;
        Write(data + "zVersion/version.txt", "Version=1.0.1");
        Write(data + "lua/lua_logic.unity3d", "an old download");
        Write(data + "ChatHistory/friend.lua", "return {}");
        Write(data + "stray.txt", "x");

        world.Boot();
        world.StepUntil(() => world.LoginShown, "the login screen");
        Assert.True(File.Exists(data + "ChatHistory/friend.lua"));
        Assert.False(File.Exists(data + "lua/lua_logic.unity3d"));
        Assert.False(File.Exists(data + "stray.txt"));
        // The package holds a bundle of the same name; it must still be there, as the wipe covers
        // the download folder only.
        Assert.True(File.Exists(Path.Combine(packed, Packer.ContentFolder, "lua", "lua_logic.unity3d")));
        Assert.Equal("1.0.2", AppConst.Version);
    }

    [Fact]
    public async Task On_a_phone_in_step_with_the_server_loose_files_go_and_folders_and_chat_history_stay()
    {
        var packed = ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p"));
        await using var server = new UpdateServer(Path.Combine(packed, Packer.ContentFolder));
        server.Start();
        using var world = ClientWorld.Over(packed, PlatformKind.Android, server.Host, updateMode: true);
        AppConst.Configure(world.Settings);
        var data = Util.DataPath;
        // The three files differ in place and name: loose.txt lies at the top and goes,
        // ChatHistory.lua lies at the top but is kept for its name, and ui/kept.unity3d stays
        // because it is in a folder.
        Write(data + "loose.txt", "x");
        Write(data + "ChatHistory.lua", "kept by its name");
        Write(data + "ui/kept.unity3d", "in a folder");

        world.Boot();
        world.StepUntil(() => world.LoginShown, "the login screen");
        Assert.False(File.Exists(data + "loose.txt"));
        Assert.True(File.Exists(data + "ChatHistory.lua"));
        Assert.True(File.Exists(data + "ui/kept.unity3d"));
        // With equal versions on both sides the file list is not requested.
        Assert.DoesNotContain(server.Requests, r => r.Contains("files.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void A_worker_job_reports_on_the_main_thread_to_the_latest_callback_and_the_facade()
    {
        using var run = new TestRun();
        var host = new Entity("GameManager");
        AppFacade.Instance.AddManager<ThreadManager>(ManagerName.Thread);
        var threads = AppFacade.Instance.GetManager<ThreadManager>(ManagerName.Thread)!;
        var seen = new List<(string Name, int Thread)>();
        threads.AddEvent(new ThreadEvent { Key = "Other" }, n => seen.Add(("first " + n.evName, Environment.CurrentManagedThreadId)));
        // Both events are added before the first step, and the report goes to the callback given
        // last. An entry starting with "first " would therefore fail the check below. The key is
        // UPDATE_EXTRACT, yet the report carries UPDATE_DOWNLOAD.
        threads.AddEvent(new ThreadEvent { Key = NotiConst.UPDATE_EXTRACT, evParams = [1, 2, 3] },
            n => seen.Add((n.evName, Environment.CurrentManagedThreadId)));
        // The worker runs in real time, so each step is followed by a short sleep. The limit of
        // 2000 rounds turns a lost report into a failed assertion instead of an endless wait.
        for (var i = 0; i < 2000 && seen.Count == 0; i++)
        {
            run.Step();
            Thread.Sleep(1);
        }

        Assert.Equal([(NotiConst.UPDATE_DOWNLOAD, run.Runtime.MainThreadId)], seen);
        Assert.Contains(run.Lines, l => l.Text.EndsWith("Thread evParams: >>3", StringComparison.Ordinal));
        Assert.NotNull(host);
    }

    [Fact]
    public async Task Two_downloads_at_once_each_report_their_own_file()
    {
        var content = Path.Combine(folder, "served");
        Write(Path.Combine(content, "a.txt"), "first");
        Write(Path.Combine(content, "b.txt"), "second");
        await using var server = new UpdateServer(content);
        server.Start();
        using var run = new TestRun();
        _ = new Entity("GameManager");
        AppFacade.Instance.AddManager<ThreadManager>(ManagerName.Thread);
        var threads = AppFacade.Instance.GetManager<ThreadManager>(ManagerName.Thread)!;
        var done = new List<string>();
        // One delegate serves both downloads, since reports go to the latest callback. It keeps
        // only UPDATE_DOWNLOAD messages, whose parameter is the path of the finished local file.
        Action<NotiData> record = n =>
        {
            if (n.evName == NotiConst.UPDATE_DOWNLOAD)
            {
                done.Add((string)n.evParam!);
            }
        };
        var url = "http://" + server.Host + UpdateServer.PathPrefix;
        var a = Path.Combine(folder, "got", "a.txt");
        var b = Path.Combine(folder, "got", "b.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(a)!);
        // The parameters are the address and then the local target. The query plays no part in
        // finding the file: a.txt?v=1 brings the content of a.txt.
        threads.AddEvent(new ThreadEvent { Key = NotiConst.UPDATE_DOWNLOAD, evParams = [url + "a.txt?v=1", a] }, record);
        threads.AddEvent(new ThreadEvent { Key = NotiConst.UPDATE_DOWNLOAD, evParams = [url + "b.txt?v=1", b] }, record);
        for (var i = 0; i < 3000 && done.Count < 2; i++)
        {
            run.Step();
            Thread.Sleep(1);
        }

        // The downloads may finish in either order, so the paths are sorted before they are
        // compared.
        Assert.Equal([a, b], done.Order(StringComparer.Ordinal));
        Assert.Equal("first", File.ReadAllText(a));
        Assert.Equal("second", File.ReadAllText(b));
    }

    [Fact]
    public void Timer_entries_tick_once_a_second_until_stopped_or_removed()
    {
        using var run = new TestRun();
        _ = new Entity("GameManager");
        AppFacade.Instance.AddManager<TimerManager>(ManagerName.Timer);
        var timers = AppFacade.Instance.GetManager<TimerManager>(ManagerName.Timer)!;
        var target = new Entity("t").AddComponent<Ticker>();
        var info = new TimerInfo("Ticker", target);
        timers.AddTimerEvent(info);
        // Adding the same entry again must not double its ticks: the count below is 3 and not 6.
        timers.AddTimerEvent(info);
        // Three ticks in 2.05 seconds fit one at the start and one after each full second; the
        // extra 0.05 keeps the last one clear of the boundary.
        run.StepSeconds(2.05f);
        Assert.Equal(3, target.Count);
        Assert.Equal(3, info.tick);

        timers.StopTimerEvent(info);
        run.StepSeconds(2f);
        Assert.Equal(3, info.tick);
        // The entry is resumed before it is removed, so the count that stays at 3 is due to the
        // removal and not to the earlier stop.
        timers.ResumeTimerEvent(info);
        timers.RemoveTimerEvent(info);
        run.StepSeconds(2f);
        Assert.Equal(3, target.Count);
    }

    /// <summary>
    /// Creates the parent folders first, since the download folder may not exist before the boot,
    /// and overwrites a file that is already there.
    /// </summary>
    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private sealed class Ticker : Component, ITimerBehaviour
    {
        public int Count;

        public void TimerUpdate() => Count++;
    }
}
