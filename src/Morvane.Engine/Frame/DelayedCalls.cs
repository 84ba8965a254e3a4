namespace Morvane.Engine.Frame;

/// <summary>Named calls after a delay, once or repeating; they go on while their object is inactive and end with it.</summary>
public sealed class DelayedCalls
{
    private readonly Runtime runtime;
    private readonly List<Entry> entries = [];
    private bool running;

    internal DelayedCalls(Runtime runtime) => this.runtime = runtime;

    public int Count => entries.Count;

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
        foreach (var e in entries)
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
            var e = entries[i];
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

            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                runtime.Log.Exception(ex, $"delayed call '{e.Name}' on '{e.Owner.Name}'");
            }
        }

        running = false;
        entries.RemoveAll(static e => e.Cancelled);
    }

    private sealed class Entry(Component owner, string name, Action action, float due, float repeat)
    {
        public Component Owner { get; } = owner;

        public string Name { get; } = name;

        public Action Action { get; } = action;

        public float Due { get; set; } = due;

        public float Repeat { get; } = repeat;

        public bool Cancelled { get; set; }
    }
}
