using static Morvane.Lua.Native.LuaNative;

namespace Morvane.Lua;

public sealed unsafe partial class LuaState
{
    private readonly Dictionary<(nint Function, Type Delegate), WeakReference<Delegate>> delegates = [];
    private int delegatesPruneAt = 64;

    /// <summary>
    /// A Lua function argument as a delegate. The same function gives the same delegate while that delegate lives, so
    /// that what a script adds it can remove again.
    /// </summary>
    public TDelegate? DelegateFor<TDelegate>(nint l, int index, int argument, Func<LuaFunction, TDelegate> make)
        where TDelegate : Delegate
    {
        var type = lua_type(l, index);
        if (type is TypeNil or TypeNone)
        {
            return null;
        }

        if (type != TypeFunction)
        {
            throw ArgumentError(l, index, argument, "a function");
        }

        // While the delegate lives it holds the function, so the function's address still names it.
        var key = (lua_topointer(l, index), typeof(TDelegate));
        if (delegates.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing))
        {
            return (TDelegate)existing;
        }

        var made = make(ToFunction(l, index, argument)!);
        delegates[key] = new WeakReference<Delegate>(made);
        if (delegates.Count >= delegatesPruneAt)
        {
            foreach (var dead in delegates.Where(p => !p.Value.TryGetTarget(out _)).Select(p => p.Key).ToList())
            {
                delegates.Remove(dead);
            }

            delegatesPruneAt = Math.Max(64, delegates.Count * 2);
        }

        return made;
    }

    /// <summary>The error for a call whose arguments match none of a member's overloads.</summary>
    public LuaBindingException NoOverload(nint l, int offset)
    {
        var top = lua_gettop(l);
        var kinds = new List<string>();
        for (var i = offset + 1; i <= top; i++)
        {
            kinds.Add(ObjectAt(l, i) is { } o ? TypeName(o.GetType()) : LuaTypeName(l, i));
        }

        return new LuaBindingException($"no overload takes ({string.Join(", ", kinds)})");
    }
}
