using System.Diagnostics;
using System.Globalization;

namespace Morvane.Bench.Crowd;

/// <summary>
/// crowd_rss_mb: the peak resident memory of a fresh process that shows the crowd in the window, fed at the crowd's
/// rate. It runs in a process of its own, so that nothing measured before counts towards the peak.
/// </summary>
internal static class CrowdRss
{
    public const string Name = "crowd_rss_mb";
    public const string Argument = "--crowd-rss";

    private const string Line = "peak resident megabytes ";
    private const int Players = 50;
    private const int Monsters = 200;
    private const int Rate = 1_000;
    private const int ShownFrames = 300;

    // Drawn in the window, the crowd arrives more slowly than headless: one model a kind at each creation tick, and
    // every frame draws all that has come so far.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(15);

    public static double Megabytes()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "morvane-bench.dll"));
        info.ArgumentList.Add(Argument);
        using var child = Process.Start(info)!;
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        // The client's own lines share the child's output: the figure is the line that names it.
        var line = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith(Line, StringComparison.Ordinal));
        if (child.ExitCode != 0 || line is null || !double.TryParse(line[Line.Length..], CultureInfo.InvariantCulture, out var megabytes))
        {
            throw new InvalidOperationException($"The crowd's window run failed ({child.ExitCode}): {errors.Result}");
        }

        Console.Error.WriteLine(errors.Result.Split('\n').LastOrDefault(l => l.StartsWith(Name, StringComparison.Ordinal)));
        return megabytes;
    }

    /// <summary>The child's side: the crowd arrives and is drawn, moving and fighting, for a while; then the peak is printed.</summary>
    public static int ShowCrowdInWindow()
    {
        var watch = Stopwatch.StartNew();
        using (var client = new CrowdClient(headless: false))
        {
            var feed = new CrowdFeed(client.Session, Players, Monsters, client.MainPlayerPosition, seed: 1);
            feed.Enter();
            client.Until("the crowd built", () => CrowdClient.Objects is { } o && CrowdClient.Shown(o) >= Players + Monsters, Patience);
            var built = watch.Elapsed;
            using var stop = new CancellationTokenSource();
            var feeding = Task.Run(() => feed.Run(Rate, stop.Token));
            for (var i = 0; i < ShownFrames; i++)
            {
                client.Frame();
            }

            stop.Cancel();
            feeding.Wait();
            Console.Error.WriteLine($"{Name}: the crowd built in {built.TotalSeconds:0} s, then {ShownFrames} frames in {(watch.Elapsed - built).TotalSeconds:0} s; managed heap {GC.GetTotalMemory(false) / 1e6:0} MB");
        }

        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine(Line + (self.PeakWorkingSet64 / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture));
        return 0;
    }
}
