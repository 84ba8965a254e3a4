using Morvane.Actions;
using Morvane.Core;

namespace Morvane.World;

/// <summary>The game-wide switches that the scripts set through the scene manager.</summary>
public sealed partial class SceneManager
{
    /// <summary>Lets the characters' action sounds play, or silences them.</summary>
    [Lua.LuaExport]
    public void PlaySoundEffect(bool bPlay) => Globals.Instance.bCanPlaySoundEffect = bPlay;

    /// <summary>Arms the interruption of a transfer: the main player's next move tells the scripts it broke off.</summary>
    [Lua.LuaExport]
    public void SetInterruptTransFlag() => Globals.Instance.bInterruptTrans = true;

    /// <summary>How near a walk ordered by a task stops before its point.</summary>
    [Lua.LuaExport]
    public void SetStopDistance(float distance) => Globals.Instance.npcStopDistance = distance;

    [Lua.LuaExport]
    public void ResetHideAllUIFlag() => Globals.Instance.bHideAllUI = false;

    [Lua.LuaExport]
    public void ResetSceneType() => Globals.Instance.curSceneType = EnumType.SceneType.None;

    /// <summary>Stores the PK mode and tells its listeners, also when it did not change.</summary>
    [Lua.LuaExport]
    public void SetPkType(byte pkType) => ApplyPkType(pkType);

    /// <summary>Whether the target search offers players before monsters.</summary>
    [Lua.LuaExport]
    public void SetSelectPlayerFirst(bool bFirst) => Globals.Instance.bSelectPlayerFirst = bFirst;

    /// <summary>The PK mode as the show data of the main player sets it, with or without a scene manager.</summary>
    internal static void ApplyPkType(byte pkType)
    {
        Globals.Instance.pkType = (EnumType.PKType)pkType;
        Messenger.Broadcast(EventName.E_ChangePKType);
    }
}
