/*
 * Drives the main player's action controller through broadcast messages and direct calls, stepping
 * a simulated world in frames of 0.05 s. The constructor subscribes to the notices the controller
 * sends and writes each one into a shared list as text, which the tests compare for content and
 * order. Each test builds its character with the local helper, acts, then steps enough frames for
 * the animator to catch up before it looks at states. Disposing the run ends the world each test
 * was given.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Rendering;
using A = Morvane.Core.EnumType.AniStateType;

namespace Morvane.Client.Tests.Actions;

public sealed class MainPlayerActionTests : IDisposable
{
    private readonly TestRun run = new(frameSeconds: 0.05f);
    /// <summary>
    /// Notices in the order they came, as name:value, attack:skill or target:name. Tests clear it
    /// between phases so that exact comparisons see one phase at a time.
    /// </summary>
    private readonly List<string> heard = [];

    public MainPlayerActionTests()
    {
        ResetState.Register();
        ActionRig.Floor();
        foreach (var name in new[] { EventName.E_NavMeshEnd, EventName.E_MainPlayerRide, EventName.E_InterruptDazuo })
        {
            Messenger.AddListener<bool>(name, b => heard.Add(name + ":" + b));
        }

        Messenger.AddListener(EventName.E_InterruptCollect, () => heard.Add(EventName.E_InterruptCollect));
        Messenger.AddListener(EventName.E_AutoFightEnd, () => heard.Add(EventName.E_AutoFightEnd));
        // An attack is logged by its skill number, so an action without a skill shows up as
        // attack:0.
        Messenger.AddListener<E_ObjectAttackData>(EventName.E_SendPlayerAttack, a => heard.Add("attack:" + a.skillID));
        Messenger.AddListener<long, Entity>(EventName.E_SetTarget, (_, t) => heard.Add("target:" + t.Name));
    }

    public void Dispose() => run.Dispose();

    private static void Press(int button) => Messenger.Broadcast(EventName.E_SkillButtonDown, button);

    /// <summary>
    /// Appends Skill05 to the list it is given, so the caller's list changes but the positions of
    /// earlier entries do not. One frame is stepped before the controller is handed back.
    /// </summary>
    private MainPlayerAniController Hero(List<ActionData>? actions = null)
    {
        var actionList = actions ?? ActionRig.Actions();
        actionList.Add(ActionRig.Action(A.Skill05, skill: 3100, follow: 0.8f, reach: 3f));
        var c = ActionRig.Character<MainPlayerAniController>(Vector3.Zero, EnumType.ObjectType.MAINPLAYER, actionList);
        run.Step();
        return c;
    }

    [Theory]
    [InlineData(0, A.Attack01)]
    [InlineData(1, A.Skill01)]
    [InlineData(2, A.Skill02)]
    [InlineData(4, A.Skill05)]
    [InlineData(99, A.Jump)]
    public void Each_button_plays_its_action_and_reports_the_attack_when_it_begins(int button, A expected)
    {
        var c = Hero();
        Press(button);
        // The controller's own type changes within the broadcast; the animator reaches the
        // matching state in the frames stepped below.
        Assert.Equal(expected, c.curAniStateType);
        run.Step(2);
        Assert.Equal(GameTool.GetAnimatorStateName(expected), ActionRig.State(c));
        Assert.Equal(["attack:" + c.curActionData!.skillID], heard);
    }

    [Fact]
    public void A_meditation_sends_its_end_notice_after_its_time_unless_a_hit_stops_it_first()
    {
        var actions = ActionRig.Actions();
        actions.Add(ActionRig.Action(A.Dazuo, follow: 0f));
        var c = Hero(actions);
        // Shortens the wait for the end notice to two seconds, so that the hit at about 1.1 s
        // falls before it and the later step runs past it.
        c.dazuoNoticeDelay = 2f;

        c.PlayDazuo();
        run.Step(2);
        Assert.True(c.IsInDazuo());
        run.StepSeconds(1f);
        c.DoHitThing(false);
        run.StepSeconds(2f);
        // The True notice comes from the hit. The two seconds stepped after it pass the moment the
        // delayed False notice was due, so a single entry proves that the hit cancelled it. The
        // filter leaves out the attack entry.
        Assert.Equal(["E_InterruptDazuo:True"], heard.Where(h => h.StartsWith(EventName.E_InterruptDazuo, StringComparison.Ordinal)));
        Assert.False(c.bEndCD);

        heard.Clear();
        c.PlayDazuo();
        run.StepSeconds(2.2f);
        Assert.Equal(["attack:0", "E_InterruptDazuo:False"], heard);
        Assert.True(c.bEndCD);
    }

    [Fact]
    public void Debuffs_gate_by_uid_and_the_end_of_no_move_gives_the_agent_its_speed_back()
    {
        var c = Hero();
        // The last argument is the uid the debuff is meant for. The character answers to 7, so a
        // silence for 8 leaves its skills usable.
        Messenger.Broadcast(EventName.E_SkillSilence, true, (ushort)1, 8L);
        Assert.True(c.bCanPlaySkill);
        Messenger.Broadcast(EventName.E_SkillSilence, true, (ushort)1, 7L);
        Press(1);
        Assert.Equal(A.NULL, c.nextAniStateType);
        Messenger.Broadcast(EventName.E_SkillSilence, false, (ushort)1, 7L);

        Messenger.Broadcast(EventName.E_SkillDontMove, true, (ushort)2, 7L);
        // The agent's speed drops to zero while the debuff holds and must return to 5 when it is
        // lifted, so the controller has to keep the earlier value.
        Assert.Equal(0f, c.navMeshAgent!.speed);
        Press(99);
        Assert.Equal(A.NULL, c.nextAniStateType);
        Messenger.Broadcast(EventName.E_SkillDontMove, false, (ushort)2, 7L);
        Assert.Equal(5f, c.navMeshAgent.speed);
        Assert.True(c.bCanMove);

        Messenger.Broadcast(EventName.E_SkillDontJump, true, (ushort)3, 7L);
        Press(99);
        Assert.Equal(A.NULL, c.nextAniStateType);
    }

    [Fact]
    public void Presses_while_riding_dismount_and_play_once_idle_unless_death_comes_first()
    {
        var c = Hero();
        c.PlayRide();
        run.Step(2);
        Assert.True(c.IsInRide());
        Press(2);
        Press(2);
        run.Step(3);
        // Each press asks for a dismount, hence two entries, but neither has started an action:
        // the pending type is still NULL.
        Assert.Equal([EventName.E_MainPlayerRide + ":False", EventName.E_MainPlayerRide + ":False"], heard);
        Assert.Equal(A.NULL, c.nextAniStateType);

        // Nothing in this test answers the dismount request, so the character is put into Idle by
        // hand; that is what lets the waiting press play.
        c.PlayIdle();
        run.Step(2);
        Assert.Equal(A.Skill02, c.curAniStateType);
        run.StepUntil(c.IsIdle, 60, "idle");

        // Death cancels the presses still waiting.
        c.PlayRide();
        run.Step(2);
        Press(1);
        c.DoDeadThing();
        c.PlayIdle();
        run.Step(3);
        Assert.NotEqual(A.Skill01, c.curAniStateType);
    }

    [Fact]
    public void A_button_ends_a_click_path_and_interrupts_collecting_without_playing()
    {
        var actions = ActionRig.Actions();
        actions.Add(ActionRig.Action(A.Collect, follow: 0f));
        var c = Hero(actions);
        // Enabling the agent by hand puts the character in the state of a click path under way,
        // which the button then has to end.
        c.navMeshAgent!.Enabled = true;
        c.animator!.Play(new Globals().collect);
        run.Step(2);
        Assert.True(c.IsInCollect());
        Press(7);
        Assert.False(c.navMeshAgent.Enabled);
        // Both notices arrive within the broadcast, before any frame is stepped, and no attack
        // entry is among them.
        Assert.Equal([EventName.E_NavMeshEnd + ":True", EventName.E_InterruptCollect], heard);
        run.Step(2);
        Assert.True(c.IsIdle());
    }

    [Fact]
    public void Auto_fight_finds_the_nearest_hostile_runs_to_it_and_attacks()
    {
        var c = Hero();
        var far = ActionRig.Monster(new Vector3(0, 0, 9));
        var near = ActionRig.Monster(new Vector3(6, 0, 0));
        near.Name = "near";
        // At distance 1 this one is closer than the hostile at 6, so choosing by distance alone
        // would pick it; its Friend tag rules it out.
        var friend = ActionRig.Monster(new Vector3(1, 0, 0));
        friend.Tag = GameTags.Friend;
        Assert.NotNull(far);

        c.SetAuto(true);
        run.Step();
        Assert.True(c.aiManager!.bStart);
        Assert.Same(near, c.aiManager.curTarget);
        run.StepUntil(() => c.IsPlayAction(), 200, "auto-fight attacks");
        Assert.InRange(Vector3.Distance(c.myTrans!.Position, near.Transform.Position), 1.5f, c.curActionDistance + 3f);
        Assert.Contains(heard, h => h.StartsWith("attack:", StringComparison.Ordinal));

        // The PK mode change ends auto-fight; switching it off clears targets and the pending choice.
        Messenger.Broadcast(EventName.E_ChangePKType);
        Assert.Contains(EventName.E_AutoFightEnd, heard);
        c.SetAuto(false);
        Assert.False(c.aiManager.bStart);
        Assert.Null(c.curTarget);
        // With auto-fight off, -1 marks that no action is chosen.
        Assert.Equal(-1, c.actionID);
    }

    [Fact]
    public void An_action_pushes_the_camera_in_and_out_and_freezes_the_animator_inside_its_window()
    {
        var camera = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var follow = camera.AddComponent<MyCamera>();
        var actions = ActionRig.Actions();
        // Entry 6 is Skill01, the action that button 1 plays. Zooming in from 0.1 to 0.3 at speed
        // 10 takes 2 off the distance of 10, which gives the 8 expected below; the half unit of
        // slack either way is one 0.05 s frame at that speed.
        actions[6].cameraZoomData = new CameraZoomData { startTime = 0.1f, stayTime = 0.3f, endTime = 0.5f, speed = 10 };
        actions[6].stopAniData = new StopAniData { startTime = 0.2f, endTime = 0.4f };
        var c = Hero(actions);
        follow.target = c.myTrans!.Entity;
        follow.Distance = 10f;

        Press(1);
        run.Step();
        var distances = new List<float>();
        var speeds = new List<float>();
        // Sixteen frames are 0.8 s, past the end of both windows, so the last sample must show the
        // distance and the animator speed restored.
        for (var i = 0; i < 16; i++)
        {
            run.Step();
            distances.Add(follow.Distance);
            speeds.Add(c.animator!.Speed);
        }

        Assert.InRange(distances.Min(), 7.5f, 8.5f);
        Assert.Equal(10f, distances[^1]);
        Assert.Contains(0f, speeds);
        Assert.Equal(1f, speeds[^1]);

        // An action without these records moves neither.
        run.StepUntil(c.IsIdle, 60, "idle");
        run.Step();
        Press(0);
        // Eight frames are 0.4 s, long enough to enter the windows used above had they belonged to
        // this action.
        run.Step(8);
        Assert.Equal(10f, follow.Distance);
        Assert.Equal(1f, c.animator!.Speed);
    }
}
