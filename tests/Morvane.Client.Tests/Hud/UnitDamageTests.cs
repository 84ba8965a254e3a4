/*
 * Sends damage, rebirth and PK mode messages to units in a small HUD world and checks their HP,
 * floating numbers, head bars, effects, tags and script calls. The constructor registers two
 * skills, adds the main player and runs a frame, so each test starts with a main player that can
 * deal or take hits. Numbers are read through the watch, which sees them only when it is polled or
 * stepped. Script calls are read with TakeCalls, which also empties the record, so each check
 * covers what happened since the last one.
 */
using Morvane.Actions;
using Morvane.Client.Tests.Actions;
using Morvane.Core;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using D = Morvane.Core.EnumType.DamageType;
using T = Morvane.Core.EnumType.ObjectType;

namespace Morvane.Client.Tests.Hud;

public sealed class UnitDamageTests : IDisposable
{
    private const ushort SplitSkill = 9001;
    private const ushort SingleSkill = 9002;

    private readonly HudWorld w = new();
    private readonly NumberWatch numbers;

    public UnitDamageTests()
    {
        numbers = new NumberWatch(w);
        // The count of delays decides how a hit is shown: four delays split it into four numbers,
        // while the other skill has a single delay.
        DataManager.Instance.AddSkillData(SplitSkill, new SkillData { delay_times = [0.2f, 0.4f, 0.6f, 0.8f] });
        DataManager.Instance.AddSkillData(SingleSkill, new SkillData { delay_times = [0.3f] });
        w.MainPlayer();
        w.Run.Step();
    }

    public void Dispose() => w.Dispose();

    private Monster Wolf(long uid = 3001, T type = T.MONSTER, float x = 2f)
    {
        var m = w.Unit<Monster>(uid, type, new Vector3(x, 0, 1), "Wolf", 1000, 1000);
        w.Run.Step();
        return m;
    }

    [Fact]
    public void Damage_reaches_only_its_own_unit_and_only_from_kinds_that_can_hurt_it()
    {
        var a = Wolf(3001);
        var b = Wolf(3002, x: -2f);
        var other = w.Unit<Player>(8, T.PLAYER, new Vector3(0, 0, 3), "Other", 500, 500);
        w.Run.Step();

        HudWorld.Damage(HudWorld.Hit(3001, 900, -100));
        Assert.Equal((900L, 1000L), (a.hp, b.hp));
        Assert.Equal(900, a.headInfo!.headBlood!.Value);

        // The rows run in order against the same wolf, so each expected HP builds on the row
        // before. The first three are ignored and leave 900. HP type 2 is refused for an attack
        // but accepted for AUTORECOVERY, which lifts the wolf to 950, and HP type ALL then brings
        // it to 940.
        foreach (var (data, expect) in new[]
                 {
                     (HudWorld.Hit(3001, 800, -100, from: T.PET), 900L),
                     (HudWorld.Hit(3001, 800, -100, from: T.PLAYER), 900L),
                     (HudWorld.Hit(3001, 800, -100, hpType: (EnumType.HPType)2), 900L),
                     (HudWorld.Hit(3001, 950, 50, D.AUTORECOVERY, hpType: (EnumType.HPType)2), 950L),
                     (HudWorld.Hit(3001, 940, -10, hpType: EnumType.HPType.ALL), 940L),
                 })
        {
            HudWorld.Damage(data);
            Assert.Equal(expect, a.hp);
        }

        // The same kind of source that a monster ignores does hurt a player, so from has to be
        // judged together with the unit that is hit.
        HudWorld.Damage(HudWorld.Hit(8, 400, -100, from: T.PLAYER));
        Assert.Equal(400, other.hp);
        Assert.Equal(1000, b.hp);
    }

    [Theory]
    [InlineData(100L)]
    [InlineData(3_000_000_000_123L)]
    public void A_split_hit_shows_its_parts_at_the_skill_delays_and_they_add_up_to_the_whole(long total)
    {
        var wolf = Wolf();
        numbers.Poll();
        var start = w.Run.Runtime.Time.GameTime;
        HudWorld.Damage(HudWorld.Hit(3001, 10, -total, skill: SplitSkill));
        numbers.Poll();
        Assert.Empty(numbers.All);
        // The HP is taken from the message at once and is not worked out from the change: the wolf
        // had 1000, yet a loss of three trillion leaves it at 10. Only the numbers wait for the
        // skill's delays.
        Assert.Equal(10, wolf.hp);

        numbers.StepFor(1.6f);
        Assert.Equal(4, numbers.All.Count);
        var times = numbers.All.Select(n => n.Time - start).ToArray();
        // Each wait ends on a frame, so every part may come up to one more frame late than the one before.
        var frame = w.Run.FrameSeconds;
        // The first three parts come at their own delays of 0.2, 0.4 and 0.6 seconds. The last
        // waits its full 0.8 after the third, so it is due at 0.6 + 0.8 = 1.4, inside the 1.6
        // seconds stepped above.
        foreach (var (at, (expected, i)) in times.Zip(new[] { 0.2f, 0.4f, 0.6f, 1.4f }.Select((e, i) => (e, i))))
        {
            Assert.InRange(at, expected - 0.01f, expected + ((i + 1) * frame) + 0.01f);
        }

        // The parts must add up exactly, with no remainder lost. For a total of 100 the even share
        // is 25, so each part may lie between 1 and 49.
        Assert.Equal(total, numbers.All.Sum(NumberWatch.Amount));
        // Each draw moves at most four from the one before, so no part strays more than 4 + 8 + 12 from an even share.
        Assert.All(numbers.All, n => Assert.InRange(NumberWatch.Amount(n), (total / 4) - 24, (total / 4) + 24));
    }

    [Fact]
    public void A_killing_hit_is_never_split_shows_the_whole_amount_once_and_plays_death_not_the_reaction()
    {
        var c = ActionRig.Character<MonsterAniController>(new Vector3(2, 0, 1), T.MONSTER, ActionRig.Actions());
        c.uid = 3005;
        var unit = c.myTrans!.Entity.AddComponent<Monster>();
        (unit.uid, unit.objectType, unit.hp, unit.hpMax) = (3005, T.MONSTER, 100, 100);
        var fx = new Entity("hit fx");
        // The effect starts switched off and the skin gets a plain Standard material, so an effect
        // or a flash set off by the killing hit would show up in the checks below.
        fx.SetActive(false);
        unit.hitFx = fx;
        w.Objects.monsterDic[3005] = unit.Entity;
        w.Run.Step(3);
        var skin = unit.Entity.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMaterials = [new Material("Standard")];

        // The blow of 120 is more than the 100 HP left, and the number still shows 120. The skill
        // has four delays, so a split would have shown parts at 0.2, 0.4 and 0.6 within the second
        // that follows.
        HudWorld.Damage(HudWorld.Hit(3005, 0, -120, skill: SplitSkill));
        numbers.Poll();
        numbers.StepFor(1f);
        Assert.Equal("120", Assert.Single(numbers.All).Text);
        Assert.False(fx.ActiveSelf);
        Assert.Equal("Standard", skin.Material!.Shader);
        Assert.NotEqual(AnimatorController.HitAction, c.animator!.GetInteger(AnimatorController.ActionParameter));
        Assert.Equal(new Globals().dead, ActionRig.State(c));
        Assert.Equal(GameTags.Untagged, unit.Entity.Tag);
        Assert.False(unit.bInitHeadInfo);
    }

    [Fact]
    public void A_living_hit_with_a_skill_shows_the_effect_flashes_and_plays_the_reaction_unless_the_unit_endures()
    {
        var c = ActionRig.Character<MonsterAniController>(new Vector3(2, 0, 1), T.MONSTER, ActionRig.Actions());
        var unit = c.myTrans!.Entity.AddComponent<Monster>();
        (unit.uid, unit.objectType, unit.hp, unit.hpMax) = (3006, T.MONSTER, 100, 100);
        var fx = new Entity("hit fx");
        fx.SetActive(false);
        unit.hitFx = fx;
        w.Run.Step(3);

        // The enduring case comes first, while no reaction has yet set the action parameter. After
        // a reaction the parameter could still hold HitAction and the check would prove nothing.
        unit.endure = 1;
        HudWorld.Damage(HudWorld.Hit(3006, 90, -10, skill: SingleSkill));
        Assert.True(fx.ActiveSelf);
        Assert.NotEqual(AnimatorController.HitAction, c.animator!.GetInteger(AnimatorController.ActionParameter));

        unit.endure = 0;
        HudWorld.Damage(HudWorld.Hit(3006, 80, -10, skill: SingleSkill));
        Assert.Equal(AnimatorController.HitAction, c.animator.GetInteger(AnimatorController.ActionParameter));
    }

    [Fact]
    public void Only_hits_that_involve_the_main_player_show_numbers_and_a_zero_only_for_the_kinds_without_amount()
    {
        var wolf = Wolf();
        // The hits name no skill, so a number appears without a wait and one poll straight after
        // the hit is enough. A zero shows for DODGE and MianYi but not for ATTACK or CRIT, and
        // hits by 555 or 0 show nothing on the wolf.
        foreach (var (kind, attacker, change, shown) in new[]
                 {
                     (D.ATTACK, HudWorld.MainUid, -5L, true),
                     (D.ATTACK, HudWorld.MainUid, 0L, false),
                     (D.DODGE, HudWorld.MainUid, 0L, true),
                     (D.MianYi, HudWorld.MainUid, 0L, true),
                     (D.CRIT, HudWorld.MainUid, 0L, false),
                     (D.ATTACK, 555L, -5L, false),
                     (D.ATTACK, 0L, -5L, false),
                 })
        {
            var before = numbers.All.Count;
            HudWorld.Damage(HudWorld.Hit(3001, wolf.hp, change, kind, attacker: attacker));
            numbers.Poll();
            Assert.True(shown == (numbers.All.Count == before + 1), $"{kind} {change} by {attacker}");
        }

        // Numbers on the main player show whoever hits it.
        var main = w.Objects.playerDic[HudWorld.MainUid].GetComponent<Player>()!;
        HudWorld.Damage(HudWorld.Hit(HudWorld.MainUid, 90, -10, attacker: 3001));
        numbers.Poll();
        // A hit on the main player is written without a minus sign, wrapped in red colour markup,
        // and uses its own flight.
        Assert.Equal("[color=#FF4848]10[/color]", numbers.All[^1].Text);
        Assert.Equal("tHurt", numbers.All[^1].Flight);
        Assert.Equal(90, main.hp);
    }

    [Fact]
    public void A_hit_from_the_main_player_flashes_a_player_on_foot_for_a_moment_and_never_a_rider()
    {
        var walker = w.Unit<Player>(8, T.PLAYER, new Vector3(1, 0, 2), "Walker");
        var rider = w.Unit<Player>(9, T.PLAYER, new Vector3(-1, 0, 2), "Rider");
        // A rideID other than zero makes this player a rider, the only difference that matters
        // between the two targets.
        rider.rideID = 1;
        w.Run.Step();
        var walkerSkin = walker.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var riderSkin = rider.GetComponentInChildren<SkinnedMeshRenderer>()!;

        HudWorld.Damage(HudWorld.Hit(8, 90, -10, skill: SingleSkill, from: T.PLAYER));
        HudWorld.Damage(HudWorld.Hit(9, 90, -10, skill: SingleSkill, from: T.PLAYER));
        Assert.Equal(Unit.RimLightShader, walkerSkin.Material!.Shader);
        Assert.Equal(new Vector4(0.5f), walkerSkin.Material.GetVector(Unit.EmissionColour));
        Assert.Equal("Standard", riderSkin.Material!.Shader);
        w.Run.StepSeconds(0.1f);
        // This hit lands while the first flash is still on. The rim shader is still there 0.1
        // seconds later and gone after 0.2, so a repeated hit must not make the skin keep the
        // flash shader as its normal one.
        HudWorld.Damage(HudWorld.Hit(8, 80, -10, skill: SingleSkill, from: T.PLAYER));
        w.Run.StepSeconds(0.1f);
        Assert.Equal(Unit.RimLightShader, walkerSkin.Material.Shader);
        w.Run.StepSeconds(0.1f);
        Assert.Equal("Standard", walkerSkin.Material.Shader);

        // Someone else's hit does not flash.
        HudWorld.Damage(HudWorld.Hit(8, 70, -10, skill: SingleSkill, attacker: 555, from: T.PLAYER));
        Assert.Equal("Standard", walkerSkin.Material.Shader);
    }

    [Fact]
    public void Dead_monsters_hide_by_kind_and_rebirth_cancels_the_hide()
    {
        var boss = Wolf(3010, T.BOSS);
        var plain = Wolf(3011, T.MONSTER, -2f);
        var fb = Wolf(3012, T.FB_MONSTER, 4f);
        var jy = Wolf(3013, T.JY_MONSTER, -4f);
        // Empties the calls recorded during set-up, so the exact lists below hold only what the
        // hits caused.
        w.TakeCalls();

        // An HP below zero makes no UpdateObjectHp call, so the list holds only the hit on 3013. A
        // later message with an HP of exactly 0 is reported.
        HudWorld.Damage(HudWorld.Hit(3012, -5, -1005));
        HudWorld.Damage(HudWorld.Hit(3013, 500, -500));
        Assert.Equal(["UpdateObjectHp(5,500,1000,0)"], w.TakeCalls());
        HudWorld.Damage(HudWorld.Hit(3012, 0, 0, D.AUTORECOVERY));
        Assert.Equal(["UpdateObjectHp(4,0,1000,0)"], w.TakeCalls());

        HudWorld.Damage(HudWorld.Hit(3010, 0, -1000));
        HudWorld.Damage(HudWorld.Hit(3011, 0, -1000));
        Assert.False(boss.bInitHeadInfo);
        // After 2.6 seconds the common monster is hidden but the boss is not, since a boss stays
        // longer.
        w.Run.StepSeconds(2.6f);
        Assert.False(plain.Entity.ActiveSelf);
        Assert.True(boss.Entity.ActiveSelf);
        Messenger.Broadcast(EventName.E_RebornObject, 3010L, 1000L);
        Assert.True(boss.bInitHeadInfo);
        Assert.Equal(1000, boss.hp);
        // This brings the time since the boss's death to 5.6 seconds, past the roughly five after
        // which a dead boss hides, so a hide that rebirth had not cancelled would have fired.
        w.Run.StepSeconds(3f);
        Assert.True(boss.Entity.ActiveSelf, "the reborn boss stays");

        HudWorld.Damage(HudWorld.Hit(3010, 0, -1000));
        // The second death starts a new full wait: the boss is still there at 4.9 seconds and gone
        // at 5.1, and its head bar is released too.
        w.Run.StepSeconds(4.9f);
        Assert.True(boss.Entity.ActiveSelf);
        w.Run.StepSeconds(0.2f);
        Assert.False(boss.Entity.ActiveSelf);
        Assert.False(w.Bars.HasHeadInfo(3010, T.BOSS));
    }

    [Fact]
    public void The_main_player_greys_the_screen_when_it_dies_and_brings_the_colour_back_when_reborn()
    {
        var main = w.Objects.playerDic[HudWorld.MainUid].GetComponent<Player>()!;
        var autoEnds = 0;
        Messenger.AddListener(EventName.E_AutoFightEnd, () => autoEnds++);
        w.TakeCalls();

        HudWorld.Damage(HudWorld.Hit(HudWorld.MainUid, 40, -60, attacker: 3001));
        Assert.Equal(40, w.Objects.GetMainPlayerHp());
        Assert.Equal(["UpdateObjectHp(99,40,100,1)"], w.TakeCalls());
        HudWorld.Damage(HudWorld.Hit(HudWorld.MainUid, 0, -40, attacker: 3001));
        var grey = w.Camera.Entity.GetComponent<GreyScreen>()!;
        Assert.True(grey.Enabled);
        Assert.Equal(1, autoEnds);
        Assert.False(main.bInitHeadInfo);
        // The component is enabled at the moment of death, but its grey amount is read only after
        // two more frames.
        w.Run.Step(2);
        Assert.Equal(1f, grey.grayScaleAmount);

        Messenger.Broadcast(EventName.E_RebornObject, HudWorld.MainUid, 100L);
        // Rebirth has to undo each effect of death: the grey screen goes off and drops its
        // material, the head bar returns and the tag is Friend again.
        Assert.False(grey.Enabled);
        Assert.Null(grey.curMaterial);
        Assert.True(main.bInitHeadInfo);
        Assert.True(main.headInfo!.headBar!.Visible);
        Assert.Equal(GameTags.Friend, main.Entity.Tag);
    }

    [Fact]
    public void Rebirth_of_the_main_player_before_any_death_adds_the_grey_screen_switched_off()
    {
        // The component is not on the camera until it is needed, so rebirth must cope with finding
        // none.
        Assert.Null(w.Camera.Entity.GetComponent<GreyScreen>());
        Messenger.Broadcast(EventName.E_RebornObject, HudWorld.MainUid, 100L);
        Assert.False(w.Camera.Entity.GetComponent<GreyScreen>()!.Enabled);
    }

    [Fact]
    public void Players_are_tagged_and_coloured_by_the_pk_mode_and_a_companion_keeps_its_colours()
    {
        var other = w.Unit<Player>(8, T.PLAYER, new Vector3(1, 0, 2), "Other");
        // The companion keeps the default tempID while this player gets 1. Both become Enmity
        // under the ALL mode, but only this one turns red.
        other.tempID = 1;
        var companion = w.Unit<Player>(9, T.PLAYER, new Vector3(-1, 0, 2), "Companion");
        w.Run.Step();
        Assert.Equal(GameTags.Friend, other.Entity.Tag);
        Assert.Equal(HeadInfo.FriendBlue, other.headInfo!.headName!.Colour);

        // The mode is set before the broadcast because the message carries no value, so whoever
        // handles it has to read the mode from Globals.
        Globals.Instance.pkType = EnumType.PKType.ALL;
        Messenger.Broadcast(EventName.E_ChangePKType);
        Assert.Equal((GameTags.Enmity, GameTags.Enmity), (other.Entity.Tag, companion.Entity.Tag));
        Assert.Equal(Colour.Red, other.headInfo.headName.Colour);
        Assert.Equal(Colour.Red, other.headInfo.headBloodBar!.Colour);
        Assert.Equal(Colour.White, companion.headInfo!.headName!.Colour);
        Assert.Equal(GameTags.Friend, w.Objects.playerDic[HudWorld.MainUid].Tag);

        // The HP group shows under a fighting mode once the bar follows.
        w.Run.Step(2);
        Assert.True(other.headInfo.headBlood!.Visible);
        Globals.Instance.pkType = EnumType.PKType.PEACE;
        Messenger.Broadcast(EventName.E_ChangePKType);
        w.Run.Step(2);
        Assert.False(other.headInfo.headBlood.Visible);
        Assert.Equal(GameTags.Friend, other.Entity.Tag);
    }

    [Fact]
    public void A_known_player_hitting_the_main_player_is_reported_unless_the_pk_list_is_shown()
    {
        w.Unit<Player>(8, T.PLAYER, new Vector3(1, 0, 2), "Other");
        w.Run.Step();
        w.TakeCalls();
        HudWorld.Damage(HudWorld.Hit(HudWorld.MainUid, 90, -10, attacker: 8, from: T.PLAYER));
        Assert.Contains("AttackByOtherPlayer(8)", w.TakeCalls());
        // The attacker 3001 is not a player in this world, so the hit is not reported as an attack
        // by another player.
        HudWorld.Damage(HudWorld.Hit(HudWorld.MainUid, 80, -10, attacker: 3001));
        Assert.DoesNotContain("AttackByOtherPlayer(3001)", w.TakeCalls());

        // With the list shown, a hit on another player sends its HP to the scripts, and a hit by
        // that player on the main player is no longer announced.
        Globals.Instance.bShowPkList = true;
        HudWorld.Damage(HudWorld.Hit(8, 50, -10, attacker: HudWorld.MainUid, from: T.PLAYER));
        Assert.Contains("UpdatePlayerHP(8,50,100)", w.TakeCalls());
        HudWorld.Damage(HudWorld.Hit(HudWorld.MainUid, 70, -10, attacker: 8, from: T.PLAYER));
        Assert.DoesNotContain("AttackByOtherPlayer(8)", w.TakeCalls());
    }
}
