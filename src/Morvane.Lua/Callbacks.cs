/*
 * Entry points that Lua calls through unmanaged cdecl pointers, each finding its LuaState from the
 * raw state pointer. Arguments are read from the Lua stack by index, results are pushed onto it,
 * and the returned int tells Lua how many there are. Errors take one of two routes: some functions
 * return through LuaState.Fail, while others log the exception and finish with a plain result. The
 * Int64 comparisons share CompareInt64 and differ only in the test they pass.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Morvane.Lua.Native.LuaNative;

namespace Morvane.Lua;

/// <summary>The binding's own C# functions that Lua calls. None of them may let an exception out.</summary>
internal static unsafe class Callbacks
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Collect(nint l)
    {
        try
        {
            LuaState.Of(l).OnCollect(l);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Lua finalizer");
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ObjectEquals(nint l)
    {
        var lua = LuaState.Of(l);
        try
        {
            var a = lua.ObjectAt(l, 1);
            var b = lua.ObjectAt(l, 2);
            // A null on the left gives false even when the right is null too; otherwise the left
            // object's own Equals decides.
            lua_pushboolean(l, a is not null && a.Equals(b) ? 1 : 0);
            return 1;
        }
        catch (Exception ex)
        {
            return lua.Fail(l, "==", ex);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ObjectToString(nint l)
    {
        var lua = LuaState.Of(l);
        try
        {
            var o = lua.ObjectAt(l, 1);
            lua.PushString(l, o is null ? "object" : $"{lua.TypeName(o.GetType())}: {o}");
            return 1;
        }
        catch (Exception ex)
        {
            return lua.Fail(l, "tostring", ex);
        }
    }

    /// <summary>Morvane.Exists(value): false for nil and for a destroyed engine object, true for anything else.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Exists(nint l)
    {
        try
        {
            var type = lua_type(l, 1);
            // The type check comes first, so a missing argument or nil never reaches ObjectAt.
            // After that, only a destroyed EngineObject gives false; a null from ObjectAt does not
            // match the pattern and counts as existing.
            var exists = type is not (TypeNil or TypeNone) && LuaState.Of(l).ObjectAt(l, 1) is not EngineObject { IsDestroyed: true };
            lua_pushboolean(l, exists ? 1 : 0);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Morvane.Exists");
            lua_pushboolean(l, 0);
        }

        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Int64ToString(nint l)
    {
        try
        {
            var lua = LuaState.Of(l);
            lua.TryBoxedInt64(l, 1, out var value, out var unsigned);
            // The 64 bits arrive as a long and are reread when flagged unsigned, so a stored -1
            // prints as 18446744073709551615.
            lua.PushString(l, unsigned ? ((ulong)value).ToString() : value.ToString());
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Int64 tostring");
            lua_pushnil(l);
        }

        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Int64Equals(nint l) => CompareInt64(l, c => c == 0);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Int64Less(nint l) => CompareInt64(l, c => c < 0);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Int64LessOrEqual(nint l) => CompareInt64(l, c => c <= 0);

    private static int CompareInt64(nint l, Func<int, bool> test)
    {
        try
        {
            var lua = LuaState.Of(l);
            // The single & is deliberate: it evaluates both calls, so b and ub are assigned for
            // the next line, which && would not guarantee.
            var ok = lua.TryBoxedInt64(l, 1, out var a, out var ua) & lua.TryBoxedInt64(l, 2, out var b, out var ub);
            // One unsigned operand makes the whole comparison unsigned: an unsigned value with the
            // bits of -1 ranks above 1, not below it.
            var c = ua || ub ? ((ulong)a).CompareTo((ulong)b) : a.CompareTo(b);
            // If either argument is not a boxed 64-bit integer, the answer is false for all three
            // tests.
            lua_pushboolean(l, ok && test(c) ? 1 : 0);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Int64 comparison");
            lua_pushboolean(l, 0);
        }

        return 1;
    }

    /// <summary>The searcher behind <c>require</c>: the module's chunk from the script source, or why there is none.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Search(nint l)
    {
        var lua = LuaState.Of(l);
        try
        {
            var module = LuaState.ReadString(l, 1) ?? "";
            // Module names use dots and the script source uses slashes: "Logic.Game" is read as
            // "Logic/Game".
            var name = module.Replace('.', '/');
            var bytes = lua.Options.Source?.Read(name);
            if (bytes is null)
            {
                // Returning a string tells require that this searcher found nothing; it goes on to
                // the next one and joins these strings into its final error, hence the leading
                // newline and tab.
                lua.PushString(l, $"\n\tno script '{name}' in the script source");
                return 1;
            }

            // The 1 returned below counts the loaded chunk, which require then calls to run the
            // module.
            LuaState.Load(l, bytes, LuaState.ChunkName(name));
            return 1;
        }
        catch (Exception ex)
        {
            return lua.Fail(l, "", ex);
        }
    }
}
