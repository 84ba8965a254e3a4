using Morvane.Actions;
using Morvane.Engine.Device;

namespace Morvane.Core;

public static partial class Util
{
    /// <summary>A skill button went down; the main player's controller maps it to its action.</summary>
    [Lua.LuaExport]
    public static void SkillButtonDown(int btnID) => Messenger.Broadcast(EventName.E_SkillButtonDown, btnID);

    [Lua.LuaExport]
    public static bool IsInBattle() => Globals.Instance.bInBattleState;

    [Lua.LuaExport]
    public static bool IsInPk() => Globals.Instance.bInPkState;

    /// <summary>Leaves the map for the login screen: the map music stops and the scene change to map 0 runs now.</summary>
    [Lua.LuaExport]
    public static void ReturnBackLogin()
    {
        LuaHelper.GetSceneManager()?.PlayBackSound(false);
        Globals.Instance.bInBattleState = false;
        Globals.Instance.bInPkState = false;
        Messenger.Broadcast(EventName.E_ChangeScene, 0);
    }

    [Lua.LuaExport]
    public static void SetClipBoardString(string text) => Runtime.Current.Device().ClipboardText = text;
}
