using System.Collections.Concurrent;

namespace Morvane.Engine.Frame;

/// <summary>Work that other threads hand to the main thread; the frame runs it after reading input.</summary>
internal sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public void Drain(EngineLog log)
    {
        // Only what was queued before this drain: work that posts more waits for the next frame.
        var n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                log.Exception(ex, "main-thread work");
            }
        }
    }
}
