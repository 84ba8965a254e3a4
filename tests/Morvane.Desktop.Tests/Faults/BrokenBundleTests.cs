using Morvane.Sample.Server;
using Morvane.Tools.Packing;
using Xunit.Abstractions;

namespace Morvane.Desktop.Tests.Faults;

/// <summary>
/// Each bundle that the boot, the login and the loading of map 1 open, missing or cut in half in turn: the real client
/// names it and does not crash. The bundles in reach are those a clean run holds open once map 1 has loaded.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BrokenBundleTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Reach = TimeSpan.FromSeconds(60);
    private const string InScene = "Finish loading scene map_meadow ";

    [WindowFact]
    public async Task Each_bundle_in_reach_missing_or_truncated_is_named_and_the_client_goes_on()
    {
        await using var game = new GameServer(log: static _ => { });
        game.Start();
        var inReach = BundlesInReach(game.Port);
        Assert.Contains(Path.Combine(Packer.ContentFolder, "lua", "lua.unity3d"), inReach);
        output.WriteLine($"{inReach.Count} bundles in reach: {string.Join(", ", inReach)}");
        var random = new Random(1229);
        var chosen = FaultSweep.On ? inReach : [.. inReach.OrderBy(_ => random.Next()).Take(4)];
        var failures = new List<string>();
        foreach (var bundle in chosen)
        {
            foreach (var truncated in new[] { false, true })
            {
                var what = $"{bundle} {(truncated ? "truncated" : "missing")}";
                var problem = Play(game.Port, bundle, truncated);
                output.WriteLine($"{what}: {problem ?? "named, and the client went on"}");
                if (problem is not null)
                {
                    failures.Add(what + ": " + problem);
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    /// <summary>The bundle files, below the content copy, that a clean run holds open in map 1.</summary>
    private static List<string> BundlesInReach(int gamePort)
    {
        using var install = new ClientInstall("reach");
        install.Configure(new() { ["stopAtLogin"] = false, ["gameServer"] = "127.0.0.1:" + gamePort });
        using var run = install.Start();
        IntoTheScene(run);
        var open = new List<string>();
        foreach (var fd in Directory.EnumerateFileSystemEntries($"/proc/{run.Id}/fd"))
        {
            var target = new FileInfo(fd).LinkTarget;
            if (target is not null && target.StartsWith(install.Content + "/", StringComparison.Ordinal) &&
                (target.EndsWith(".unity3d", StringComparison.Ordinal) || target.EndsWith("/StreamingAssets", StringComparison.Ordinal)))
            {
                open.Add(Path.GetRelativePath(install.Content, target));
            }
        }

        WindowCloser.Close(WindowCloser.WindowOf(run.Id)!);
        run.WaitForExit(TimeSpan.FromSeconds(5));

        // A scene's bundles are read whole and let go: map 1's, and those it depends on, by its ".manifest" file.
        var queue = new Queue<string>([Path.Combine(Packer.ContentFolder, "scenes", "map_meadow.unity3d")]);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (queue.TryDequeue(out var bundle))
        {
            if (!seen.Add(bundle))
            {
                continue;
            }

            open.Add(bundle);
            foreach (var dependency in Dependencies(Path.Combine(install.Content, bundle + ".manifest")))
            {
                queue.Enqueue(Path.Combine(Packer.ContentFolder, dependency));
            }
        }

        return [.. open.Distinct().Order(StringComparer.Ordinal)];
    }

    /// <summary>The "Dependencies:" list of a ".manifest" file.</summary>
    private static IEnumerable<string> Dependencies(string manifest) =>
        File.ReadAllLines(manifest).SkipWhile(l => l != "Dependencies:").Skip(1)
            .TakeWhile(l => l.StartsWith("- ", StringComparison.Ordinal)).Select(l => l[2..].Trim());

    private static void IntoTheScene(ClientProcess run)
    {
        Assert.True(run.WaitFor("login screen", Reach), "no login screen:\n" + run.Output);
        string? window = null;
        Assert.True(run.WaitUntil(() => (window = WindowCloser.WindowOf(run.Id)) is not null, Reach), "no window");
        WindowCloser.PressEnter(window!);
        Assert.True(run.WaitFor(InScene, Reach), "map 1 did not load:\n" + run.Output);
    }

    /// <summary>Plays to map 1 with the bundle broken; what went wrong, or none.</summary>
    private static string? Play(int gamePort, string bundle, bool truncated)
    {
        using var install = new ClientInstall("bundle");
        var file = Path.Combine(install.Content, bundle);
        var bytes = File.ReadAllBytes(file);
        File.Delete(file);
        if (truncated)
        {
            File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
        }

        install.Configure(new() { ["stopAtLogin"] = false, ["gameServer"] = "127.0.0.1:" + gamePort });
        using var run = install.Start();
        var name = bundle.StartsWith(Packer.BuiltinFolder + "/", StringComparison.Ordinal)
            ? Path.GetFileName(bundle)
            : Path.GetRelativePath(Packer.ContentFolder, bundle);

        // Named while the client plays on to the login screen and, when it can, into map 1.
        var window = default(string);
        var pressed = false;
        run.WaitUntil(() =>
        {
            if (!pressed && run.Has("login screen") && WindowCloser.WindowOf(run.Id) is { } w)
            {
                WindowCloser.PressEnter(w);
                pressed = true;
            }

            return run.Has(name) && (window = WindowCloser.WindowOf(run.Id)) is not null;
        }, Reach);

        // A moment more, so that a crash after the report would show.
        Thread.Sleep(1000);
        if (!run.Has(name))
        {
            return "never named:\n" + run.Output;
        }

        if (run.Output.Contains("Unhandled exception", StringComparison.Ordinal))
        {
            return "crashed:\n" + run.Output;
        }

        if (run.HasExited)
        {
            // Without its built-in scenes the program cannot open a window's worth of anything: it says so and ends.
            return run.ExitCode is 1 or 2 && bundle.StartsWith(Packer.BuiltinFolder, StringComparison.Ordinal) ? null : $"ended with {run.ExitCode}:\n{run.Output}";
        }

        WindowCloser.Close(window!);
        return run.WaitForExit(TimeSpan.FromSeconds(5)) ? null : "did not end after the close";
    }
}
