/*
 * Brings a separate client process to a named stage, closes its window, then checks how fast it
 * ended, what it printed and what its preferences.json holds. A local game server and a slowed
 * update server run beside it at every stage, and the settings written before the start decide
 * which way the client goes. Progress is read from outside: from the window's presence, the
 * client's output lines or, for the update, the server's list of requests. The preferences are
 * seeded before the start and read only after the process has ended.
 */
using System.Diagnostics;
using System.Text.Json;
using Morvane.Sample.Server;
using Morvane.Sample.Server.Update;
using Xunit.Abstractions;

namespace Morvane.Desktop.Tests.Faults;

/// <summary>
/// The real client's window closed at each stage, as its close button would: the process ends within a bound and the
/// settings store is on disk, holding what the run set in it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CloseTests(ITestOutputHelper output)
{
    /// <summary>
    /// Bounds each wait on its own, not the whole run; a wait also gives up once the process has
    /// ended.
    /// </summary>
    private static readonly TimeSpan Reach = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Prompt = TimeSpan.FromSeconds(5);

    // Set in memory when the start scene begins; on disk only once the store is saved.
    private const string SetAtStart = "isAgreePrivacyAgreement";

    // Kept there before the run, so that the splash, which sets nothing, must leave it whole.
    private const string KeptBefore = "faults.kept";

    /// <summary>
    /// The names steer the switch below: "login", "loading" and "scene" share its default branch,
    /// each going further than the one before.
    /// </summary>
    public static TheoryData<string> Stages => ["splash", "update", "login", "loading", "scene"];

    [WindowTheory]
    [MemberData(nameof(Stages))]
    public async Task Closing_the_window_ends_the_process_promptly_with_the_settings_saved(string stage)
    {
        await using var game = new GameServer(log: static _ => { });
        game.Start();
        // Held to 64 KiB a second so that the download is still under way when the window is
        // closed.
        await using var updates = new UpdateServer(FaultContent.Served) { BytesPerSecond = 64 * 1024 };
        updates.Start();
        using var install = new ClientInstall("close-" + stage);
        // ClientInstall only names this folder, so it must be made before the file can be written
        // into it.
        Directory.CreateDirectory(install.Persistent);
        File.WriteAllText(Path.Combine(install.Persistent, "preferences.json"), $$"""{ "ints": { "{{KeptBefore}}": 7 } }""");
        // Overrides the default of stopping at the login, so that Enter can lead on into the
        // scene.
        var settings = new Dictionary<string, object> { ["stopAtLogin"] = false, ["gameServer"] = "127.0.0.1:" + game.Port };
        if (stage == "splash")
        {
            settings["splash"] = true;
        }

        if (stage == "update")
        {
            settings["platform"] = "Android";
            settings["updateHost"] = updates.Host;
            settings["updateMode"] = true;
        }

        install.Configure(settings);
        using var run = install.Start();
        string? window = null;
        // The condition also stores the window it finds, which is why the later uses can rely on
        // it not being null.
        Assert.True(run.WaitUntil(() => (window = WindowCloser.WindowOf(run.Id)) is not null, Reach), "no window:\n" + run.Output);
        switch (stage)
        {
            case "splash":
                break;
            case "update":
                Assert.True(run.WaitUntil(() => AskedForBulk(updates), Reach), "the update did not begin:\n" + run.Output);
                break;
            default:
                Assert.True(run.WaitFor("login screen", Reach), "no login screen:\n" + run.Output);
                if (stage != "login")
                {
                    WindowCloser.PressEnter(window!);
                    // Loading is caught at the line that announces it, the scene only at the line
                    // that reports it finished.
                    var line = stage == "loading" ? "Network.OnStartLoadScene" : "Finish loading scene map_meadow ";
                    Assert.True(run.WaitFor(line, Reach), $"no \"{line}\":\n" + run.Output);
                }

                break;
        }

        // Still at that stage: the splash has not handed over, the update is still coming in.
        Assert.False(stage == "splash" && run.Has("platformId"), "the splash was over before the close:\n" + run.Output);
        var watch = Stopwatch.StartNew();
        WindowCloser.Close(window!);
        // On success this has also drained the remaining output, so the exception check below sees
        // the last lines.
        var ended = run.WaitForExit(Prompt);
        output.WriteLine($"{stage}: {(ended ? $"ended {watch.ElapsedMilliseconds} ms after the close, code {run.ExitCode}" : "still running")}");
        Assert.True(ended, $"the process still runs {Prompt.TotalSeconds} s after the close at the {stage} stage:\n{run.Output}");
        Assert.DoesNotContain("Unhandled exception", run.Output, StringComparison.Ordinal);

        var stored = Ints(Path.Combine(install.Persistent, "preferences.json"));
        // A missing key reads as 0, so a lost setting fails the comparison instead of throwing.
        Assert.Equal(7, stored.GetValueOrDefault(KeptBefore));
        if (stage != "splash")
        {
            Assert.Equal(1, stored.GetValueOrDefault(SetAtStart));
        }
    }

    private static bool AskedForBulk(UpdateServer server)
    {
        // The server adds requests while this polls, so the list is locked for the search.
        lock (server.Requests)
        {
            return server.Requests.Exists(r => r.StartsWith("GET " + UpdateServer.PathPrefix + "extra/bulk.bin", StringComparison.Ordinal));
        }
    }

    private static Dictionary<string, int> Ints(string path)
    {
        // A missing or malformed file throws and fails the test, while a file without "ints" gives
        // an empty result.
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        return json.RootElement.TryGetProperty("ints", out var ints)
            ? ints.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32())
            : [];
    }
}
