namespace Morvane.World;

/// <summary>The static-spawn manager's place in the start-up order; the scene world fills it in.</summary>
[Lua.LuaExport]
public sealed class SpawnerManager : Core.Manager
{
}
