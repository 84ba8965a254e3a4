namespace Morvane.Objects;

/// <summary>
/// A build queue of arrival records that holds one record per uid: a uid queued again keeps its place in line and
/// takes the newer record, and a uid that leaves is taken out, so an object is built once, as last reported.
/// </summary>
public sealed class UidQueue<T>
{
    private readonly Func<T, long> uidOf;
    private readonly LinkedList<T> order = new();
    private readonly Dictionary<long, LinkedListNode<T>> byUid = [];

    public UidQueue(Func<T, long> uidOf) => this.uidOf = uidOf;

    public int Count => order.Count;

    public void Enqueue(T record)
    {
        var uid = uidOf(record);
        if (byUid.TryGetValue(uid, out var node))
        {
            node.Value = record;
            return;
        }

        byUid[uid] = order.AddLast(record);
    }

    public bool TryDequeue(out T record)
    {
        if (order.First is not { } first)
        {
            record = default!;
            return false;
        }

        record = first.Value;
        order.RemoveFirst();
        byUid.Remove(uidOf(record));
        return true;
    }

    public T Dequeue() => TryDequeue(out var record) ? record : throw new InvalidOperationException("The queue is empty.");

    public bool TryPeek(out T record)
    {
        record = order.First is { } first ? first.Value : default!;
        return order.First is not null;
    }

    public bool Contains(long uid) => byUid.ContainsKey(uid);

    /// <summary>Takes the uid's record out of the line; false when it was not waiting.</summary>
    public bool Remove(long uid)
    {
        if (!byUid.Remove(uid, out var node))
        {
            return false;
        }

        order.Remove(node);
        return true;
    }

    public void Clear()
    {
        order.Clear();
        byUid.Clear();
    }

    public LinkedList<T>.Enumerator GetEnumerator() => order.GetEnumerator();
}
