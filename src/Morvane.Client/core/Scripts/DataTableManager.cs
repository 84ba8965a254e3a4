using System.Globalization;
using Morvane.Actions;

namespace Morvane.Core;

/// <summary>Reads rows of the scripts' configuration tables, and imports the skill table once per run.</summary>
public sealed class DataTableManager : Manager
{
    public bool bInit;

    /// <summary>The row with that id of the table, or none.</summary>
    public Lua.LuaTable? GetData(int id, string dataName) =>
        LuaManager?.GetLuaFunction("DataTableManager.GetData")?.Invoke<int, string, Lua.LuaTable?>(id, dataName);

    /// <summary>The whole table as a map from row id to row, or none.</summary>
    public Lua.LuaTable? GetAllData(string dataName) =>
        LuaManager?.GetLuaFunction("DataTableManager.GetAllData")?.Invoke<string, Lua.LuaTable?>(dataName);

    /// <summary>Imports the cooldowns and hit delays of "skillData" with the first main player's sex.</summary>
    public void Init(byte sex)
    {
        if (bInit)
        {
            return;
        }

        bInit = true;
        using var table = GetAllData("skillData");
        if (table is null)
        {
            return;
        }

        foreach (var (key, value) in table.Pairs())
        {
            if (value is not Lua.LuaTable row)
            {
                continue;
            }

            using (row)
            {
                var cd = ToInt(row["cd_time"]);
                var delays = row[sex == 2 ? "delay_times_2" : "delay_times_1"] as string;
                DataManager.Instance.AddSkillData(ToInt(key), new SkillData { cdTime = cd / 1000, delay_times = ParseDelays(delays) });
            }
        }
    }

    /// <summary>Each piece a number above 0 or else 0; no list for an empty text.</summary>
    internal static float[]? ParseDelays(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var pieces = text.Split(',');
        var list = new float[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            list[i] = float.TryParse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : 0f;
        }

        return list;
    }

    private static int ToInt(object? value) => value switch
    {
        double d => (int)Math.Round(d, MidpointRounding.ToEven),
        long l => (int)l,
        int i => i,
        string s when int.TryParse(s, out var i) => i,
        _ => 0,
    };
}
