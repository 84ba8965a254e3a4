namespace Morvane.Core;

/// <summary>A player or companion arriving in view; one object per arrival, kept and updated by the object registry.</summary>
[Lua.LuaExport]
public sealed class E_PlayerData
{
    [Lua.LuaExport] public E_PlayerShowData showData;
    [Lua.LuaExport] public string? name;
    [Lua.LuaExport] public byte sex;
    [Lua.LuaExport] public byte job;
    [Lua.LuaExport] public float posX;
    [Lua.LuaExport] public float posY;
    [Lua.LuaExport] public float posZ;
    [Lua.LuaExport] public float angle;
    [Lua.LuaExport] public byte buffCount;
    public List<E_BuffData>? buffDataList;
    [Lua.LuaExport] public long ownerUid;
}
