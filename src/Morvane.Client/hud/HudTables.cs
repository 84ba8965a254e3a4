/*
 * Reads configuration rows by id and table name, and turns their fields into plain values. Callers
 * dispose the row they get, as the bar setters do with using.
 */
using Morvane.World;

namespace Morvane.Hud;

/// <summary>The configuration rows the HUD reads.</summary>
internal static class HudTables
{
    public const string Biology = "biologyData";
    public const string Dialog = "dialogData";
    public const string Title = "titleData";
    public const string Buff = "buffData";

    public static Lua.LuaTable? Row(int id, string table) => Core.LuaHelper.GetDataTableManager()?.GetData(id, table);

    public static string Text(Lua.LuaTable? row, string field) => SceneManager.Text(row, field);

    public static int Int(Lua.LuaTable? row, string field) => SceneManager.Int(row, field);

    /// <summary>
    /// A Lua field may arrive as a number or as text. "1.5" gives 1.5 on any system locale, while a
    /// missing row or unreadable text gives 0.
    /// </summary>
    public static float Float(Lua.LuaTable? row, string field) => row?.Get<object?>(field) switch
    {
        double d => (float)d,
        long l => l,
        int i => i,
        string s when float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) => v,
        _ => 0f,
    };
}
