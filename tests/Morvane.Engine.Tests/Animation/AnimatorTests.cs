/*
 * Tests the Animator's state machine and its neighbours, such as clip events, override controllers
 * and joint followers, by stepping a run and reading back states and bones. Clips from Rig.Clock
 * make the bone tell the outcome: its x is the clip's time in seconds, and its y is a constant
 * that tells one clip from another. A Play call or a parameter set between steps moves the state
 * machine in the next step, so expected values are counted in frames from there.
 */
using Morvane.Engine.Animation;

namespace Morvane.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own run, which
    /// Dispose ends.
    /// </summary>
    private readonly TestRun run = new(frameSeconds: Frame);

    public void Dispose() => run.Dispose();

    private static ControllerState State(string path, AnimationClip? clip, params StateTransition[] transitions) =>
        new(path, clip) { Transitions = transitions };

    [Fact]
    public void An_animator_starts_once_active_with_a_controller_and_its_normalized_time_runs_past_one()
    {
        var rig = Rig.Make();
        rig.SetActive(false);
        var looping = Rig.Clock("walk", 1f);
        var once = Rig.Clock("wave", 1f, y: 2f, loop: false);
        var animator = Rig.Animate(rig, Rig.Machine([State("Base Layer.Walk", looping), State("Base Layer.Wave", once)]));
        Assert.False(animator.IsInitialized);

        rig.SetActive(true);
        Assert.True(animator.IsInitialized);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.Walk"));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Walk"));

        // 45 frames are 1.5 s of a 1 s clip: the normalized time keeps the whole loop and reads
        // 1.5, while the pose wraps round to 0.5 s.
        run.Step(45);
        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal(1.5f, info.NormalizedTime, 3);
        Assert.Equal(1f, info.Length);
        Assert.Equal(0.5f, Rig.Bone(rig).X, 3);

        // A state that does not loop holds its last pose while its time goes on.
        animator.Play("Base Layer.Wave");
        run.Step(45);
        Assert.Equal(1.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 2);
        Assert.Equal(new Vector3(1, 2, 0), Rig.Bone(rig));

        animator.Controller = null;
        Assert.False(animator.IsInitialized);
        Assert.Equal(0, animator.GetCurrentStateInfo(0).FullPathHash);
    }

    [Fact]
    public void Play_takes_effect_at_the_next_step_from_the_given_normalized_time_and_speed_scales_time()
    {
        var rig = Rig.Make();
        var animator = Rig.Animate(rig, Rig.Machine([State("Base Layer.A", Rig.Clock("a", 2f)), State("Base Layer.B", Rig.Clock("b", 2f, y: 1f))]));
        run.Step();
        // A quarter of a 2 s clip is 0.5 s. The request waits for the next step, and that step
        // also adds its own frame, hence 0.5 + 1/30.
        animator.Play("Base Layer.B", 0, 0.25f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.A"));
        run.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.B"));
        Assert.Equal(0.5f + Frame, Rig.Bone(rig).X, 4);

        animator.Speed = 2f;
        // Three frames at double speed count as six, which with the one already run makes seven.
        run.Step(3);
        Assert.Equal(0.5f + (7 * Frame), Rig.Bone(rig).X, 3);
        animator.Speed = 0f;
        run.Step(3);
        Assert.Equal(0.5f + (7 * Frame), Rig.Bone(rig).X, 3);

        // Asked for twice, a state that does not exist is warned of once.
        animator.Play("Base Layer.Nowhere");
        animator.Play("Base Layer.Nowhere");
        Assert.Single(run.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Base Layer.Nowhere'"));
    }

    [Fact]
    public void A_cross_fade_blends_both_states_by_the_time_it_has_run()
    {
        var rig = Rig.Make();
        var toRun = new StateTransition("Base Layer.Run", [new TransitionCondition("bRun", ConditionMode.If)]) { Duration = 0.5f };
        var animator = Rig.Animate(rig, Rig.Machine(
            [State("Base Layer.Idle", Rig.Clock("idle", 1f), toRun), State("Base Layer.Run", Rig.Clock("run", 1f, y: 10f))],
            [new ParameterDefinition("bRun", ParameterType.Bool)]));
        run.Step(5);
        animator.SetBool("bRun", true);
        Assert.True(animator.GetBool("bRun"));

        run.Step(); // the transition is taken: weight 0 so far
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextStateInfo(0).IsName("Base Layer.Run"));
        Assert.Equal(0f, Rig.Bone(rig).Y, 4);

        // Six frames are 0.2 s of a 0.5 s fade, a weight of 0.4, so y stands at 4 between 0 and
        // 10.
        run.Step(6);
        Assert.Equal(10f * (6 * Frame) / 0.5f, Rig.Bone(rig).Y, 2);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.Idle"));

        run.Step(9);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.Run"));
        Assert.Equal(10f, Rig.Bone(rig).Y, 4);

        // The destination's time ran from the start of the fade.
        Assert.Equal(15 * Frame, animator.GetCurrentStateInfo(0).NormalizedTime, 3);

        // CrossFade asks for the same from code.
        animator.CrossFade("Base Layer.Idle", 0.2f);
        run.Step(4);
        Assert.True(animator.IsInTransition(0));
        run.Step(3);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.Idle"));
    }

    [Fact]
    public void An_exit_time_below_one_recurs_every_loop_and_waits_for_the_conditions()
    {
        var rig = Rig.Make();
        // The condition counts when the time passes the half of a loop, so setting "go" at another
        // moment does not let A leave at once.
        var leave = new StateTransition("Base Layer.B", [new TransitionCondition("go", ConditionMode.If)]) { ExitTime = 0.5f };
        var back = new StateTransition("Base Layer.A", []) { ExitTime = 1f };
        var animator = Rig.Animate(rig, Rig.Machine(
            [State("Base Layer.A", Rig.Clock("a", 1f), leave), State("Base Layer.B", Rig.Clock("b", 1f, loop: false), back)],
            [new ParameterDefinition("go", ParameterType.Bool)]));

        // The first pass of 0.5 finds "go" false; setting it later waits for the next pass, at 1.5.
        run.Step(21);
        animator.SetBool("go", true);
        // 21 + 23 frames are 1.467 s, just short of 1.5; two more make 1.533 s and pass it.
        run.Step(23);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.A"));
        run.Step(2);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.B"));

        // An exit time of 1 without conditions leaves once, at the end of the clip.
        animator.SetBool("go", false);
        // B is 30 frames long and began a frame or so ago: after 28 more it is still playing,
        // after 32 it has ended.
        run.Step(28);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.B"));
        run.Step(4);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.A"));
    }

    [Fact]
    public void A_trigger_lets_one_transition_through_and_is_used_up()
    {
        var rig = Rig.Make();
        var animator = Rig.Animate(rig, Rig.Machine(
            [
                State("Base Layer.A", Rig.Clock("a", 1f), new StateTransition("Base Layer.B", [new TransitionCondition("hit", ConditionMode.If)])),
                State("Base Layer.B", Rig.Clock("b", 0.2f, loop: false), new StateTransition("Base Layer.A", []) { ExitTime = 1f }),
            ],
            [new ParameterDefinition("hit", ParameterType.Trigger)]));
        run.Step();
        animator.SetTrigger("hit");
        run.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.B"));
        // Taking the transition has cleared the trigger, which GetBool can read like a bool.
        Assert.False(animator.GetBool("hit"));
        // B lasts six frames, so ten bring the animator back to A; the ten after that show that no
        // leftover trigger sends it to B again.
        run.Step(10);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.A"));
        run.Step(10);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.A"));

        animator.SetTrigger("hit");
        animator.ResetTrigger("hit");
        run.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.A"));
    }

    /// <summary>
    /// Records each state entry and sets Action back to 0, so that the any-state transition waiting
    /// for 31 is not left open for as long as the state plays.
    /// </summary>
    private sealed class ResetAction : StateHook
    {
        /// <summary>
        /// Static because the hooks are built by the registered factory, out of the test's reach;
        /// the list outlives a test, so the test clears it first.
        /// </summary>
        public static readonly List<(Animator Animator, string State, ResetAction Hook)> Entered = [];

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
        {
            Entered.Add((animator, state.Name, this));
            animator.SetInteger("Action", 0);
        }
    }

    [Fact]
    public void Any_state_transitions_and_state_hooks_run_on_entry_with_one_hook_per_animator()
    {
        ResetAction.Entered.Clear();
        StateHooks.Current.Register("ResetAction", () => new ResetAction());
        var toHit = new StateTransition("Hit_Machine.Hit", [new TransitionCondition("Action", ConditionMode.Equals, 31)]) { Duration = 0.1f };
        var machine = Rig.Machine(
            [
                new ControllerState("Base Layer.Idle", Rig.Clock("idle", 1f)) { Hooks = ["ResetAction"] },
                new ControllerState("Hit_Machine.Hit", Rig.Clock("hit", 0.5f, loop: false))
                {
                    Hooks = ["ResetAction"],
                    Transitions = [new StateTransition("Base Layer.Idle", []) { ExitTime = 1f }],
                },
            ],
            [new ParameterDefinition("Action", ParameterType.Int)],
            [toHit]);
        var first = Rig.Animate(Rig.Make("one"), machine);
        var second = Rig.Animate(Rig.Make("two"), machine);
        run.Step();
        Assert.Equal(2, ResetAction.Entered.Count); // each default state, once
        Assert.NotSame(ResetAction.Entered[0].Hook, ResetAction.Entered[1].Hook);

        first.SetInteger("Action", 31);
        run.Step();
        Assert.True(first.GetNextStateInfo(0).IsName("Hit_Machine.Hit"));
        Assert.Equal(0, first.GetInteger("Action")); // the hook ran at the start of the fade
        // Hit is 0.5 s long, or 15 frames, and its time runs during the fade, so 20 frames are
        // enough to play it out and return to Idle.
        run.Step(20);
        Assert.True(first.GetCurrentStateInfo(0).IsName("Base Layer.Idle"));
        // The first two entries are the two animators' default states; the last two are from the
        // first alone, as the second keeps its own Action value.
        Assert.Equal(["Base Layer.Idle", "Base Layer.Idle", "Hit_Machine.Hit", "Base Layer.Idle"],
            ResetAction.Entered.Select(e => e.State).ToArray());
        Assert.True(second.GetCurrentStateInfo(0).IsName("Base Layer.Idle"));

        // Without the hook's reset an any-state transition does not restart the state it leads to.
        var plain = Rig.Machine(
            [State("Base Layer.Idle", Rig.Clock("idle", 1f)), State("Hit_Machine.Hit", Rig.Clock("hit", 2f))],
            [new ParameterDefinition("Action", ParameterType.Int)],
            [toHit with { Duration = 0f }]);
        var third = Rig.Animate(Rig.Make("three"), plain);
        third.SetInteger("Action", 31);
        // The first step takes the transition at time 0 and 29 frames follow, so the 2 s clip
        // reads 0.483. A state restarted in every frame would stay near 0.
        run.Step(30);
        Assert.True(third.GetCurrentStateInfo(0).IsName("Hit_Machine.Hit"));
        Assert.Equal(29 * Frame / 2f, third.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Clip_events_fire_once_per_loop_by_name_on_the_animators_own_object()
    {
        // In the steps taken here 0.07 s does not land on a half or whole second, so the events at
        // 0.5 and at each new loop fall between two frames.
        using var slow = new TestRun(frameSeconds: 0.07f);
        var rig = Rig.Make();
        var log = rig.AddComponent<EventLog>();
        var other = rig.Transform.Find("Bone")!.Entity.AddComponent<EventLog>();
        var clip = Rig.Clock("loop", 1f, 0f, true, new ClipEvent(0f, "Begin", 1), new ClipEvent(0.5f, "OnEffectEvent", 10021));
        var once = Rig.Clock("once", 0.3f, 0f, false, new ClipEvent(0.2f, "OnAudioEvent", 10011));
        var animator = Rig.Animate(rig, Rig.Machine([State("Base Layer.Loop", clip), State("Base Layer.Once", once)]));

        slow.Step(48); // 3.36 s: four starts (0, 1, 2, 3) and three middles
        Assert.Equal(4, log.Heard.Count(h => h.Function == "Begin"));
        Assert.Equal(3, log.Heard.Count(h => h is ("OnEffectEvent", 10021, _)));
        Assert.Empty(other.Heard);

        // Each event fires in the step that passes its time, never twice.
        Assert.Equal(log.Heard.Count, log.Heard.Distinct().Count());

        log.Heard.Clear();
        animator.Play("Base Layer.Once");
        // 1.4 s is more than four times the clip's length, yet as it does not loop its event comes
        // once.
        slow.Step(20);
        Assert.Single(log.Heard);
        Assert.Equal(("OnAudioEvent", 10011), (log.Heard[0].Function, log.Heard[0].Argument));
    }

    [Fact]
    public void An_override_swaps_clips_by_name_and_reports_the_clips_it_plays()
    {
        var idle = Rig.Clock("idle", 1f);
        var attack = Rig.Clock("attack", 0.5f);
        var machine = Rig.Machine([State("Base Layer.Idle", idle), State("Combo_Machine.Attack01", attack)]);
        var swapped = Rig.Clock("idle_spear", 2f, y: 5f);
        var overridden = new OverrideController("spear", machine) { ["idle"] = swapped };
        // Overrides stack, with both keyed by the machine's own clip names: idle comes from the
        // lower one and attack from this one. The machine's list stays as it was, so other
        // animators can go on sharing it.
        var twice = new OverrideController("spear_fast", overridden) { ["attack"] = Rig.Clock("attack_fast", 0.25f) };

        Assert.Equal(["idle_spear", "attack"], overridden.AnimationClips.Select(c => c.Name).ToArray());
        Assert.Equal(["idle_spear", "attack_fast"], twice.AnimationClips.Select(c => c.Name).ToArray());
        Assert.Equal(["idle", "attack"], machine.AnimationClips.Select(c => c.Name).ToArray());

        var plain = Rig.Make("plain");
        var spear = Rig.Make("spear");
        Rig.Animate(plain, machine);
        var a = Rig.Animate(spear, twice);
        run.Step(3);
        Assert.Equal(0f, Rig.Bone(plain).Y);
        Assert.Equal(5f, Rig.Bone(spear).Y);
        Assert.Equal(2f, a.GetCurrentStateInfo(0).Length);

        // A new controller takes over at once, from its default state.
        a.Controller = machine;
        // The new state is read here before any step, unlike after Play; the pose is checked after
        // one.
        Assert.Equal(1f, a.GetCurrentStateInfo(0).Length);
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
        run.Step();
        Assert.Equal(0f, Rig.Bone(spear).Y);
    }

    [Fact]
    public void Switching_off_starts_over_and_rebind_restores_the_first_pose()
    {
        var rig = Rig.Make();
        var animator = Rig.Animate(rig, Rig.Machine(
            [State("Base Layer.A", Rig.Clock("a", 1f, y: 3f))],
            [new ParameterDefinition("speed", ParameterType.Float, 2.5f)]));
        run.Step(10);
        animator.SetFloat("speed", 7f);
        // Switching off drops the state and the parameters: the 7 set above gives way to the
        // declared 2.5, and the time to 0.
        rig.SetActive(false);
        Assert.False(animator.IsInitialized);
        rig.SetActive(true);
        Assert.Equal(2.5f, animator.GetFloat("speed"));
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);

        run.Step(10);
        Assert.Equal(3f, Rig.Bone(rig).Y);
        // Rebind puts the bone back where it was before the first clip moved it, without needing a
        // step.
        animator.Rebind();
        Assert.Equal(Vector3.Zero, Rig.Bone(rig));
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Clips_move_any_transform_a_camera_too_and_copies_animate_on_their_own()
    {
        var camera = new Entity("Main Camera");
        // An empty path means the animator's own entity. Moving 20 units in 2 s, it is at 10 after
        // 30 frames.
        var fly = new AnimationClip("fly", [new TransformCurve("", new Vector3Curve(Interpolation.Linear, [0f, 2f], [Vector3.Zero, new Vector3(0, 0, 20)]))]);
        Rig.Animate(camera, Rig.Machine([State("Base Layer.fly", fly)]));
        run.Step(30);
        Assert.Equal(10f, camera.Transform.Position.Z, 3);

        var template = Entity.CreateTemplate("figure");
        var bone = Entity.CreateTemplate("Bone");
        bone.Transform.SetParent(template.Transform, false);
        Rig.Animate(template, Rig.Machine([State("Base Layer.A", Rig.Clock("a", 1f)), State("Base Layer.B", Rig.Clock("b", 1f, y: 4f))]));
        var one = EngineObject.Instantiate(template);
        var two = EngineObject.Instantiate(template);
        // Play on one copy must leave the other in its default state, and neither may move the
        // template's own bone.
        two.GetComponent<Animator>()!.Play("Base Layer.B");
        run.Step(3);
        Assert.Equal(0f, Rig.Bone(one).Y);
        Assert.Equal(4f, Rig.Bone(two).Y);
        Assert.Equal(Vector3.Zero, bone.Transform.LocalPosition);
    }

    [Fact]
    public void An_animator_culled_when_unseen_stands_still_while_one_that_always_animates_goes_on()
    {
        var seen = Rig.Make("always");
        var unseen = Rig.Make("culled");
        // The renderer is what can go unseen: this test places no camera to show it, so the
        // animator is culled, while the other rig keeps the default mode.
        unseen.Transform.Find("Bone")!.Entity.AddComponent<Morvane.Engine.Rendering.MeshRenderer>();
        var machine = Rig.Machine([State("Base Layer.A", Rig.Clock("a", 1f))]);
        Rig.Animate(seen, machine);
        var culled = Rig.Animate(unseen, machine);
        culled.CullingMode = AnimatorCullingMode.CullCompletely;
        run.Step(10);
        Assert.Equal(10 * Frame, Rig.Bone(seen).X, 4);
        Assert.Equal(0f, Rig.Bone(unseen).X);
        Assert.Equal(0f, culled.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void An_attachment_follows_its_joint_after_the_animators_have_moved_it()
    {
        var rig = Rig.Make();
        var swing = new AnimationClip("swing", [new TransformCurve("Bone", rotation: new QuaternionCurve(
            Interpolation.Linear, [0f, 1f], [Quaternion.Identity, Angles.FromEuler(0, 0, 90)]))]);
        Rig.Animate(rig, Rig.Machine([State("Base Layer.Swing", swing)]));
        var hand = new Entity("WP_R");
        hand.Transform.SetParent(rig.Transform, false);
        var tip = rig.Transform.Find("Bone/Tip")!;
        var follower = hand.AddComponent<JointFollower>();
        follower.Joint = tip;
        // The offset is in the joint's space; with the rig scaled by 2 below, 0.5 comes out as one
        // unit in the world.
        follower.Offset = Matrix4x4.CreateTranslation(0, 0.5f, 0);
        rig.Transform.Position = new Vector3(5, 0, 0);
        rig.Transform.LocalScale = new Vector3(2, 2, 2);

        run.Step(15);
        // Worked out from the joint after the step. The swing turns 3° a frame, so a follower run
        // before the animators would be a frame behind and miss the 0.01° limit.
        var expected = tip.TransformPoint(new Vector3(0, 0.5f, 0));
        Assert.True(Vector3.Distance(expected, hand.Transform.Position) < 1e-4f, $"{expected} vs {hand.Transform.Position}");
        Assert.True(Angles.Angle(tip.Rotation, hand.Transform.Rotation) < 0.01f);

        // A model shrunk to nothing does not upset it.
        rig.Transform.LocalScale = Vector3.Zero;
        run.Step();
        // A zero scale on the parent cannot be inverted, and dividing by it would leave NaN or
        // infinity in the local position.
        Assert.True(Numbers.IsFinite(hand.Transform.LocalPosition));
    }

    [Fact]
    public void A_crowd_of_animators_posed_side_by_side_each_shows_its_own_time()
    {
        // Enough animators for the pose workers to share them, each at a speed of its own.
        var clip = Rig.Clock("walk", 1f);
        var rigs = Enumerable.Range(0, 100).Select(i =>
        {
            var rig = Rig.Make("rig" + i);
            Rig.Animate(rig, Rig.Machine([State("Base Layer.Walk", clip)])).Speed = 0.5f + (i * 0.005f);
            return rig;
        }).ToList();

        for (var round = 1; round <= 3; round++)
        {
            run.Step(15);
            for (var i = 0; i < rigs.Count; i++)
            {
                // The clip loops each second, so whole loops are taken off: rig 99 runs at 0.995
                // and after 45 frames, 1.5 s, expects 1.4925 - 1 = 0.4925.
                var expected = (round * 15 * Frame * (0.5f + (i * 0.005f))) % 1f;
                var x = Rig.Bone(rigs[i]).X;
                Assert.True(MathF.Abs(expected - x) < 1e-3f, $"rig {i} at {x}, not {expected}, after {round * 15} frames");
            }
        }
    }
}
