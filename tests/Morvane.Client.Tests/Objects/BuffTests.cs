/*
 * Checks how ObjectManager takes a buff from its arrival to a visible effect and back to its
 * deletion. The constructor subscribes to the limit and mask events and puts a recording function
 * in the Lua state, so the tests can compare what was announced, in order, with what is shown.
 * Effects load through the stage's held loader: AddBuff makes a request, and Settle delivers the
 * asset and lets the effect appear. Tests that look at effects or limits therefore settle first,
 * while those about requests or notices can look at once.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Objects;

namespace Morvane.Client.Tests.Objects;

/// <summary>Buffs on players and monsters: notices, pooled effects, held-back buffs, deletion and late effects.</summary>
public sealed class BuffTests : IDisposable
{
    private const long Main = 1;
    private const long Uid = 8001;
    private readonly AvatarStage stage = new();
    /// <summary>
    /// Kept in the order raised, since one test compares the whole sequence and another the last
    /// entry.
    /// </summary>
    private readonly List<(string Event, bool On, long Uid)> limits = [];
    private readonly List<(ushort Skill, bool On)> masks = [];

    public BuffTests()
    {
        // While this is false, incoming buffs are held in preBuffDataList instead of being shown.
        // The test of held-back buffs turns it off again.
        stage.Objects.bCanLoadModel = true;
        Messenger.AddListener<bool, ushort, long>(EventName.E_SkillDontMove, (on, _, uid) => limits.Add(("move", on, uid)));
        Messenger.AddListener<bool, ushort, long>(EventName.E_SkillSilence, (on, _, uid) => limits.Add(("silence", on, uid)));
        Messenger.AddListener<bool, ushort, long>(EventName.E_SkillDontJump, (on, _, uid) => limits.Add(("jump", on, uid)));
        Messenger.AddListener<ushort, bool>(EventName.E_BigSkill, (skill, on) => masks.Add((skill, on)));
        // Replaces the script's notice function with one that appends "id:time" to a Lua table, so
        // buff 5 with time 0 is read back as "5:0" by Notices.
        AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!.DoString(
            "MainCtrl = MainCtrl or {}; buffNotices = {}; function MainCtrl.NoticeMainPlayerBuff(id, t) buffNotices[#buffNotices + 1] = id .. ':' .. t end");
    }

    public void Dispose() => stage.Dispose();

    private float Now => stage.World.Runtime.Time.RealTimeSinceStartup;

    /// <summary>
    /// receiveTime is the runtime's current time, so the buff has its full buffTime left when it is
    /// handed over. A time of zero or less gives a buff that has already run out.
    /// </summary>
    private E_BuffData Buff(long uid, ushort id, float time = 30f, sbyte type = 100) =>
        new() { uid = uid, objectType = type, buffID = id, buffTime = time, receiveTime = Now };

    private string Notices() => (string)AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!.DoStringResults("return table.concat(buffNotices, ',')")[0]!;

    /// <summary>
    /// Goes through buffList in its own order and skips entries whose object is gone. Hidden
    /// effects are included, so a pooled one still counts.
    /// </summary>
    private List<Entity> Effects(ushort id) => [.. stage.Objects.buffList.Where(b => b.buffID == id && b.obj.Exists()).Select(b => b.obj!)];

    [Fact]
    public void A_main_player_buff_that_has_run_out_notices_and_unmasks_but_shows_nothing()
    {
        stage.Player(Main, main: true);
        stage.Objects.AddBuff(Buff(Main, 5, time: -1f));
        stage.Objects.AddBuff(Buff(Main, 1, time: 0f));
        // Settling before the checks makes sure no late effect could still turn up after the lists
        // were found empty.
        stage.Settle();
        Assert.Equal([(ObjectManager.MaskSkillID, false)], masks);
        // Both buffs are announced with time 0, so the -1 of buff 5 is raised to zero. Buff 5
        // alone also switches the mask off.
        Assert.Equal("5:0,1:0", Notices());
        Assert.Empty(stage.Objects.buffList);
        Assert.Empty(stage.Requested);
    }

    [Fact]
    public void Effects_are_pooled_per_buff_reused_for_their_owner_and_freed_by_a_deletion()
    {
        var a = stage.Player(Uid);
        stage.Player(Uid + 1);
        var c = stage.Player(Uid + 2);
        stage.Objects.AddBuff(Buff(Uid, 1));
        // Two owners hold buff 1 at the same time, so the pool needs two objects; one could not
        // hang under both models.
        stage.Objects.AddBuff(Buff(Uid + 1, 1));
        stage.Settle();
        var effects = Effects(1);
        Assert.Equal(2, effects.Count);
        Assert.Same(a.Transform.Find("model/buffPoint"), effects[0].Transform.Parent);

        // The same buff again for its owner: its object, re-timed, and nothing loaded.
        var loads = stage.Requested.Count;
        stage.Objects.AddBuff(Buff(Uid, 1));
        Assert.Equal(2, Effects(1).Count);

        // Deletion hides the object but keeps it in buffList, which leaves it free for the next
        // owner.
        stage.Objects.OnReceiveBuffDelete(Uid + 1, 1);
        Assert.False(effects[1].ActiveSelf);
        stage.Objects.AddBuff(Buff(Uid + 2, 1));
        // The count was taken before the repeat for Uid, so it covers both reuses: neither the
        // repeat nor the new owner loads anything.
        Assert.Equal(loads, stage.Requested.Count);
        Assert.True(effects[1].ActiveSelf);
        Assert.Same(c.Transform.Find("model/buffPoint"), effects[1].Transform.Parent);
        // useUID has to move with the object, because the effect now belongs to Uid + 2 and not to
        // the player whose buff was deleted.
        Assert.Equal(Uid + 2, effects[1].GetComponent<EffectDelayHide>()!.useUID);
    }

    [Fact]
    public void Buffs_held_back_before_the_scene_accepts_models_come_in_arrival_order_once_the_model_is_built()
    {
        stage.Objects.bCanLoadModel = false;
        foreach (var id in new ushort[] { 3, 1, 4 })
        {
            stage.Objects.OnReceiveBuffDataUpdate(Buff(Uid, id));
        }

        stage.Objects.OnReceiveBuffDataUpdate(Buff(Uid + 1, 2));
        stage.Player(Uid);
        // The stage does not build players through the game's own loading, so the step that
        // releases held buffs is called by hand. Ids 3, 1, 4 come out as silence, shield, root,
        // which is arrival order and not id order; the buff of Uid + 1 stays held.
        stage.Objects.LoadBuff(Uid, null);
        Assert.Equal(["fx_buff_silence", "fx_buff_shield", "fx_buff_root"], stage.Requested.Select(r => r.Name));
        Assert.Equal([Uid + 1], stage.Objects.preBuffDataList.Select(b => b.uid));
    }

    [Fact]
    public void Movement_limits_follow_the_buffs_bits_and_a_buff_that_does_not_follow_stays_where_it_was_put()
    {
        var root = stage.Player(Uid);
        stage.Objects.AddBuff(Buff(Uid, 4));
        stage.Objects.AddBuff(Buff(Uid, 3));
        stage.Objects.AddBuff(Buff(Uid, 2));
        stage.Settle();
        // Limits are raised when an effect is delivered, not when the buff is added, so they are
        // read after Settle. Delivery follows request order: 4, then 3, then 2.
        Assert.Equal([("silence", true, Uid), ("jump", true, Uid), ("move", true, Uid), ("silence", true, Uid)], limits);

        var ground = Effects(2)[0];
        Assert.Null(ground.Transform.Parent);
        // The owner moves to x = 5 while the effect of buff 2, which has no parent, remains at the
        // origin. The effect of buff 4 hangs under buffPoint and so goes along with the model.
        root.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(Vector3.Zero, ground.Transform.Position);
        Assert.Same(root.Transform.Find("model/buffPoint"), Effects(4)[0].Transform.Parent);

        stage.Objects.OnReceiveBuffDelete(Uid, 4);
        Assert.Equal(("move", false, Uid), limits[^1]);
    }

    [Fact]
    public void A_riding_players_effect_hangs_under_the_seated_model()
    {
        var root = stage.Player(Uid);
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, rideID = 1, rideIDSpecified = true });
        // The mount has to be in place before the buff is added, because riding moves the model
        // under mount/ride and with it the anchor the effect looks for.
        stage.Settle();
        stage.Objects.AddBuff(Buff(Uid, 1));
        stage.Settle();
        Assert.Same(root.Transform.Find("mount/ride/model/buffPoint"), Effects(1)[0].Transform.Parent);
    }

    [Fact]
    public void A_buff_deleted_or_whose_owner_went_while_its_effect_loaded_shows_nothing_and_limits_nothing()
    {
        stage.Player(Uid);
        var gone = stage.Player(Uid + 1);
        // Counted before the buffs are added. The players sit under playerPoint, so destroying one
        // leaves the count alone, and a rise would mean a stray effect at the top of the scene.
        var roots = stage.World.Runtime.Scenes.Active.RootCount;
        stage.Objects.AddBuff(Buff(Uid, 4));
        stage.Objects.AddBuff(Buff(Uid + 1, 4));
        // Both effects are still loading here. One loses its buff and the other its owner before
        // Settle delivers the assets.
        stage.Objects.OnReceiveBuffDelete(Uid, 4);
        EngineObject.DestroyImmediate(gone);
        stage.Settle();
        Assert.Empty(Effects(4));
        Assert.Empty(limits);
        Assert.Equal(roots, stage.World.Runtime.Scenes.Active.RootCount);
    }

    [Fact]
    public void A_deletion_clears_every_copy_of_the_buff_from_the_lists()
    {
        stage.Player(Main, main: true);
        stage.Player(Uid);
        // Buff 5 is listed twice on purpose: both copies must go and buff 1 must stay, while the
        // mask event and the notice still come just once.
        stage.Objects.mainPlayerData.baseData.buffDataList = [Buff(Main, 5), Buff(Main, 5), Buff(Main, 1)];
        stage.Objects.playerDataDic[Uid].buffDataList = [Buff(Uid, 3), Buff(Uid, 3)];
        stage.Objects.preBuffDataList.AddRange([Buff(Uid, 3), Buff(Uid, 3), Buff(Uid + 1, 3)]);
        stage.Objects.OnReceiveBuffDelete(Main, 5);
        stage.Objects.OnReceiveBuffDelete(Uid, 3);
        Assert.Equal([1], stage.Objects.mainPlayerData.baseData.buffDataList!.Select(b => (int)b.buffID));
        Assert.Empty(stage.Objects.playerDataDic[Uid].buffDataList!);
        Assert.Equal([Uid + 1], stage.Objects.preBuffDataList.Select(b => b.uid));
        Assert.Equal([(ObjectManager.MaskSkillID, false)], masks);
        Assert.Equal("5:0", Notices());
    }

    [Fact]
    public void An_unknown_buff_is_logged_and_shows_nothing()
    {
        stage.Player(Uid);
        stage.Objects.AddBuff(Buff(Uid, 77));
        Assert.Contains(stage.World.Run.Errors, e => e.Text.Contains("buff配置表不存在 buffID:77", StringComparison.Ordinal));
        // The id is turned down before any asset is requested, so there is nothing to settle.
        Assert.Empty(stage.Requested);
    }

    [Fact]
    public void The_main_players_one_shot_effects_wait_hidden_and_hide_themselves_after_each_showing()
    {
        var root = stage.Player(Main, main: true);
        stage.Objects.LoadOtherFx();
        stage.Settle();
        var data = stage.Objects.mainPlayerData;
        var all = new[] { data.shengjiFx, data.renwuFx, data.chuchangFx, data.rideFx };
        Assert.All(all, fx => Assert.True(fx.Exists() && !fx.ActiveSelf && fx.Transform.Parent == root.Transform));

        stage.Objects.MainPlayerPlayChuchang();
        Assert.True(data.chuchangFx!.ActiveSelf);
        // Steps past the end of the effect's showing, after which it has hidden itself without any
        // call from here.
        stage.World.Run.StepSeconds(3.2f);
        Assert.False(data.chuchangFx.ActiveSelf);

        // Mounting replays the mounting effect, which goes after 2 s.
        stage.Objects.SetMainPlayerRide(1, root.GetComponentInChildren<AnimatorController>());
        Assert.True(data.rideFx!.ActiveSelf);
        stage.World.Run.StepSeconds(2.2f);
        Assert.False(data.rideFx.ActiveSelf);
    }
}
