/*
 * Runs the object manager's main-player operations against a booted client, some called from Lua
 * as the scripts reach them and others straight from C#. The constructor only enters the scene, so
 * the record can be tested while no main player is built; a test that needs the body calls
 * w.MainPlayer() itself. Time passes only when a test steps the world. TakeCalls returns the
 * recorded script calls and clears them, so each check on it covers what happened since the
 * previous read.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Navigation;
using Morvane.Objects;

namespace Morvane.Client.Tests.Objects;

/// <summary>The main player's record setters and queries, its switches, and collect and meditation play.</summary>
public sealed class MainPlayerFacadeTests : IDisposable
{
    private readonly ObjectWorld w = new();

    /// <summary>
    /// Entering the scene makes the kind roots, and w.MainPlayer later hangs its root under one of
    /// them, so this has to come first.
    /// </summary>
    public MainPlayerFacadeTests() => w.EnterScene();

    public void Dispose() => w.Dispose();

    private ObjectManager Objects => w.Objects;

    /// <summary>
    /// Returned by reference, so an assignment such as Show.rideID = 1 writes into the manager's
    /// own record and the next query sees it.
    /// </summary>
    private ref E_PlayerShowData Show => ref Objects.mainPlayerData.baseData.showData;

    private static object? Script(string expression) => ObjectWorld.Script(expression);

    [Fact]
    public void Before_the_main_player_is_built_its_operations_do_nothing_and_answer_none()
    {
        // The three coordinates are joined in Lua so that one comparison covers them; with no root
        // to read, the answer is the zero vector.
        Assert.Equal("0 0 0", ObjectWorld.Run("local p = O:GetMainPlayerPos(); return p.x .. ' ' .. p.y .. ' ' .. p.z"));
        Assert.Null(Objects.InterruptMainPlayerRide());
        Assert.Equal(false, Script("O:IsMainPlayerCanAction()"));
        Script("O:MainPlayerPlayCollect()");
        Script("O:SetMainPlayerAutoFight()");
        Script("O:SetMainPlayerStopPathfinding()");
        // Nothing has read the calls since the world was built, so this also shows that entering
        // the scene called none of the recorded functions.
        Assert.Empty(w.TakeCalls());

        // The record is filled from the server's data all the same; the spawn point waits for the root.
        Script("O:SetMainPlayerMainData(" + ObjectWorld.Own + ", 2, 3, 'hero', 12)");
        Objects.SetMainPlayerPos(new Vector3(1, 2, 3));
        Objects.SetMainPlayerAngle(30);
        var record = Objects.GetMainPlayerData();
        // The arguments put sex before job, so 2 is the sex and 3 the job; the level 12 is kept in
        // Globals and not in the record.
        Assert.Equal((ObjectWorld.Own, (byte)2, (byte)3, "hero", 12), (record.baseData.showData.uid, record.baseData.sex, record.baseData.job, record.name, Globals.Instance.playerLevel));
        Assert.Equal((new Vector3(1, 2, 3), 30f), (record.pos, record.angle));
        Assert.True(Objects.IsMainPlayer(ObjectWorld.Own));
        Assert.False(Objects.IsMainPlayer(1));
    }

    [Fact]
    public void Hp_setters_and_queries_follow_the_record()
    {
        var show = new E_PlayerShowData { uid = ObjectWorld.Own, hp = 300, hpMax = 1000, teamName = "t", teamNameSpecified = true };
        Objects.SetMainPlayerShowData(show);
        show.hp = 1;
        // The write of hp = 1 to the test's own variable after the call must not reach the record,
        // which still answers 300.
        Assert.Equal((300L, 1000L, "t"), (Objects.GetMainPlayerHp(), Objects.GetMainPlayerHpMax(), Show.teamName));

        // Here a maximum of 0 means that the old one stays: 500 and 0 give 500 of 1000.
        // SetMainPlayerHp below takes an explicit 0 as it is, and the maximum becomes 0.
        Objects.SetMainPlayerDataHp(500, 0);
        Assert.Equal((500L, 1000L), (Objects.GetMainPlayerHp(), Objects.GetMainPlayerHpMax()));
        Objects.SetMainPlayerHp(400);
        Assert.Equal((400L, 1000L), (Objects.GetMainPlayerHp(), Objects.GetMainPlayerHpMax()));
        Script("O:SetMainPlayerHp(200, 0)");
        Assert.Equal((200.0, 0.0), (Script("O:GetMainPlayerHp()"), Script("O:GetMainPlayerHpMax()")));

        var buffs = new List<E_BuffData> { new() { buffID = 3 } };
        Objects.SetMainPlayerBuffData(buffs);
        // The record holds the very list it was given, so a later change to that list shows in the
        // record too.
        Assert.Same(buffs, Objects.mainPlayerData.baseData.buffDataList);

        // 250 of 1000 gives 0.25; a maximum of 0 gives 0 and is not divided by.
        foreach (var (hp, hpMax, share) in new[] { (250L, 1000L, 0.25f), (7L, 0L, 0f), (0L, 10L, 0f) })
        {
            var record = ObjectWorld.PlayerRecord(21);
            (record.showData.hp, record.showData.hpMax) = (hp, hpMax);
            Objects.playerDataDic[21] = record;
            Assert.Equal((double)share, Script("O:GetPlayerHpProgress(21)"));
        }

        // Uid 22 has neither record nor object: numbers and positions come back as zero, objects
        // as null.
        Assert.Equal(0.0, Script("O:GetPlayerHpProgress(22)"));
        Assert.Equal("p", Script("O:GetPlayerName(21)"));
        Assert.Null(Objects.GetPlayer(22));
        Assert.Null(Script("O:GetMonster(22)"));
        // The sum of squares is 0 only if all three coordinates are, so one number checks the
        // whole position.
        Assert.Equal(0.0, Script("(function(p) return p.x * p.x + p.y * p.y + p.z * p.z end)(O:GetMonsterPos(22))"));
        Assert.Equal(0.0, Script("O:GetPlayerPos(22).x"));
    }

    [Fact]
    public void Do_nothing_holds_while_transformed_or_wed()
    {
        Assert.Equal(false, Script("O:MainPlayerDoNoting()"));
        // Each condition is set while the other is 0, which shows that either is enough alone.
        Show.modelChangeID = 2;
        Assert.Equal(true, Script("O:MainPlayerDoNoting()"));
        Show.modelChangeID = 0;
        Show.weddingStatus = 1;
        Assert.True(Objects.MainPlayerDoNoting());
        Show.weddingStatus = 0;
        Assert.False(Objects.MainPlayerDoNoting());
    }

    [Fact]
    public void Riding_auto_fight_and_path_finding_switch_through_the_controller_and_tell_the_scripts()
    {
        var controller = w.MainPlayer();
        // The record names no ride yet, so the call answers the controller without telling the
        // scripts.
        Assert.Same(controller, Objects.InterruptMainPlayerRide());
        Assert.Empty(w.TakeCalls());
        // The controller has not reached idle before the first steps, and until then the player
        // cannot act.
        Assert.False(Objects.IsMainPlayerCanAction());
        w.World.Run.StepUntil(controller.IsIdle, what: "idle");
        Assert.Equal(true, ObjectWorld.Run("return O:IsMainPlayerCanAction()"));

        var started = 0;
        Messenger.AddListener(EventName.E_AutoFightStart, () => started++);
        Show.rideID = 1;
        Script("O:SetMainPlayerAutoFight()");
        Assert.True(controller.bAuto);
        // With a ride in the record, the ride is dealt with before the fight is shown, so OnRide
        // comes first.
        Assert.Equal(["OnRide", "ShowAutoFight true"], w.TakeCalls());
        Assert.Equal(1, started);
        // Without arguments the call is a toggle: the second one switches off and broadcasts no
        // further start.
        Objects.SetMainPlayerAutoFight();
        Assert.False(controller.bAuto);
        Assert.Equal(1, started);
        w.TakeCalls();

        Script("O:SetPlayerAutoFight(" + ObjectWorld.Own + ", true)");
        Assert.True(controller.bAuto);
        Messenger.Broadcast(EventName.E_AutoFightEnd);
        Assert.False(controller.bAuto);
        Assert.EndsWith("ShowAutoFight false", w.TakeCalls()[^1], StringComparison.Ordinal);

        // A ride request that matches the record does nothing; one that differs tells the scripts.
        Messenger.Broadcast(EventName.E_MainPlayerRide, true);
        // rideID is still 1, since the recorded OnRide changes nothing in the record; so true
        // matches it and false differs.
        Assert.Empty(w.TakeCalls());
        Messenger.Broadcast(EventName.E_MainPlayerRide, false);
        Assert.Equal(["OnRide"], w.TakeCalls());

        var ends = new List<bool>();
        Messenger.AddListener<bool>(EventName.E_NavMeshEnd, ends.Add);
        var agent = Objects.mainPlayerData.mySelf!.GetComponent<NavMeshAgent>()!;
        // Enabled by hand to stand for a path under way, so that the stop has something to switch
        // off.
        agent.Enabled = true;
        Script("O:SetMainPlayerStopPathfinding()");
        Assert.False(agent.Enabled);
        Assert.Equal([true], ends);

        w.TakeCalls();
        // Given a uid, the call sets the state and does not toggle it. No player has uid 404, so
        // the false must leave the main player fighting.
        ObjectWorld.Run($"O:SetPlayerAutoFight({ObjectWorld.Own}, true); O:SetPlayerAutoFight(404, false)");
        Assert.True(controller.bAuto);
        Assert.Equal(["ShowAutoFight true"], w.TakeCalls());
    }

    [Fact]
    public void Skill_ids_and_one_shot_effects_reach_the_main_player()
    {
        var controller = w.MainPlayer();
        Script("O:AddMainPlayerSkillID(1001)");
        Assert.Contains((ushort)1001, controller.skillIDList);
        Script("O:RemoveMainPlayerSkillID(1001)");
        Assert.DoesNotContain((ushort)1001, controller.skillIDList);

        var levelUp = new Entity("fx_shengji");
        // Hidden first, so that being active afterwards can only come from the level-up call.
        levelUp.SetActive(false);
        Objects.mainPlayerData.shengjiFx = levelUp;
        Script("O:MainPlayerPlayLevelUp(42)");
        Assert.True(levelUp.ActiveSelf);
        Script("O:MainPlayerPlayTaskComplete()");
    }

    /// <summary>
    /// Waits for idle before setting the run parameter. The parameter stays true, so the player
    /// keeps running until the test clears it.
    /// </summary>
    private MainPlayerAniController Running()
    {
        var controller = w.MainPlayer();
        w.World.Run.StepUntil(controller.IsIdle, what: "idle");
        controller.animator!.SetBool(AnimatorController.RunParameter, true);
        w.World.Run.StepUntil(controller.IsRun, what: "running");
        return controller;
    }

    [Fact]
    public void Collect_waits_for_the_main_player_to_stand_idle()
    {
        var controller = Running();
        ObjectWorld.Run("O:MainPlayerPlayCollect()");
        // Thirty frames give a request that did not wait the time to break the run.
        w.World.Run.Step(30);
        Assert.True(controller.IsRun());
        // No second request is made: the one held since the run has to start by itself once the
        // player stands.
        controller.animator!.SetBool(AnimatorController.RunParameter, false);
        w.World.Run.StepUntil(controller.IsInCollect, what: "collecting");
    }

    [Fact]
    public void A_newer_request_replaces_the_one_that_waits()
    {
        var controller = Running();
        Script("O:MainPlayerPlayCollect()");
        Script("O:MainPlayerPlayDazuo()");
        w.World.Run.Step(10);
        controller.animator!.SetBool(AnimatorController.RunParameter, false);
        w.World.Run.StepUntil(controller.IsInDazuo, what: "meditating");
        // A collect request that was still kept would get its turn in these frames.
        w.World.Run.Step(30);
        Assert.True(controller.IsInDazuo());
    }
}
