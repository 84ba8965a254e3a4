/*
 * Names the script functions and calls them through the Lua manager. The function is looked up by
 * name on each call, so nothing here holds on to one between calls.
 */
using Morvane.Core;

namespace Morvane.Hud;

/// <summary>The script functions the units report to; a missing script host or function skips the call.</summary>
internal static class HudScripts
{
    public const string UpdateObjectHp = "MainCtrl.UpdateObjectHp";
    public const string UpdatePlayerHp = "PvpmubiaoCtrl.UpdatePlayerHP";
    public const string AttackByOtherPlayer = "MainCtrl.AttackByOtherPlayer";
    public const string LowFps = "Network.LowFps";
    public const string OnDisconnect = "Network.OnDisconnect";
    /// <summary>
    /// These strings must match the script side letter for letter, the triple s here included. A
    /// name that finds nothing skips the call without an error.
    /// </summary>
    public const string ErrorMessage = "MainCtrl.ErrorMesssage";
    public const string ErrorText = "MainCtrl.ErrorText";
    public const string ClickSpecialModel = "MainCtrl.ClickSpecialModel";
    public const string ClickModel = "MainCtrl.ClickModel";

    private static Lua.LuaFunction? Find(string name) => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.GetLuaFunction(name);

    public static void Call<T1>(string name, T1 a1) => Find(name)?.Call(a1);

    public static void Call<T1, T2, T3>(string name, T1 a1, T2 a2, T3 a3) => Find(name)?.Call(a1, a2, a3);

    public static void Call<T1, T2, T3, T4>(string name, T1 a1, T2 a2, T3 a3, T4 a4) => Find(name)?.Call(a1, a2, a3, a4);
}
