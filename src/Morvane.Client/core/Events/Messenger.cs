/*
 * Keeps one combined delegate per event name and calls it on Broadcast. The public overloads only
 * fix the delegate type; Add and Remove do the table work, and Listeners fetches the delegate for
 * each Broadcast. The first listener of a name sets its signature, and later ones must match it
 * exactly until the last is removed. Each AddListener needs a RemoveListener with the same handler
 * and signature, or the table keeps the handler and its target alive.
 */
namespace Morvane.Core;

/// <summary>
/// The string-keyed event bus between the compiled parts. Every listener of a name runs at once, on the
/// broadcaster's thread, in registration order. One table per engine run; scene loads do not touch it.
/// </summary>
public static class Messenger
{
    private static Dictionary<string, Delegate?> eventTable => Runtime.Current.Local<Table>().Events;

    public static void AddListener(string eventType, Callback handler) => Add(eventType, handler);

    public static void AddListener<T>(string eventType, Callback<T> handler) => Add(eventType, handler);

    public static void AddListener<T, T2>(string eventType, Callback<T, T2> handler) => Add(eventType, handler);

    public static void AddListener<T, T2, T3>(string eventType, Callback<T, T2, T3> handler) => Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback handler) => Remove(eventType, handler);

    public static void RemoveListener<T>(string eventType, Callback<T> handler) => Remove(eventType, handler);

    public static void RemoveListener<T, T2>(string eventType, Callback<T, T2> handler) => Remove(eventType, handler);

    public static void RemoveListener<T, T2, T3>(string eventType, Callback<T, T2, T3> handler) => Remove(eventType, handler);

    public static void Broadcast(string eventType)
    {
        if (Listeners<Callback>(eventType) is { } d)
        {
            // A listener that throws ends the call: the ones after it do not run, and the
            // exception reaches the broadcaster.
            d();
        }
    }

    /// <summary>
    /// T comes from the argument's compile-time type, so Broadcast(name, 5) looks for
    /// Callback&lt;int&gt; and throws if the listeners are Callback&lt;long&gt;.
    /// </summary>
    public static void Broadcast<T>(string eventType, T arg1)
    {
        if (Listeners<Callback<T>>(eventType) is { } d)
        {
            d(arg1);
        }
    }

    public static void Broadcast<T, T2>(string eventType, T arg1, T2 arg2)
    {
        if (Listeners<Callback<T, T2>>(eventType) is { } d)
        {
            d(arg1, arg2);
        }
    }

    public static void Broadcast<T, T2, T3>(string eventType, T arg1, T2 arg2, T3 arg3)
    {
        if (Listeners<Callback<T, T2, T3>>(eventType) is { } d)
        {
            d(arg1, arg2, arg3);
        }
    }

    private static void Add(string eventType, Delegate handler)
    {
        var table = eventTable;
        if (!table.TryGetValue(eventType, out var current))
        {
            table[eventType] = null;
        }
        else if (current is not null && current.GetType() != handler.GetType())
        {
            // Thrown before anything is stored, so the listeners already registered stay as they
            // were.
            throw new ListenerException(
                $"Attempting to add listener with inconsistent signature for event type {eventType}. Current listeners have type {current.GetType().Name} and listener being added has type {handler.GetType().Name}");
        }

        // Combine appends to a new list without checking for duplicates: a handler added twice
        // runs twice and takes two removals. For a new name, current is null and the result is the
        // handler itself.
        table[eventType] = Delegate.Combine(current, handler);
    }

    private static void Remove(string eventType, Delegate handler)
    {
        var table = eventTable;
        // An unknown name is ignored, so removing a listener again after its name has gone does no
        // harm.
        if (!table.TryGetValue(eventType, out var current))
        {
            return;
        }

        if (current is null)
        {
            throw new ListenerException($"Attempting to remove listener with for event type \"{eventType}\" but current listener is null.");
        }

        if (current.GetType() != handler.GetType())
        {
            throw new ListenerException(
                $"Attempting to remove listener with inconsistent signature for event type {eventType}. Current listeners have type {current.GetType().Name} and listener being removed has type {handler.GetType().Name}");
        }

        // Delegate.Remove takes the last occurrence, and an empty list becomes null.
        var left = Delegate.Remove(current, handler);
        // A handler that is not in the list leaves it unchanged, without an error.
        if (left is null)
        {
            // Dropping the name also frees its signature, so the next AddListener may use a
            // different one.
            table.Remove(eventType);
        }
        else
        {
            table[eventType] = left;
        }
    }

    /// <summary>The value stored when the broadcast begins; a listener's changes reach the next broadcast only.</summary>
    private static TDelegate? Listeners<TDelegate>(string eventType)
        where TDelegate : Delegate
    {
        // Nobody listening is a normal case: null makes Broadcast do nothing.
        if (!eventTable.TryGetValue(eventType, out var current))
        {
            return null;
        }

        // The cast honours the "in" on Callback, so listeners of type Callback<object> also
        // receive a Broadcast<string>, although Add would refuse to mix the two types under one
        // name.
        return current as TDelegate ??
               throw new BroadcastException($"Broadcasting message \"{eventType}\" but listeners have a different signature than the broadcaster.");
    }

    /// <summary>The listeners of every name that has any: what a torn-down session must hand back.</summary>
    internal static SortedDictionary<string, int> ListenerCounts()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, d) in eventTable)
        {
            if (d is not null)
            {
                // Repeated registrations count separately: one handler added twice and another
                // added once give 3.
                counts[name] = d.GetInvocationList().Length;
            }
        }

        return counts;
    }

    public sealed class ListenerException(string message) : Exception(message);

    public sealed class BroadcastException(string message) : Exception(message);

    private sealed class Table
    {
        public readonly Dictionary<string, Delegate?> Events = new(StringComparer.Ordinal);
    }
}
