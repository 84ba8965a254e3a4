namespace Morvane.Engine.Animation;

/// <summary>
/// A few threads of the run's own that pose playbacks beside the main thread, which takes its share and waits
/// for the rest. They are made once and sleep between frames, so a frame's posing allocates nothing.
/// </summary>
internal sealed class PoseWorkers : IDisposable
{
    // Below this many, waking the helpers costs more than they save, and only a crowd keeps them busy.
    private const int MinimumToShare = 64;

    private readonly Thread[] threads;
    private readonly SemaphoreSlim start = new(0);
    private readonly CountdownEvent done = new(0);
    private List<AnimatorPlayback> work = [];
    private int next;
    private Exception? failure;
    private volatile bool stopping;

    public PoseWorkers(int helpers)
    {
        threads = new Thread[helpers];
        for (var i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Loop) { IsBackground = true, Name = $"Pose worker {i + 1}" };
            threads[i].Start();
        }
    }

    /// <summary>The helpers for this machine: one core is the main thread's, and four in all are plenty for a frame.</summary>
    public static int HelpersForThisMachine => Math.Clamp(Environment.ProcessorCount - 1, 0, 3);

    /// <summary>
    /// Poses every playback of <paramref name="playbacks"/>; a failure of one leaves the others posed and is thrown
    /// here once all are done.
    /// </summary>
    public void Pose(List<AnimatorPlayback> playbacks)
    {
        work = playbacks;
        next = 0;
        failure = null;
        if (threads.Length == 0 || playbacks.Count < MinimumToShare || stopping)
        {
            Share();
        }
        else
        {
            done.Reset(threads.Length);
            start.Release(threads.Length);
            Share();
            done.Wait();
        }

        work = [];
        if (failure is { } ex)
        {
            throw new InvalidOperationException("A pose failed.", ex);
        }
    }

    public void Dispose()
    {
        stopping = true;
        start.Release(threads.Length);
        foreach (var t in threads)
        {
            t.Join();
        }

        start.Dispose();
        done.Dispose();
    }

    private void Loop()
    {
        while (true)
        {
            start.Wait();
            if (stopping)
            {
                return;
            }

            Share();
            done.Signal();
        }
    }

    private void Share()
    {
        var list = work;
        int i;
        while ((i = Interlocked.Increment(ref next) - 1) < list.Count)
        {
            try
            {
                list[i].Pose();
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref failure, ex, null);
            }
        }
    }
}
