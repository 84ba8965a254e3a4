namespace Morvane.Engine.Frame;

/// <summary>
/// Components in the order they joined, safe to change while it is walked: a removal leaves a hole that
/// the next walk closes.
/// </summary>
internal sealed class HookList<T>(Func<Component, int> getSlot, Action<Component, int> setSlot)
    where T : class
{
    private readonly List<Component?> items = [];
    private int holes;

    public int Count => items.Count;

    public void Add(Component c)
    {
        if (getSlot(c) >= 0)
        {
            return;
        }

        setSlot(c, items.Count);
        items.Add(c);
    }

    public void Remove(Component c)
    {
        var slot = getSlot(c);
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        setSlot(c, -1);
        holes++;
    }

    /// <summary>Calls <paramref name="run"/> on every member, logging what throws and going on.</summary>
    public void ForEach(Action<T> run, EngineLog log)
    {
        // Members added during the walk wait for the next one.
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null)
            {
                continue;
            }

            try
            {
                run((T)(object)c);
            }
            catch (Exception ex)
            {
                log.Exception(ex, $"{c.GetType().Name} on '{c.Name}'");
            }
        }

        Compact();
    }

    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c is null)
            {
                continue;
            }

            setSlot(c, w);
            items[w++] = c;
        }

        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
