using System.Runtime.InteropServices;

namespace Morvane.Engine.Frame;

/// <summary>Named calls after a delay, once or repeating; they go on while their object is inactive and end with it.</summary>
public sealed class DelayedCalls
{
    private readonly Runtime runtime;
    private readonly List<Entry> entries = [];
    private bool running;

    internal DelayedCalls(Runtime runtime) => this.runtime = runtime;

    public int Count => entries.Count;

    /// <summary>The calls that will still run, as "object: call": none cancelled, none of a destroyed object.</summary>
    public List<string> Live()
    {
        var live = new List<string>();
        foreach (var e in entries)
        {
            if (!e.Cancelled && !e.Owner.IsDestroyed)
            {
                live.Add(e.Owner.Name + ": " + e.Name);
            }
        }

        return live;
    }

    internal void Add(Component owner, string name, Action action, float delay, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (owner.IsDestroyed)
        {
            return;
        }

        entries.Add(new Entry(owner, name, action, runtime.Time.GameTime + Math.Max(0f, delay), repeatRate));
    }

    internal void Cancel(Component owner, string? name)
    {
        foreach (ref var e in CollectionsMarshal.AsSpan(entries))
        {
            if (e.Owner == owner && (name is null || e.Name == name))
            {
                e.Cancelled = true;
            }
        }

        if (!running)
        {
            entries.RemoveAll(static e => e.Cancelled);
        }
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && e.Owner == owner && e.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs the calls that are due, each at most once a frame, in the order they were asked.</summary>
    internal void RunDue()
    {
        if (entries.Count == 0)
        {
            return;
        }

        var now = runtime.Time.GameTime;
        running = true;
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            ref var e = ref CollectionsMarshal.AsSpan(entries)[i];
            if (e.Cancelled || e.Due > now)
            {
                continue;
            }

            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }

            if (e.Repeat > 0f)
            {
                // Catch up by whole periods so that a slow frame does not push later calls back.
                do
                {
                    e.Due += e.Repeat;
                }
                while (e.Due <= now);
            }
            else
            {
                e.Cancelled = true;
            }

            // The call may add entries, which can move the list's storage: it runs on a copy.
            var call = e;
            try
            {
                call.Action();
            }
            catch (Exception ex)
            {
                runtime.Log.Exception(ex, $"delayed call '{call.Name}' on '{call.Owner.Name}'");
            }
        }

        running = false;
        entries.RemoveAll(static e => e.Cancelled);
    }

    private record struct Entry(Component Owner, string Name, Action Action, float Due, float Repeat)
    {
        public bool Cancelled { get; set; }
    }
}
