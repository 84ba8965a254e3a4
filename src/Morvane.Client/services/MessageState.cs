namespace Morvane.Services;

/// <summary>Button layouts of the message box.</summary>
[Lua.LuaExport]
public enum MessageState
{
    OK = 0,
    CANCALE = 1,
    OKCLOSE = 2,
    CANCALECLOSE = 3,
    BOTH = 4,
    ALL = 5,
}
