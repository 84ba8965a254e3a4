namespace Morvane.Lua.Looper;

/// <summary>
/// One of the scripts' per-frame beats (<c>Morvane.UpdateBeat</c>, <c>Morvane.LateUpdateBeat</c>,
/// <c>Morvane.FixedUpdateBeat</c>): the functions added to it run in the order they were added.
/// </summary>
[LuaExport]
public sealed class LuaBeat
{
    private readonly List<Listener> listeners = [];
    private bool raising;
    private bool removed;

    internal LuaBeat(string name) => Name = name;

    public string Name { get; }

    /// <summary>How many functions listen.</summary>
    [LuaExport]
    public int Count => listeners.Count(l => l.Function is not null);

    /// <summary>Adds a function; when <paramref name="self"/> is given it is passed first, as a method call would.</summary>
    [LuaExport]
    public void Add(LuaFunction function, object? self = null)
    {
        ArgumentNullException.ThrowIfNull(function);
        listeners.Add(new Listener(function, self));
    }

    /// <summary>Removes the first listener with this function and this <paramref name="self"/>.</summary>
    [LuaExport]
    public void Remove(LuaFunction function, object? self = null)
    {
        ArgumentNullException.ThrowIfNull(function);
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (listener.Function is { } f && f.SameValue(function) && SameSelf(listener.Self, self))
            {
                listener.Function.Dispose();
                listeners[i] = default;
                removed = true;
                break;
            }
        }

        function.Dispose();
        (self as LuaReference)?.Dispose();
        Compact();
    }

    /// <summary>Calls every listener; an error in one is logged with its traceback and the others still run.</summary>
    internal void Raise(float a, float b, int arguments)
    {
        raising = true;
        try
        {
            // Listeners added while raising wait for the next beat.
            var count = listeners.Count;
            for (var i = 0; i < count; i++)
            {
                var listener = listeners[i];
                if (listener.Function is not { } function)
                {
                    continue;
                }

                try
                {
                    Invoke(function, listener.Self, a, b, arguments);
                }
                catch (LuaScriptException ex)
                {
                    Log.Error($"{Name}: {ex.Message}\n{ex.LuaTraceback}");
                }
                catch (ObjectDisposedException)
                {
                    listeners[i] = default;
                    removed = true;
                }
            }
        }
        finally
        {
            raising = false;
            Compact();
        }
    }

    internal void Clear()
    {
        foreach (var listener in listeners)
        {
            listener.Function?.Dispose();
            (listener.Self as LuaReference)?.Dispose();
        }

        listeners.Clear();
    }

    private static void Invoke(LuaFunction function, object? self, float a, float b, int arguments)
    {
        switch (arguments, self is null)
        {
            case (0, true):
                function.Call();
                break;
            case (0, false):
                function.Call(self);
                break;
            case (1, true):
                function.Call(a);
                break;
            case (1, false):
                function.Call(self, a);
                break;
            case (_, true):
                function.Call(a, b);
                break;
            default:
                function.Call(self, a, b);
                break;
        }
    }

    private static bool SameSelf(object? a, object? b) =>
        a is LuaReference ra ? ra.SameValue(b as LuaReference) : ReferenceEquals(a, b) || Equals(a, b);

    private void Compact()
    {
        if (removed && !raising)
        {
            listeners.RemoveAll(l => l.Function is null);
            removed = false;
        }
    }

    private readonly record struct Listener(LuaFunction? Function, object? Self);
}
