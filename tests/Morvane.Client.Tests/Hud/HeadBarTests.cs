/*
 * Exercises the bars over units' heads: how HeadInfoMgr hands them out, places them, fills them
 * and takes them back. Each test class owns a HudWorld, which boots the sample client and makes
 * units, and disposes it after each test. A unit asks for its bar once it has a uid, so tests set
 * the unit's fields first, step the run, and only then read headInfo. The manager looks bars up by
 * uid within player, monster and other groups, and its setters, called from C# or from Lua, find
 * their bar that way.
 */
using Morvane.Core;
using Morvane.Hud;
using T = Morvane.Core.EnumType.ObjectType;

namespace Morvane.Client.Tests.Hud;

public sealed class HeadBarTests : IDisposable
{
    private readonly HudWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_unit_makes_its_bar_when_its_uid_is_set_places_it_over_its_head_and_frees_it_when_hidden()
    {
        var main = w.MainPlayer();
        // A uid of 0 counts as none, so the step below must not produce a bar.
        var wolf = w.Unit<Monster>(0, T.MONSTER, new Vector3(2, 0, 1), "Wolf");
        w.Run.Step();
        Assert.False(wolf.bInitHeadInfo, "no bar without a uid");

        wolf.uid = 3001;
        // The unit has already run a step without a uid, so it is switched off and on to be
        // enabled again with one.
        wolf.Entity.SetActive(false);
        wolf.Entity.SetActive(true);
        w.Run.Step(3);
        var bar = wolf.headInfo!;
        Assert.True(wolf.bInitHeadInfo);
        Assert.Same(bar, w.Bars.monsterInfo[3001]);
        Assert.Equal("Wolf", bar.headName!.Text);
        Assert.Equal("3001", bar.headBar!.Name);
        Assert.True(bar.headBar.Visible);
        Assert.Equal(2, main.headInfo!.headBar!.SortingOrder);
        Assert.Equal(Colour.Green, main.headInfo.headName!.Colour);

        // Over the head: the bar's anchor is the projected point above the unit, less the bar's own offset.
        var head = w.OnUi(wolf.Transform.Position + new Vector3(0, bar.nameOffset + (w.Follow.Distance * 0.1f), 0));
        Assert.Equal(head.X - 75, bar.headBar.X, 1f);
        Assert.Equal(head.Y - 80, bar.headBar.Y, 1f);
        wolf.Transform.Position += new Vector3(1, 0, 0);
        w.Run.Step(2);
        // The old head position is compared with a margin of 5, well beyond the tolerance of 1
        // allowed above, so rounding cannot pass for movement.
        Assert.True(bar.headBar.X > head.X - 75 + 5, "the bar follows its unit");

        // Behind the camera the bar hides, and it comes back once its unit is in view again.
        var inView = wolf.Transform.Position;
        // The camera follows the main player, so moving the wolf three units behind it leaves the
        // view itself unchanged.
        wolf.Transform.Position = w.Camera.Transform.Position - (w.Camera.Transform.Forward * 3);
        w.Run.Step(2);
        Assert.False(bar.headBar.Visible);
        wolf.Transform.Position = inView;
        w.Run.Step(2);
        Assert.True(bar.headBar.Visible, "a bar that hid behind the camera shows again");

        // Reborn while it still had its bar, it keeps that bar, and hiding still frees it.
        Messenger.Broadcast(EventName.E_RebornObject, 3001L, 500L);
        Assert.Same(bar, wolf.headInfo);
        Assert.Equal(500, bar.headBlood!.Value);

        // Hiding the unit removes its uid from the lookup and cuts the bar's tie to the transform,
        // but the bar object stays in the group's list for reuse.
        wolf.Entity.SetActive(false);
        Assert.False(bar.headBar.Visible);
        Assert.False(w.Bars.HasHeadInfo(3001, T.MONSTER));
        Assert.Null(bar.belongTrans);

        // The freed bar goes to the next unit of its group; an owned bar is never handed out.
        var bear = w.Unit<Monster>(3002, T.BOSS, new Vector3(-2, 0, 1), "Bear");
        w.Run.Step();
        Assert.Same(bar, bear.headInfo);
        var bee = w.Unit<Monster>(3003, T.MONSTER, new Vector3(-2, 0, 2), "Bee");
        w.Run.Step();
        Assert.NotSame(bar, bee.headInfo);
        // One bar passed from the wolf to the bear and one made for the bee; the main player's bar
        // is in another list.
        Assert.Equal(2, w.Bars.monsterHeadInfos.Count);

        // A second registration of a uid keeps the first bar.
        w.Bars.AddHeadInfo(3002, T.BOSS, bee.headInfo!, 0, "", "", 0, 0, "", 0, 0, 0, 0, "");
        Assert.Same(bar, w.Bars.monsterInfo[3002]);

        // Clearing disposes bars still in use as well as emptying the lookup and the list.
        w.Bars.ClearHeadInfos();
        Assert.Empty(w.Bars.monsterInfo);
        Assert.Empty(w.Bars.monsterHeadInfos);
        Assert.True(bar.headBar.IsDisposed);
    }
}

/// <summary>
/// Covers the parts only a player's bar has, such as guild, spouse, title and rank lines, together
/// with buff icons, behaviour at a distance and riding heights.
/// </summary>
public sealed class PlayerBarTests : IDisposable
{
    private readonly HudWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_lines_stack_upward_over_the_name_with_the_title_above_them_and_the_setters_touch_player_bars_only()
    {
        var main = w.MainPlayer();
        // Title and guild name are set before the first step, so they reach the bar when it is
        // made and not through a setter.
        main.titleID = 2;
        main.bangpaiName = "青云";
        var wolf = w.Unit<Monster>(3001, T.MONSTER, new Vector3(1, 0, 0), "Wolf");
        w.Run.Step(2);
        var bar = main.headInfo!;
        Assert.Equal("『青云』", bar.bangpai!.Text);
        Assert.Equal("ui://HeadBar/title_2", bar.headTitle!.Url);
        // The lowest line sits at 15 and each further one 20 higher, which is -5 here for the
        // title.
        Assert.Equal(15, bar.bangpai.Y);
        Assert.Equal(-5, bar.headTitle.Y);

        w.Bars.SetSpouseName(HudWorld.MainUid, "小红", 1);
        Assert.Equal(15, bar.spouseName!.Y);
        // The spouse line takes the lowest place although it was set last: the order of lines is
        // fixed, and the others move up to make room.
        Assert.Equal(-5, bar.bangpai.Y);
        Assert.Equal(-25, bar.headTitle.Y);
        w.Bars.SetJieYiName(HudWorld.MainUid, "桃园");
        Assert.Equal((15f, -5f, -25f, -45f), (bar.spouseName.Y, bar.jieyiName!.Y, bar.bangpai.Y, bar.headTitle.Y));
        // An empty name hides its line and closes the gap, so the three lines above each come down
        // by 20.
        w.Bars.SetSpouseName(HudWorld.MainUid, "", 0);
        Assert.False(bar.spouseName.Visible);
        Assert.Equal((15f, -5f, -25f), (bar.jieyiName.Y, bar.bangpai.Y, bar.headTitle.Y));

        // The scripts reach the same setters.
        w.Lua.DoString("Morvane.HeadInfoMgr.inst:SetVip(1, 12)");
        var vip = bar.vip!;
        Assert.True(vip.Visible);
        // A level is shown digit by digit from the left: 12 puts 1 in level_0 and 2 in level_1,
        // while 7 below uses level_0 alone and hides level_1.
        Assert.Equal("ui://HeadBar/cha-1", vip.GetChild<Ui.Widgets.UiLoader>("level_0")!.Url);
        Assert.Equal("ui://HeadBar/cha-2", vip.GetChild<Ui.Widgets.UiLoader>("level_1")!.Url);
        Assert.True(vip.GetChild("level_1")!.Visible);
        w.Bars.SetVip(HudWorld.MainUid, 7);
        Assert.Equal("ui://HeadBar/cha-7", vip.GetChild<Ui.Widgets.UiLoader>("level_0")!.Url);
        Assert.False(vip.GetChild("level_1")!.Visible);
        // The VIP badge is placed relative to the camp image: 20 to its left while none is set,
        // and 60 once there is one, so SetZhenYing has to place the badge again.
        Assert.Equal(bar.zhenying!.X - 20, vip.X);
        w.Bars.SetZhenYing(HudWorld.MainUid, 1);
        Assert.Equal("ui://HeadBar/img-1", bar.zhenying.Url);
        Assert.Equal(bar.zhenying.X - 60, vip.X);

        w.Bars.SetFourGodKey(HudWorld.MainUid, 3);
        Assert.Equal("3", bar.fourGodKey!.GetChild<Ui.Widgets.UiText>("num")!.Text);
        w.Bars.SetTeamName(HudWorld.MainUid, "Alpha");
        Assert.True(bar.teamFlag!.Visible);
        Assert.False(bar.teamName!.Visible);

        // A monster's bar has none of this.
        w.Bars.SetBangpaiName(3001, "Pack");
        w.Bars.SetTitle(3001, 1);
        Assert.Null(wolf.headInfo!.bangpai);
        Assert.False(w.Bars.playerInfo.ContainsKey(3001));
    }

    /// <summary>
    /// Drives the setters through the Lua binding, then checks the results on the C# side. The
    /// script also returns the sizes of the manager's collections, to show that Lua can read them.
    /// </summary>
    [Fact]
    public void The_scripts_reach_every_player_bar_setter_and_the_registry_itself()
    {
        var main = w.MainPlayer();
        var wolf = w.Unit<Monster>(3001, T.MONSTER, new Vector3(1, 0, 0), "Wolf");
        w.Run.Step(2);
        var bar = main.headInfo!;
        var seen = w.Lua.DoStringResults("""
            local bars = Morvane.HeadInfoMgr.inst
            Morvane.HeadInfoMgr.Instantiate()
            bars:SetName(1, "改名"); bars:SetNameColor(1, { r = 1, g = 0, b = 0, a = 1 })
            bars:SetGuanZhi(1, 2, 1); bars:SetChongtian(1, 3); bars:SetShenYuKey(1, 4); bars:SetRingType(1, 2)
            bars:SetBangpaiName(1, "青云"); bars:SetTitle(1, 2); bars:SetCamp(1, 0); bars:SetZhenYing(1, 2)
            bars:SetBillboardHeight(1, true, 1)
            bars:SetName(3001, "not a player")
            local n = 0
            for _ in pairs(bars.playerInfo) do n = n + 1 end
            return table.concat({ n, #bars.playerHeadInfos, #bars.monsterHeadInfos, #bars.otherHeadInfos,
              tostring(bars.monsterInfo[3001] ~= nil), tostring(next(bars.otherInfo) == nil),
              tostring(bars.playerInfo[1].uid), Morvane.HeadInfoMgr.root.Name }, " ")
            """)[0];
        // In order: one player found by uid, one player bar, one monster bar, no other bar, the
        // wolf found under 3001, no other uid, the player's uid, and the name of the root.
        Assert.Equal("1 1 1 0 true true 1 " + HeadInfoMgr.LayerName, seen);
        Assert.Equal(("改名", Colour.Red), (bar.headName!.Text, bar.headName.Colour));
        // SetName with the wolf's uid changed nothing, since that uid is not among the players.
        Assert.Equal("Wolf", wolf.headInfo!.headName!.Text);
        // The arguments 2 and 1 give item 12: the last one comes first in the name.
        Assert.Equal("ui://HeadBar/12", bar.guanzhi!.Url);
        Assert.Null(bar.chongtian); // the sample's bar has no realm badge, so the realm setter passes it by
        Assert.Equal("4", bar.fourGodKey!.GetChild<Ui.Widgets.UiText>("num")!.Text);
        Assert.Equal("『青云』", bar.bangpai!.Text);
        // The script sets title 2 before the camp, so an empty address shows that the camp call
        // removed it.
        Assert.True(string.IsNullOrEmpty(bar.headTitle!.Url), "camp 0 clears the title");
        Assert.Equal("ui://HeadBar/img-2", bar.zhenying!.Url);
        Assert.Equal(2.2f, bar.nameOffset);

        // This switches the common root and not the single bars.
        w.Lua.DoString("Morvane.HeadInfoMgr.inst:ShowAllHeadInfo(false)");
        Assert.False(HeadInfoMgr.root.Visible);
        w.Lua.DoString("Morvane.HeadInfoMgr.inst:ShowAllHeadInfo(true)");
        Assert.True(HeadInfoMgr.root.Visible);
        w.Lua.DoString("Morvane.HeadInfoMgr.inst:ClearHeadInfos()");
        Assert.Empty(w.Bars.playerInfo);
        Assert.True(bar.headBar!.IsDisposed);
    }

    [Fact]
    public void Buff_icons_come_and_go_one_by_one_and_an_unknown_buff_hides_nothing()
    {
        var main = w.MainPlayer();
        var wolf = w.Unit<Monster>(3001, T.MONSTER, new Vector3(1, 0, 0), "Wolf");
        w.Run.Step(2);
        var list = main.headInfo!.headbuffList!;
        Assert.False(list.Visible);

        w.Bars.SetBuffIcon(HudWorld.MainUid, 1, true);
        w.Bars.SetBuffIcon(HudWorld.MainUid, 2, true);
        // Adding a buff that is already shown must not make a second icon, hence two children and
        // not three.
        w.Bars.SetBuffIcon(HudWorld.MainUid, 2, true);
        Assert.True(list.Visible);
        Assert.Equal(2, list.NumChildren);
        Assert.Equal("ui://BuffIcon/icon_1", list.GetChildAt(0).ResourceUrl);

        // Removing an icon that is not there, or passing id 0 either way, must leave both icons
        // and the list's visibility alone.
        foreach (var (id, show) in new[] { (9, false), (0, false), (0, true) })
        {
            w.Bars.SetBuffIcon(HudWorld.MainUid, id, show);
            Assert.True(list.Visible, $"buff {id} {show} {list.NumChildren} {main.headInfo.buffDataDic.Count}");
            Assert.Equal(2, list.NumChildren);
        }

        // Buff 99 has no row in the buff table, so it is logged and adds no icon.
        w.Bars.SetBuffIcon(HudWorld.MainUid, 99, true);
        Assert.Contains(w.Run.Lines, l => l.Text.Contains("buffData 配置表没有 buffID: 99", StringComparison.Ordinal));
        Assert.Equal(2, list.NumChildren);

        w.Bars.SetBuffIcon(HudWorld.MainUid, 1, false);
        // The list hides only when its last icon goes.
        Assert.True(list.Visible);
        w.Bars.SetBuffIcon(HudWorld.MainUid, 2, false);
        Assert.False(list.Visible);
        Assert.Equal(0, list.NumChildren);

        // Monsters' bars carry icons too.
        w.Bars.SetBuffIcon(3001, 3, true);
        Assert.Equal(1, wolf.headInfo!.headbuffList!.NumChildren);
    }

    [Fact]
    public void Far_from_the_camera_target_a_player_keeps_its_place_and_name_a_monster_loses_its_name()
    {
        var main = w.MainPlayer();
        var other = w.Unit<Player>(8, T.PLAYER, new Vector3(3, 0, 0), "Other");
        // A nonzero tempID makes this an ordinary player; the companion test uses 0.
        other.tempID = 1;
        var wolf = w.Unit<Monster>(3001, T.MONSTER, new Vector3(-3, 0, 0), "Wolf");
        w.Run.Step(3);
        var before = other.headInfo!.headBar!.Position;
        Assert.True(wolf.headInfo!.headName!.Visible);

        other.Transform.Position = new Vector3(40, 0, 0);
        wolf.Transform.Position = new Vector3(-40, 0, 0);
        w.Run.Step(2);
        // The unit moved 37 units, yet its bar stays where it was: a player's bar is not placed
        // again while the unit is that far off.
        Assert.Equal(before, other.headInfo.headBar.Position);
        Assert.True(other.headInfo.headName!.Visible);
        Assert.True(other.headInfo.headBar.Visible);
        Assert.False(wolf.headInfo.headName.Visible);
        _ = main;
    }

    /// <summary>
    /// A player with tempID 0 is treated as a companion: its name is white and its bar height is
    /// scaled by 0.6.
    /// </summary>
    [Fact]
    public void A_companion_rides_lower_than_its_owner()
    {
        var companion = w.Unit<Player>(9, T.PLAYER, new Vector3(1, 0, 0), "Companion");
        companion.tempID = 0;
        w.MainPlayer();
        w.Run.Step(2);
        Assert.Equal(Colour.White, companion.headInfo!.headName!.Colour);
        w.Bars.SetBillboardHeight(9, true, 1);
        // Height kind 1 is 2.2 for a player, giving 1.32 here; kind 2 is 1.6, giving 0.96.
        Assert.Equal(2.2f * 0.6f, companion.headInfo.nameOffset, 4);
        w.Bars.SetBillboardHeight(9, true, 2);
        Assert.Equal(1.6f * 0.6f, companion.headInfo.nameOffset, 4);
        // Ride 0 with false restores the height on foot, a base of 1 and so 0.6 after scaling.
        Messenger.Broadcast(EventName.E_UpdatePlayerRide, 9L, (byte)0, false);
        Assert.Equal(0.6f, companion.headInfo.nameOffset, 4);
    }
}

public sealed class BarPackageTests : IDisposable
{
    /// <summary>
    /// The packages are left out on purpose, so the request for a bar comes before its components
    /// exist.
    /// </summary>
    private readonly HudWorld w = new(loadPackages: false);

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_bar_asked_for_before_its_package_has_loaded_appears_once_it_has()
    {
        Assert.False(Ui.Packages.UiPackages.Of(w.Run.Runtime).HasPackage(HeadInfoMgr.PackageName));
        var main = w.MainPlayer();
        main.InitHeadInfo();
        // The early request must leave the flag unset, because the wait below uses it to tell when
        // the bar has been made.
        Assert.False(main.bInitHeadInfo);
        w.World.StepUntil(() => main.bInitHeadInfo, "the bar after its package");
        w.Run.Step(2);
        Assert.Equal("Hero", main.headInfo!.headName!.Text);
        Assert.True(main.headInfo.headBar!.Visible);
    }
}

/// <summary>
/// Covers what depends on a unit's kind or on the scene: component, name colour, height, HP
/// display, speech and badges.
/// </summary>
public sealed class BarKindTests : IDisposable
{
    private readonly HudWorld w = new();

    /// <summary>
    /// The main player comes first because the camera follows it, and tests here place their units
    /// around it.
    /// </summary>
    public BarKindTests() => w.MainPlayer();

    public void Dispose() => w.Dispose();

    [Fact]
    public void Each_kind_takes_its_groups_bar_with_its_name_colour_and_height()
    {
        foreach (var (type, component, colour, offset) in new[]
                 {
                     (T.NPC, "Npc", Colour.Yellow, 1f),
                     (T.PET, "Npc", Colour.White, 1f),
                     (T.COLLECTION, "Npc", Colour.White, 0.5f),
                     (T.ITEM, "Npc", Colour.White, -0.5f),
                     (T.TRANSFER, "Npc", Colour.Green, 1.7f),
                     (T.QIZI, "Monster", Colour.Green, 1f),
                     (T.PLMonster, "Monster", HeadInfo.FriendBlue, 1f),
                     (T.RANK_PLAYER, "Main", Colour.Yellow, 1.7f),
                 })
        {
            // Every row uses the Npc class, so the differences come from objectType alone. Adding
            // the type to 5000 gives each row its own uid.
            var unit = w.Unit<Npc>(5000 + (int)type, type, new Vector3(1, 0, 1), type.ToString());
            // A distinct 1.7 shows which kinds take the unit's own head offset: rows expecting 1.7
            // do, and the others use a fixed height.
            unit.headOffset = 1.7f;
            w.Run.Step();
            var bar = unit.headInfo!;
            Assert.True(component == bar.headBar!.ResourceUrl.Split('/')[^1], $"{type}: {bar.headBar.ResourceUrl}");
            Assert.True(colour == bar.headName!.Colour, $"{type}: {bar.headName.Colour}");
            Assert.True(Math.Abs(offset - bar.nameOffset) < 1e-4f, $"{type}: {bar.nameOffset}");
            // Hiding the unit frees its bar, so later rows also check that a reused bar gets its
            // new name colour and height.
            unit.Entity.SetActive(false);
        }
    }

    [Fact]
    public void Monster_names_take_the_threat_colour_and_fight_npcs_of_the_guard_range_show_their_hp()
    {
        // Threat 2 gives gold even to an enemy and threat 1 gives it to a friend, while an enemy
        // of threat 1 is red.
        foreach (var (threat, group, colour) in new[]
                 {
                     (2, EnumType.GroupType.Enmity, Monster.ThreatGold),
                     (1, EnumType.GroupType.Friend, Monster.ThreatGold),
                     (1, EnumType.GroupType.Enmity, Colour.Red),
                 })
        {
            var m = w.Unit<Monster>(3001, T.MONSTER, new Vector3(1, 0, 1), "Wolf");
            (m.threat_type, m.groupType, m.headOffset) = (threat, group, 1.4f);
            w.Run.Step();
            Assert.Equal(colour, m.headInfo!.headName!.Colour);
            Assert.Equal(1.4f, m.headInfo.nameOffset);
            // Destroyed at once and not at the end of the step, because the next row uses uid 3001
            // again.
            EngineObject.DestroyImmediate(m.Entity);
        }

        var guard = w.Unit<Monster>(3002, T.FIGHT_NPC, new Vector3(1, 0, 1), "Guard");
        (guard.tempID, guard.groupType) = (2150, EnumType.GroupType.Friend);
        w.Run.Step();
        Assert.True(guard.headInfo!.headBlood!.Visible);
        Assert.Equal(Colour.Green, guard.headInfo.headBloodBar!.Colour);

        // Leaving battle folds a monster's HP away.
        Messenger.Broadcast(EventName.E_ReceiveBattleState, false);
        Assert.False(guard.headInfo.headBlood.Visible);
    }

    [Fact]
    public void The_trailing_bar_follows_the_hp_over_a_third_of_a_second()
    {
        Morvane.Actions.Globals.Instance.bInBattleState = true;
        var m = w.Unit<Monster>(3001, T.MONSTER, new Vector3(1, 0, 1), "Wolf", 1000, 1000);
        w.Run.Step();
        // The hit leaves 400 of 1000 HP. The main bar takes the new value at once, while the slow
        // one still stands at 1000.
        HudWorld.Damage(HudWorld.Hit(3001, 400, -600, attacker: 555));
        var bar = m.headInfo!;
        Assert.True(bar.headBlood!.Visible);
        Assert.Equal(400, bar.headBlood.Value);
        Assert.Equal(1000, bar.headBlood_slow!.Value);
        w.Run.StepSeconds(0.2f);
        // At 0.2 s the slow bar must be on its way, so the range leaves out both ends; at 0.45 s,
        // past the third of a second, it must have arrived.
        Assert.InRange(bar.headBlood_slow.Value, 450, 950);
        w.Run.StepSeconds(0.25f);
        Assert.Equal(400, bar.headBlood_slow.Value, 1);
    }

    [Fact]
    public void An_npc_speaks_its_line_for_its_time_then_waits_its_interval_and_speaks_again()
    {
        // Replacing the loaded module makes later requires return this row, with 2 s of speech and
        // a 3 s interval, so the times below do not depend on the sample's table.
        w.Lua.DoString("""package.loaded["Config/biologyData"] = { [5001] = { id = 5001, duration_time = 2, interval_time = 3, speak = 1 } }""");
        var npc = w.Unit<Npc>(7001, T.NPC, new Vector3(1, 0, 1), "Elder");
        npc.tempID = 5001;
        w.Run.Step();
        var bar = npc.headInfo!;
        // The cycle begins with the interval: hidden until about 3 s, speaking until about 5 s,
        // and speaking again from about 8 s. The checks fall at 3.05, 5.05 and 8.15 s, just after
        // each change.
        bar.ShowDialog();
        Assert.False(bar.dialog!.Visible);
        w.Run.StepSeconds(3.05f);
        Assert.True(bar.dialog.Visible);
        Assert.Equal("远道而来的朋友，歇歇脚吧。", bar.dialogTxt!.Text);
        w.Run.StepSeconds(2f);
        Assert.False(bar.dialog.Visible);
        w.Run.StepSeconds(3.1f);
        Assert.True(bar.dialog.Visible);
    }

    [Fact]
    public void Camp_badges_and_titles_depend_on_the_scene()
    {
        var main = w.Objects.playerDic[HudWorld.MainUid].GetComponent<Player>()!;
        w.Run.Step();
        var bar = main.headInfo!;
        Morvane.World.SceneManager.sceneType = EnumType.SceneType.Huanggong;
        w.Bars.SetCamp(HudWorld.MainUid, 2);
        Assert.Equal("ui://HeadBar/dress-fight2", bar.headTitle!.Url);
        // In this scene the camp's badge holds the title's place, so setting a title must not
        // replace it.
        w.Bars.SetTitle(HudWorld.MainUid, 1);
        Assert.Equal("ui://HeadBar/dress-fight2", bar.headTitle.Url);

        Morvane.World.SceneManager.sceneType = EnumType.SceneType.ChuangShiScene;
        w.Bars.SetCamp(HudWorld.MainUid, 1);
        // Here camp 1 shows in the separate gongfan image, and camp 0 hides both that and the
        // title badge left from the scene before.
        Assert.Equal("ui://HeadBar/shoufang", bar.gongfan!.Url);
        w.Bars.SetCamp(HudWorld.MainUid, 0);
        Assert.False(bar.gongfan.Visible);
        Assert.False(bar.headTitle.Visible);

        w.Bars.SetGuanZhi(HudWorld.MainUid, 2, 1);
        Assert.Equal("ui://HeadBar/12", bar.guanzhi!.Url);
    }
}
