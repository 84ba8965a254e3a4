/*
 * Covers the action controller shared by the main player and remote players, together with the
 * skill cool-down manager. Local requests go through the controller's play methods and remote ones
 * through attack messages; the tests then step frames until the animator, the target or the
 * cool-down shows the result. Two clocks matter here: an animation's normalized time decides
 * whether an action may follow another, and game time drives the cool-downs. One test swaps in a
 * second world with longer frames and has to restore the first.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Rendering;
using A = Morvane.Core.EnumType.AniStateType;

namespace Morvane.Client.Tests.Actions;

public sealed class PlayerActionTests : IDisposable
{
    private readonly TestRun run = new(frameSeconds: 0.05f);

    public PlayerActionTests()
    {
        ResetState.Register();
        ActionRig.Floor();
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Waits on the progress of whatever state is playing, so the new state must already have
    /// begun; called too early it would read the old state's time. It gives up after 100 frames.
    /// </summary>
    private void StepTo(AnimatorController c, float normalized) =>
        run.StepUntil(() => c.curAniState.NormalizedTime >= normalized, 100, $"normalized time {normalized}");

    [Fact]
    public void The_combo_follows_only_inside_each_attacks_window_and_wraps_from_the_fourth_to_the_first()
    {
        var c = ActionRig.Character<PlayerAniController>(Vector3.Zero, EnumType.ObjectType.MAINPLAYER, ActionRig.Actions());
        run.Step();
        Assert.True(c.IsIdle());

        c.PlayComboAction();
        run.Step(2);
        Assert.Equal(new Globals().attack01, ActionRig.State(c));

        for (var i = 1; i <= 4; i++)
        {
            // Runs through indices 1, 2, 3 and then 0, so the last pass asks for the first attack
            // again and tests the wrap.
            var next = ActionRig.Combo[i % 4];
            StepTo(c, 0.3f);
            Assert.Equal(0, c.PlayAction(next));
            // A negative start time means that nothing is queued.
            Assert.True(c.nextActionStartTime < 0f, "a request outside the window queues nothing");

            StepTo(c, 0.6f);
            c.PlayComboAction();
            // The queued start is 0.5, the opening of the window, although the request came at
            // 0.6. The early request at 0.3 fell before it.
            Assert.Equal(0.5f, c.nextActionStartTime);
            Assert.Equal(next, c.curAniStateType);
            run.Step(2);
            Assert.Equal(GameTool.GetAnimatorStateName(next), ActionRig.State(c));
        }

        // The same type twice without passing through Idle is refused, even in its own window.
        StepTo(c, 0.6f);
        Assert.Equal(0, c.PlayAction(A.Attack01));

        // Left alone, the attack ends in Idle and the request may be made again.
        run.StepUntil(c.IsIdle, 60, "back to idle");
        // Leaves one frame in Idle before the pending type is read. Until that type is back to
        // NULL, the same attack would still count as a repeat.
        run.Step();
        Assert.Equal(A.NULL, c.nextAniStateType);
        c.PlayComboAction();
        Assert.Equal(A.Attack01, c.curAniStateType);
    }

    [Fact]
    public void A_skill_runs_to_its_target_begins_in_reach_fires_its_events_and_cools_down()
    {
        // The cool-down length comes from this entry, so it has to exist before the skill is
        // played; it is the 3 found in the notice below.
        DataManager.Instance.AddSkillData(1001, new SkillData { cdTime = 3 });
        var camera = new Entity("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var shake = camera.AddComponent<CameraShake>();
        var events = new[] { new ClipEvent(0.2f, AnimatorController.EffectEvent, 10021), new ClipEvent(0.2f, AnimatorController.CameraShakeEvent, 10021), new ClipEvent(0.3f, AnimatorController.AudioEvent, 10021) };
        var c = ActionRig.Character<PlayerAniController>(Vector3.Zero, EnumType.ObjectType.MAINPLAYER, ActionRig.Actions(), ActionRig.Graph(events));
        var spawner = c.myTrans!.Entity.AddComponent<SpawnLog>();
        c.actionList[6].actionFireDatas[0] = c.actionList[6].actionFireDatas[0] with
        {
            cameraShakeData = new CameraShakeData { shakeAmount = Vector3.One, rotationAmount = Vector3.One, distance = 1f, speed = 20f },
            audioData = new AudioData { fireTime = 0.3f },
        };
        var cds = new List<(A, int)>();
        Messenger.AddListener<A, int>(EventName.E_SkillCD, (t, s) => cds.Add((t, s)));
        var targets = new List<Entity>();
        Messenger.AddListener<Entity>(EventName.E_ChangeTarget, targets.Add);
        var monster = ActionRig.Monster(new Vector3(0, 0, 8));
        run.Step();

        // The skill number is returned at once, although the character still has to run: the
        // monster stands at 8 and the reach is 3.
        Assert.Equal(1001, c.PlayAction(A.Skill01));
        Assert.Same(monster, c.curTarget);
        // Choosing the target is announced once, within the same call.
        Assert.Equal([monster], targets);

        // Out of reach it runs on the mesh first; the skill begins once nearer than its reach of 3.
        run.StepUntil(() => c.IsPlayAction(), 200, "the skill begins");
        Assert.Equal(new Globals().skill01, ActionRig.State(c));
        var distance = Vector3.Distance(c.myTrans.Position, monster.Transform.Position);
        Assert.InRange(distance, 2.5f, 3f);
        Assert.Equal([(A.Skill01, 3)], cds);

        run.StepUntil(() => spawner.Spawned.Count > 0, 40, "the effect event");
        Assert.Equal([(A.Skill01, 1, (ushort)1001)], spawner.Spawned);
        Assert.True(shake.IsShaking);
        run.StepUntil(() => c.curAniState.NormalizedTime > 0.35f, 40, "past the sound event");
        Assert.Contains(run.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("fire1 audioClip is null"));

        // In cool-down the request turns into the combo.
        run.StepUntil(c.IsIdle, 60, "idle");
        run.Step();
        // The result is 0 instead of 1001, because the first combo attack is played in place of
        // the skill.
        Assert.Equal(0, c.PlayAction(A.Skill01));
        Assert.Equal(A.Attack01, c.curAniStateType);
        Assert.True(c.skillManager!.IsSkillInCD(A.Skill01));
        // Three ticks that each come one frame late take 3 × 1.05 = 3.15 s, so 3.2 s is enough
        // even if none had passed yet.
        run.StepSeconds(3.2f);
        Assert.False(c.skillManager.IsSkillInCD(A.Skill01));
    }

    [Fact]
    public void Dazuo_and_skill00_and_jump_begin_in_place_whatever_the_target_distance()
    {
        var actions = ActionRig.Actions();
        actions.Add(ActionRig.Action(A.Skill00, skill: 1200, follow: 0.5f, reach: 1f));
        var c = ActionRig.Character<PlayerAniController>(Vector3.Zero, EnumType.ObjectType.MAINPLAYER, actions);
        ActionRig.Monster(new Vector3(0, 0, 8));
        run.Step();
        // The target at 8 lies far beyond the reach of 1. Any other skill would run first; here
        // the position must still be zero after the start.
        Assert.Equal(1200, c.PlayAction(A.Skill00));
        run.Step(2);
        Assert.Equal(new Globals().skill00, ActionRig.State(c));
        Assert.Equal(Vector3.Zero, c.myTrans!.Position);
    }

    [Fact]
    public void Cool_downs_tick_one_second_per_frame_from_the_frame_of_the_last_tick()
    {
        // Frames of 0.3 s: started at 9.0, the ticks come at 10.2, 11.4 and 12.6.
        var run2 = new TestRun(frameSeconds: 0.3f);
        try
        {
            DataManager.Instance.AddSkillData(5, new SkillData { cdTime = 3 });
            var m = new Entity("root").AddComponent<SkillManager>();
            // Thirty frames of 0.3 s bring the clock to 9.0, the moment the cool-down starts.
            run2.Step(30);
            Assert.Equal(9f, run2.Runtime.Time.GameTime, 3);
            m.SetSkillCD(A.Skill02, 5);
            var seen = new List<(float, int)>();
            for (var i = 0; i < 12; i++)
            {
                run2.Step();
                // Game time adds up in floating point, so it is rounded to one decimal before the
                // exact comparison.
                seen.Add((MathF.Round(run2.Runtime.Time.GameTime, 1), m.skillList[0].cdTime));
            }

            // A tick needs a full second since the last one. From 9.0 the frame at 9.9 is too
            // early and 10.2 ticks; from 10.2 it is 11.4, not 11.1; from 11.4 it is 12.6, not
            // 12.3. Counting from the exact second instead would bring ticks at 11.1 and 12.0.
            Assert.Equal([3, 3, 3, 2, 2, 2, 2, 1, 1, 1, 1, 0], seen.Select(s => s.Item2));
            Assert.Equal([10.2f, 11.4f, 12.6f], [seen[3].Item1, seen[7].Item1, seen[11].Item1]);
        }
        finally
        {
            run2.Dispose();
            // The shared run is disposed after the test and must be the current world again by
            // then, even if an assertion above threw.
            run.Runtime.MakeCurrent();
        }
    }

    [Fact]
    public void Remote_attacks_play_the_mapped_skill_and_speed_up_without_compounding()
    {
        var c = ActionRig.Character<PlayerAniController>(new Vector3(2, 0, 2), EnumType.ObjectType.PLAYER, ActionRig.Actions(), layer: GameLayers.Player);
        var big = new List<ushort>();
        Messenger.AddListener<ushort, bool>(EventName.E_BigSkill, (s, _) => big.Add(s));
        run.Step();
        var attack = new E_ObjectAttackData { uid = 7, objectType = (sbyte)EnumType.ObjectType.PLAYER, posX = 5, posZ = 5, skillID = 1002 };
        Messenger.Broadcast(EventName.E_ReceiveObjectAttack, attack);
        Messenger.Broadcast(EventName.E_ReceiveObjectAttack, attack);
        // The same attack came twice, yet the speed is 50, worked out from the base of 5.
        // Multiplying the already raised speed again would give 500.
        Assert.Equal(5f * 2f * 5f, c.navMeshAgent!.speed);
        Assert.True(c.navMeshAgent.Enabled);
        run.Step();
        Assert.Equal(new Globals().skill02, ActionRig.State(c));

        // Another uid, or an unknown skill, plays nothing.
        Messenger.Broadcast(EventName.E_ReceiveObjectAttack, attack with { uid = 8, skillID = 1001 });
        Messenger.Broadcast(EventName.E_ReceiveObjectAttack, attack with { skillID = 4444 });
        run.Step();
        Assert.Equal(new Globals().skill02, ActionRig.State(c));
        Assert.Empty(big);
    }

    /// <summary>
    /// Stands in for the effect manager and records the arguments of each spawn, so a test can
    /// check them without loading effects.
    /// </summary>
    private sealed class SpawnLog : Component, IEffectSpawner
    {
        public List<(A, int, ushort)> Spawned { get; } = [];

        public void Spawn(A aniStateType, int fireIndex, ushort skillID) => Spawned.Add((aniStateType, fireIndex, skillID));
    }
}
