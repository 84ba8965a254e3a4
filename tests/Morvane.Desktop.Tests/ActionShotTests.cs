using Morvane.Actions;
using Morvane.Core;
using Morvane.Desktop.Tests.World;
using Morvane.Engine.Animation;
using Morvane.Engine.Rendering;
using A = Morvane.Core.EnumType.AniStateType;

namespace Morvane.Desktop.Tests;

/// <summary>The sample figure in the sample's meadow, played through its combo and skills by the main player's controller.</summary>
[Collection(WindowCollection.Name)]
public sealed class ActionShotTests
{
    private static readonly string[] Bundles = ["shader", "model/map1", "model/figure", "animatoroverride/figure", "scenes/map_meadow"];

    private static ActionData Act(A type, ushort skill, float follow) => new() { aniStateType = type, skillID = skill, nextActionStartTime = follow };

    [WindowFact]
    public void The_combo_and_each_skill_show_their_own_strike()
    {
        using var w = new WindowRun(640, 400);
        var runtime = w.Runtime;
        foreach (var name in Bundles)
        {
            Assert.NotNull(runtime.Bundles().LoadFromFile(Path.Combine(PackedSample.Content, name + ".unity3d")));
        }

        var shaders = runtime.Bundles().Loaded.First(b => b.Name == "shader.unity3d");
        foreach (var shader in shaders.GetAllAssetNames())
        {
            shaders.LoadAsset(shader);
        }

        ResetState.Register();
        Assert.NotNull(runtime.Scenes.Load("map_meadow"));
        var root = runtime.Scenes.Active.Roots.First(r => r.Name == "Figure");
        root.Layer = GameLayers.Layer(GameLayers.MainPlayer);
        root.Tag = GameTags.Friend;
        var model = root.Transform.Find("model")!.Entity;
        var animator = model.GetComponent<Animator>()!;
        animator.Controller = runtime.Bundles().Loaded.First(b => b.Name == "animatoroverride/figure.unity3d").LoadAsset<AnimationController>("figure");
        root.AddComponent<SkillManager>().bMainPlayer = true;
        var c = model.AddComponent<MainPlayerAniController>();
        c.uid = 1;
        c.objectType = EnumType.ObjectType.MAINPLAYER;
        c.SetActionList(
        [
            Act(A.Idle, 0, 0f), Act(A.Run, 0, 0f), Act(A.Attack01, 0, 0.55f), Act(A.Attack02, 0, 0.55f), Act(A.Attack03, 0, 0.6f), Act(A.Attack04, 0, 0.7f),
            Act(A.Skill01, 1101, 0.8f), Act(A.Skill02, 1102, 0.8f), Act(A.Skill03, 1103, 0.8f), Act(A.Skill04, 3000, 0.8f), Act(A.Skill07, 1107, 0.8f),
            Act(A.Jump, 1199, 0.9f),
        ]);
        var camera = Graphics.Of(runtime).MainCamera!;
        var p = root.Transform.Position;
        camera.Transform.Position = p + new Vector3(2.2f, 2.0f, 3.2f);
        camera.Transform.LookAt(p + new Vector3(0f, 0.9f, 0f));
        var idle = w.Capture("action-idle", 10);

        var shots = new List<(string Name, Drawing.Screenshot Shot)>();
        foreach (var (button, state, name) in new[]
                 {
                     (0, A.Attack01, "combo-1"), (0, A.Attack02, "combo-2"), (0, A.Attack03, "combo-3"), (0, A.Attack04, "combo-4"),
                     (1, A.Skill01, "skill-1"), (2, A.Skill02, "skill-2"), (3, A.Skill03, "skill-3"), (4, A.Skill04, "skill-4"),
                     (5, A.Skill07, "skill-5"), (99, A.Jump, "jump"),
                 })
        {
            // Combo strikes follow inside the last one's window; skills wait for the figure to stand again.
            for (var i = 0; i < 120 && !(c.IsIdle() || (state <= A.Attack04 && c.IsPlayAction() && c.curAniState.NormalizedTime >= c.nextActionStartTimeConfig)); i++)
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

        // Every strike poses the figure otherwise than standing, and no two strikes in a row look alike.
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
