namespace Morvane.Core;

public static partial class Util
{
    private const int PlayerModelBase = 110000;

    /// <summary>The job a player model id was built from (base + job × 1000 + sex × 100 + clothes).</summary>
    [Lua.LuaExport]
    public static byte GetJob(int modelID) => unchecked((byte)((modelID - PlayerModelBase) / 1000));

    [Lua.LuaExport]
    public static byte GetSex(int modelID) => unchecked((byte)((modelID - PlayerModelBase - (GetJob(modelID) * 1000)) / 100));

    /// <summary>An item's name and count in the colour of its quality; other qualities give the bare name.</summary>
    [Lua.LuaExport]
    public static string ItemName(int quality, string name, int itemNum) => quality switch
    {
        >= 0 and < 6 => "[color=" + QualityColours[quality] + "]" + name + " x" +
                        itemNum.ToString(System.Globalization.CultureInfo.InvariantCulture) + "[/color]",
        _ => name,
    };

    private static readonly string[] QualityColours = ["#bdd3e0", "#4fda6f", "#3ab7ff", "#dc4bf6", "#f6ac4b", "#f64b4b"];
}
