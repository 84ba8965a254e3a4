using System.Globalization;

namespace Morvane.World;

/// <summary>Reads a field of a configuration row as the scene world needs it: missing or unreadable values read as 0 or "".</summary>
internal static class TableRow
{
    public static int Int(Lua.LuaTable? row, string field) => row?.Get<object?>(field) switch
    {
        double d when double.IsFinite(d) => (int)d,
        long l => (int)l,
        int i => i,
        string s when int.TryParse(s, CultureInfo.InvariantCulture, out var v) => v,
        _ => 0,
    };

    public static float Float(Lua.LuaTable? row, string field) => row?.Get<object?>(field) switch
    {
        double d => (float)d,
        long l => l,
        int i => i,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) => v,
        _ => 0f,
    };

    public static string Text(Lua.LuaTable? row, string field) => row?.Get<object?>(field) switch
    {
        null => "",
        string s => s,
        var v => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };
}
