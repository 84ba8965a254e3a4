/*
 * Calls a Lua function from C# under one stack discipline shared by the Call, Invoke and CallAll
 * methods. Begin checks the handle's machine, records the stack height, reserves room and pushes
 * the function; the caller then pushes the arguments in order, and PCall runs it with their count
 * and the wanted number of results. Results are converted while still on the stack, and the
 * finally block cuts it back to the recorded height, also when the script or a conversion throws.
 * ToAction and ToFunc wrap these calls as delegates.
 */
using static Morvane.Lua.Native.LuaNative;

namespace Morvane.Lua;

/// <summary>A handle to a Lua function. Calls run under the binding's error handler; a Lua error becomes a <see cref="LuaScriptException"/>.</summary>
public sealed class LuaFunction : LuaReference
{
    /// <summary>
    /// With shared false the handle owns the registry reference and gives it back on Dispose or
    /// finalization; with shared true neither does.
    /// </summary>
    internal LuaFunction(LuaState owner, int reference, bool shared)
        : base(owner, reference, shared)
    {
    }

    public void Call()
    {
        var (lua, l, top) = Begin(1);
        try
        {
            // Asking for zero results makes Lua drop whatever the function returns.
            lua.PCall(l, 0, 0);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    public void Call<T1>(T1 a1)
    {
        var (lua, l, top) = Begin(2);
        try
        {
            lua.Push(l, a1);
            lua.PCall(l, 1, 0);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        var (lua, l, top) = Begin(3);
        try
        {
            lua.Push(l, a1);
            lua.Push(l, a2);
            lua.PCall(l, 2, 0);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var (lua, l, top) = Begin(4);
        try
        {
            lua.Push(l, a1);
            lua.Push(l, a2);
            lua.Push(l, a3);
            lua.PCall(l, 3, 0);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var (lua, l, top) = Begin(5);
        try
        {
            lua.Push(l, a1);
            lua.Push(l, a2);
            lua.Push(l, a3);
            lua.Push(l, a4);
            lua.PCall(l, 4, 0);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>Calls the function and converts its first result.</summary>
    public TResult Invoke<TResult>()
    {
        var (lua, l, top) = Begin(1);
        try
        {
            lua.PCall(l, 0, 1);
            // One result was asked for, so a function that returns nothing leaves nil here.
            // Argument 0 makes range and field errors speak of a value instead of an argument.
            return lua.To<TResult>(l, -1, 0);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    public TResult Invoke<T1, TResult>(T1 a1)
    {
        var (lua, l, top) = Begin(2);
        try
        {
            lua.Push(l, a1);
            lua.PCall(l, 1, 1);
            return lua.To<TResult>(l, -1, 0);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    public TResult Invoke<T1, T2, TResult>(T1 a1, T2 a2)
    {
        var (lua, l, top) = Begin(3);
        try
        {
            lua.Push(l, a1);
            lua.Push(l, a2);
            lua.PCall(l, 2, 1);
            return lua.To<TResult>(l, -1, 0);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    public TResult Invoke<T1, T2, T3, TResult>(T1 a1, T2 a2, T3 a3)
    {
        var (lua, l, top) = Begin(4);
        try
        {
            lua.Push(l, a1);
            lua.Push(l, a2);
            lua.Push(l, a3);
            lua.PCall(l, 3, 1);
            return lua.To<TResult>(l, -1, 0);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>Calls with arguments known only at run time and returns every result.</summary>
    public object?[] CallAll(params object?[] arguments)
    {
        var (lua, l, top) = Begin(arguments.Length + 1);
        try
        {
            foreach (var argument in arguments)
            {
                lua.PushAny(l, argument);
            }

            lua.PCall(l, arguments.Length, MultipleResults);
            // The recorded height excludes the function, so what lies above it is the results: a
            // height of 3 before and 5 after gives two, in slots 4 and 5.
            var results = new object?[lua_gettop(l) - top];
            for (var i = 0; i < results.Length; i++)
            {
                results[i] = lua.ToAny(l, top + 1 + i);
            }

            return results;
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>
    /// The delegate keeps this handle reachable, so the finalizer cannot release the function while
    /// the delegate lives. Once an unshared handle is disposed, invoking the delegate throws.
    /// </summary>
    public Action ToAction() => Call;

    public Action<T1> ToAction<T1>() => Call;

    public Action<T1, T2> ToAction<T1, T2>() => Call;

    public Action<T1, T2, T3> ToAction<T1, T2, T3>() => Call;

    public Func<TResult> ToFunc<TResult>() => Invoke<TResult>;

    public Func<T1, TResult> ToFunc<T1, TResult>() => Invoke<T1, TResult>;

    public Func<T1, T2, TResult> ToFunc<T1, T2, TResult>() => Invoke<T1, T2, TResult>;

    private (LuaState Lua, nint L, int Top) Begin(int slots)
    {
        var lua = Owner;
        var l = lua.Enter();
        var top = lua_gettop(l);
        // Two slots are reserved beyond the function and its arguments: pushing a single Vector3
        // needs function, table, key and number, which is 2 + 2.
        if (lua_checkstack(l, slots + 2) == 0)
        {
            throw new LuaScriptException("Lua stack overflow");
        }

        PushOn(lua, l);
        return (lua, l, top);
    }
}
