/*
 * Calls ObjectManager.LoadModel by hand and checks which queued records one tick turns into
 * objects. Monsters, players and items each have a flag that is up while a build of that kind is
 * in flight, and a raised flag makes the next record of that kind wait. A record that fails before
 * loading starts lets the same tick go on to the next one; a failure during loading gives the flag
 * back later, and another tick is needed. Expected failures are recognised by their log line.
 */
using Morvane.Actions;
using static Morvane.Client.Tests.Objects.BuildWorld;

namespace Morvane.Client.Tests.Objects;

/// <summary>The creation tick: one build in flight per kind, records dropped or ended early without holding the kind.</summary>
public sealed class BuildQueueTests : IDisposable
{
    private readonly BuildWorld world = new();

    /// <summary>
    /// With the repeating call left running, stepping the world would start further builds on its
    /// own, and the checks on what a single tick does would depend on timing.
    /// </summary>
    public BuildQueueTests()
    {
        // The tests drive the tick by hand.
        ObjectMgr.CancelInvoke(Morvane.Objects.ObjectManager.LoadModelCall);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_tick_starts_one_build_per_kind_and_the_next_waits_for_it()
    {
        Queue(30001, 3001);
        Queue(30002, 3001);
        Queue(Player(20001));
        Queue(Player(20002));
        QueueItem(50001, 4001);
        QueueItem(50002, 4001);
        ObjectMgr.LoadModel();

        // The flags are up and the roots registered as soon as the tick returns; the models are
        // still loading, which is why no step is needed before these checks.
        Assert.True(ObjectMgr.bLoadMonster && ObjectMgr.bLoadPlayer && ObjectMgr.bLoadItem);
        Assert.Equal([30001L], ObjectMgr.monsterDic.Keys);
        // The hero is in the dictionary from the start and has to be left out of the comparison.
        Assert.Equal([20001L], ObjectMgr.playerDic.Keys.Where(k => k != Hero));
        Assert.Equal([50001L], ObjectMgr.itemDic.Keys);
        world.StepUntil(() => !ObjectMgr.bLoadMonster && !ObjectMgr.bLoadPlayer && !ObjectMgr.bLoadItem, "the first builds given back");
        ObjectMgr.LoadModel();
        Assert.Equal(2, ObjectMgr.monsterDic.Count);
        Assert.Equal(2, ObjectMgr.itemDic.Count);
        Assert.True(ObjectMgr.playerDic.ContainsKey(20002));
    }

    [Fact]
    public void Nothing_is_built_while_loading_is_not_allowed()
    {
        ObjectMgr.bCanLoadModel = false;
        Queue(30001, 3001);
        ObjectMgr.LoadModel();
        Assert.Empty(ObjectMgr.monsterDic);
        // The record stays in the queue rather than being lost, so it can be built once loading is
        // allowed again.
        Assert.Equal(1, ObjectMgr.monsterDataList.Count);
    }

    [Fact]
    public void Dropped_records_leave_their_kind_free_for_the_next_record_in_the_same_tick()
    {
        // A departure remembered while loading was not allowed drops the queued record once.
        ObjectMgr.preLeaveObjectList.AddRange([30001L, 20001L, 50001L]);
        Queue(30001, 3001);
        Queue(30002, 3001);
        Queue(Player(20001));
        Queue(Player(20002));
        QueueItem(50001, 4001);
        QueueItem(50002, 4001);

        // A player whose record left the cache is dropped too, and the own uid is never built from the queue.
        var gone = Player(20003);
        // Put straight into the queue instead of through the Queue helper, so that no cached
        // record stands behind uid 20003.
        ObjectMgr.playerDataList.Enqueue(gone);
        ObjectMgr.playerDataList.Enqueue(Player(Hero));
        Queue(Player(20004));
        ObjectMgr.LoadModel();

        // Each remembered departure is used up by the record it drops. If it stayed, an object
        // arriving later under the same uid would be dropped as well.
        Assert.Empty(ObjectMgr.preLeaveObjectList);
        Assert.Equal([30002L], ObjectMgr.monsterDic.Keys);
        Assert.Equal([50002L], ObjectMgr.itemDic.Keys);
        Assert.True(ObjectMgr.playerDic.ContainsKey(20002));
        Assert.False(ObjectMgr.playerDic.ContainsKey(20001));

        world.StepUntil(() => !ObjectMgr.bLoadPlayer, "the player build given back");
        // The second tick passes over 20003 and the hero's uid and still builds 20004, all in one
        // call. The hero's entity must remain the same one, not a rebuilt copy.
        ObjectMgr.LoadModel();
        Assert.False(ObjectMgr.playerDic.ContainsKey(20003));
        Assert.Same(ObjectMgr.mainPlayerData.mySelf, ObjectMgr.playerDic[Hero]);
        Assert.True(ObjectMgr.playerDic.ContainsKey(20004));
    }

    [Fact]
    public void Unknown_templates_models_and_items_cost_their_object_alone_with_a_line()
    {
        Queue(30001, 1234);
        Queue(30002, 3001);
        // Clothes 9 lead to model id 112209, which has no row, so this build fails at the table
        // lookup and not while loading.
        Queue(Player(20001, clothes: 9));
        Queue(Player(20002));
        QueueItem(50001, 9999);
        QueueItem(50002, 4001);
        ObjectMgr.LoadModel();

        Assert.Equal([30002L], ObjectMgr.monsterDic.Keys);
        Assert.Equal([50002L], ObjectMgr.itemDic.Keys);
        // Player 20001 already has its root when its model turns out to be unknown, yet the kind
        // is free again at once and 20002 starts in the same tick.
        Assert.True(ObjectMgr.playerDic.ContainsKey(20002));
        Assert.True(world.Logged("build of monster 30001 ended: template 1234 has no row in biologyData"));
        Assert.True(world.Logged("build of player 20001 ended: model 112209 has no row in modelData"));
        Assert.True(world.Logged("build of item 50001 ended: item 9999 has no row in itemData"));

        // The player without a model keeps its root, as one refused by the budget does.
        Assert.NotNull(ObjectMgr.playerDic[20001].GetComponent<Morvane.Hud.Player>());
    }

    [Fact]
    public void An_asset_that_does_not_load_gives_its_kind_back()
    {
        // Both rows are valid and only the asset they name is missing, so the failure cannot show
        // before the load has been tried.
        AddRow("modelData", 39999, "model = 'no_such_model', animation = 'figure', action = 'figure', effect = ''");
        AddRow("biologyData", 9999, "type = 3, model_id = 39999, endure = 0, headoffset = 20000, scale = 10000, radius = 0.5, threat_type = 0");
        Queue(30001, 9999);
        Queue(30002, 3001);
        ObjectMgr.LoadModel();
        // The flag is still up after the tick, and 30002 has to wait. Compare an unknown template,
        // which lets the next record through at once.
        Assert.True(ObjectMgr.bLoadMonster);

        world.StepUntil(() => !ObjectMgr.bLoadMonster, "the failed build given back");
        Assert.True(world.Logged("build of monster 30001 ended: model/no_such_model did not load"));
        ObjectMgr.LoadModel();
        Assert.True(ObjectMgr.monsterDic.ContainsKey(30002));
    }

    [Fact]
    public void A_root_that_goes_while_its_model_loads_gives_its_kind_back()
    {
        Queue(30001, 3001);
        Queue(Player(20001));
        ObjectMgr.LoadModel();
        // The roots exist right after the tick while their models are still loading. Destroying
        // them now makes the finished load come back to an entity that is gone.
        EngineObject.DestroyImmediate(ObjectMgr.monsterDic[30001]);
        EngineObject.DestroyImmediate(ObjectMgr.playerDic[20001]);

        world.StepUntil(() => !ObjectMgr.bLoadMonster && !ObjectMgr.bLoadPlayer, "the builds given back");
        Assert.True(world.Logged("build of monster 30001 ended: its object went while model/monster_1 loaded"));
        Assert.True(world.Logged("build of player 20001 ended: its object went while model/player_2_2 loaded"));
    }

    [Fact]
    public void A_missing_kind_root_or_a_position_that_is_not_finite_ends_the_build_at_once()
    {
        // Without the parent for items the build has nowhere to put its root. It must stop before
        // registering anything, hence the empty dictionary below.
        EngineObject.DestroyImmediate(ObjectMgr.itemPoint);
        QueueItem(50001, 4001);
        // A single NaN coordinate is enough to refuse the position. The monster behind it is built
        // in the same tick, so the refusal costs no waiting.
        Queue(30001, 3001, at: new Vector3(float.NaN, 0, 0));
        Queue(30002, 3001);
        ObjectMgr.LoadModel();

        Assert.False(ObjectMgr.bLoadItem);
        Assert.Empty(ObjectMgr.itemDic);
        Assert.True(world.Logged("build of item 50001 ended: there is no ItemPoint"));
        Assert.True(world.Logged("build of monster 30001 ended: its position is not finite"));
        Assert.Equal([30002L], ObjectMgr.monsterDic.Keys);
    }

    [Fact]
    public void A_late_failure_of_an_older_build_does_not_free_a_newer_one()
    {
        AddRow("modelData", 39999, "model = 'no_such_model', animation = 'figure', action = 'figure', effect = ''");
        AddRow("biologyData", 9999, "type = 3, model_id = 39999, endure = 0, headoffset = 20000, scale = 10000, radius = 0.5, threat_type = 0");
        Queue(30001, 9999);
        ObjectMgr.LoadModel();

        // A scene switch clears the flag while the doomed build is in flight, and a new build takes the kind.
        ObjectMgr.bLoadMonster = false;
        Queue(30002, 3001);
        ObjectMgr.LoadModel();
        world.StepUntil(() => world.Logged("model/no_such_model did not load"), "the old build's failure");
        // The new build may or may not be finished when the old failure is logged, so the flag is
        // checked against its real state: controller present means flag down, controller missing
        // means flag up. If the old failure had released the flag, it would be down with no
        // controller there, and the comparison would fail.
        var built = ObjectMgr.monsterDic[30002].GetComponentInChildren<MonsterAniController>(includeInactive: true) is not null;
        Assert.Equal(!built, ObjectMgr.bLoadMonster);
        world.Settle();
        // The older failure must not harm the newer build either: once settled, it has its model
        // and controller.
        Assert.NotNull(ObjectMgr.monsterDic[30002].Transform.Find("model")!.Entity.GetComponent<MonsterAniController>());
    }
}
