using Morvane.Core;
namespace Morvane.Objects;

/// <summary>The main player's record: what the server said of it, and its root once built. It lives for the whole run.</summary>
[Lua.LuaExport]
public sealed class MainPlayerData
{
    [Lua.LuaExport] public E_PlayerData baseData = new();
    [Lua.LuaExport] public string name = "";

    /// <summary>The level the server last gave on entering a scene; the loading background is chosen by it.</summary>
    [Lua.LuaExport] public int level;

    /// <summary>The main player's root object; none before it is built.</summary>
    [Lua.LuaExport] public Entity? mySelf;
}
