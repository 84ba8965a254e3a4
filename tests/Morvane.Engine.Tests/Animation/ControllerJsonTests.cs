using Morvane.Engine.Animation;

namespace Morvane.Engine.Tests.Animation;

public sealed class ControllerJsonTests : IDisposable
{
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
              { "path": "Base Layer.Idle", "clip": "idle", "loop": true,
                "transitions": [ { "to": "Base Layer.Run", "conditions": [ { "parameter": "bRun", "mode": "if" } ], "duration": 0.1 } ] },
              { "path": "Base Layer.Run", "clip": "run", "speed": 2,
                "transitions": [ { "to": "Base Layer.Idle", "conditions": [ { "parameter": "bRun", "mode": "ifNot" } ] } ] },
              { "path": "Combo_Machine.Attack01", "clip": "attack",
                "transitions": [ { "to": "Base Layer.Idle", "exitTime": 0.9, "duration": 0.1 } ] },
            ],
            "anyState": [ { "to": "Combo_Machine.Attack01", "conditions": [ { "parameter": "Action", "mode": "equals", "value": 11 } ] } ]
          } ]
        }
        """;

    private readonly TestRun run = new();
    private readonly Dictionary<string, AnimationClip> clips = new()
    {
        ["idle"] = Rig.Clock("idle", 1f),
        ["run"] = Rig.Clock("run", 0.5f, y: 1f, loop: true),
        ["attack"] = Rig.Clock("attack", 0.6f, y: 2f, loop: false),
        ["attack_spear"] = Rig.Clock("attack_spear", 0.8f, y: 3f, loop: false),
    };

    private readonly Dictionary<string, AnimationController> controllers = [];

    public void Dispose() => run.Dispose();

    private ControllerSources Sources => new(clips.GetValueOrDefault, controllers.GetValueOrDefault);

    [Fact]
    public void A_controller_file_reads_into_the_machine_it_describes()
    {
        var machine = Assert.IsType<StateMachine>(ControllerJson.Read("figure", Figure, Sources));
        Assert.Equal(["Action", "bRun", "Speed"], machine.Parameters.Select(p => p.Name).ToArray());
        Assert.Equal(1.5f, machine.Parameters[2].Default);
        var layer = Assert.Single(machine.Layers);
        Assert.Equal(3, layer.States.Count);
        Assert.Equal(2f, layer.States[1].Speed);
        Assert.True(layer.States[0].Loop);
        Assert.Null(layer.States[1].Loop);
        Assert.Equal(0.9f, layer.States[2].Transitions[0].ExitTime);
        Assert.Same(clips["attack"], layer.States[2].Clip);

        controllers["figure"] = machine;
        var spear = Assert.IsType<OverrideController>(ControllerJson.Read(
            "spear", """{ "override": "figure", "clips": { "attack": "attack_spear" } }""", Sources));
        Assert.Same(clips["attack_spear"], spear.Resolve(clips["attack"]));

        var rig = Rig.Make();
        var animator = Rig.Animate(rig, spear);
        run.Step();
        animator.SetInteger("Action", 11);
        run.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Combo_Machine.Attack01"));
        Assert.Equal(3f, Rig.Bone(rig).Y);
    }

    [Theory]
    [InlineData("""{ "layers": [] }""", "layers: no layer")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "path": "L.A", "clip": "nope" } ] } ] }""", "layers[0].states[0].clip: no clip 'nope'")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "path": "L.A", "speeed": 2 } ] } ] }""", "layers[0].states[0]: unknown field \"speeed\"")]
    [InlineData("""{ "layers": [ { "name": "L", "default": "L.B", "states": [ { "path": "L.A" } ] } ] }""", "layers[0].default: 'L.B' is no state")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "path": "L.A", "transitions": [ { "to": "L.Z", "exitTime": 1 } ] } ] } ] }""", "layers[0].states[0].transitions[0].to: 'L.Z' is no state")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "path": "L.A", "transitions": [ { "to": "L.A" } ] } ] } ] }""", "transitions[0]: a transition needs conditions or an exit time")]
    [InlineData("""{ "parameters": [ { "name": "n", "type": "int" } ], "layers": [ { "name": "L", "anyState": [ { "to": "L.A", "conditions": [ { "parameter": "n", "mode": "if" } ] } ], "states": [ { "path": "L.A" } ] } ] }""", "anyState[0].conditions[0].mode: 'n' is a number")]
    [InlineData("""{ "parameters": [ { "name": "n", "type": "double" } ], "layers": [] }""", "parameters[0].type: 'double' is no parameter type")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "path": "L.A", "transitions": [ { "to": "L.A", "conditions": [ { "parameter": "x", "mode": "if" } ] } ] } ] } ] }""", "conditions[0].parameter: 'x' is no parameter")]
    [InlineData("""{ "override": "missing" }""", "override: no controller 'missing'")]
    [InlineData("""{ "layers": [ """, "not valid JSON")]
    public void A_broken_controller_is_refused_with_its_place(string json, string message)
    {
        var ex = Assert.Throws<InvalidDataException>(() => ControllerJson.Read("broken.json", json, Sources));
        Assert.StartsWith("Controller 'broken.json'", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}
