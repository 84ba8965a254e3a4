/*
 * Queues monster-kind records in a BuildWorld, lets it settle and inspects the entities registered
 * in monsterDic under their uid. The object's kind decides which parts it gets: movers and bodies
 * sit on the root, while animator, controller and the special colliders sit on its "model" child.
 * Kinds needed beyond the existing templates are added as table rows before the record is queued,
 * with a biologyData row pointing to a modelData row through model_id. Where a part may arrive
 * after settling, the test waits for that part by name.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using Morvane.World;
using static Morvane.Client.Tests.Objects.BuildWorld;

namespace Morvane.Client.Tests.Objects;

/// <summary>Monster-kind objects from the queue: monsters and bosses, function NPCs, buildings, collectables and flags.</summary>
public sealed class BuildMonsterTests : IDisposable
{
    /// <summary>
    /// A new world for each test, so rows, flags and built objects do not carry over through this
    /// field.
    /// </summary>
    private readonly BuildWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Fails by exception if the uid is not registered or its root has no model, so calling it
    /// already checks that the model was attached.
    /// </summary>
    private static Entity Model(long uid) => ObjectMgr.monsterDic[uid].Transform.Find("model")!.Entity;

    [Fact]
    public void A_monster_and_a_boss_walk_fight_and_the_boss_stands_in_its_ring()
    {
        // The enemy flag decides the side: true gives the Enmity tag and group, false gives
        // Friend, as the boss below shows. Both are queued together but built one after the other.
        Queue(30001, 3001, enemy: true, at: new Vector3(4, 0, 6));
        Queue(30002, 3002, enemy: false, at: new Vector3(-4, 0, 6));

        // The agent is on from the start; the mover switches it off once the monster stands still.
        world.StepUntil(() => ObjectMgr.monsterDic.ContainsKey(30001), "the monster's root");
        Assert.True(ObjectMgr.monsterDic[30001].GetComponent<NavMeshAgent>()!.Enabled);
        world.Settle();

        var root = ObjectMgr.monsterDic[30001];
        Assert.Equal(("monster_1_30001", "MonsterPoint"), (root.Name, root.Transform.Parent!.Entity.Name));
        Assert.Equal((GameLayers.Layer(GameLayers.Monster), GameTags.Enmity), (root.Layer, root.Tag));
        Assert.Equal(new Vector3(4, 0, 6), root.Transform.Position);
        // Compared to three decimals, since an angle read back from a rotation need not be exact.
        Assert.Equal(45f, root.Transform.EulerAngles.Y, 3);
        var agent = root.GetComponent<NavMeshAgent>()!;
        Assert.Equal((0.5f, 2f, 2000f, 9999f, false), (agent.radius, agent.height, agent.angularSpeed, agent.acceleration, agent.obstacleAvoidance));
        var mover = root.GetComponent<PlayerMoveCtrl>()!;
        Assert.Equal((30001L, EnumType.ObjectType.MONSTER), (mover.uid, mover.objectType));
        Assert.NotNull(root.GetComponent<BlobShadow>());
        var monster = root.GetComponent<Monster>()!;
        // The number 30001 appears twice with different meanings: first as the uid given to Queue,
        // then as the model id belonging to template 3001.
        Assert.Equal((30001L, EnumType.ObjectType.MONSTER, "m30001", 500L, 600L, 3001, 30001, EnumType.GroupType.Enmity, 1),
            (monster.uid, monster.objectType, monster.name, monster.hp, monster.hpMax, monster.tempID, monster.modelID, monster.groupType, monster.threat_type));
        Assert.Equal(2.3f, monster.headOffset, 4);
        var body = root.GetComponent<CapsuleCollider>()!;
        Assert.Equal((2f, 0.5f, new Vector3(0, 1, 0)), (body.height, body.radius, body.centre));
        // Monsters share one effect pool, whereas players have a pool tied to their model.
        Assert.Equal("common", root.GetComponent<EffectManager>()!.poolName);
        var model = Model(30001);
        Assert.True(model.ActiveSelf);
        Assert.Equal(root.Layer, model.Layer);
        Assert.NotNull(model.Transform.Find("buffPoint"));
        Assert.NotNull(model.GetComponent<Animator>()!.Controller);
        var controller = model.GetComponent<MonsterAniController>()!;
        Assert.Equal((30001L, EnumType.ObjectType.MONSTER), (controller.uid, controller.objectType));
        Assert.NotEmpty(controller.actionList);
        // An ordinary monster must not get the boss ring. The "(Clone)" suffix belongs to the
        // name, so a search without it would find nothing and this check would pass for the wrong
        // reason.
        Assert.Null(root.Transform.Find("fx_boss_quan(Clone)"));

        var boss = ObjectMgr.monsterDic[30002];
        Assert.Equal(GameTags.Friend, boss.Tag);
        // The boss's scale is set on the model, not on the root. The ring hangs under the root
        // beside the model, so it keeps scale one and does not grow by 1.4 with it.
        Assert.Equal(new Vector3(1.4f, 1.4f, 1.4f), Model(30002).Transform.LocalScale);
        var ring = boss.Transform.Find("fx_boss_quan(Clone)")!;
        Assert.Equal((Vector3.Zero, Vector3.One), (ring.LocalPosition, ring.LocalScale));
        Assert.Equal(EnumType.ObjectType.BOSS, boss.GetComponent<Monster>()!.objectType);
    }

    [Fact]
    public void A_monster_marked_while_it_builds_is_built_hidden_and_frees_its_kind()
    {
        // Marked before the record is queued, so the mark is already there when the build starts.
        ObjectMgr.AddObjectDestoryList(30001);
        Queue(30001, 3001);
        world.Settle();

        var root = ObjectMgr.monsterDic[30001];
        // The root is what gets switched off. The model's own flag stays on, and since ActiveSelf
        // ignores the parents, the next line sees true although the model is not visible.
        Assert.False(root.ActiveSelf);
        Assert.True(Model(30001).ActiveSelf);
        Assert.NotNull(Model(30001).GetComponent<MonsterAniController>());
    }

    [Fact]
    public void A_function_npc_walks_and_stands_in_its_trigger_on_the_building_layer()
    {
        Queue(30003, 2001, enemy: false);
        world.Settle();

        var root = ObjectMgr.monsterDic[30003];
        Assert.Equal("npc_30003", root.Name);
        Assert.NotNull(root.GetComponent<NavMeshAgent>());
        Assert.Equal(EnumType.ObjectType.FUNCTION_NPC, root.GetComponent<PlayerMoveCtrl>()!.objectType);
        Assert.Equal((EnumType.GroupType.Friend, EnumType.ObjectType.FUNCTION_NPC), (root.GetComponent<Monster>()!.groupType, root.GetComponent<Monster>()!.objectType));
        // The NPC has no solid body on its root; what it has instead is the trigger box on its
        // model, on the Build layer.
        Assert.Null(root.GetComponent<CapsuleCollider>());
        var model = Model(30003);
        Assert.Equal((GameLayers.Layer(GameLayers.Build), GameTags.Friend), (model.Layer, model.Tag));
        var box = model.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(0, 2, 0), new Vector3(2.5f, 3, 2.5f), true), (box.centre, box.size, box.isTrigger));
        Assert.NotNull(model.Transform.Find("buffPoint"));
        // The controller is waited for by itself, because settling is not relied on to cover it
        // for this kind.
        world.StepUntil(() => model.GetComponent<MonsterAniController>() is not null, "the NPC's controller");
        Assert.Equal((30003L, EnumType.ObjectType.FUNCTION_NPC), (model.GetComponent<MonsterAniController>()!.uid, model.GetComponent<MonsterAniController>()!.objectType));
        Assert.NotNull(model.GetComponent<Animator>()!.Controller);
    }

    [Fact]
    public void An_npc_without_animation_gets_no_controller_and_frees_its_kind_at_its_model()
    {
        // The empty animation is the case under test. Template 9001 leads to model row 39010, so
        // both rows must exist before the record is queued.
        AddRow("modelData", 39010, "model = 'npc', animation = '', action = '', effect = ''");
        AddRow("biologyData", 9001, "type = 1, model_id = 39010, endure = 0, headoffset = 20000, scale = 10000, radius = 0.5, threat_type = 0");
        Queue(30004, 9001, enemy: false);
        world.Settle();

        var model = Model(30004);
        // With no animation to load, the model is the last step. The build has to release the
        // monster flag there, or the monsters queued behind it would wait for good.
        Assert.Null(model.GetComponent<MonsterAniController>());
        Assert.False(ObjectMgr.bLoadMonster);
    }

    /// <summary>
    /// The two rows differ in the hero's wedding status alone: with 1 the NPC takes the camera and
    /// the button is shown once, with 0 neither happens.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_wedding_npc_takes_the_camera_only_while_the_hero_is_in_its_wedding(int wedding, bool handed)
    {
        // Replaces the script function that shows the button with one that counts calls made with
        // a true argument. An existing MainCtrl table is kept, so its other functions stay usable.
        BuildWorld.Lua.DoString("MainCtrl = MainCtrl or {}; saxit = 0; function MainCtrl.SetbtnSaXiTVisible(on) if on then saxit = saxit + 1 end end");
        AddRow("biologyData", 2304, "type = 1, model_id = 30010, endure = 0, headoffset = 20000, scale = 10000, radius = 0.5, threat_type = 0");
        var show = ObjectMgr.mainPlayerData.baseData.showData;
        show.weddingStatus = (byte)wedding;
        // Set on the hero before the NPC is queued, since the build decides about the camera from
        // the hero's status.
        ObjectMgr.mainPlayerData.baseData.showData = show;
        Queue(30005, 2304, enemy: false);
        world.Settle();

        var root = ObjectMgr.monsterDic[30005];
        var camera = Camera.Main!.Entity;
        // Either camera component may be missing when nothing was handed over. The
        // null-conditional access then yields null, which is not the root, so the result is false
        // as expected.
        Assert.Equal(handed, camera.GetComponent<MyCamera>()?.target == root);
        Assert.Equal(handed, camera.GetComponent<CameraRotateAround>()?.target == root);
        Assert.Equal(handed ? 1.0 : 0.0, BuildWorld.Lua.DoStringResults("return saxit")[0]);
    }

    [Fact]
    public void A_building_a_collectable_and_a_flag_each_take_their_own_colliders()
    {
        // Type 7 is built as a building, 8 as a collectable and 9 as a flag. The table holds scale
        // in ten-thousandths: 20000 here becomes the model scale of 2 checked below, and 10000
        // means unscaled.
        AddRow("biologyData", 9007, "type = 7, model_id = 30003, endure = 0, headoffset = 40000, scale = 20000, radius = 1, threat_type = 0");
        AddRow("biologyData", 9008, "type = 8, model_id = 30010, endure = 0, headoffset = 10000, scale = 10000, radius = 1, threat_type = 0");
        AddRow("biologyData", 9009, "type = 9, model_id = 30010, endure = 0, headoffset = 10000, scale = 10000, radius = 1.5, threat_type = 0");
        Queue(30007, 9007, enemy: true, at: new Vector3(10, 0, -10));
        Queue(30008, 9008, enemy: false, at: new Vector3(-8, 0, 3));
        Queue(30009, 9009, enemy: false, at: new Vector3(-10, 0, -3));
        world.Settle();

        // The building: no mover, agent, shadow or body; a carving obstacle and a solid box on its model.
        var building = ObjectMgr.monsterDic[30007];
        Assert.Null(building.GetComponent<NavMeshAgent>());
        Assert.Null(building.GetComponent<PlayerMoveCtrl>());
        Assert.Null(building.GetComponent<BlobShadow>());
        Assert.Null(building.GetComponent<CapsuleCollider>());
        Assert.Equal(EnumType.ObjectType.BUILD_MONSTER, building.GetComponent<Monster>()!.objectType);
        var model = Model(30007);
        Assert.Equal((GameLayers.Layer(GameLayers.Build), GameTags.Enmity, new Vector3(2, 2, 2)), (model.Layer, model.Tag, model.Transform.LocalScale));
        // Obstacle and collider must cover the same volume, 10 by 3 by 1 around the same centre.
        // If they differed, paths could lead into the wall or bend around empty space.
        var obstacle = model.GetComponent<NavMeshObstacle>()!;
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(10, 3, 1), true), (obstacle.centre, obstacle.size, obstacle.carving));
        var wall = model.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(10, 3, 1), false), (wall.centre, wall.size, wall.isTrigger));
        Assert.Equal(EnumType.ObjectType.BUILD_MONSTER, model.GetComponent<MonsterAniController>()!.objectType);

        // The collectable: a trigger box round its skinned mesh.
        var collect = Model(30008);
        // Inactive children are included, so the mesh is found even if it is hidden.
        var skin = collect.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;
        var pick = collect.GetComponent<BoxCollider>()!;
        Assert.True(pick.isTrigger);
        // The box size is taken from the mesh's bounds, not from the row's radius of 1, so the
        // expected value is read from the same renderer.
        Assert.Equal((Vector3.Zero, skin.Bounds.Size), (pick.centre, pick.size));
        Assert.NotNull(ObjectMgr.monsterDic[30008].GetComponent<BlobShadow>());

        // The flag: a trigger sphere that reports to the scripts, and its glow under the root.
        var flag = Model(30009);
        var sphere = flag.GetComponent<SphereCollider>()!;
        // Here the radius does come from the table: row 9009 says 1.5.
        Assert.Equal((new Vector3(0, 1, 0), 1.5f, true), (sphere.centre, sphere.radius, sphere.isTrigger));
        Assert.Equal(EnumType.TriggerType.QIZI, flag.GetComponent<EntityTrigger>()!.triggerType);
        // The glow is loaded as an object of its own and may come after the flag has settled, so
        // it is waited for by name.
        world.StepUntil(() => ObjectMgr.monsterDic[30009].Transform.Find("fx_changjing_dianjizhanling(Clone)") is not null, "the flag's glow");
    }
}
