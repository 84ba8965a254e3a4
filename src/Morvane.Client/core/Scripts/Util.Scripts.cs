/*
 * Forwards calls to the Lua manager, which is looked up through the facade at the moment of use;
 * without one, calls do nothing and queries give null or 0.
 */
namespace Morvane.Core;

public static partial class Util
{
    private static LuaManager? Lua => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);

    public static void CallMethod<T>(string func, T arg0) => Lua?.CallFunction(func, arg0);

    public static void CallMethod<T, T2>(string func, T arg0, T2 arg1) => Lua?.CallFunction(func, arg0, arg1);

    public static object?[]? CallFunctionReturnValue(string func, object? arg0, object? arg1) =>
        Lua?.CallFunctionReturnValue(func, arg0, arg1);

    [Morvane.Lua.LuaExport]
    public static void CollectLuaGC() => Lua?.LuaGC();

    [Morvane.Lua.LuaExport]
    public static int LuaCount() => Lua?.LuaCount() ?? 0;

    [Morvane.Lua.LuaExport]
    public static void ClearMemory()
    {
        // Lua collects first, so that managed objects it lets go of are within reach of the .NET
        // collection that follows.
        CollectLuaGC();
        GC.Collect();
    }
}
