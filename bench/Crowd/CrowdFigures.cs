using System.Diagnostics;

namespace Morvane.Bench.Crowd;

/// <summary>
/// The crowd's figures: 50 dressed players and 200 monsters round the main player, walking and fighting at 1,000
/// messages a second through the real socket. One headless run gives the frame figures; the resident memory is
/// <see cref="CrowdRss"/>'s.
/// </summary>
internal static class CrowdFigures
{
    private const int Players = 50;
    private const int Monsters = 200;
    private const int Rate = 1_000;
    private const int Growth = 4;
    private const int SettleFrames = 150;
    private const int MeasuredFrames = 600;
    private const double Budget = 1.0 / 30;

    private static readonly Lazy<Measured> Headless = new(MeasureHeadless);

    public static double LogicRatio() => Headless.Value.P99 / Budget;

    public static double GrowthRatio() => Headless.Value.GrownMean / Headless.Value.Mean;

    public static double SteadyAllocBytes() => Headless.Value.SteadyBytesPerFrame;

    private static Measured MeasureHeadless()
    {
        double p99, mean, steady;
        using (var client = new CrowdClient(headless: true))
        {
            (p99, mean, steady) = Play(client, Players, Monsters, Rate, seed: 1, steadyFrames: 120);
        }

        double grownMean;
        using (var client = new CrowdClient(headless: true))
        {
            (_, grownMean, _) = Play(client, Players * Growth, Monsters * Growth, Rate * Growth, seed: 2, steadyFrames: 0);
        }

        return new Measured(p99, mean, grownMean, steady);
    }

    /// <summary>The crowd arrives and is fed for a while; then the frames are timed, and the feed stopped for the steady part.</summary>
    private static (double P99, double Mean, double SteadyBytes) Play(CrowdClient client, int players, int monsters, int rate, int seed, int steadyFrames)
    {
        var feed = Arrive(client, players, monsters, seed);
        using var stop = new CancellationTokenSource();
        var feeding = Task.Run(() => feed.Run(rate, stop.Token));
        for (var i = 0; i < SettleFrames; i++)
        {
            client.Frame();
        }

        var times = new double[MeasuredFrames];
        for (var i = 0; i < times.Length; i++)
        {
            times[i] = client.Frame();
        }

        stop.Cancel();
        feeding.Wait();
        Array.Sort(times);
        var p99 = times[(int)Math.Ceiling(times.Length * 0.99) - 1];
        var mean = times.Average();

        // The last moves are still being walked; wait until nothing is in flight, then count what the frames allocate.
        var steady = 0.0;
        if (steadyFrames > 0)
        {
            for (var i = 0; i < 5; i++)
            {
                client.Frame();
            }

            // The frames' own bytes, on the thread that runs them: the sample's server shares this process, and what
            // it allocates is not the client's.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < steadyFrames; i++)
            {
                client.Frame();
            }

            steady = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steadyFrames;
        }

        return (p99, mean, steady);
    }

    private static CrowdFeed Arrive(CrowdClient client, int players, int monsters, int seed)
    {
        var feed = new CrowdFeed(client.Session, players, monsters, client.MainPlayerPosition, seed);
        feed.Enter();

        // Built one a kind at a time by the registry's creation tick (every 0.2 s); every arrival is shown before the
        // timing starts.
        var watch = Stopwatch.StartNew();
        try
        {
            client.Until("the crowd built", () => CrowdClient.Objects is { } o && CrowdClient.Shown(o) >= players + monsters, TimeSpan.FromSeconds(60 + ((players + monsters) * 0.5)));
        }
        catch (TimeoutException ex) when (CrowdClient.Objects is { } o)
        {
            throw new TimeoutException($"{ex.Message} Shown {CrowdClient.Shown(o)}: players {o.playerDic.Count}, monsters {o.monsterDic.Count}; queued {o.playerDataList.Count} players, {o.monsterDataList.Count} monsters.", ex);
        }

        Console.Error.WriteLine($"crowd: {players} players and {monsters} monsters built in {watch.Elapsed.TotalSeconds:0} s");
        return feed;
    }

    private sealed record Measured(double P99, double Mean, double GrownMean, double SteadyBytesPerFrame);
}
