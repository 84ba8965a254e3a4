using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morvane.Lua.Native;

/// <summary>The LuaJIT C interface (Lua 5.1), called directly.</summary>
/// <remarks>
/// Calls marked <see cref="SuppressGCTransitionAttribute"/> neither allocate in the Lua heap nor run metamethods,
/// so they can never re-enter managed code; everything else may collect garbage and run finalizers.
/// </remarks>
internal static unsafe partial class LuaNative
{
    public const string Library = "luajit";

    public const int RegistryIndex = -10000;
    public const int GlobalsIndex = -10002;
    public const int MultipleResults = -1;

    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserdata = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserdata = 7;
    public const int TypeThread = 8;

    public const int Ok = 0;
    public const int Yield = 1;

    public const int GcCollect = 2;
    public const int GcCount = 3;
    public const int GcCountBytes = 4;

    public const int NoRef = -2;

    static LuaNative() => NativeLibraries.Install();

    public static int UpvalueIndex(int i) => GlobalsIndex - i;

    [LibraryImport(Library)]
    public static partial nint luaL_newstate();

    [LibraryImport(Library)]
    public static partial void lua_close(nint l);

    [LibraryImport(Library)]
    public static partial void luaL_openlibs(nint l);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial int lua_gettop(nint l);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_settop(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_pushvalue(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_remove(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_insert(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_replace(nint l, int index);

    [LibraryImport(Library)]
    public static partial int lua_checkstack(nint l, int size);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial int lua_type(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial int lua_isnumber(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial int lua_rawequal(nint l, int index1, int index2);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial double lua_tonumber(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial int lua_toboolean(nint l, int index);

    /// <summary>May turn a number on the stack into a string in place, which allocates.</summary>
    [LibraryImport(Library)]
    public static partial byte* lua_tolstring(nint l, int index, out nuint length);

    /// <summary>Length of a string, table or userdata; never call it on a number (that allocates).</summary>
    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial nuint lua_objlen(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void* lua_touserdata(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial nint lua_tothread(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial nint lua_topointer(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_pushnil(nint l);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_pushnumber(nint l, double n);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_pushboolean(nint l, int b);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_pushlightuserdata(nint l, void* p);

    [LibraryImport(Library)]
    public static partial void lua_pushlstring(nint l, byte* s, nuint length);

    [LibraryImport(Library)]
    public static partial void lua_pushcclosure(nint l, delegate* unmanaged[Cdecl]<nint, int> fn, int upvalues);

    [LibraryImport(Library)]
    public static partial int lua_pushthread(nint l);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_rawget(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_rawgeti(nint l, int index, int n);

    /// <summary>Stores without metamethods; may grow the table, which allocates.</summary>
    [LibraryImport(Library)]
    public static partial void lua_rawset(nint l, int index);

    [LibraryImport(Library)]
    public static partial void lua_rawseti(nint l, int index, int n);

    [LibraryImport(Library)]
    public static partial void lua_createtable(nint l, int arraySize, int hashSize);

    [LibraryImport(Library)]
    public static partial void* lua_newuserdata(nint l, nuint size);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial int lua_getmetatable(nint l, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial int lua_setmetatable(nint l, int index);

    [LibraryImport(Library)]
    public static partial int lua_pcall(nint l, int arguments, int results, int handler);

    [LibraryImport(Library)]
    public static partial int luaL_loadbuffer(nint l, byte* buffer, nuint size, byte* name);

    [LibraryImport(Library)]
    public static partial nint lua_newthread(nint l);

    [LibraryImport(Library)]
    public static partial int lua_resume(nint l, int arguments);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial int lua_status(nint l);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_xmove(nint from, nint to, int n);

    [LibraryImport(Library)]
    public static partial int lua_gc(nint l, int what, int data);

    /// <summary>Raises only for a key that the table does not hold, which callers never pass.</summary>
    [LibraryImport(Library)]
    public static partial int lua_next(nint l, int index);

    [LibraryImport(Library)]
    public static partial int luaL_ref(nint l, int table);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void luaL_unref(nint l, int table, int reference);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(nint l, int n) => lua_settop(l, -n - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_newtable(nint l) => lua_createtable(l, 0, 0);
}
