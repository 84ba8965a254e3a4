namespace Morvane.Net;

/// <summary>Calls a script function that takes no arguments; a missing script host or function skips the call.</summary>
internal static class ScriptCall
{
    public static void Run(string func) =>
        Core.AppFacade.Instance.GetManager<Core.LuaManager>(Core.ManagerName.Lua)?.GetLuaFunction(func)?.Call();
}
