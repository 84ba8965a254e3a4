using Morvane.Core;

namespace Morvane.World;

/// <summary>Calls a script function by dotted name with one argument; skipped when the scripts or the function are missing.</summary>
internal static class ScriptNotice
{
    public static void Send<T>(string func, T arg) =>
        AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.CallFunction(func, arg);
}
