using Morvane.Net;

namespace Morvane.Client.Tests.Net;

/// <summary>Records what a socket client posts, in order, and lets a test wait for it.</summary>
internal sealed class RecordingSink : ISocketEventSink
{
    // Only guards against a hang; no test depends on how long anything takes.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly List<(int Id, ByteBuffer Data)> events = [];
    private int lost;

    public int ConnectionsLost => Volatile.Read(ref lost);

    public int Count
    {
        get
        {
            lock (events)
            {
                return events.Count;
            }
        }
    }

    public void AddEvent(int id, ByteBuffer data)
    {
        lock (events)
        {
            events.Add((id, data));
            Monitor.PulseAll(events);
        }
    }

    public void OnConnectionLost() => Interlocked.Increment(ref lost);

    public (int Id, ByteBuffer Data)[] Snapshot()
    {
        lock (events)
        {
            return [.. events];
        }
    }

    public int[] Ids() => [.. Snapshot().Select(e => e.Id)];

    /// <summary>Waits until the recorded events satisfy <paramref name="done"/>, and returns them.</summary>
    public (int Id, ByteBuffer Data)[] WaitUntil(Func<IReadOnlyList<(int Id, ByteBuffer Data)>, bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        lock (events)
        {
            while (!done(events))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(events, left) && !done(events))
                {
                    throw new TimeoutException("Still waiting; received: " + string.Join(' ', events.Select(e => e.Id)));
                }
            }

            return [.. events];
        }
    }

    public (int Id, ByteBuffer Data)[] WaitForCount(int count) => WaitUntil(e => e.Count >= count);

    public (int Id, ByteBuffer Data)[] WaitForId(int id, int from = 0) => WaitUntil(e => e.Skip(from).Any(x => x.Id == id));
}
