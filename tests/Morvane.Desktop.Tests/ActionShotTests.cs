using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Models;
using Morvane.Engine.Navigation;
using Morvane.Engine.Rendering;
using A = Morvane.Core.EnumType.AniStateType;

namespace Morvane.Desktop.Tests;

/// <summary>The sample figure played through its combo and skills by the main player's controller, photographed mid-strike.</summary>
[Collection(WindowCollection.Name)]
public sealed class ActionShotTests
{
    private static readonly (string Path, string Clip)[] States =
    [
        ("Base Layer.Idle", "idle"), ("Base Layer.Run", "run"), ("Base Layer.Jump", "jump"),
        ("Combo_Machine.Attack01", "attack"), ("Combo_Machine.Attack02", "combo2"), ("Combo_Machine.Attack03", "combo3"),
        ("Combo_Machine.Attack04", "combo4"), ("Skill_Machine.Skill01", "skill1"), ("Skill_Machine.Skill02", "skill2"),
        ("Skill_Machine.Skill03", "skill3"), ("Skill_Machine.Skill04", "skill4"), ("Skill_Machine.Skill07", "skill7"),
    ];

    private static byte[] FigureFile()
    {
        var folder = Directory.CreateTempSubdirectory("morvane-art-").FullName;
        try
        {
            var art = Path.Combine(AppContext.BaseDirectory, "Morvane.Sample.Art.dll");
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", [art, folder])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return File.ReadAllBytes(Path.Combine(folder, "model", "figure.glb"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static StateMachine Graph(IReadOnlyList<AnimationClip> clips)
    {
        AnimationClip Clip(string name) => clips.Single(c => c.Name.EndsWith(name, StringComparison.Ordinal));
        var idle = new StateTransition("Base Layer.Idle", []) { ExitTime = 0.95f, Duration = 0.1f };
        var states = States.Select(s => new ControllerState(s.Path, Clip(s.Clip))
        {
            Transitions = s.Path == "Base Layer.Idle" ? [new StateTransition("Base Layer.Run", [new TransitionCondition("bRun", ConditionMode.If)])]
                : s.Path == "Base Layer.Run" ? [] : [idle],
            Loop = s.Path is "Base Layer.Idle" or "Base Layer.Run",
        }).ToList();
        return new StateMachine("figure", [new ParameterDefinition("Action", ParameterType.Int), new ParameterDefinition("bRun", ParameterType.Bool)],
            [new ControllerLayer("Base Layer", "Base Layer.Idle", states)]);
    }

    private static ActionData Act(A type, ushort skill, float follow) => new() { aniStateType = type, skillID = skill, nextActionStartTime = follow };

    [WindowFact]
    public void The_combo_and_each_skill_show_their_own_strike()
    {
        using var w = new WindowRun(480, 360);
        var model = GltfImporter.Import("figure", FigureFile());
        var sun = new Entity("sun");
        sun.Transform.EulerAngles = new Vector3(40f, -30f, 0f);
        sun.AddComponent<Light>();
        WindowRun.Place("ground", Shapes.Box(new Vector3(8f, 0.1f, 8f)), new Material(ShaderRegistry.LitShaderName) { Colour = new Colour(0.45f, 0.6f, 0.35f) }, new Vector3(0f, -0.05f, 0f));
        WindowRun.Look(new Vector3(1.5f, 1.6f, 2.2f), new Vector3(0f, 0.8f, 0f), new Colour(0.55f, 0.7f, 0.85f));

        var root = new Entity("hero");
        root.AddComponent<NavMeshAgent>().Enabled = false;
        root.AddComponent<SkillManager>().bMainPlayer = true;
        var figure = EngineObject.Instantiate(model.Template.Root, root.Transform);
        figure.GetComponent<Animator>()!.Controller = Graph(model.Clips);
        var c = figure.AddComponent<MainPlayerAniController>();
        c.uid = 1;
        c.objectType = EnumType.ObjectType.MAINPLAYER;
        c.SetActionList(
        [
            Act(A.Idle, 0, 0f), Act(A.Run, 0, 0f), Act(A.Attack01, 0, 0.55f), Act(A.Attack02, 0, 0.55f), Act(A.Attack03, 0, 0.6f), Act(A.Attack04, 0, 0.7f),
            Act(A.Skill01, 1101, 0.8f), Act(A.Skill02, 1102, 0.8f), Act(A.Skill03, 1103, 0.8f), Act(A.Skill04, 3000, 0.8f), Act(A.Skill07, 1107, 0.8f),
            Act(A.Jump, 1199, 0.9f),
        ]);
        var idle = w.Capture("action-idle", 10);

        var shots = new List<(string Name, Drawing.Screenshot Shot)>();
        foreach (var (button, state, name) in new[]
                 {
                     (0, A.Attack01, "combo-1"), (0, A.Attack02, "combo-2"), (0, A.Attack03, "combo-3"), (0, A.Attack04, "combo-4"),
                     (1, A.Skill01, "skill-1"), (2, A.Skill02, "skill-2"), (3, A.Skill03, "skill-3"), (4, A.Skill04, "skill-4"),
                     (5, A.Skill07, "skill-5"), (99, A.Jump, "jump"),
                 })
        {
            for (var i = 0; i < 120 && !(c.IsIdle() || (c.IsPlayAction() && c.curAniState.NormalizedTime >= c.nextActionStartTimeConfig && state <= A.Attack04)); i++)
            {
                w.Capture("action-wait");
            }

            Messenger.Broadcast(EventName.E_SkillButtonDown, button);
            for (var i = 0; i < 60 && !c.curAniState.IsName(GameTool.GetAnimatorStateName(state)); i++)
            {
                w.Capture("action-wait");
            }

            Assert.True(c.curAniState.IsName(GameTool.GetAnimatorStateName(state)), $"{state} does not play");
            for (var i = 0; i < 60 && c.curAniState.NormalizedTime < 0.4f; i++)
            {
                w.Capture("action-wait");
            }

            shots.Add((name, w.Capture("action-" + name)));
        }

        // Every strike poses the figure otherwise than standing, and no two strikes look alike.
        foreach (var (name, shot) in shots)
        {
            Assert.True(Difference(idle, shot) > 150, $"{name} looks like standing");
        }

        for (var i = 1; i < shots.Count; i++)
        {
            Assert.True(Difference(shots[i - 1].Shot, shots[i].Shot) > 50, $"{shots[i].Name} looks like {shots[i - 1].Name}");
        }
    }

    private static int Difference(Drawing.Screenshot a, Drawing.Screenshot b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y += 2)
        {
            for (var x = 0; x < a.Width; x += 2)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
