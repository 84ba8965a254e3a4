namespace Morvane.Services;

/// <summary>The effect pools' place in the start-up order; the pools come with the effect library.</summary>
[Lua.LuaExport]
public sealed class ObjPoolManager : Core.Manager
{
}
