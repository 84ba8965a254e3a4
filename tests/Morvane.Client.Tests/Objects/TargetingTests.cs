/*
 * Selects and drops targets for a main player standing in an entered scene. A selection has to
 * show in several places at once: selectUid, curTarget on the controllers, the panel calls that
 * TakeCalls returns and empties, and the one ring effect, which loads over several steps and then
 * moves from target to target. Other players are announced by an event and then built. The scene
 * type and the PK settings are shared global state, so the constructor and the tests set the
 * values they depend on before they select anything.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Objects;
using Morvane.World;

namespace Morvane.Client.Tests.Objects;

/// <summary>Selecting and dropping the main player's target, the one target ring, and the PK list.</summary>
public sealed class TargetingTests : IDisposable
{
    private readonly ObjectWorld w = new();
    private readonly MainPlayerAniController controller;

    /// <summary>
    /// The scene is entered before the main player is made, because the entry creates the roots
    /// that objects hang from. WildScene is the starting point since selecting a player there opens
    /// its panel, which PVPScene does not do.
    /// </summary>
    public TargetingTests()
    {
        w.EnterScene();
        controller = w.MainPlayer();
        SceneManager.sceneType = EnumType.SceneType.WildScene;
    }

    public void Dispose() => w.Dispose();

    private ObjectManager Objects => w.Objects;

    /// <summary>
    /// The broadcast has to come first: it gives the registry the record from which BuildPlayer
    /// makes the object.
    /// </summary>
    private Entity Player(long uid, Vector3 at = default, long owner = 0)
    {
        Messenger.Broadcast(EventName.E_AddPlayer, ObjectWorld.PlayerRecord(uid, at, owner));
        return w.BuildPlayer(uid);
    }

    private Entity Ring => Objects.targetEffectObj!;

    /// <summary>
    /// Waits for the parent as well as for the object, so that a test never reads the ring before
    /// it has been hung under a target.
    /// </summary>
    private void WaitForRing() => w.World.StepUntil(() => Objects.targetEffectObj.Exists() && Ring.Transform.Parent is not null, "the target ring");

    [Fact]
    public void Selecting_a_player_points_the_controllers_at_it_and_puts_the_ring_under_it()
    {
        var target = Player(21, new Vector3(3, 0, 0));
        Globals.Instance.bShowPkList = true;
        Globals.Instance.pkType = EnumType.PKType.ALL;
        ObjectWorld.Script("O:SetSelectUID(21)");
        Assert.Equal(21L, Objects.mainPlayerData.selectUid);
        Assert.Same(target, controller.curTarget);
        Assert.Same(target, Objects.mainPlayerData.mySelf!.GetComponent<AIManager>()!.curTarget);
        // The second call comes from the open PK list in mode ALL; with the list closed, only the
        // person panel would be asked for.
        Assert.Equal(["ShowPersonInfo 21", "AddPkList 21"], w.TakeCalls());
        WaitForRing();
        Assert.Equal("fx_mubiaoquan(Clone)", Ring.Name);
        Assert.Same(target.Transform, Ring.Transform.Parent);
        Assert.Equal(Vector3.Zero, Ring.Transform.LocalPosition);

        // Through the target search's event, from a child of the unit's object.
        var monster = w.Monster(31, 30, EnumType.ObjectType.MONSTER, active: true);
        Messenger.Broadcast(EventName.E_ChangeTarget, monster.Transform.Find("model")!.Entity);
        Assert.Equal(31L, Objects.mainPlayerData.selectUid);
        // An ordinary monster has no panel of its own here, so selecting it only closes the
        // player's.
        Assert.Equal(["HideAllInfo"], w.TakeCalls());
        Assert.Same(monster.Transform, Ring.Transform.Parent);
    }

    [Fact]
    public void The_own_uid_a_companion_and_an_unknown_uid_are_never_selected()
    {
        Player(22, owner: ObjectWorld.Own);
        foreach (var uid in new[] { ObjectWorld.Own, 22L, 99L })
        {
            Objects.SetSelectUID(uid);
        }

        Assert.Equal(0L, Objects.mainPlayerData.selectUid);
        Assert.Null(controller.curTarget);
        Assert.Empty(w.TakeCalls());
        // Gives a ring that was wrongly requested twenty steps to arrive; without them the null
        // check would pass too early.
        w.World.Run.Step(20);
        Assert.Null(Objects.targetEffectObj);
    }

    /// <summary>
    /// PVPScene opens no panel for a player but does for a boss, ShenShouScene opens neither, and
    /// WildScene opens both, with JY_MONSTER treated like a boss. The numbers after ShowBossInfo
    /// are the uid 31, the tempID 3002, hp 8 and hpMax 10.
    /// </summary>
    [Theory]
    [InlineData(EnumType.SceneType.PVPScene, EnumType.ObjectType.BOSS, new string[0], "ShowBossInfo 31 3002 8 10")]
    [InlineData(EnumType.SceneType.ShenShouScene, EnumType.ObjectType.BOSS, new string[0], "HideAllInfo")]
    [InlineData(EnumType.SceneType.WildScene, EnumType.ObjectType.JY_MONSTER, new[] { "ShowPersonInfo 21" }, "ShowBossInfo 31 3002 8 10")]
    public void Panels_depend_on_the_scene_type_and_the_monster_kind(EnumType.SceneType scene, EnumType.ObjectType kind, string[] personCalls, string monsterCall)
    {
        SceneManager.sceneType = scene;
        // With the PK list closed, no AddPkList call mixes with the panel calls that are compared.
        Globals.Instance.bShowPkList = false;
        Player(21);
        var monster = w.Monster(31, 30, kind, active: true);
        var unit = monster.GetComponent<Morvane.Hud.Monster>()!;
        (unit.tempID, unit.hp, unit.hpMax) = (3002, 8, 10);
        ObjectWorld.Run("O:SetSelectUID(21)");
        Assert.Equal(personCalls, w.TakeCalls());
        Assert.Equal(21L, Objects.mainPlayerData.selectUid);
        Objects.SetSelectUID(31);
        Assert.Equal([monsterCall], w.TakeCalls());
    }

    [Fact]
    public void Two_selections_before_the_ring_arrives_make_one_ring_under_the_later_target()
    {
        var first = Player(21);
        var second = Player(22);
        ObjectWorld.Run("O:SetSelectUID(21)");
        Objects.SetSelectUID(22);
        WaitForRing();
        // A second ring from the first selection could arrive after the one waited for, so the
        // world runs on before the old target and the scene roots are searched for it.
        w.World.Run.Step(20);
        Assert.Same(second.Transform, Ring.Transform.Parent);
        Assert.Equal(22L, Objects.mainPlayerData.selectUid);
        Assert.Null(first.Transform.Find("fx_mubiaoquan(Clone)"));
        Assert.DoesNotContain(Ring.Runtime.Scenes.LoadedScenes.SelectMany(s => s.GetRootObjects()), e => e.Name == "fx_mubiaoquan(Clone)");
    }

    [Fact]
    public void A_target_exactly_at_reach_stays_and_one_beyond_is_dropped_on_the_next_check()
    {
        var target = Player(21, new Vector3(10, 0, 0));
        ObjectWorld.Run("O:SetSelectUID(21)");
        WaitForRing();
        w.TakeCalls();
        // The distance is checked at intervals and not on each step; 2.1 seconds are enough for a
        // check to have run. At 10 units the target stays, at 10.5 it goes.
        w.World.Run.StepSeconds(2.1f);
        Assert.Equal(21L, Objects.mainPlayerData.selectUid);
        Assert.Empty(w.TakeCalls());

        target.Transform.Position = new Vector3(10.5f, 0, 0);
        w.World.Run.StepSeconds(2.1f);
        Assert.Equal(0L, Objects.mainPlayerData.selectUid);
        Assert.Equal(["HidePersonInfo"], w.TakeCalls());
        Assert.Null(controller.curTarget);
        // The ring is only switched off and stays under the old target, so the next selection can
        // show it again without another load.
        Assert.False(Ring.ActiveSelf);
        Assert.Same(target.Transform, Ring.Transform.Parent);

        // Dropping another uid than the target's does nothing.
        ObjectWorld.Run("O:SetSelectUID(21)");
        Objects.ResetMainPlayerTarget(22);
        Assert.Equal(21L, Objects.mainPlayerData.selectUid);
        Assert.True(Ring.ActiveSelf);
    }

    /// <summary>
    /// The two names fill both the team and the guild field, so each mode picks the one it
    /// compares. FIGHTCITY ignores equal names and goes by camp, 1 against 2, while PEACE and
    /// ZHENYING refuse even when names and camps both differ.
    /// </summary>
    [Theory]
    [InlineData(EnumType.PKType.ALL, "a", "a", 1, 1, true)]
    [InlineData(EnumType.PKType.TEAM, "a", "a", 1, 1, false)]
    [InlineData(EnumType.PKType.TEAM, null, "", 1, 1, true)]
    [InlineData(EnumType.PKType.BANGPAI, "g", "h", 1, 1, true)]
    [InlineData(EnumType.PKType.FIGHTCITY, "a", "a", 1, 2, true)]
    [InlineData(EnumType.PKType.FIGHTCITY, "a", "a", 2, 2, false)]
    [InlineData(EnumType.PKType.PEACE, "a", "b", 1, 2, false)]
    [InlineData(EnumType.PKType.ZHENYING, "a", "b", 1, 2, false)]
    public void Pk_eligibility_follows_the_pk_mode(EnumType.PKType mode, string? theirs, string? mine, byte theirCamp, byte myCamp, bool eligible)
    {
        Globals.Instance.pkType = mode;
        // Taken by ref so that the assignment writes into the registry's own show data and not
        // into a local copy.
        ref var own = ref Objects.mainPlayerData.baseData.showData;
        (own.teamName, own.bangpaiName, own.camp) = (mine, mine, myCamp);
        var d = new E_PlayerShowData { uid = 21, teamName = theirs, bangpaiName = theirs, camp = theirCamp };
        Assert.Equal(eligible, Objects.IsCanAddPkList(d));
        // A robot or a companion is refused whatever the mode, which the rows with an eligible
        // player prove.
        Assert.False(Objects.IsCanAddPkList(d with { bRobot = true }));
        Assert.False(Objects.IsCanAddPkList(d with { bLingtong = 1 }));
    }

    [Fact]
    public void Opening_the_pk_list_offers_five_players_it_may_fight_and_skips_hidden_ones()
    {
        Globals.Instance.pkType = EnumType.PKType.ALL;
        for (var uid = 21L; uid <= 28; uid++)
        {
            Messenger.Broadcast(EventName.E_AddPlayer, ObjectWorld.PlayerRecord(uid));
        }

        w.BuildPlayer(21).SetActive(false);
        w.BuildPlayer(22);
        ObjectWorld.Script("O:ShowPkList(true)");
        // Of the players 21 to 28, the hidden 21 is skipped and the limit of five leaves out 27
        // and 28. Players 23 to 26 are offered from their records alone, without having been
        // built.
        Assert.Equal(["AddPkList 22", "AddPkList 23", "AddPkList 24", "AddPkList 25", "AddPkList 26"], w.TakeCalls());

        ObjectWorld.Script("O:ShowPkList(false)");
        Assert.False(Globals.Instance.bShowPkList);
        Assert.Empty(w.TakeCalls());
        Messenger.Broadcast(EventName.E_LeavePlayer, 23L);
        Assert.Empty(w.TakeCalls());
        // The same leave is sent again with only this flag changed, so the flag decides whether
        // the list hears of it.
        Globals.Instance.bShowPkList = true;
        Messenger.Broadcast(EventName.E_LeavePlayer, 23L);
        Assert.Equal(["RemovePkList 23"], w.TakeCalls());
    }
}
