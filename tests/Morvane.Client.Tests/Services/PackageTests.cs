/*
 * Exercises the package install from download to unpacked files, and ZipHelper on its own.
 * DownLoadPackageMgr fetches an archive, or takes one already in the data folder, and unpacks it
 * on UnzipThread. Stat starts at 0, is 3 while unpacking and becomes 4 on success; after a failure
 * it stays at 3. A successful install also leaves a marker file named Package in the persistent
 * data folder. The tests join the thread before they look at files, since it works independently
 * of the world's steps.
 */
using System.IO.Compression;
using Morvane.Client.Tests.Core;
using Morvane.Core;
using Morvane.Engine.Device;
using Morvane.Sample.Server.Update;
using Morvane.Services;
using Morvane.Tools.Packing;

namespace Morvane.Client.Tests.Services;

public sealed class PackageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-pkg-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task The_content_package_downloads_unpacks_and_marks_the_install_complete()
    {
        var packed = ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed"));
        await using var server = new UpdateServer(Path.Combine(packed, Packer.ContentFolder));
        server.Start();
        using var world = ClientWorld.Over(packed, PlatformKind.Android, server.Host);
        var packages = Manager(world);
        Assert.Equal((0, 0L, 1L), (packages.Stat, packages.Min, packages.Max));
        Directory.CreateDirectory(Util.DataPath);
        // A partial file left by an earlier run must not spoil the new download; the checks below
        // expect it gone and the unpacked bundle to match the packed one.
        File.WriteAllText(Util.DataPath + "Package.temp", "stale");

        packages.DownLoad(AppConst.WebUrl + "Package.zip?v=" + AppConst.Version, "Package");
        // Repeats the call while the first is under way. The single GET counted below proves that
        // it starts no second download.
        packages.DownLoad(AppConst.WebUrl + "Package.zip?v=" + AppConst.Version, "Package");
        world.StepUntil(() => packages.Stat == 4, "the install");
        // Stat is set on the unzip thread, so reaching 4 does not mean the thread has ended; the
        // join does.
        packages.UnzipThread!.Join();

        var persistent = world.Runtime.Device().Folders.PersistentData;
        Assert.True(File.Exists(Path.Combine(persistent, "Package")));
        Assert.False(File.Exists(Util.DataPath + "Package.zip"));
        Assert.False(File.Exists(Util.DataPath + "Package.temp"));
        Assert.Equal(packages.Max, packages.Min);
        Assert.Equal(File.ReadAllBytes(Path.Combine(packed, Packer.ContentFolder, "lua", "lua_logic.unity3d")),
            File.ReadAllBytes(Util.DataPath + "lua/lua_logic.unity3d"));
        Assert.Equal(1, server.Requests.Count(r => r.StartsWith("GET ", StringComparison.Ordinal)));
        // The size is asked for with a HEAD request, so the server sees two requests for one
        // download.
        Assert.Contains("HEAD " + UpdateServer.PathPrefix + "Package.zip?v=1.0.1", server.Requests);
    }

    [Fact]
    public async Task Without_a_size_the_download_goes_on_and_only_the_final_suffix_is_renamed()
    {
        var archive = Path.Combine(folder, "served.zip");
        WriteZip(archive, ("inside/file.txt", "from a server that gives no length"));
        var body = File.ReadAllBytes(archive);
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var serving = Task.Run(async () =>
        {
            // Serves exactly two connections, the HEAD for the size and the GET for the body.
            // Neither answer carries a length, so the client knows the body has ended only when
            // the connection closes at the end of the turn. If the manager made fewer requests,
            // awaiting this task would never finish.
            for (var i = 0; i < 2; i++)
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var head = System.Text.Encoding.ASCII.GetString(buffer, 0, await stream.ReadAsync(buffer));
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray());
                if (!head.StartsWith("HEAD", StringComparison.Ordinal))
                {
                    await stream.WriteAsync(body);
                }
            }
        });
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed")), PlatformKind.Android,
            "127.0.0.1:" + port);
        var packages = Manager(world);

        // The name itself ends in ".temp", so the partial file is "pack.temp.temp" and must become
        // "pack.temp.zip". Replacing every ".temp" would give "pack.zip.zip" instead.
        packages.DownLoad($"http://127.0.0.1:{port}/old/android/StreamingAssets/Package.zip", "pack.temp");
        world.StepUntil(() => packages.Stat == 4, "the install");
        packages.UnzipThread!.Join();
        await serving;
        Assert.Equal("", packages.allDownLoadSize);
        Assert.Equal("from a server that gives no length", File.ReadAllText(Util.DataPath + "inside/file.txt"));
        Assert.Contains(world.Run.Lines, l => l.Text == "文件地址" + Util.DataPath + "pack.temp.zip");
        Assert.False(File.Exists(Util.DataPath + "pack.temp.temp"));
    }

    [Fact]
    public void An_archive_already_present_is_unpacked_without_a_request_and_an_empty_address_does_nothing()
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed")), PlatformKind.Android);
        var packages = Manager(world);
        Directory.CreateDirectory(Util.DataPath);
        // Placed under the name the manager gives a finished download, so DownLoad goes straight
        // to unpacking.
        WriteZip(Util.DataPath + "Package.zip", ("a/b.txt", "hello"));
        var length = new FileInfo(Util.DataPath + "Package.zip").Length;
        using var lua = new Lua.LuaState();
        Client.LuaExports.Register(lua);

        // The scripts reach the manager through its static and poll it as they draw their progress.
        Assert.Equal(0.0, lua.DoStringResults("""
            packages = Morvane.DownLoadPackageMgr.Instance
            packages:DownLoad("", "Package")
            return packages:DownLoadStat()
            """)[0]);
        lua.DoString("""packages:DownLoad("http://127.0.0.1:9/none", "Package")""");
        // The thread may already have finished when this line runs, so both the unpacking and the
        // finished state are accepted; after the join only 4 is.
        Assert.InRange(packages.Stat, 3, 4);
        packages.UnzipThread!.Join();
        // With no download, progress is still counted in bytes of the archive, and both numbers
        // end at its length.
        Assert.Equal($"4 {length} {length}", lua.DoStringResults("return packages.Stat .. ' ' .. tostring(packages.Min) .. ' ' .. tostring(packages.Max)")[0]);
        Assert.Equal("hello", File.ReadAllText(Util.DataPath + "a/b.txt"));
        Assert.DoesNotContain(world.Run.Lines, l => l.Text.Contains("127.0.0.1:9", StringComparison.Ordinal));

        var marker = Path.Combine(world.Runtime.Device().Folders.PersistentData, "Package");
        // Removed so that its return proves the script calls below write it again. The last
        // DownLoad takes a number and a function, and must run that function before it returns,
        // because the chunk returns the flag at once. It also leaves the three reset progress
        // values untouched.
        File.Delete(marker);
        Assert.Equal(true, lua.DoStringResults("""
            packages:OpenDownLoadPanel()
            packages:UnZipOnFinished()
            packages.Stat, packages.Min, packages.Max = 0, 0, 1
            local called = false
            packages:DownLoad(7, function() called = true end)
            return called
            """)[0]);
        Assert.True(File.Exists(marker));
        Assert.Equal((0, 0L, 1L), (packages.Stat, packages.Min, packages.Max));
    }

    /// <summary>
    /// The names climb out of the folder, add a subfolder and start at the root. "a/b" would stay
    /// below the data folder but is refused too. Refusal shows as Stat staying at 0, with no
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("/etc/x")]
    public void A_package_name_that_leaves_the_data_folder_is_refused(string name)
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed")), PlatformKind.Android);
        var packages = Manager(world);
        packages.DownLoad("http://127.0.0.1:9/p.zip", name);
        Assert.Equal(0, packages.Stat);
    }

    [Fact]
    public void A_damaged_archive_is_deleted_so_that_the_next_install_downloads_it_again()
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed")), PlatformKind.Android);
        var packages = Manager(world);
        Directory.CreateDirectory(Util.DataPath);
        var zip = Util.DataPath + "Package.zip";
        // Base64 of 8000 random bytes is 10668 characters that compress poorly, so half the
        // archive cuts well into the data and loses the directory that a zip keeps at its end. The
        // fixed seed gives the same content on each run.
        WriteZip(zip, ("a.txt", Convert.ToBase64String(new Random(5).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 8000))));
        var bytes = File.ReadAllBytes(zip);
        File.WriteAllBytes(zip, bytes[..(bytes.Length / 2)]);

        packages.DownLoad("http://127.0.0.1:9/none", "Package");
        packages.UnzipThread!.Join();
        Assert.Equal(3, packages.Stat);
        // An archive that is present is unpacked without a request, so keeping the damaged one
        // would make each retry fail in the same way.
        Assert.False(File.Exists(zip));
        Assert.False(File.Exists(Path.Combine(world.Runtime.Device().Folders.PersistentData, "Package")));
    }

    [Fact]
    public void A_failed_write_keeps_the_archive_for_another_try()
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed")), PlatformKind.Android);
        var packages = Manager(world);
        // A folder already holds the name of the only entry, so writing that file fails although
        // the archive is sound. That is why this archive is kept, unlike a damaged one.
        Directory.CreateDirectory(Util.DataPath + "blocked");
        var zip = Util.DataPath + "Package.zip";
        WriteZip(zip, ("blocked", "a file where a folder stands"));

        packages.DownLoad("http://127.0.0.1:9/none", "Package");
        packages.UnzipThread!.Join();
        Assert.Equal(3, packages.Stat);
        Assert.True(File.Exists(zip));
    }

    [Fact]
    public void Entries_are_renamed_made_with_their_folders_and_kept_inside_the_output()
    {
        var zip = Path.Combine(folder, "a.zip");
        var output = Path.Combine(folder, "out");
        // A null text makes a bare folder entry. The digit after "Resources" is dropped as part of
        // a prefix, not of a whole folder name: "Resources1/a.txt" becomes "Resources/a.txt", but
        // "Resources10/x" becomes "Resources0/x". Backslashes count as separators, and
        // "new/folder" has no entry of its own, so its folders must be created for the file.
        WriteZip(zip, ("Resources1/", null), ("Resources1/a.txt", "a"), ("Resources3/b/", null), ("Resources3/b/c.txt", "c"),
            ("Resources10/x", "x"), ("deep\\er\\file.txt", "d"), ("new/folder/f.txt", "f"));
        var finishes = new List<bool>();
        var record = new UnZipCallback(zip) { OnFinishedCallback = (r, _) => finishes.Add(r) };

        Assert.True(ZipHelper.UnZipFile(zip, output, "", record));
        Assert.Equal([true], finishes);
        Assert.Equal("a", File.ReadAllText(Path.Combine(output, "Resources", "a.txt")));
        Assert.Equal("c", File.ReadAllText(Path.Combine(output, "Resources", "b", "c.txt")));
        Assert.Equal("x", File.ReadAllText(Path.Combine(output, "Resources0", "x")));
        Assert.Equal("d", File.ReadAllText(Path.Combine(output, "deep", "er", "file.txt")));
        Assert.Equal("f", File.ReadAllText(Path.Combine(output, "new", "folder", "f.txt")));
        Assert.Equal(new FileInfo(zip).Length, record.FileSize);
        Assert.True(record.CurSize > 0);

        var evil = Path.Combine(folder, "evil.zip");
        // Entries are handled in order, and the one that points outside ends the whole run: the
        // result is false, the callback fires once with false, and "later.txt" is not written.
        WriteZip(evil, ("ok.txt", "fine"), ("../escaped.txt", "bad"), ("later.txt", "never"));
        finishes.Clear();
        Assert.False(ZipHelper.UnZipFile(evil, output, "", new UnZipCallback(evil) { OnFinishedCallback = (r, _) => finishes.Add(r) }));
        Assert.Equal([false], finishes);
        Assert.False(File.Exists(Path.Combine(folder, "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(output, "later.txt")));
    }

    /// <summary>
    /// Configures AppConst from the world first, since the tests build addresses from it, then
    /// steps once before checking that the static Instance is the new component.
    /// </summary>
    private static DownLoadPackageMgr Manager(ClientWorld world)
    {
        AppConst.Configure(world.Settings);
        var packages = new Entity("Launcher").AddComponent<DownLoadPackageMgr>();
        world.Run.Step();
        Assert.Same(packages, DownLoadPackageMgr.Instance);
        return packages;
    }

    private static void WriteZip(string path, params (string Name, string? Text)[] entries)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            var entry = zip.CreateEntry(name);
            // The writer must be closed before the next entry is created, because a zip in create
            // mode allows one open entry at a time. Its scope inside this block ensures that.
            if (text is not null)
            {
                using var writer = new StreamWriter(entry.Open());
                writer.Write(text);
            }
        }
    }
}
