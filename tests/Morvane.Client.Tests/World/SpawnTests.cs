using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Engine.Storage;
using Morvane.Hud;
using Morvane.World;

namespace Morvane.Client.Tests.World;

/// <summary>The meadow's static population built from the sample's tables, kind by kind, and shown by distance.</summary>
public sealed class SpawnTests : IDisposable
{
    private readonly SceneRoad road = new();

    public void Dispose() => road.Dispose();

    private static SpawnerManager Spawner => LuaHelper.GetSpawnerManager()!;

    private List<Entity> Built => Spawner.spawnerObjects[1];

    private void EnterAndBuild(int count = 8)
    {
        road.LogIn();
        road.World.StepUntil(() => Spawner.spawnerObjects.TryGetValue(1, out var l) && l.Count == count, count + " spawns built");
    }

    /// <summary>A bare main player in place of the built one, which the spawner fetches on its next pass.</summary>
    private static Entity Hero(Vector3 at)
    {
        var hero = new Entity("hero") { Layer = GameLayers.Layer(GameLayers.MainPlayer) };
        hero.Transform.Position = at;
        LuaHelper.GetObjectManager()!.GetMainPlayerData().mySelf = hero;
        Spawner.mainPlayerObj = null;
        return hero;
    }

    /// <summary>Takes the built main player away and hides every spawn, as before the main player exists.</summary>
    private void WithoutMainPlayer()
    {
        LuaHelper.GetObjectManager()!.GetMainPlayerData().mySelf = null;
        Spawner.mainPlayerObj = null;
        Built.ForEach(e => e.SetActive(false));
    }

    private Entity Npc(int tempID) => Built.First(e => e.GetComponent<Npc>() is { } n && n.tempID == tempID);

    [Fact]
    public void Each_kind_is_built_in_its_shape_and_waits_hidden_until_the_main_player_comes_near()
    {
        EnterAndBuild();
        Assert.True(Spawner.IsInvoking(SpawnerManager.LoadModelCall));
        Assert.True(Spawner.IsInvoking(SpawnerManager.ShowModelByDistanceCall));

        // Without a main player nothing is shown.
        WithoutMainPlayer();
        road.World.Run.Step(40);
        Assert.All(Built, e => Assert.False(e.ActiveSelf));

        // An NPC: a root named after the copy and its id, the copy called "model", scaled, turned, placed.
        var keeper = Npc(6001);
        var root = keeper.Transform.Parent!.Entity;
        Assert.Equal("model", keeper.Name);
        Assert.Equal("npc(Clone)" + keeper.GetInstanceID(), root.Name);
        Assert.Same(Spawner.npcObjPoint!.Transform, root.Transform.Parent);
        Assert.Equal(new Vector3(4, 0, 3), keeper.Transform.Position);
        Assert.Equal(200f, keeper.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(GameLayers.Layer(GameLayers.Npc), keeper.Layer);
        Assert.Equal(GameTags.Friend, keeper.Tag);
        Assert.Equal(GameLayers.Layer(GameLayers.Npc), keeper.GetComponentInChildren<SkinnedMeshRenderer>(true)!.Entity.Layer);
        var unit = keeper.GetComponent<Npc>()!;
        Assert.Equal(("守林人", EnumType.ObjectType.NPC, 6001, EnumType.GroupType.Friend, (long)keeper.GetInstanceID()),
            (unit.name, unit.objectType, unit.modelID, unit.groupType, unit.uid));
        var capsule = keeper.GetComponent<CapsuleCollider>()!;
        Assert.Equal((2f, 0.5f, new Vector3(0, 1, 0)), (capsule.height, capsule.radius, capsule.centre));
        Assert.NotNull(keeper.GetComponent<BlobShadow>());
        Assert.NotNull(keeper.GetComponent<Engine.Animation.Animator>()!.Controller);
        Assert.Equal(new Vector3(1.15f), Npc(6002).Transform.LocalScale);

        // The story volume: an invisible trigger that reports its camera-animation id once.
        var story = Built.Single(e => e.GetComponent<OnceTrigger>() is not null);
        Assert.Equal(1, story.GetComponent<OnceTrigger>()!.id);
        Assert.Equal(GameLayers.Layer(GameLayers.AreaTrigger), story.Layer);
        Assert.False(story.GetComponentInChildren<SkinnedMeshRenderer>(true)!.Enabled);
        Assert.Equal((true, new Vector3(3.5f)), (story.GetComponent<BoxCollider>()!.isTrigger, story.GetComponent<BoxCollider>()!.size));
        Assert.Null(story.GetComponent<Npc>());

        // Portals lead where their rows say, positions in thousandths.
        var portals = Built.Where(e => e.GetComponent<NewTransferTrigger>() is not null).ToList();
        Assert.Equal(3, portals.Count);
        var toRidge = portals[0].GetComponent<NewTransferTrigger>()!;
        Assert.Equal((2, 1, Vector3.Zero), (toRidge.sceneID, toRidge.portalID, toRidge.pos));
        Assert.Equal(new Vector3(-3, 0, 6), portals[1].GetComponent<NewTransferTrigger>()!.pos);
        var toCave = portals[2].GetComponent<NewTransferTrigger>()!;
        Assert.Equal((3, 4, new Vector3(-6, 0, 4)), (toCave.sceneID, toCave.portalID, toCave.pos));
        Assert.Equal("前往【山脊】", portals[0].GetComponent<Npc>()!.name);
        Assert.Equal(EnumType.ObjectType.TRANSFER, portals[0].GetComponent<Npc>()!.objectType);
        Assert.Equal(GameLayers.Layer(GameLayers.AreaTrigger), portals[0].Layer);
        Assert.Equal(new Vector3(2.5f), portals[0].GetComponent<BoxCollider>()!.size);
        Assert.Same(Spawner.transObjPoint!.Transform, portals[0].Transform.Parent);

        // Collectables keep the asset's layer and get no collider.
        var herb = Built.First(e => e.GetComponent<Npc>() is { objectType: EnumType.ObjectType.COLLECTION });
        Assert.Equal(("灵草", 0), (herb.GetComponent<Npc>()!.name, herb.Layer));
        Assert.Null(herb.GetComponent<Collider>());
        Assert.Same(Spawner.collectObjPoint!.Transform, herb.Transform.Parent);

        // Within 20 units shown, beyond hidden, once a second.
        var hero = Hero(new Vector3(4, 0, -17));
        road.World.Run.Step(31);
        Assert.True(keeper.ActiveSelf);
        Assert.False(portals[1].ActiveSelf);
        hero.Transform.Position = new Vector3(4, 0, -17.01f);
        road.World.Run.Step(31);
        Assert.False(keeper.ActiveSelf);
        hero.Transform.Position = Vector3.Zero;
        road.World.Run.Step(31);
        Assert.All(Built, e => Assert.True(e.ActiveSelf));
    }

    [Fact]
    public void A_row_that_cannot_be_built_frees_its_kind_and_the_rest_of_the_map_still_appears()
    {
        SceneRoad.Lua.DoString("""
            local rows = require("Config/sceneData")[1]
            table.insert(rows, 1, { biologyType = 0, tempID = 99999, angle = 0, groupID = 0, posX = 0, posY = 0, posZ = 0 })
            table.insert(rows, 2, { biologyType = 20, tempID = 6001, angle = 0, groupID = 0, posX = 0, posY = 0, posZ = 0 })
            table.insert(rows, 3, { biologyType = 7, tempID = 6001, angle = 0, groupID = 0, posX = 0, posY = 0, posZ = 0 })
            table.insert(rows, 4, { biologyType = 0, tempID = 0, angle = 0, groupID = 0, posX = 0, posY = 0, posZ = 0 })
            require("Config/biologyData")[7001] = { id = 7001, name = "无模型", model_id = 1234567, jingtou_id = 0, scale = 10000, portal_id = 0 }
            table.insert(rows, 5, { biologyType = 0, tempID = 7001, angle = 0, groupID = 0, posX = 0, posY = 0, posZ = 0 })
            """);

        // A template without a row, a collectable of the NPC template (built: its model exists), an unknown kind and
        // a zero template (skipped), a model without a row.
        EnterAndBuild(count: 9);
        Assert.Contains(road.World.Run.Lines, l => l.Text.Contains("modelData不存在 model_id：1234567", StringComparison.Ordinal));
        Assert.Contains(road.World.Run.Lines, l => l.Text.Contains("Spawn template 99999", StringComparison.Ordinal));
        Assert.False(Spawner.bLoadNpc);
        Assert.Equal(2, Built.Count(e => e.GetComponent<Npc>() is { objectType: EnumType.ObjectType.NPC }));
        Assert.Equal(3, Built.Count(e => e.GetComponent<Npc>() is { objectType: EnumType.ObjectType.COLLECTION }));
    }

    [Fact]
    public void A_scene_change_drops_lists_and_queues_and_stops_both_calls_and_a_switch_in_place_hides_and_builds_nothing_again()
    {
        EnterAndBuild();
        var hero = Hero(Vector3.Zero);
        road.World.Run.Step(31);
        Assert.All(Built, e => Assert.True(e.ActiveSelf));

        // The switch in place hides every map's spawns; the map that has its list builds nothing new.
        var kept = Built.ToList();
        SceneRoad.Lua.DoString("Morvane.LuaHelper.GetSpawnerManager():HideObjectInAddScene()");
        Assert.All(kept, e => Assert.False(e.ActiveSelf));
        road.World.Run.Step(31);
        Assert.Equal(kept, Built);
        Assert.All(kept, e => Assert.True(e.ActiveSelf));

        // The scripts' other calls: the portal root shows again, a map already queued is not queued twice, and an
        // object handed over is not listed.
        Spawner.transObjPoint!.SetActive(false);
        SceneRoad.Lua.SetGlobal("hero", hero);
        SceneRoad.Lua.DoString("""
            local sp = Morvane.LuaHelper.GetSpawnerManager()
            sp:ShowTransObjPoint()
            sp:StartLoadModel()
            sp:AddSpawnerObject(hero)
            """);
        Assert.True(Spawner.transObjPoint.ActiveSelf);
        road.World.Run.Step(31);
        Assert.Equal(kept, Built);

        Messenger.Broadcast(EventName.E_ChangeScene, 0);
        Assert.Empty(Spawner.spawnerObjects);
        Assert.False(Spawner.IsInvoking(SpawnerManager.LoadModelCall));
        Assert.False(Spawner.IsInvoking(SpawnerManager.ShowModelByDistanceCall));
        Assert.Empty(Spawner.npcSpawnerData);
        _ = hero;
    }

    [Fact]
    public void A_group_with_patrol_points_walks_its_npc_and_the_stored_switch_takes_the_blob_shadows_away()
    {
        road.World.Runtime.Settings().SetInt(SpawnerManager.ShadowToggleKey, 1);
        // A second point of the healer's group, and a point of a group that no NPC belongs to.
        SceneRoad.Lua.DoString("""
            local rows = require('Config/sceneData')[1]
            table.insert(rows, { biologyType = -1, tempID = 2, angle = 0, groupID = 1, posX = 1, posY = 0, posZ = 2 })
            table.insert(rows, { biologyType = -1, tempID = 1, angle = 0, groupID = 9, posX = 3, posY = 0, posZ = 3 })
            """);
        EnterAndBuild();

        // The sample's patrol row gives the healer's group its far end; the points are read, never built.
        Assert.Equal(new Vector3(-9, 0, 1), Spawner.patrolPos[1][1]);
        Assert.Equal(new Vector3(1, 0, 2), Spawner.patrolPos[1][2]);
        Assert.Equal(new Vector3(3, 0, 3), Spawner.patrolPos[9][1]);
        var healer = Npc(6002);
        var agent = healer.GetComponent<Engine.Navigation.NavMeshAgent>()!;
        Assert.Equal((0.5f, 0.25f, 1f, 1000f, 9999f, false), (agent.speed, agent.radius, agent.height, agent.angularSpeed, agent.acceleration, agent.obstacleAvoidance));
        Assert.Equal(new Vector3(-9, 0, 1), healer.GetComponent<Patrol>()!.targetPos);
        Assert.Null(Npc(6001).GetComponent<Patrol>());
        Assert.All(Built, e => Assert.Null(e.GetComponent<BlobShadow>()));

        // Shown, the healer walks toward its far end.
        Hero(new Vector3(-6, 0, 2));
        var start = healer.Transform.Position;
        road.World.StepUntil(() => Vector3.Distance(healer.Transform.Position, start) > 0.3f, "the healer on its patrol", 600);

        // A scene change forgets the points with the rest.
        Messenger.Broadcast(EventName.E_ChangeScene, 0);
        Assert.Empty(Spawner.patrolPos);
    }

    [Fact]
    public void The_editing_preview_hands_a_stand_alone_model_to_the_script_with_a_portal_sized_capsule()
    {
        road.LogIn();
        SceneRoad.Lua.DoString("""
            Game.previews = {}
            local spawner = Morvane.LuaHelper.GetSpawnerManager()
            spawner:LoadEditModel(6005, 21, function(model, args) Game.previews[args] = model end, "portal")
            spawner:LoadEditModel(6002, 0, function(model, args) Game.previews[args] = model end, "npc")
            spawner:LoadEditModel(424242, 0, function(model, args) Game.previews.none = true end, "none")
            """);
        road.World.StepUntil(() => SceneRoad.Lua.DoStringResults("return Game.previews.npc ~= nil and Game.previews.portal ~= nil")[0] is true,
            "both previews");
        var npc = (Entity)SceneRoad.Lua.DoStringResults("return Game.previews.npc")[0]!;
        var portal = (Entity)SceneRoad.Lua.DoStringResults("return Game.previews.portal")[0]!;
        Assert.Equal(("npc", 0.5f, new Vector3(1.15f)), (npc.Name, npc.GetComponent<CapsuleCollider>()!.radius, npc.Transform.LocalScale));
        Assert.Equal(1f, portal.GetComponent<CapsuleCollider>()!.radius);
        Assert.Null(npc.Transform.Parent);
        Assert.True(npc.ActiveSelf);
        road.World.StepUntil(() => npc.GetComponent<Engine.Animation.Animator>()!.Controller is not null, "the preview's controller");
        Assert.Null(SceneRoad.Lua.DoStringResults("return Game.previews.none")[0]);
    }
}
