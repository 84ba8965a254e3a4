/*
 * Turns script calls into Messenger broadcasts for a story's start and end and a battle's end;
 * nothing is stored, so the effect rests with the listeners.
 */
using Morvane.Core;

namespace Morvane.World;

public sealed partial class SceneManager
{
    /// <summary>Tells the game camera that a story begins.</summary>
    [Lua.LuaExport]
    public void StartStory(int storyID) => Messenger.Broadcast(EventName.E_StartStory, storyID);

    [Lua.LuaExport]
    public void EndStory() => Messenger.Broadcast(EventName.E_EndStory);

    [Lua.LuaExport]
    public void BattleEnd() => Messenger.Broadcast(EventName.E_BattleEnd, true);
}
