using Morvane.Core;
using Morvane.Engine.Storage;

namespace Morvane.Services;

/// <summary>
/// Background music and one-shot sounds, with the player's stored switches and volumes. The switches are read at each
/// play; the engine's audio plays them.
/// </summary>
[Lua.LuaExport]
public sealed partial class SoundManager : Manager
{
    /// <summary>A stored switch is on only when it reads exactly 1; a missing one is on.</summary>
    public bool CanPlayBackSound() => Runtime.Settings().GetInt(AppConst.AppPrefix + "BackSound", 1) == 1;

    public bool CanPlaySoundEffect() => Runtime.Settings().GetInt(AppConst.AppPrefix + "Sound", 1) == 1;

    public bool CanPlayNpcSoundEffect() => Runtime.Settings().GetInt(AppConst.AppPrefix + "NpcSound", 1) == 1;
}
