/*
 * Runs the client's update from version check to login against a local UpdateServer. The
 * constructor packs the unchanged sample as the installed client and an edited copy as the served
 * content; cases that need a faulty server work on a copy of the latter or on a small folder of
 * their own. They step the world until the login screen, a message box or a facade message
 * appears, then compare the installed files, the server's request log and AppConst.Version.
 */
using Morvane.Core;
using Morvane.Sample.Server.Update;
using Morvane.Services;
using Morvane.Tools.Packing;

namespace Morvane.Client.Tests.Core;

/// <summary>An older install meets a newer update server over loopback HTTP.</summary>
public sealed class UpdateTests : IDisposable
{
    private const string NewScript = "Game.updated = true\n";
    /// <summary>
    /// The test framework makes a new instance for each case, so folders and packed content are not
    /// shared between cases.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-update-").FullName;
    private readonly string installed;
    private readonly string served;

    public UpdateTests()
    {
        installed = ClientWorld.Pack(ClientWorld.CopySample(Path.Combine(folder, "old")), Path.Combine(folder, "installed"));
        // The newer content differs in three ways: a higher version, a changed existing script,
        // and a file in a folder the old install does not have.
        var newer = ClientWorld.CopySample(Path.Combine(folder, "new"), src =>
        {
            File.WriteAllText(Path.Combine(src, "content.json"), """{ "version": "1.0.2", "package": true, "builtinScenes": ["Splash", "Start"] }""");
            File.AppendAllText(Path.Combine(src, "lua", "lua_logic", "Game.lua"), NewScript);
            Directory.CreateDirectory(Path.Combine(src, "extra", "notes"));
            File.WriteAllText(Path.Combine(src, "extra", "notes", "new.txt"), "a file in a new folder");
        });
        served = Path.Combine(ClientWorld.Pack(newer, Path.Combine(folder, "served")), Packer.ContentFolder);
    }

    /// <summary>
    /// The update writes into the installed content folder itself, so this path gives the old file
    /// before an update and the new one after it.
    /// </summary>
    private string Local(string relative) => Path.Combine(installed, Packer.ContentFolder, relative);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task An_older_install_downloads_the_changed_files_with_its_progress_view_and_boots_the_new_content()
    {
        await using var server = Serve(served);
        using var world = ClientWorld.Over(installed, updateHost: server.Host, updateMode: true);
        // Must come before Boot, or early messages of the update would be missed.
        var messages = Listen();
        world.Boot();
        world.StepUntil(() => world.LoginShown, what: "the login screen");

        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
        // The flag is set only by the line added to the newer Game.lua, so it proves that the
        // downloaded script was run and not merely stored.
        Assert.True(lua.Get<bool>("Game.updated"));
        Assert.Equal("1.0.2", AppConst.Version);
        foreach (var name in new[] { "lua/lua_logic.unity3d", "lua/lua_logic.unity3d.manifest", "StreamingAssets", "files.txt" })
        {
            if (name != "files.txt")
            {
                Assert.Equal(File.ReadAllBytes(Path.Combine(served, name)), File.ReadAllBytes(Local(name)));
            }
        }

        Assert.Equal("a file in a new folder", File.ReadAllText(Local("extra/notes/new.txt")));
        // The predicate accepts every file, so a single leftover .download file fails the check.
        Assert.DoesNotContain(Directory.EnumerateFiles(Local(""), "*.download", SearchOption.AllDirectories), _ => true);
        Assert.Contains("GET " + UpdateServer.PathPrefix + "files.txt?v=1.0.2", server.Requests);

        // The view took the total, continued at once and showed the bytes as they came.
        var panel = SceneLookup.FindByName("UpdatePanel")!.GetComponent<UpdatePanel>()!;
        Assert.True(panel.totalDownSize > 0);
        Assert.Equal(panel.totalDownSize, panel.downSize);
        Assert.True(panel.BarVisible);
        Assert.Equal("建议在WIFI环境下更新版本", panel.wifiTipTxt!.Text);
        Assert.Equal(panel.totalDownSize, panel.totalSilder!.Max);
        Assert.StartsWith("等待版本更新...", panel.totalTipTxt!.Text, StringComparison.Ordinal);
        Assert.Contains(messages, m => m.Name == NotiConst.UPDATE_SIZE);
        // Looks only at count and progress messages and expects a count to be the last, so no
        // progress report may follow it.
        Assert.Equal(NotiConst.UPDATE_COUNT, messages.Last(m => m.Name is NotiConst.UPDATE_COUNT or NotiConst.UPDATE_PROGRESS).Name);
        Assert.Null(MessageTipPanel.panel);
    }

    [Fact]
    public async Task A_file_that_does_not_match_its_list_is_refused_and_OK_repeats_the_download()
    {
        // The copied files.txt still describes the good bundle, so the page written over the
        // bundle below no longer matches its entry.
        var lying = CopyFolder(served, Path.Combine(folder, "lying"));
        var bundle = Path.Combine(lying, "lua", "lua_logic.unity3d");
        var good = File.ReadAllBytes(bundle);
        File.WriteAllText(bundle, "<html>an error page</html>");
        var before = File.ReadAllBytes(Local("lua/lua_logic.unity3d"));
        await using var server = Serve(lying);
        using var world = ClientWorld.Over(installed, updateHost: server.Host, updateMode: true);
        world.Boot();
        world.StepUntil(() => MessageTipPanel.panel is { Visible: true }, what: "the failure box");

        var box = MessageTipPanel.panel!;
        Assert.Equal("更新失败，请确认网络通畅后重试！", box.Content);
        Assert.Equal(box.Content, box.txtContent!.Text);
        Assert.True(box.mainView!.Visible);
        Assert.Equal(0, box.style!.SelectedIndex);
        Assert.Equal("更新提示", box.Title);
        // The refused download must leave the old bundle untouched byte for byte and its temporary
        // file removed.
        Assert.Equal(before, File.ReadAllBytes(Local("lua/lua_logic.unity3d")));
        Assert.False(File.Exists(Local("lua/lua_logic.unity3d.download")));
        world.Run.Step(10);
        Assert.False(world.LoginShown);

        // The good bytes go back into the served folder before OK is pressed, so the retry finds a
        // file that matches the list. The server keeps running throughout.
        File.WriteAllBytes(bundle, good);
        box.btnOK!.OnClick.Call();
        Assert.False(box.mainView.Visible);
        world.StepUntil(() => world.LoginShown, what: "the login screen after the retry");
        Assert.Equal(good, File.ReadAllBytes(Local("lua/lua_logic.unity3d")));
    }

    [Fact]
    public async Task The_version_file_is_put_in_place_last_so_an_interrupted_update_is_not_complete()
    {
        var listed = CopyFolder(served, Path.Combine(folder, "listed"));
        var version = File.ReadAllBytes(Path.Combine(listed, "zVersion", "version.txt"));
        var list = File.ReadAllText(Path.Combine(listed, "files.txt"));
        // An entry is path|MD5 in lower-case hex|size in bytes. Putting the version file first
        // means that a client working strictly in list order would fetch it before the broken
        // bundle.
        File.WriteAllText(Path.Combine(listed, "files.txt"),
            $"zVersion/version.txt|{Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(version))}|{version.Length}\n" + list);
        File.WriteAllText(Path.Combine(listed, "lua", "lua_logic.unity3d"), "cut off");
        await using var server = Serve(listed);
        using var world = ClientWorld.Over(installed, updateHost: server.Host, updateMode: true);
        world.Boot();
        world.StepUntil(() => MessageTipPanel.panel is { Visible: true }, what: "the failure box");

        // The old version has to remain, because a raised one would let the next start take the
        // half-done update for a finished one.
        Assert.Equal("Version=1.0.1", File.ReadAllText(Local("zVersion/version.txt")));

        // Listed first, the version file was still left for last, and the failure came before it.
        Assert.DoesNotContain(server.Requests, r => r.EndsWith("zVersion/version.txt?v=1.0.2", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_completed_update_that_lists_the_version_file_needs_nothing_at_the_next_start()
    {
        var listed = CopyFolder(served, Path.Combine(folder, "listed"));
        var version = File.ReadAllBytes(Path.Combine(listed, "zVersion", "version.txt"));
        // The hash and size are computed from the served file itself, so the version file passes
        // the same check as the other entries.
        File.AppendAllText(Path.Combine(listed, "files.txt"),
            $"zVersion/version.txt|{Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(version))}|{version.Length}\n");
        await using var server = Serve(listed);
        using (var first = ClientWorld.Over(installed, updateHost: server.Host, updateMode: true))
        {
            first.Boot();
            first.StepUntil(() => first.LoginShown, what: "the login screen");
        }

        Assert.Equal("Version=1.0.2", File.ReadAllText(Local("zVersion/version.txt")));
        // Marks where the first start's requests end, so that the check below covers the second
        // start alone. That start may still ask for the version, but not for the list.
        var asked = server.Requests.Count;
        using var next = ClientWorld.Over(installed, updateHost: server.Host, updateMode: true);
        next.Boot();
        next.StepUntil(() => next.LoginShown, what: "the login screen at the next start");
        Assert.DoesNotContain(server.Requests.Skip(asked), r => r.Contains("files.txt", StringComparison.Ordinal));
        Assert.Equal("1.0.2", AppConst.Version);
    }

    [Fact]
    public async Task After_a_failed_list_request_OK_asks_for_the_list_again_instead_of_booting()
    {
        var partial = CopyFolder(served, Path.Combine(folder, "partial"));
        // The list is kept in memory before the file is deleted, so that it can be put back for
        // the last try.
        var list = File.ReadAllText(Path.Combine(partial, "files.txt"));
        File.Delete(Path.Combine(partial, "files.txt"));
        await using var server = Serve(partial);
        using var world = ClientWorld.Over(installed, updateHost: server.Host, updateMode: true);
        world.Boot();
        world.StepUntil(() => MessageTipPanel.panel is { Visible: true }, what: "the failure box");

        MessageTipPanel.panel!.ClickOK();
        world.StepUntil(() => MessageTipPanel.panel is { Visible: true }, what: "the second failure box");
        // The wait above could also end on a box that never closed, so the two requests are what
        // shows that OK asked again.
        Assert.Equal(2, server.Requests.Count(r => r.Contains("files.txt", StringComparison.Ordinal)));
        Assert.False(world.LoginShown);

        File.WriteAllText(Path.Combine(partial, "files.txt"), list);
        MessageTipPanel.panel!.ClickOK();
        world.StepUntil(() => world.LoginShown, what: "the login screen");
        Assert.Equal("1.0.2", AppConst.Version);
    }

    /// <summary>
    /// The versions fail for having two parts or a part that is no number. The lists fail for a
    /// path that climbs out of the folder, a hash that is not hex, or an entry without hash and
    /// size. In the list cases a well-formed entry follows the bad one.
    /// </summary>
    [Theory]
    [InlineData("Version=1.0", "files.txt")]
    [InlineData("Version=1.0.x", "files.txt")]
    [InlineData("Version=1.0.2", "../outside.txt|00000000000000000000000000000000|4\nlua/a|00000000000000000000000000000000|4")]
    [InlineData("Version=1.0.2", "lua/a.unity3d|nothex|4\nlua/b.unity3d|00000000000000000000000000000000|4")]
    [InlineData("Version=1.0.2", "lua/a.unity3d\nlua/b.unity3d|00000000000000000000000000000000|4")]
    public async Task Malformed_versions_and_lists_fail_the_update_and_write_nothing(string version, string list)
    {
        var bad = Path.Combine(folder, "bad");
        Directory.CreateDirectory(Path.Combine(bad, "zVersion"));
        File.WriteAllText(Path.Combine(bad, "zVersion", "version.txt"), version);
        // The value "files.txt" is a marker and not list text: for those cases no list is written.
        if (list != "files.txt")
        {
            File.WriteAllText(Path.Combine(bad, "files.txt"), list);
        }

        await using var server = Serve(bad);
        using var world = ClientWorld.Over(installed, updateHost: server.Host, updateMode: true);
        var messages = Listen();
        world.Boot();
        world.StepUntil(() => messages.Any(m => m.Name == NotiConst.UPDATE_FAIL), what: "UpdateFail");

        // Taken from the content folder, "../outside.txt" would land here.
        Assert.False(File.Exists(Path.Combine(installed, "outside.txt")));
        Assert.Equal("Version=1.0.1", File.ReadAllText(Local("zVersion/version.txt")));
        // A few more steps show that the boot does not carry on after the failure.
        world.Run.Step(5);
        Assert.False(world.LoginShown);
    }

    [Fact]
    public async Task A_server_a_minor_version_ahead_asks_for_a_new_client_whose_OK_quits()
    {
        var ahead = Path.Combine(folder, "ahead");
        Directory.CreateDirectory(Path.Combine(ahead, "zVersion"));
        // Going from 1.0.1 to 1.1.0 changes the middle number, which calls for a new client and
        // not a download. No list is needed in this folder, as the client must not ask for one.
        File.WriteAllText(Path.Combine(ahead, "zVersion", "version.txt"), "Version=1.1.0");
        await using var server = Serve(ahead);
        using var world = ClientWorld.Over(installed, updateHost: server.Host, updateMode: true);
        world.Boot();
        world.StepUntil(() => MessageTipPanel.panel is { Visible: true }, what: "the new-client box");

        Assert.Equal("当前客户端版本(v1.0.1)太低，\n请重新下载最新客户端(v1.1.0)", MessageTipPanel.panel!.Content);
        MessageTipPanel.panel.ClickOK();
        // Only the request to quit is checked, as the test process itself goes on.
        Assert.True(ClientApplication.Current.QuitRequested);
        Assert.DoesNotContain(server.Requests, r => r.Contains("files.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_update_off_nothing_is_asked_of_the_server_and_the_version_is_the_packages()
    {
        // The case starts no server, so reaching the login screen shows that the boot does not
        // depend on an answer.
        using var world = ClientWorld.Over(installed, updateHost: "127.0.0.1:1", updateMode: false);
        world.Boot();
        world.StepUntil(() => world.LoginShown, what: "the login screen");
        Assert.Equal(world.Settings.Version, AppConst.Version);
        Assert.DoesNotContain(world.Run.Lines, l => l.Text.Contains("127.0.0.1:1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns a server that is already running; the caller owns it and has to dispose it.
    /// </summary>
    private static UpdateServer Serve(string content)
    {
        var server = new UpdateServer(content);
        server.Start();
        return server;
    }

    /// <summary>Every facade message the update flow sends, in order, through a view of the test's own.</summary>
    private static List<IMessage> Listen()
    {
        var view = new RecordingView();
        MController.Instance.RegisterViewCommand(view, [.. UpdatePanel.MessageList]);
        // This is the live list and not a snapshot: it keeps filling while the world is stepped.
        return view.Messages;
    }

    /// <summary>
    /// Walks files only, so empty folders are not carried over. File.Copy throws if the target
    /// exists, so the destination must not already hold the same files.
    /// </summary>
    private static string CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return to;
    }

    private sealed class RecordingView : IView
    {
        public List<IMessage> Messages { get; } = [];

        public void OnMessage(IMessage message) => Messages.Add(message);
    }
}
