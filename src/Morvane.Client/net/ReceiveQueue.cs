namespace Morvane.Net;

/// <summary>
/// The events that the socket's I/O threads hand to the main thread, in arrival order. The lock is held only to add
/// or to take one event, never while one is handled, so a handler may post events of its own.
/// </summary>
public sealed class ReceiveQueue
{
    private readonly Lock m_lockObject = new();
    private readonly Queue<(int Id, ByteBuffer Data)> mEvents = new();

    /// <summary>Appends an event; callable from any thread.</summary>
    public void AddEvent(int _event, ByteBuffer data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (m_lockObject)
        {
            mEvents.Enqueue((_event, data));
        }
    }

    /// <summary>Takes the oldest event, if any.</summary>
    public bool TryTake(out int id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ByteBuffer? data)
    {
        lock (m_lockObject)
        {
            if (mEvents.TryDequeue(out var next))
            {
                (id, data) = next;
                return true;
            }
        }

        (id, data) = (0, null);
        return false;
    }

    /// <summary>
    /// Hands every event to <paramref name="dispatch"/>, one at a time, those added meanwhile included.
    /// A failure drops the event it arose in; the ones behind it are handled all the same.
    /// </summary>
    public void Drain(Action<int, ByteBuffer> dispatch)
    {
        ArgumentNullException.ThrowIfNull(dispatch);
        while (TryTake(out var id, out var data))
        {
            try
            {
                dispatch(id, data);
            }
            catch (Exception ex)
            {
                NetLog.Failure(ex, $"Handling message {id}");
            }
        }
    }
}
