using System.Diagnostics;
using Morvane.Bench.Crowd;
using Morvane.Core;
using WorldScenes = Morvane.World.SceneManager;

namespace Morvane.Bench.Soak;

/// <summary>
/// soak_growth: the real client in the window, logged in to the sample server, goes between map 1 and map 2 a
/// hundred times, each change asked of the server and answered by its enter-scene message. After 10 changes and
/// after 100 the managed heap, the Lua heap and the GPU objects are read once everything is collected; the figure
/// is the worst of the three ratios.
/// </summary>
internal static class SoakGrowth
{
    public const string Name = "soak_growth";

    private const int EarlyChanges = 10;
    private const int Changes = 100;
    private const int SettleFrames = 5;
    private const int Meadow = 1;
    private const int Ridge = 2;

    // The scenes each map loads, its additive parts included: a change is finished when all of them are in.
    private static readonly string[] MeadowScenes = ["map_meadow", "map_meadow_cave"];
    private static readonly string[] RidgeScenes = ["map_ridge"];

    public static double Measure()
    {
        var watch = Stopwatch.StartNew();
        using var client = new CrowdClient(headless: false);
        Reading early = default;
        for (var change = 1; change <= Changes; change++)
        {
            Change(client, change % 2 == 1 ? Ridge : Meadow);
            if (change == EarlyChanges)
            {
                early = Read(client);
            }
        }

        var late = Read(client);
        var managed = late.ManagedBytes / early.ManagedBytes;
        var lua = late.LuaKilobytes / early.LuaKilobytes;
        var gpu = late.GpuObjects / (double)early.GpuObjects;
        Console.Error.WriteLine(
            $"{Name}: after {EarlyChanges} and {Changes} changes: managed {early.ManagedBytes / 1e6:0.0} → {late.ManagedBytes / 1e6:0.0} MB ({managed:0.000}), " +
            $"Lua {early.LuaKilobytes / 1e3:0.00} → {late.LuaKilobytes / 1e3:0.00} MB ({lua:0.000}), " +
            $"GPU objects {early.GpuObjects} → {late.GpuObjects} ({gpu:0.000}); {watch.Elapsed.TotalSeconds:0} s");
        return Math.Max(managed, Math.Max(lua, gpu));
    }

    /// <summary>Asks the server for <paramref name="map"/> and plays until it is entered, every part loaded, and a few frames on.</summary>
    private static void Change(CrowdClient client, int map)
    {
        var scripts = Scripts;
        var loadedBefore = LoadedScenes(scripts);
        LuaHelper.GetNetManager()!.SendChangeScene(map);
        var scenes = map == Meadow ? MeadowScenes : RidgeScenes;
        client.Until($"map {map} entered", () =>
            LoadedScenes(scripts) > loadedBefore &&
            WorldScenes.sceneID == map &&
            Array.TrueForAll(scenes, s => client.Runtime.Scenes.GetByName(s) is { IsLoaded: true }) &&
            LuaHelper.GetObjectManager()?.GetMainPlayerData().mySelf is { } me && me.Exists() && me.ActiveInHierarchy);
        for (var i = 0; i < SettleFrames; i++)
        {
            client.Frame();
        }
    }

    private static Reading Read(CrowdClient client)
    {
        // Both heaps collected in full: what stays is what is held.
        var scripts = Scripts;
        scripts.DoString("collectgarbage('collect'); collectgarbage('collect')");
        var lua = Convert.ToDouble(scripts.DoStringResults("return collectgarbage('count')")[0], System.Globalization.CultureInfo.InvariantCulture);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return new Reading(GC.GetTotalMemory(forceFullCollection: false), lua, client.Host.DeviceObjectCount);
    }

    private static Morvane.Lua.LuaState Scripts => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;

    private static double LoadedScenes(Morvane.Lua.LuaState scripts) =>
        scripts.DoStringResults("return Network.loadedScenes or 0")[0] is double n ? n : 0;

    private readonly record struct Reading(double ManagedBytes, double LuaKilobytes, int GpuObjects);
}
