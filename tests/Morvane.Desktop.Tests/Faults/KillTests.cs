using Morvane.Sample.Server.Update;
using Xunit.Abstractions;

namespace Morvane.Desktop.Tests.Faults;

/// <summary>
/// The real client killed at seeded random moments of a content update and of a package install, over a paced
/// loopback update server: the next start must reach the login screen with every file of the data folder matching
/// the served list.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KillTests(ITestOutputHelper output)
{
    private const int Seed = 1229;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private const string Download = "the package's download";
    private const string Unzip = "开启异步解压";

    [WindowFact]
    public async Task An_update_killed_at_random_moments_is_completed_by_the_next_start()
    {
        // The changed files are about 270 KB: some two seconds at this pace.
        await using var server = Serve(128 * 1024);
        var random = new Random(Seed);
        for (var i = 0; i < FaultSweep.Count(3); i++)
        {
            var delay = random.Next(0, 2400);
            using var install = new ClientInstall("update");
            install.Configure(new() { ["platform"] = "Android", ["updateHost"] = server.Host, ["updateMode"] = true });
            var before = Gets(server, "files.txt");
            var landed = KillAfter(install, "the request for the list", _ => Gets(server, "files.txt") > before, delay);
            output.WriteLine($"update kill {i}: {delay} ms after the list was asked for, {(landed ? "while running" : "after it had ended")}");

            RequireReady(install, $"the start after the kill {delay} ms into the update");
            RequireMatchingList(install.DataFolder, "zVersion/version.txt");

            // The packer leaves the version file out of the list, so the update is complete when every changed file is in.
            var packaged = FaultContent.ReadList(Path.Combine(install.StreamingAssets, "files.txt"));
            var missing = FaultContent.ServedList().Where(f => packaged.GetValueOrDefault(f.Key) != f.Value)
                .Select(f => f.Key).Where(f => !File.Exists(Path.Combine(install.DataFolder, f))).ToList();
            Assert.True(missing.Count == 0, "not updated: " + string.Join(", ", missing));
        }
    }

    [WindowFact]
    public async Task A_package_install_killed_while_downloading_or_unpacking_is_completed_by_the_next_start()
    {
        // The package is about 3.4 MB: the download takes close to two seconds at this pace, the unzip some 100 ms.
        await using var server = Serve(2 * 1024 * 1024);
        var random = new Random(Seed);
        var points = new List<(string After, int Delay)>();
        for (var i = 0; i < FaultSweep.Count(2); i++)
        {
            points.Add((Download, random.Next(0, 1800)));
            points.Add((Unzip, random.Next(0, 80)));
        }

        // Each point alone, then one install killed at two points in a row: in the download, then in the unzip that follows.
        var trials = points.Select(p => new[] { p }).Append([points[0], points[1]]).ToList();
        foreach (var trial in trials)
        {
            using var install = new ClientInstall("package");
            Directory.CreateDirectory(install.DataFolder);
            File.WriteAllText(Path.Combine(install.Persistent, FaultContent.InstallRequest), "");
            install.Configure(new() { ["platform"] = "Android", ["updateHost"] = server.Host });
            foreach (var (point, wait) in trial)
            {
                // The scripts' own lines come through a buffer; the log's and the server's come at once.
                var before = Gets(server, "Package.zip");
                Func<ClientProcess, bool> moment = point == Download ? _ => Gets(server, "Package.zip") > before : run => run.Has(point);
                var landed = KillAfter(install, point, moment, wait);
                output.WriteLine($"package kill: {wait} ms after \"{point}\", {(landed ? "while running" : "after it had ended")}");
            }

            var (after, delay) = trial[^1];
            var next = RequireReady(install, $"the start after the kill {delay} ms after \"{after}\"");
            Assert.True(File.Exists(Path.Combine(install.Persistent, "Package")), "no install marker\n" + next);
            RequireMatchingList(install.DataFolder, "files.txt", "zVersion/version.txt");
        }
    }

    private static UpdateServer Serve(int bytesPerSecond)
    {
        var server = new UpdateServer(FaultContent.Served) { BytesPerSecond = bytesPerSecond };
        server.Start();
        return server;
    }

    /// <summary>How many times the server was asked for the file so far.</summary>
    private static int Gets(UpdateServer server, string file)
    {
        lock (server.Requests)
        {
            return server.Requests.Count(r => r.StartsWith("GET " + UpdateServer.PathPrefix + file + "?", StringComparison.Ordinal));
        }
    }

    /// <summary>Starts the client and kills it <paramref name="delay"/> ms after <paramref name="moment"/>; whether it was still running.</summary>
    private static bool KillAfter(ClientInstall install, string what, Func<ClientProcess, bool> moment, int delay)
    {
        using var run = install.Start();
        Assert.True(run.WaitUntil(() => moment(run), Bound), $"{what} did not come:\n{run.Output}");
        Thread.Sleep(delay);
        var running = !run.HasExited;
        run.Kill();
        return running;
    }

    /// <summary>Starts the client and requires the login screen and a clean end; its output.</summary>
    private string RequireReady(ClientInstall install, string what)
    {
        using var run = install.Start();
        Assert.True(run.WaitFor("ready ", Bound) && run.WaitForExit(Bound) && run.ExitCode == 0,
            $"{what} did not reach the login screen:\n{run.Output}");
        if (run.At(Unzip) is { } from && run.At("解压完成") is { } to)
        {
            output.WriteLine($"  the next start unpacked the package in {(to - from).TotalMilliseconds:0} ms");
        }

        return run.Output;
    }

    /// <summary>Every file of the data folder is in the served list with its MD5, or is one of <paramref name="whole"/>, equal to the served one.</summary>
    private static void RequireMatchingList(string data, params string[] whole)
    {
        var list = FaultContent.ServedList();
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(data, file).Replace('\\', '/');
            if (whole.Contains(relative))
            {
                if (!File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(FaultContent.Served, relative))))
                {
                    wrong.Add(relative + ": differs from the served file");
                }
            }
            else if (!list.TryGetValue(relative, out var md5))
            {
                wrong.Add(relative + ": not in the list");
            }
            else if (FaultContent.Md5(file) != md5)
            {
                wrong.Add(relative + ": does not match its MD5");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}

/// <summary>How many seeded fault points a test plays: a few by default, more with MORVANE_FAULT_SWEEP=1 (./test.sh --fault-sweep).</summary>
internal static class FaultSweep
{
    public static bool On => Environment.GetEnvironmentVariable("MORVANE_FAULT_SWEEP") == "1";

    public static int Count(int few) => On ? few * 5 : few;
}
