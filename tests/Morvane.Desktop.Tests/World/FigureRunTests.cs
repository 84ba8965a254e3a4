using Morvane.Desktop.Drawing;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;
using Morvane.Engine.Particles;
using Morvane.Engine.Rendering;

namespace Morvane.Desktop.Tests.World;

/// <summary>The packed map in the window: the figure runs on the baked mesh round a crate and up the ramp.</summary>
[Collection(WindowCollection.Name)]
public sealed class FigureRunTests
{
    private static readonly string[] Bundles =
    [
        "model/map1", "model/figure", "animatoroverride/figure", "model/cloud", "model/pond", "model/sign", "effect/fx_cloud",
        "effect/fx_pond", "effect/fx_gate", "scenes/map_meadow",
    ];

    // On the plateau at the top of the first ramp, three units up.
    private static readonly Vector3 Goal = new(35f, 3f, 1f);

    [WindowFact]
    public void The_figure_runs_round_a_crate_and_up_the_ramp_to_exactly_its_destination()
    {
        using var w = new WindowRun(960, 540);
        var runtime = w.Runtime;
        foreach (var name in Bundles)
        {
            Assert.NotNull(runtime.Bundles().LoadFromFile(Path.Combine(PackedSample.Content, name + ".unity3d")));
        }

        // Shaders join the run as they are read; the game's state hooks belong to its action layer.
        PackedSample.LoadShaders(runtime, PackedSample.Content);

        StateHooks.Current.Register("ResetState", static () => new NoHook());

        Assert.NotNull(runtime.Scenes.Load("map_meadow"));
        Assert.True(NavMesh.CalculateTriangulation().indices.Length > 0, "the scene's surface put its baked mesh in");

        var figure = Root(runtime, "Figure");
        var agent = figure.GetComponent<NavMeshAgent>()!;
        var model = figure.Transform.Find("model")!.Entity;

        // As the game's model builder does: the model's pieces take the root's layer, which the shadow keeps off.
        model.SetLayerRecursively(figure.Layer);
        var animator = model.GetComponent<Animator>()!;
        animator.Controller = runtime.Bundles().Loaded.First(b => b.Name == "animatoroverride/figure.unity3d").LoadAsset<AnimationController>("figure");
        figure.AddComponent<RunWhileMoving>();
        Assert.True(agent.isOnNavMesh);

        // A crate on the straight line from the figure to the foot of the ramp, carving the mesh.
        var start = figure.Transform.Position;
        var foot = new Vector3(22f, 0f, 1f);
        var crateAt = Vector3.Lerp(start, foot, 0.45f) with { Y = 0.75f };
        var crate = WindowRun.Place("Crate", Shapes.Box(new Vector3(3f, 1.5f, 3f)),
            new Material(ShaderRegistry.LitShaderName) { Colour = new Colour(0.55f, 0.38f, 0.22f) }, crateAt);
        var carve = crate.AddComponent<NavMeshObstacle>();
        carve.size = new Vector3(3f, 1.5f, 3f);
        carve.carving = true;

        // Dust at the figure's feet, and bloom on the camera.
        var dust = new Entity("Dust");
        dust.Transform.SetParent(figure.Transform, worldPositionStays: false);
        dust.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var sparks = dust.AddComponent<ParticleSystem>();
        sparks.SimulationSpace = SimulationSpace.World;
        sparks.EmissionRate = 40f;
        sparks.StartLifetime = 0.8f;
        sparks.StartSpeed = 1.2f;
        sparks.StartSize = 0.35f;
        sparks.EndSize = 1.6f;
        sparks.StartColour = new Colour(1f, 0.8f, 0.45f, 0.8f);
        sparks.EndColour = new Colour(1f, 1f, 1f, 0f);
        sparks.ConeAngle = 35f;
        sparks.ShapeRadius = 0.3f;
        var camera = Graphics.Of(runtime).MainCamera!;
        camera.Entity.AddComponent<Bloom>();

        Step(w, camera, figure, 2);
        Assert.True(agent.SetDestination(Goal));
        var reachable = agent.destination;
        Assert.Equal(Goal.Y, reachable.Y, 0.2f);
        var shots = new List<Screenshot> { Capture(w, camera, figure, "world-start") };

        var nearest = float.MaxValue;
        var ran = false;
        var frames = 0;
        while (agent.remainingDistance > 0f || agent.hasPath)
        {
            Assert.True(++frames < 2000, "the figure arrives");
            Step(w, camera, figure, 1);
            var p = figure.Transform.Position;
            nearest = MathF.Min(nearest, MathF.Max(MathF.Abs(p.X - crateAt.X), MathF.Abs(p.Z - crateAt.Z)));
            if (agent.velocity.Length() > 1f && frames > 20)
            {
                Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.Run") || animator.GetNextStateInfo(0).IsName("Base Layer.Run"),
                    "runs while it moves");
                ran = true;
            }

            if (frames == 90)
            {
                shots.Add(Capture(w, camera, figure, "world-mid"));
            }
        }

        Assert.True(ran);
        Assert.Equal(0f, Vector3.Distance(figure.Transform.Position, reachable));
        Assert.True(nearest >= 1.5f, $"kept out of the crate (came within {nearest} of its centre)");
        Step(w, camera, figure, 15);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.Idle"), "idle once it has arrived");
        Assert.Equal(0f, Vector3.Distance(figure.Transform.Position, reachable));
        shots.Add(Capture(w, camera, figure, "world-arrived"));

        Assert.True(sparks.ParticleCount > 0);

        // The ground beside the feet is darker with the shadow than without it (the dust cleared for both).
        sparks.Stop(clear: true);
        var beside = figure.Transform.Position + (camera.Transform.Right * 0.4f);
        var lit = Brightness(Capture(w, camera, figure, "world-shadow"), camera, beside);
        figure.GetComponent<BlobShadow>()!.Enabled = false;
        var bare = Brightness(Capture(w, camera, figure, "world-no-shadow"), camera, beside);
        Assert.True(lit < bare * 0.8f, $"the shadow darkens the ground ({lit} against {bare})");
        Assert.Empty(w.Run.Errors);
        foreach (var shot in shots)
        {
            // Sky at the top, lit ground below: the picture is the right way up.
            var sky = shot[shot.Width / 2, 4];
            Assert.True(sky.B > sky.R, "sky at the top");
        }
    }

    /// <summary>The mean brightness of the pixels round where <paramref name="world"/> is seen.</summary>
    private static float Brightness(Screenshot shot, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        int cx = (int)p.X, cy = shot.Height - 1 - (int)p.Y, n = 0;
        var sum = 0f;
        for (var y = cy - 2; y <= cy + 2; y++)
        {
            for (var x = cx - 2; x <= cx + 2; x++)
            {
                var c = shot[x, y];
                sum += c.R + c.G + c.B;
                n++;
            }
        }

        return sum / n;
    }

    private static Entity Root(Runtime runtime, string name)
    {
        var root = runtime.Scenes.Active.Roots.First(r => r.Name == name);
        root.SetActive(true);
        return root;
    }

    private static void Follow(Camera camera, Entity figure)
    {
        var p = figure.Transform.Position;
        camera.Transform.Position = p + new Vector3(-6f, 6f, -10f);
        camera.Transform.LookAt(p + new Vector3(0f, 1f, 0f));
    }

    private static void Step(WindowRun w, Camera camera, Entity figure, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Follow(camera, figure);
            w.Run.Clock.Advance(1 / 30.0);
            w.Host.Step();
        }
    }

    private static Screenshot Capture(WindowRun w, Camera camera, Entity figure, string name)
    {
        Follow(camera, figure);
        return w.Capture(name, frames: 0);
    }

    private sealed class NoHook : StateHook;

    /// <summary>What a character's controller does for the run cycle: the run flag follows the agent's speed.</summary>
    private sealed class RunWhileMoving : Component, IUpdatable
    {
        public void Update()
        {
            var agent = Entity.GetComponent<NavMeshAgent>()!;
            Entity.GetComponentInChildren<Animator>()!.SetBool("bRun", agent.velocity.Length() > 0.5f);
        }
    }
}
