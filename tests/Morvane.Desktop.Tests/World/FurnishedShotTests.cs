/*
 * Takes pictures of the sample world and of character creation, with a FurnishedWorld of its own
 * for each test. A test logs in or stays at the login screen, arranges the camera and scene
 * objects, steps some frames and captures. Most pictures are only saved for viewing; the
 * assertions look at scene state, at one before-and-after difference, and at the run's fault lines
 * at the end. Within a test the steps share one camera and scene, so an effect has to be switched
 * off before the next one is pictured alone.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Desktop.Drawing;
using Morvane.Engine.Navigation;
using Morvane.Engine.Rendering;
using Morvane.Engine.Storage;
using Morvane.World;

namespace Morvane.Desktop.Tests.World;

/// <summary>Pictures of the furnished meadow and of character creation, in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class FurnishedShotTests
{
    private static SpawnerManager Spawner => LuaHelper.GetSpawnerManager()!;

    [WindowFact]
    public void The_meadow_shows_its_spawns_by_distance_the_guide_arrow_and_its_scene_effects()
    {
        using var w = new FurnishedWorld();
        var figure = w.LogIn();
        // Waits until the list under key 1 holds exactly seven spawns, since the steps below hide
        // and check that whole list.
        w.StepUntil(() => Spawner.spawnerObjects.TryGetValue(1, out var l) && l.Count == 7, "the spawns built");

        // The built hero is put aside, so that nothing is near: the scene's figure stands in for it below.
        var data = LuaHelper.GetObjectManager()!.GetMainPlayerData();
        // Hidden before the reference is cleared; the other way round the hero would stay in the
        // picture with nothing here left to reach it by.
        data.mySelf?.SetActive(false);
        data.mySelf = null;
        Spawner.mainPlayerObj = null;
        Spawner.spawnerObjects[1].ForEach(e => e.SetActive(false));
        var camera = Camera.Main!;
        Look(camera, new Vector3(0, 6, -14), new Vector3(1, 1, 4));
        // 35 frames are about 1.17 seconds of clock time, during which the spawns must stay hidden
        // while no main player is set.
        w.Step(35);
        Assert.All(Spawner.spawnerObjects[1], e => Assert.False(e.ActiveSelf));
        var before = w.Capture("meadow-spawns-hidden");

        // The hero is reported: within 20 units the spawns come in at the next distance pass.
        figure.Transform.Find("model")!.Entity.SetLayerRecursively(figure.Layer);
        LuaHelper.GetObjectManager()!.GetMainPlayerData().mySelf = figure;
        // The figure is handed to the player data and to the scene manager. The spawner's own
        // reference, cleared above, is not set by the test.
        SceneRoadScenes().mainPlayerObj = figure;
        w.Step(35);
        // One active spawn is enough, as the others may lie out of range.
        Assert.Contains(Spawner.spawnerObjects[1], e => e.ActiveSelf);
        var after = w.Capture("meadow-spawns-shown");
        // The camera has not moved since the first picture, so the two can be compared pixel by
        // pixel.
        Assert.NotEqual(0, Difference(before, after));

        // Walked to the keeper under the guide arrow.
        FurnishedWorld.Lua!.DoString("Game.GoToNpc(6001)");
        var agent = figure.GetComponent<NavMeshAgent>()!;
        agent.SetDestination(new Vector3(4, 0, 1.5f));
        w.Step(15);
        // Aimed once, from where the figure is after 15 frames of walking, so the picture is taken
        // on the way. The wait that follows allows 600 frames, or 20 seconds, for the rest of the
        // walk.
        Look(camera, figure.Transform.Position + new Vector3(-5, 5, -1), figure.Transform.Position + new Vector3(0, 0, 1.5f));
        w.Capture("meadow-guide-arrow");
        w.StepUntil(() => !agent.hasPath, "the walk's end", 600);

        // Through the sign's board, which the scripts write on, and the portal to the ridge.
        FurnishedWorld.Lua!.DoString("Morvane.LuaHelper.GetSceneManager():Set3DText('草甸村')");
        Look(camera, new Vector3(2.5f, 2f, -10.5f), new Vector3(2.5f, 1.5f, -7));
        w.Step(2);
        w.Capture("meadow-sign");
        Look(camera, new Vector3(-4, 3.5f, -8), new Vector3(-11, 1.5f, -2));
        w.Step(2);
        w.Capture("meadow-portal");

        // The hero behind a wall shows through it.
        var wall = WindowRun.Place("wall", Shapes.Box(new Vector3(4, 3, 0.4f)), new Material("Standard") { Colour = new Colour(0.6f, 0.5f, 0.4f) },
            figure.Transform.Position + new Vector3(0, 1.5f, -2));
        // The wall stands 2 units in front of the figure and the camera 7, so the wall is 5 units
        // from the camera and covers the line of sight.
        Look(camera, figure.Transform.Position + new Vector3(0, 2, -7), figure.Transform.Position + new Vector3(0, 1, 0));
        w.Step(2);
        w.Capture("meadow-see-through");
        // Removed so that it does not stand in the later pictures.
        EngineObject.Destroy(wall);

        // Ripple, then fog and bloom from further off.
        var wave = camera.Entity.AddComponent<WaterWaveEffect>();
        wave.totalFactor = 4f;
        // Twelve frames put the picture 0.4 seconds into the ripple.
        w.Step(12);
        w.Capture("meadow-ripple");
        // Switched off before bloom is added, so the last picture shows no ripple.
        wave.Enabled = false;
        camera.Entity.AddComponent<Bloom>();
        Look(camera, new Vector3(-20, 9, -40), new Vector3(10, 0, 30));
        w.Step(2);
        w.Capture("meadow-fog-bloom");
        Assert.Empty(w.Faults);
    }

    [WindowFact]
    public void Each_shadow_lies_under_its_caster()
    {
        using var w = new FurnishedWorld();
        var figure = w.LogIn();
        var camera = Camera.Main!;
        figure.Transform.Find("model")!.Entity.SetLayerRecursively(figure.Layer);
        Look(camera, figure.Transform.Position + new Vector3(-3, 4, -6), figure.Transform.Position + new Vector3(0, 0.8f, 0));
        w.Step(2);
        w.Capture("shadow-blob");

        // Mapped: the follow camera brings them when the stored switch reads 1.
        figure.GetComponent<BlobShadow>()!.Enabled = false;
        // Stored before the follow camera is added, so the switch already reads 1 when that
        // component first runs.
        w.Runtime.Settings().SetInt(ShadowMap.ShadowToggleKey, 1);
        camera.Entity.AddComponent<MyCamera>();
        w.Step(3);
        Assert.NotNull(camera.GetComponent<ShadowMap>());
        w.Capture("shadow-mapped");
        // Both the component and its projector node go off, leaving the third kind of shadow alone
        // in the next picture.
        camera.GetComponent<ShadowMap>()!.Enabled = false;
        camera.Transform.Find(ShadowMap.ProjectorNode)!.Entity.SetActive(false);

        // Projected: the hero on its own layer, the ground on the terrain layer.
        figure.Transform.Find("model")!.Entity.SetLayerRecursively(GameLayers.Layer(GameLayers.ShadowProjector));
        var ground = w.Runtime.Scenes.Active.Roots.First(r => r.Name == "map_meadow").Transform.Find("Ground")!.Entity;
        ground.Layer = GameLayers.Layer(GameLayers.T4MObj);
        var holder = new Entity("ShadowProjector");
        // Without keeping its world position, the holder takes the camera's place and moves with
        // it; only the small turn set next sets its direction apart from the camera's.
        holder.Transform.SetParent(camera.Transform, worldPositionStays: false);
        holder.Transform.LocalEulerAngles = new Vector3(-5, 8, 0);
        holder.AddComponent<ShadowProjector>();
        w.Step(3);
        w.Capture("shadow-projected");
        Assert.Empty(w.Faults);
    }

    [WindowFact]
    public void The_three_create_role_scenes_show_their_roles_from_the_login_screen()
    {
        using var w = new FurnishedWorld();
        // There is no login here: the panel is only hidden, and the scenes are opened from the
        // login state.
        FurnishedWorld.Lua!.DoString("Game.loginPanel.Visible = false");
        var scenes = SceneRoadScenes();
        // Indices 4 and 5 share a scene, so the index is part of the file name to keep their
        // pictures apart.
        foreach (var (index, scene) in new[] { (0, "m1000_3"), (2, "m1000_1"), (4, "m1000_2"), (5, "m1000_2") })
        {
            FurnishedWorld.Lua!.DoString($"Game.ShowCreateRole({index})");
            w.StepUntil(() => scenes.bCanCreateScene && w.Runtime.Scenes.Active.Name == scene, scene);
            w.Step(50);
            w.Capture($"create-role-{index}-{scene}");
        }

        Assert.Empty(w.Faults);
    }

    private static SceneManager SceneRoadScenes() => LuaHelper.GetSceneManager()!;

    private static void Look(Camera camera, Vector3 from, Vector3 at)
    {
        camera.Transform.Position = from;
        camera.Transform.LookAt(at);
    }

    private static long Difference(Screenshot a, Screenshot b)
    {
        // Every fourth pixel is read in both directions, one in sixteen: a 960 by 540 picture
        // gives 240 by 135 samples. The result is a raw sum, not a mean, so it grows with the
        // picture's size, and b must be at least as large as a.
        long d = 0;
        for (var y = 0; y < a.Height; y += 4)
        {
            for (var x = 0; x < a.Width; x += 4)
            {
                var (p, q) = (a[x, y], b[x, y]);
                d += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        }

        return d;
    }
}
