/*
 * Checks that controller JSON becomes a working animation controller. The first class reads inline
 * files against a small in-memory asset table, compares the resulting objects, drives an animator
 * through an override, and then feeds in faulty files to check the error text. The second reads
 * the sample figure's real source file, rewrites its model references into packed ones and steps
 * an animator through running, striking, being hit and dying. Both use clips that place a bone at
 * a known height, so the bone's Y shows which clip is posing the rig.
 */
using System.Text;
using Morvane.Engine.Animation;
using Morvane.Engine.Assets.Content;

namespace Morvane.Engine.Tests.Animation;

public sealed class ControllerJsonTests : IDisposable
{
    /// <summary>
    /// The comment and the trailing comma after the last state are part of the test, because the
    /// reader has to accept both. Fields are left out on purpose too: Run has no "loop", and bRun
    /// has no default.
    /// </summary>
    private const string Figure = """
        {
          // The states the action code plays, by path.
          "parameters": [
            { "name": "Action", "type": "int", "default": 0 },
            { "name": "bRun", "type": "bool" },
            { "name": "Speed", "type": "float", "default": 1.5 }
          ],
          "layers": [ {
            "name": "Base Layer",
            "default": "Base Layer.Idle",
            "states": [
              { "path": "Base Layer.Idle", "clip": { "bundle": "model/figure.unity3d", "asset": "figure", "part": "idle" }, "loop": true,
                "transitions": [ { "to": "Base Layer.Run", "conditions": [ { "parameter": "bRun", "mode": "if" } ], "duration": 0.1 } ] },
              { "path": "Base Layer.Run", "clip": { "bundle": "model/figure.unity3d", "asset": "figure", "part": "run" }, "speed": 2,
                "transitions": [ { "to": "Base Layer.Idle", "conditions": [ { "parameter": "bRun", "mode": "ifNot" } ] } ] },
              { "path": "Combo_Machine.Attack01", "clip": { "bundle": "model/figure.unity3d", "asset": "figure", "part": "attack" },
                "transitions": [ { "to": "Base Layer.Idle", "exitTime": 0.9, "duration": 0.1 } ] },
            ],
            "anyState": [ { "to": "Combo_Machine.Attack01", "conditions": [ { "parameter": "Action", "mode": "equals", "value": 11 } ] } ]
          } ]
        }
        """;

    private readonly TestRun run = new();
    private readonly Assets assets = new();

    public ControllerJsonTests()
    {
        // The four clips have heights 0, 1, 2 and 3, so a pose read back from the bone tells them
        // apart. The spear's attack differs from the figure's in name as well, which lets the
        // override be checked by name and by pose.
        assets.Add(new AssetReference("model/figure.unity3d", "figure", "idle"), Rig.Clock("idle", 1f));
        assets.Add(new AssetReference("model/figure.unity3d", "figure", "run"), Rig.Clock("run", 0.5f, y: 1f, loop: true));
        assets.Add(new AssetReference("model/figure.unity3d", "figure", "attack"), Rig.Clock("attack", 0.6f, y: 2f, loop: false));
        assets.Add(new AssetReference("model/spear.unity3d", "spear", "attack"), Rig.Clock("attack_spear", 0.8f, y: 3f, loop: false));
    }

    public void Dispose() => run.Dispose();

    /// <summary>Assets found by their packed reference, as a loaded bundle finds them.</summary>
    private sealed class Assets : IAssetResolver
    {
        private readonly Dictionary<AssetReference, Asset> byReference = [];

        /// <summary>
        /// Adding a reference a second time replaces the earlier asset.
        /// </summary>
        public void Add(AssetReference reference, Asset asset) => byReference[reference] = asset;

        /// <summary>
        /// An unknown reference gives null instead of throwing, which leaves it to the reader to
        /// report the missing asset with its place in the file.
        /// </summary>
        public Asset? Resolve(AssetReference reference) => byReference.GetValueOrDefault(reference);
    }

    /// <summary>
    /// The path built here is the prefix the refusal test expects on its messages, so the two must
    /// change together.
    /// </summary>
    private AnimationController Read(string name, string json) =>
        ControllerJson.Read($"animatoroverride/{name}.controller.json", name, Encoding.UTF8.GetBytes(json), assets);

    [Fact]
    public void A_controller_file_reads_into_the_machine_it_describes()
    {
        // IsType demands the exact type, so this also checks that a file with "layers" gives a
        // StateMachine and not another kind of controller.
        var machine = Assert.IsType<StateMachine>(Read("figure", Figure));
        Assert.Equal(["Action", "bRun", "Speed"], machine.Parameters.Select(p => p.Name).ToArray());
        Assert.Equal(1.5f, machine.Parameters[2].Default);
        var layer = Assert.Single(machine.Layers);
        Assert.Equal(3, layer.States.Count);
        Assert.Equal(2f, layer.States[1].Speed);
        Assert.True(layer.States[0].Loop);
        // A "loop" the file leaves out stays null, which keeps it distinct from an explicit false.
        Assert.Null(layer.States[1].Loop);
        Assert.Equal(0.9f, layer.States[2].Transitions[0].ExitTime);
        Assert.Equal("attack", layer.States[2].Clip!.Name);

        // The machine must be registered before the spear file is read, since that file's
        // "override" is looked up through the same assets. The part is null because the reference
        // in the JSON names only a bundle and an asset.
        assets.Add(new AssetReference("animatoroverride/figure.unity3d", "figure", null), machine);
        var spear = Assert.IsType<OverrideController>(Read("spear", """
            {
              "override": { "bundle": "animatoroverride/figure.unity3d", "asset": "figure" },
              "clips": { "attack": { "bundle": "model/spear.unity3d", "asset": "spear", "part": "attack" } }
            }
            """));
        Assert.Equal("attack_spear", spear.Resolve(layer.States[2].Clip!).Name);
        // Check is given no resolver, so the references x and y need not exist. The call passes by
        // not throwing.
        ControllerJson.Check("spear.controller.json", Encoding.UTF8.GetBytes("""{ "override": { "bundle": "x", "asset": "y" } }"""));

        var rig = Rig.Make();
        var animator = Rig.Animate(rig, spear);
        run.Step();
        // 11 is the value the any-state transition compares with, so the next step enters Attack01
        // from Idle without a direct transition between the two.
        animator.SetInteger("Action", 11);
        run.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Combo_Machine.Attack01"));
        // Height 3 belongs to the spear's clip. The figure's own attack would give 2, so this
        // shows that the override reaches the pose and not just the lookup.
        Assert.Equal(3f, Rig.Bone(rig).Y);
    }

    /// <summary>
    /// Each row pairs a faulty file with a piece of the message it must cause, normally the JSON
    /// path followed by the reason. The "double" row also has an empty layer list, yet expects the
    /// parameter error, so parameters have to be checked before layers. The last row is cut off in
    /// mid-array and has no path to name, so it expects a line number.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [] }""", "$.layers: no layer")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "path": "L.A", "clip": { "bundle": "b", "asset": "nope" } } ] } ] }""", "$.layers[0].states[0].clip: no clip b:nope")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "path": "L.A", "clip": "idle" } ] } ] }""", "$.layers[0].states[0].clip: expected object")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "path": "L.A", "speeed": 2 } ] } ] }""", "layers[0].states[0]: unknown field \"speeed\"")]
    [InlineData("""{ "layers": [ { "name": "L", "default": "L.B", "states": [ { "path": "L.A" } ] } ] }""", "layers[0].default: 'L.B' is no state")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "path": "L.A", "transitions": [ { "to": "L.Z", "exitTime": 1 } ] } ] } ] }""", "layers[0].states[0].transitions[0].to: 'L.Z' is no state")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "path": "L.A", "transitions": [ { "to": "L.A" } ] } ] } ] }""", "transitions[0]: a transition needs conditions or an exit time")]
    [InlineData("""{ "parameters": [ { "name": "n", "type": "int" } ], "layers": [ { "name": "L", "anyState": [ { "to": "L.A", "conditions": [ { "parameter": "n", "mode": "if" } ] } ], "states": [ { "path": "L.A" } ] } ] }""", "anyState[0].conditions[0].mode: 'n' is a number")]
    [InlineData("""{ "parameters": [ { "name": "n", "type": "double" } ], "layers": [] }""", "parameters[0].type: 'double' is no parameter type")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "path": "L.A", "transitions": [ { "to": "L.A", "conditions": [ { "parameter": "x", "mode": "if" } ] } ] } ] } ] }""", "conditions[0].parameter: 'x' is no parameter")]
    [InlineData("""{ "override": { "bundle": "b", "asset": "missing" } }""", "$.override: no controller b:missing")]
    [InlineData("""{ "override": { "bundle": "model/figure.unity3d", "asset": "figure", "part": "idle" } }""", "$.override: model/figure.unity3d:figure#idle is a AnimationClip, not a controller")]
    [InlineData("""{ "layers": [ """, "line 1")]
    public void A_broken_controller_is_refused_with_its_place(string json, string message)
    {
        // Throws accepts only this exact exception type, so a parser exception that escaped
        // unwrapped would fail the row for truncated JSON.
        var ex = Assert.Throws<ContentException>(() => Read("broken", json));
        Assert.StartsWith("animatoroverride/broken.controller.json: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}

/// <summary>The sample figure's controller, as its source file has it, behaves as the action code expects.</summary>
public sealed class SampleControllerTests : IDisposable
{
    /// <summary>
    /// The step counts in the test below rest on this frame length: 20 steps are one second.
    /// </summary>
    private readonly TestRun run = new(frameSeconds: 0.05f);

    public void Dispose() => run.Dispose();

    private sealed class ResetState : StateHook
    {
        /// <summary>
        /// Clears the trigger value once a state is entered, so the number that caused the
        /// transition does not remain set.
        /// </summary>
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => animator.SetInteger("Action", 0);
    }

    private sealed class Clips : IAssetResolver
    {
        /// <summary>
        /// Heights 0 to 4 identify these clips, and parts made on demand get 5. A made clip is
        /// stored here under its part name, so asking again for that part returns the same
        /// instance.
        /// </summary>
        public Dictionary<string, AnimationClip> ByName { get; } = new()
        {
            ["idle"] = Rig.Clock("idle", 2.4f),
            ["run"] = Rig.Clock("run", 0.64f, y: 1f),
            ["attack"] = Rig.Clock("attack", 0.8f, y: 2f, loop: false),
            ["hit"] = Rig.Clock("hit", 0.45f, y: 3f, loop: false),
            ["dead"] = Rig.Clock("dead", 1.4f, y: 4f, loop: false),
        };

        // The figure's other clips (the combo's later strikes, the skills, the jump) stand in as one-second clips.
        public Asset? Resolve(AssetReference reference) =>
            reference is { Bundle: "model/figure.unity3d", Asset: "figure", Part: { } part }
                ? ByName.TryGetValue(part, out var clip) ? clip : ByName[part] = Rig.Clock(part, 1f, y: 5f, loop: false)
                : null;
    }

    /// <summary>
    /// Finds the repository root by climbing from the test's output folder until the solution file
    /// appears, so the test has to run from somewhere beneath that root.
    /// </summary>
    private static byte[] Source()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Morvane.slnx")))
        {
            dir = dir.Parent;
        }

        // The packer's rewriting of references, for the one model the file names.
        var text = File.ReadAllText(Path.Combine(dir.FullName, "sample/art/content/animatorOverride/figure.controller.json"));
        // Turns { "ref": "model/figure.glb#run" } into the bundle, asset and part form with part
        // "run", the only shape the Clips resolver answers. References to other models are left as
        // they are.
        return Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(text,
            "\\{\\s*\"ref\":\\s*\"model/figure.glb#(\\w+)\"\\s*\\}", "{ \"bundle\": \"model/figure.unity3d\", \"asset\": \"figure\", \"part\": \"$1\" }"));
    }

    [Fact]
    public void The_figure_runs_strikes_flinches_and_falls_through_its_controller()
    {
        // The hook is registered by name before the controller is read and animated. The later
        // check that Action has returned to 0 depends on it, as nothing else in the test resets
        // that parameter.
        StateHooks.Current.Register("ResetState", () => new ResetState());
        var controller = (StateMachine)ControllerJson.Read("figure.controller.json", "figure", Source(), new Clips());
        string[] paths =
        [
            "Base Layer.Idle", "Base Layer.Idle02", "Base Layer.Idle03", "Base Layer.Idle_other", "Base Layer.Run", "Base Layer.Rush",
            "Base Layer.Dazuo", "Base Layer.Dead", "Base Layer.Collect", "Base Layer.Jump", "Ride_Machine.Ride_idle", "Ride_Machine.Ride_run",
            "Combo_Machine.Attack01", "Combo_Machine.Attack04", "Skill_Machine.Skill00", "Skill_Machine.Skill10",
            "Hit_Machine.Hit", "Hit_Machine.Hit_Fukong", "Hit_Machine.Hit_Up",
        ];
        var rig = Rig.Make();
        var animator = Rig.Animate(rig, controller);
        // The path is passed as the assertion's message, so a failure names the state that is
        // missing.
        Assert.All(paths, p => Assert.True(animator.HasState(0, Animator.StringToHash(p)), p));

        run.Step();
        animator.SetBool("bRun", true);
        run.Step(5);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.Run"));

        // bRun is cleared before the strike so that the figure can come to rest in Idle afterwards
        // instead of being sent back to Run.
        animator.SetBool("bRun", false);
        animator.Play("Combo_Machine.Attack01", 0, 0f);
        run.Step(2);
        Assert.Equal(2f, Rig.Bone(rig).Y, 3);
        // With the two steps before, 1.1 seconds have passed since Play, which outlasts the 0.8
        // second attack and leaves time for the change to Idle.
        run.Step(20);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.Idle"));

        animator.SetInteger("Action", 31);
        run.Step(2);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Hit_Machine.Hit"));
        Assert.Equal(0, animator.GetInteger("Action"));
        // Fourteen steps are 0.7 seconds, longer than the 0.45 second hit clip, so the flinch has
        // to end by itself.
        run.Step(14);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.Idle"));

        animator.Play("Base Layer.Dead", 0, 0f);
        // Three seconds is over twice the length of the dead clip. The state and the height must
        // both still be those of Dead, so the figure does not get up again.
        run.Step(60);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.Dead"));
        Assert.Equal(4f, Rig.Bone(rig).Y, 3);
        Assert.Empty(run.Errors);
    }
}
