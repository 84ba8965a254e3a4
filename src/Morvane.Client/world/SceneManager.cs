namespace Morvane.World;

/// <summary>The scene manager's place in the start-up order; the scene world fills it in.</summary>
[Lua.LuaExport]
public sealed class SceneManager : Core.Manager
{
}
