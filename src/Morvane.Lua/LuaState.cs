using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Morvane.Lua.Native;
using static Morvane.Lua.Native.LuaNative;

namespace Morvane.Lua;

public sealed record LuaStateOptions
{
    /// <summary>Reads the scripts behind <c>require</c> and <see cref="LuaState.DoFile"/>; none means no script files.</summary>
    public IScriptSource? Source { get; init; }

    /// <summary>Opens "socket.core" and preloads it and "mime.core" for <c>require</c>.</summary>
    public bool Sockets { get; init; } = true;
}

/// <summary>
/// One LuaJIT machine with the binding in it. It belongs to the thread that made it: every call into it comes from
/// there, and handles released elsewhere are let go there on the next call.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    /// <summary>Nested calls from C# into Lua beyond this are refused, before the native stack runs out.</summary>
    public const int MaximumDepth = 180;

    private readonly GCHandle self;
    private readonly ConcurrentQueue<int> releases = new();
    private readonly Dictionary<string, LuaFunction> functions = new(StringComparer.Ordinal);
    private readonly int ownerThread;
    private readonly int bootRef;
    private readonly int errRef;
    private readonly int handlerRef;
    private readonly int wrapRef;
    private readonly int findRef;
    private int depth;
    private nint main;
    private Proto.ProtoSchema? protos;

    public LuaState(LuaStateOptions? options = null)
    {
        Options = options ?? new LuaStateOptions();
        NativeLibraries.Install();
        main = luaL_newstate();
        if (main == 0)
        {
            throw new InvalidOperationException("LuaJIT could not make a machine (out of memory).");
        }

        Current = main;
        ownerThread = Environment.CurrentManagedThreadId;
        self = GCHandle.Alloc(this, GCHandleType.Normal);
        cookie = Random.Shared.Next(1, int.MaxValue);
        try
        {
            luaL_openlibs(main);
            var l = main;
            Load(l, Encoding.UTF8.GetBytes(Boot.Chunk), "=boot");
            if (lua_pcall(l, 0, 1, 0) != Ok)
            {
                throw new LuaScriptException(ReadString(l, -1) ?? "the binding did not start");
            }

            bootRef = luaL_ref(l, RegistryIndex);
            errRef = BootField(l, "err");
            handlerRef = BootField(l, "handler");
            wrapRef = BootField(l, "wrap");
            findRef = BootField(l, "find");
            indexRef = BootField(l, "index");
            newIndexRef = BootField(l, "newindex");
            SetUpObjects(l);
            SetUpModules(l);
            LuaExports.Register(this);
            SetUpLooper(l);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public LuaStateOptions Options { get; }

    internal Proto.ProtoSchema Protos => protos ??= new Proto.ProtoSchema();

    /// <summary>The running Lua thread: the main one, or the coroutine whose call into C# is under way.</summary>
    internal nint Current { get; set; }

    public bool IsDisposed => main == 0;

    /// <summary>Values on the main thread's stack; zero between calls.</summary>
    internal int StackTop => lua_gettop(main);

    /// <summary>Kilobytes in use by the machine, as the collector counts them.</summary>
    public int MemoryKilobytes
    {
        get
        {
            var l = Enter();
            return lua_gc(l, GcCount, 0);
        }
    }

    /// <summary>The machine of a C# function that Lua is calling; its first upvalue is the handle of the machine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState Of(nint l) =>
        Unsafe.As<LuaState>(GCHandle.FromIntPtr((nint)lua_touserdata(l, UpvalueIndex(1))).Target!);

    /// <summary>A full collection of the Lua heap.</summary>
    public void CollectGarbage()
    {
        var l = Enter();
        _ = lua_gc(l, GcCollect, 0);
    }

    /// <summary>Runs a chunk of Lua text; <paramref name="name"/> appears in its error messages.</summary>
    public void DoString(string code, string name = "chunk")
    {
        var l = Enter();
        var top = lua_gettop(l);
        try
        {
            Load(l, Encoding.UTF8.GetBytes(code), "=" + name);
            PCall(l, 0, 0);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>Runs a chunk and returns its results.</summary>
    public object?[] DoStringResults(string code, string name = "chunk")
    {
        var l = Enter();
        var top = lua_gettop(l);
        try
        {
            Load(l, Encoding.UTF8.GetBytes(code), "=" + name);
            PCall(l, 0, MultipleResults);
            return ResultsFrom(l, top);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>Runs the script <paramref name="name"/> read through the script source.</summary>
    public void DoFile(string name)
    {
        var bytes = Options.Source?.Read(name) ?? throw new LuaScriptException($"cannot open script '{name}'");
        var l = Enter();
        var top = lua_gettop(l);
        try
        {
            Load(l, bytes, ChunkName(name));
            PCall(l, 0, 0);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>
    /// The function at the dotted global path <paramref name="name"/> ("Game.OnInitOK"), or null when none is there.
    /// Handles are shared per name and stay valid for the machine's life; releasing one does nothing.
    /// </summary>
    public LuaFunction? GetFunction(string name)
    {
        if (functions.TryGetValue(name, out var found))
        {
            return found;
        }

        var l = Enter();
        var top = lua_gettop(l);
        try
        {
            if (!Find(l, name) || lua_type(l, -1) != TypeFunction)
            {
                Log.Warning($"Lua function '{name}' not found");
                return null;
            }

            var function = new LuaFunction(this, luaL_ref(l, RegistryIndex), shared: true);
            functions[name] = function;
            return function;
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>The table at the dotted global path, or null; the caller owns the handle.</summary>
    public LuaTable? GetTable(string name)
    {
        var l = Enter();
        var top = lua_gettop(l);
        try
        {
            return Find(l, name) && lua_type(l, -1) == TypeTable ? new LuaTable(this, luaL_ref(l, RegistryIndex)) : null;
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>The value at the dotted global path, converted to <typeparamref name="T"/>.</summary>
    public T? Get<T>(string name)
    {
        var l = Enter();
        var top = lua_gettop(l);
        try
        {
            return Find(l, name) ? To<T>(l, -1, 0) : default;
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>Sets a global variable, without metamethods.</summary>
    public void SetGlobal<T>(string name, T value)
    {
        var l = Enter();
        var top = lua_gettop(l);
        try
        {
            PushString(l, name);
            Push(l, value);
            lua_rawset(l, GlobalsIndex);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>A new empty table; the caller owns the handle.</summary>
    public LuaTable NewTable()
    {
        var l = Enter();
        lua_newtable(l);
        return new LuaTable(this, luaL_ref(l, RegistryIndex));
    }

    public void Dispose()
    {
        if (main == 0)
        {
            return;
        }

        var l = main;
        Current = l;
        UpdateBeat.Clear();
        LateUpdateBeat.Clear();
        FixedUpdateBeat.Clear();
        lua_close(l);
        main = 0;
        Current = 0;
        functions.Clear();
        ClearObjects();
        if (self.IsAllocated)
        {
            self.Free();
        }
    }

    /// <summary>Checks the calling thread, lets go of handles released elsewhere and gives the running Lua thread.</summary>
    internal nint Enter()
    {
        ObjectDisposedException.ThrowIf(main == 0, this);
        if (Environment.CurrentManagedThreadId != ownerThread)
        {
            throw new InvalidOperationException("The Lua machine belongs to the thread that made it.");
        }

        var l = Current;
        while (releases.TryDequeue(out var reference))
        {
            luaL_unref(l, RegistryIndex, reference);
        }

        return l;
    }

    /// <summary>Lets go of a registry reference now on the owning thread, later from any other.</summary>
    internal void Release(int reference)
    {
        if (main == 0 || reference < 0)
        {
            return;
        }

        if (Environment.CurrentManagedThreadId == ownerThread)
        {
            luaL_unref(Current, RegistryIndex, reference);
        }
        else
        {
            releases.Enqueue(reference);
        }
    }

    internal void ReleaseLater(int reference)
    {
        if (main != 0 && reference >= 0)
        {
            releases.Enqueue(reference);
        }
    }

    internal nint Handle => GCHandle.ToIntPtr(self);

    /// <summary>Calls the function under its arguments with the binding's error handler; a Lua error becomes an exception.</summary>
    internal void PCall(nint l, int arguments, int results)
    {
        if (depth >= MaximumDepth)
        {
            lua_settop(l, -arguments - 2);
            throw new LuaScriptException("C stack overflow: calls between C# and Lua nest too deep");
        }

        var handler = lua_gettop(l) - arguments;
        lua_rawgeti(l, RegistryIndex, handlerRef);
        lua_insert(l, handler);
        depth++;
        int status;
        try
        {
            status = lua_pcall(l, arguments, results, handler);
        }
        finally
        {
            depth--;
        }

        if (status != Ok)
        {
            var text = ReadString(l, -1) ?? "error object is not a string";
            lua_settop(l, handler - 1);
            throw LuaScriptException.FromHandled(text);
        }

        lua_remove(l, handler);
    }

    /// <summary>Compiles a chunk and leaves it on the stack; a syntax error becomes an exception.</summary>
    internal static void Load(nint l, ReadOnlySpan<byte> code, string name)
    {
        Span<byte> chunkName = stackalloc byte[Encoding.UTF8.GetMaxByteCount(name.Length) + 1];
        var n = Encoding.UTF8.GetBytes(name, chunkName);
        chunkName[n] = 0;
        int status;
        fixed (byte* c = code)
        fixed (byte* cn = chunkName)
        {
            status = luaL_loadbuffer(l, c, (nuint)code.Length, cn);
        }

        if (status != Ok)
        {
            var text = ReadString(l, -1) ?? "cannot load chunk";
            lua_pop(l, 1);
            throw new LuaScriptException(text, "");
        }
    }

    internal static string ChunkName(string name) => "@" + (name.EndsWith(".lua", StringComparison.Ordinal) ? name : name + ".lua");

    private object?[] ResultsFrom(nint l, int top)
    {
        var count = lua_gettop(l) - top;
        var results = new object?[count];
        for (var i = 0; i < count; i++)
        {
            results[i] = ToAny(l, top + 1 + i);
        }

        return results;
    }

    /// <summary>Pushes the value at the dotted path; false (and nothing pushed) when a step is missing.</summary>
    private bool Find(nint l, string name)
    {
        lua_rawgeti(l, RegistryIndex, findRef);
        PushString(l, name);
        PCall(l, 1, 1);
        if (lua_type(l, -1) == TypeNil)
        {
            lua_pop(l, 1);
            return false;
        }

        return true;
    }

    private int BootField(nint l, string name)
    {
        lua_rawgeti(l, RegistryIndex, bootRef);
        PushString(l, name);
        lua_rawget(l, -2);
        var reference = luaL_ref(l, RegistryIndex);
        lua_pop(l, 1);
        return reference;
    }

    /// <summary>Pushes Lua's own wrapper around a C# function: it raises the error that the function hands back.</summary>
    internal void PushFunction(nint l, delegate* unmanaged[Cdecl]<nint, int> function, int results)
    {
        lua_rawgeti(l, RegistryIndex, wrapRef);
        PushCallback(l, function);
        lua_pushnumber(l, results);
        PCall(l, 2, 1);
    }

    /// <summary>Pushes a C# function as it is; only for functions that never fail.</summary>
    internal void PushCallback(nint l, delegate* unmanaged[Cdecl]<nint, int> function)
    {
        lua_pushlightuserdata(l, (void*)Handle);
        lua_pushcclosure(l, function, 1);
    }

    /// <summary>
    /// Ends a failed C# function that Lua called: it returns the failure marker and the message, which its Lua wrapper
    /// raises at the script's line.
    /// </summary>
    public int Fail(nint l, string member, Exception error)
    {
        var message = error switch
        {
            LuaBindingException or LuaScriptException => error.Message,
            _ => $"{error.GetType().Name}: {error.Message}",
        };
        lua_rawgeti(l, RegistryIndex, errRef);
        PushString(l, member.Length == 0 ? message : member + ": " + message);
        return 2;
    }

    /// <summary>Call of a wrapper on entry: the thread it runs on becomes the one C# calls back through.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public nint Begin(nint l)
    {
        var previous = Current;
        Current = l;
        return previous;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void End(nint previous) => Current = previous;
}
