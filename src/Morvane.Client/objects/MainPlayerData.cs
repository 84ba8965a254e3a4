using Morvane.Core;

namespace Morvane.Objects;

/// <summary>The main player's record: what the server said of it, and its objects once built. It lives for the whole run.</summary>
[Lua.LuaExport]
public sealed class MainPlayerData
{
    /// <summary>Created with the record and never replaced; registered in the record cache under the own uid.</summary>
    [Lua.LuaExport] public E_PlayerData baseData = new();
    [Lua.LuaExport] public string name = "";

    /// <summary>The level the server last gave on entering a scene; the loading background is chosen by it.</summary>
    [Lua.LuaExport] public int level;

    [Lua.LuaExport] public int modelID;

    /// <summary>Spawn position and facing (degrees about the vertical axis).</summary>
    [Lua.LuaExport] public Vector3 pos;
    [Lua.LuaExport] public float angle;

    /// <summary>The main player's root object; none before it is built.</summary>
    [Lua.LuaExport] public Entity? mySelf;

    /// <summary>One-shot effects of level-up, task completion, entrance and riding.</summary>
    public Entity? shengjiFx;
    public Entity? renwuFx;
    public Entity? chuchangFx;
    public Entity? rideFx;

    public Entity? petObj;
    public Entity? flyPetObj;

    /// <summary>Root of the main player's own companion.</summary>
    public Entity? lingtongObj;

    /// <summary>Uid of the current target; 0 is none.</summary>
    [Lua.LuaExport] public long selectUid;
    [Lua.LuaExport] public long lingtongUid;
}
