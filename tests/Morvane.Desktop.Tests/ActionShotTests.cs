/*
 * Drives a figure in a loaded scene through four combo strikes, five skills and a jump, and takes
 * one picture of each. Bundles, shaders and scene are loaded first; then the figure gets its
 * animator controller, effect pool and action list, and only then is the first frame captured.
 * From there the test moves on through the local Shot helper, so each wait is a bounded loop of
 * captures that polls the controller or the particle systems. Buttons arrive as broadcast
 * messages, and the collected pictures are compared only at the end.
 */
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
    [WindowFact]
    public void The_combo_and_each_skill_show_their_own_strike_and_effect()
    {
        using var w = new WindowRun(640, 400);
        var runtime = w.Runtime;
        Core.ClientContent.RegisterImporters();
        var bundles = runtime.Bundles();
        foreach (var file in Directory.EnumerateFiles(PackedSample.Content, "*.unity3d", SearchOption.AllDirectories))
        {
            Assert.NotNull(bundles.LoadFromFile(file));
        }

        // Looks among the bundles already loaded, so it must come after the loop above:
        // "config/action/figure" matches the bundle named "config/action/figure.unity3d", and
        // First throws when there is none.
        Asset Load(string bundle, string asset) => bundles.Loaded.First(b => b.Name == bundle + ".unity3d").LoadAsset(asset)!;
        PackedSample.LoadShaders(runtime, PackedSample.Content);

        ResetState.Register();
        Assert.NotNull(runtime.Scenes.Load("map_meadow"));
        var root = runtime.Scenes.Active.Roots.First(r => r.Name == "Figure");
        root.SetActive(true);
        root.Layer = GameLayers.Layer(GameLayers.MainPlayer);
        root.Tag = GameTags.Friend;
        var model = root.Transform.Find("model")!.Entity;
        var animator = model.GetComponent<Animator>()!;
        animator.Controller = (AnimationController)Load("animatoroverride/figure", "figure");
        root.AddComponent<SkillManager>().bMainPlayer = true;
        var spawner = root.AddComponent<EffectManager>();
        spawner.poolName = "111101";
        var effects = (EffectAgent)Load("config/effect/111101", "111101");
        spawner.effectAgent = effects;
        var pool = Engine.Pooling.PoolRegistry.Current.Create(spawner.poolName);
        // OfType drops the nulls left by empty sub-entries or effects without a root, and
        // DistinctBy keeps one template for each name when several actions share an effect.
        foreach (var template in effects.effectList.SelectMany(e => e.effectSubData).Select(sub => sub?.effectObj?.Root).OfType<Entity>().DistinctBy(t => t.Name))
        {
            pool.AddTemplate(template, new Engine.Pooling.TemplatePoolOptions());
        }

        var c = model.AddComponent<MainPlayerAniController>();
        c.uid = 1;
        c.objectType = EnumType.ObjectType.MAINPLAYER;
        c.SetActionList(((ActionAgent)Load("config/action/figure", "figure")).actionList);
        var camera = Graphics.Of(runtime).MainCamera!;

        // The camera keeps its place beside the figure, which some skills carry forward.
        Drawing.Screenshot Shot(string name, int frames = 1)
        {
            // Read anew on each call but only once per call: during a capture of several frames
            // the camera stays where it was put, even if the figure moves.
            var p = root.Transform.Position;
            camera.Transform.Position = p + new Vector3(2.6f, 2.2f, 3.6f);
            camera.Transform.LookAt(p + new Vector3(0f, 0.9f, 0f));
            return w.Capture(name, frames);
        }

        var idle = Shot("action-idle", 10);

        var shots = new List<(string Name, Drawing.Screenshot Shot)>();
        // The order matters: button 0 reaches strikes two to four only by following the strike
        // before, and neighbours are compared at the end. The fifth skill button is expected to
        // play Skill07. The wait below tells combo strikes from the rest by enum order, up to
        // Attack04.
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
                // Waits are counted in captures, not in seconds. After 120 the button is pressed
                // anyway, and the state check below decides.
                Shot("action-wait");
            }

            Messenger.Broadcast(EventName.E_SkillButtonDown, button);
            for (var i = 0; i < 60 && !c.curAniState.IsName(GameTool.GetAnimatorStateName(state)); i++)
            {
                Shot("action-wait");
            }

            Assert.True(c.curAniState.IsName(GameTool.GetAnimatorStateName(state)), $"{state} does not play");
            // The picture is taken a few frames after the strike's own effect has come out.
            bool EffectShows()
            {
                // Counts only active direct children of the figure named "fx_...". A system must
                // be emitting, have a live particle and be less than 0.2 into its time, so that a
                // long-running effect of the previous strike is not taken for the new one.
                var systems = new List<Engine.Particles.ParticleSystem>();
                foreach (var fx in root.Transform.Children.Where(t => t.Entity.ActiveSelf && t.Entity.Name.StartsWith("fx_", StringComparison.Ordinal)))
                {
                    fx.Entity.GetComponentsInChildren(systems);
                }

                return systems.Any(p => p.IsEmitting && p.ParticleCount > 0 && p.Time < 0.2f);
            }

            for (var i = 0; i < 60 && !EffectShows(); i++)
            {
                Shot("action-wait");
            }

            // Asked again because the loop also ends after 60 captures without an effect.
            Assert.True(EffectShows(), $"{name} shows no effect");
            Shot("action-wait", 3);

            shots.Add((name, Shot("action-" + name)));
        }

        // Every strike poses the figure otherwise than standing, and no two strikes in a row look alike.
        foreach (var (name, shot) in shots)
        {
            Assert.True(Pictures.Difference(idle, shot) > 150, $"{name} looks like standing");
        }

        // Starts at 1 because each picture is held against the one before it: ten pictures give
        // nine comparisons, and combo-1 is never compared with skill-1.
        for (var i = 1; i < shots.Count; i++)
        {
            Assert.True(Pictures.Difference(shots[i - 1].Shot, shots[i].Shot) > 50, $"{shots[i].Name} looks like {shots[i - 1].Name}");
        }
    }
}
