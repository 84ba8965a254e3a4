/*
 * Maps each figure's name to the function that measures it, for the program to look up.
 */
namespace Morvane.Bench;

/// <summary>The figures that ./bench.sh prints, by name.</summary>
internal static class Figures
{
    /// <summary>
    /// Names match by exact case. Building the table measures nothing: each entry is a delegate
    /// that runs only when its figure is asked for.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<double>> All = new Dictionary<string, Func<double>>(StringComparer.Ordinal)
    {
        ["lua_call_ratio"] = Lua.LuaCallRatio.Measure,
        [Boot.BootRatio.Name] = Boot.BootRatio.Measure,
        [Draw.DrawRatio.Name] = static () => Draw.DrawRatio.Measure(),
        [Net.DispatchRatio.Name] = Net.DispatchRatio.Measure,
        ["crowd_logic_ratio"] = Crowd.CrowdFigures.LogicRatio,
        ["crowd_growth"] = Crowd.CrowdFigures.GrowthRatio,
        ["steady_alloc_bytes"] = Crowd.CrowdFigures.SteadyAllocBytes,
        [Crowd.CrowdRss.Name] = Crowd.CrowdRss.Megabytes,
        [Soak.SoakGrowth.Name] = Soak.SoakGrowth.Measure,
    };
}
