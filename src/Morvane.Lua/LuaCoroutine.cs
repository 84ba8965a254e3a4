using static Morvane.Lua.Native.LuaNative;

namespace Morvane.Lua;

/// <summary>A script function that runs step by step: each <see cref="Resume"/> runs it to its next yield or its end.</summary>
public sealed class LuaCoroutine : IDisposable
{
    private readonly LuaState lua;
    private readonly int reference;
    private nint thread;

    public LuaCoroutine(LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        lua = function.Owner;
        var l = lua.Enter();
        thread = lua_newthread(l);
        reference = luaL_ref(l, RegistryIndex);
        function.PushOn(lua, l);
        lua_xmove(l, thread, 1);
    }

    /// <summary>True once the function has returned or raised an error; it cannot be resumed again.</summary>
    public bool IsFinished => thread == 0;

    /// <summary>
    /// Runs to the next yield (true, with the yielded values) or to the end (false, with the results).
    /// An error inside ends the coroutine and is thrown with the coroutine's own traceback.
    /// </summary>
    public bool Resume(out object?[] values, params object?[] arguments)
    {
        ObjectDisposedException.ThrowIf(thread == 0, this);
        lua.Enter();
        var co = thread;
        if (lua_checkstack(co, arguments.Length + 1) == 0)
        {
            throw new LuaScriptException("Lua stack overflow");
        }

        foreach (var argument in arguments)
        {
            lua.PushAny(co, argument);
        }

        var previous = lua.Begin(co);
        int status;
        try
        {
            status = lua_resume(co, arguments.Length);
        }
        finally
        {
            lua.End(previous);
        }

        if (status is Ok or Yield)
        {
            values = new object?[lua_gettop(co)];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = lua.ToAny(co, i + 1);
            }

            lua_settop(co, 0);
            if (status == Ok)
            {
                Finish();
            }

            return status == Yield;
        }

        var error = lua.TracebackOf(co);
        Finish();
        throw error;
    }

    ~LuaCoroutine()
    {
        if (thread != 0)
        {
            lua.ReleaseLater(reference);
        }
    }

    public void Dispose()
    {
        Finish();
        GC.SuppressFinalize(this);
    }

    private void Finish()
    {
        if (thread == 0)
        {
            return;
        }

        thread = 0;
        lua.Release(reference);
    }
}
