namespace Morvane.Core;

/// <summary>Owns the Lua machine for the run: made with the manager, started by the boot, called by dotted name.</summary>
[Lua.LuaExport]
public sealed class LuaManager : Manager
{
    /// <summary>The Lua bundles in the order they are registered; the second protobuf entry only registers again.</summary>
    public static readonly string[] Bundles =
    [
        "lua/lua.unity3d",
        "lua/lua_socket.unity3d",
        "lua/lua_system.unity3d",
        "lua/lua_system_reflection.unity3d",
        "lua/lua_engine.unity3d",
        "lua/lua_common.unity3d",
        "lua/lua_net.unity3d",
        "lua/lua_protobuf.unity3d",
        "lua/lua_protocol.unity3d",
        "lua/lua_protocol_pb.unity3d",
        "lua/lua_ui.unity3d",
        "lua/lua_logic.unity3d",
        "lua/lua_misc.unity3d",
        "lua/lua_protobuf.unity3d",
        "lua/lua_bit.unity3d",
        "lua/lua_uikit.unity3d",
        "lua/lua_simpleuse.unity3d",
        "lua/lua_module.unity3d",
        "lua/lua_tools.unity3d",
        "lua/lua_config.unity3d",
    ];

    private Lua.LuaState? lua;
    private LuaLoader? loader;
    private Lua.Looper.LuaLooper? loop;

    /// <summary>The machine, or none before creation and after <see cref="Close"/>.</summary>
    public Lua.LuaState? State => lua;

    protected override void OnCreate()
    {
        loader = new LuaLoader();
        lua = new Lua.LuaState(new Lua.LuaStateOptions { Source = loader, Sockets = true });
        Client.LuaExports.Register(lua);

        // The scripts' resumable functions run as tasks of this manager.
        lua.TaskDriver = this;
    }

    [Lua.LuaExport]
    public void InitStart()
    {
        if (lua is null || loader is null)
        {
            return;
        }

        loader.AddSearchPath(Util.DataPath + "lua");
        if (loader.beZip)
        {
            foreach (var bundle in Bundles)
            {
                loader.AddBundle(bundle);
            }
        }

        lua.DoFile("Main.lua");
        lua.GetFunction("Main")?.Call();
        loop = Entity.AddComponent<Lua.Looper.LuaLooper>();
        loop.Bind(lua);
    }

    /// <summary>The global function at the dotted path, or none; handles are shared per name.</summary>
    public Lua.LuaFunction? GetLuaFunction(string funcName) => lua?.GetFunction(funcName);

    public void CallFunction<T>(string funcName, T arg0) => GetLuaFunction(funcName)?.Call(arg0);

    public void CallFunction<T, T2>(string funcName, T arg0, T2 arg1) => GetLuaFunction(funcName)?.Call(arg0, arg1);

    public object?[]? CallFunctionReturnValue(string funcName, params object?[] args) => GetLuaFunction(funcName)?.CallAll(args);

    [Lua.LuaExport]
    public void DoFile(string filename) => lua?.DoFile(filename);

    [Lua.LuaExport]
    public void LuaGC() => lua?.CollectGarbage();

    [Lua.LuaExport]
    public int LuaCount() => lua?.MemoryKilobytes ?? 0;

    [Lua.LuaExport]
    public void Close()
    {
        if (loop.Exists())
        {
            DestroyImmediate(loop);
        }

        loop = null;
        lua?.Dispose();
        lua = null;
        loader = null;
    }

    protected override void OnDestroy() => Close();
}
