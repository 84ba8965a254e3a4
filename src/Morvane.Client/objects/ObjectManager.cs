namespace Morvane.Objects;

/// <summary>The object registry's place in the start-up order; the scene objects fill it in.</summary>
[Lua.LuaExport]
public sealed partial class ObjectManager : Core.Manager
{
}
