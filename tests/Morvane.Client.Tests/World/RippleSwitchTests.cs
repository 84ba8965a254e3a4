using Morvane.Core;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using Morvane.World;

namespace Morvane.Client.Tests.World;

/// <summary>The switch in place to the meadow's cave, a map under the water ripple.</summary>
public sealed class RippleSwitchTests : IDisposable
{
    private readonly SceneRoad road = new();

    public void Dispose() => road.Dispose();

    [Fact]
    public void A_switch_to_the_cave_starts_the_ripple_and_the_caves_portal_leads_back_in_place_leaving_it_on()
    {
        road.LogIn();
        road.World.StepUntil(() => road.Scene("map_meadow_cave") is { IsLoaded: true }, "the additive part");
        var spawns = LuaHelper.GetSpawnerManager()!.spawnerObjects;
        road.World.StepUntil(() => spawns.TryGetValue(1, out var l) && l.Count == 8, "the meadow's spawns");
        road.World.Run.Step();
        var stage = SceneLookup.FindByName(SceneManager.StageCameraName)!;
        Assert.Null(stage.GetComponent<WaterWaveEffect>());

        var om = LuaHelper.GetObjectManager()!;
        var own = om.GetMainPlayerData().baseData.showData.uid;
        road.World.StepUntil(() => om.playerDic.Any(p => p.Key != own && p.Value.ActiveSelf) && om.monsterDic.Values.Any(m => m.ActiveSelf), "the meadow's players and monsters");

        var loaded = road.Loaded.Count;
        LuaHelper.GetNetManager()!.SendChangeScene(3);
        road.World.StepUntil(() => SceneManager.sceneID == 3, "the switch to the cave");

        // The scene stays loaded, so only the server's word takes the meadow's players and monsters away.
        road.World.StepUntil(() => om.playerDic.All(p => p.Key == own || !p.Value.ActiveSelf) && om.monsterDic.Values.Any(m => m.ActiveSelf) &&
            om.monsterDic.Values.All(m => !m.ActiveSelf || m.GetComponentInChildren<Monster>(includeInactive: true) is { tempID: 3001 }), "only the cave's monster");
        var wave = stage.GetComponent<WaterWaveEffect>()!;
        Assert.True(wave.IsActiveAndEnabled);

        // Nothing of the meadow but its sign is drawn or walked on in the cave: the rest hangs under its hidden root.
        var meadow = road.Scene("map_meadow")!;
        Assert.DoesNotContain(Graphics.Of(road.World.Runtime).Renderers, r => r.Entity.Scene == meadow && r.Entity.ActiveInHierarchy &&
            !r.Transform.IsChildOf(SceneLookup.FindByName("m1002")!.Transform));
        var ground = new List<MeshCollider>();
        foreach (var root in meadow.GetRootObjects())
        {
            root.GetComponentsInChildren(ground);
            Assert.Empty(ground);
        }

        // The cave's own portal, reached by a path on the cave's floor, leads back to the meadow.
        road.World.StepUntil(() => spawns.TryGetValue(3, out var l) && l.Count == 1, "the cave's portal");
        var exit = spawns[3][0];
        road.World.StepUntil(() => exit.ActiveSelf, "the cave's portal shown");
        LuaHelper.GetSceneManager()!.GoTargetPos(exit.Transform.Position);
        road.World.StepUntil(() => SceneManager.sceneID == 1, "the walk through the cave's portal back to the meadow");

        // In place again: the meadow's spawns are still listed, and nothing was loaded.
        Assert.Equal(8, spawns[1].Count);
        Assert.True(road.Scene("map_meadow")!.GetRootObjects().Single(r => r.Name == "map_meadow").ActiveSelf);
        Assert.DoesNotContain("Loading", road.Loaded.Skip(loaded));
        Assert.Same(wave, stage.GetComponent<WaterWaveEffect>());
        Assert.True(wave.IsActiveAndEnabled);
    }
}
