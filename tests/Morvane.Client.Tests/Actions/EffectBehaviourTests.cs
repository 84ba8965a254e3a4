/*
 * Checks the small effect components one by one: delayed showing and hiding, waving meshes, sprite
 * sheets, texture scrolling, particle scaling and a shrinking slash. Each test builds its entities
 * in code, steps the run, and reads what the component left on a child, mesh, material or
 * transform. xUnit makes a new instance of the class for each test, so no run is shared and
 * Dispose ends it.
 */
using Morvane.Actions.Effects;
using Morvane.Engine.Particles;
using Morvane.Engine.Rendering;

namespace Morvane.Client.Tests.Actions;

public sealed class EffectBehaviourTests : IDisposable
{
    /// <summary>
    /// Twenty frames make a second, which is how step counts below turn into time.
    /// </summary>
    private readonly TestRun run = new(frameSeconds: 0.05f);

    public void Dispose() => run.Dispose();

    private static (Entity Object, Material Material) Textured()
    {
        var e = new Entity("fx");
        e.AddComponent<MeshRenderer>().SharedMaterials = [new Material("Standard")];
        // Hands back what the renderer's Material property gives, since the tests read scale and
        // offset from that object.
        return (e, e.GetComponent<Renderer>()!.Material!);
    }

    [Fact]
    public void Delay_shows_its_children_after_the_wait_for_their_life_and_loops()
    {
        var e = new Entity("delay");
        var child = new Entity("child");
        child.Transform.SetParent(e.Transform, false);
        // Kept inactive while the component is added and filled in, so its loop, wait and life are
        // set by the time the object is activated.
        e.SetActive(false);
        var d = e.AddComponent<Delay>();
        d.isLoop = true;
        d.delayTime = 0.5f;
        d.lifeTime = 1f;
        e.SetActive(true);
        Assert.False(child.ActiveSelf);
        // One sample per frame. The check below pairs each with the next and keeps only the
        // changes, so it compares their order and not their exact frames.
        var seen = new List<bool>();
        for (var i = 0; i < 70; i++)
        {
            run.Step();
            seen.Add(child.ActiveSelf);
        }

        // Hidden for half a second, shown for one, hidden again for half a second: the cycle starts over.
        Assert.Equal(new[] { false, true, false, true }, seen.Zip(seen.Skip(1)).Where(p => p.First != p.Second).Select(p => p.Second).Prepend(false).Take(4));
        // The 70 frames are 3.5 seconds and hold two shown spans, from 0.5 to 1.5 and from 2 to 3.
        // That is 20 frames each, 40 in all, with two frames of slack either way.
        Assert.InRange(seen.Count(s => s), 38, 42);
    }

    [Fact]
    public void DelayDestroy_with_no_time_hides_its_object_after_its_first_start()
    {
        var e = new Entity("gone");
        e.AddComponent<DelayDestroy>();
        run.Step(2);
        Assert.False(e.ActiveSelf);
        // Despite the component's name, the object is only made inactive and still exists.
        Assert.False(e.IsDestroyed);
    }

    [Fact]
    public void Waves_heave_a_copy_of_the_mesh_that_goes_with_its_object()
    {
        var shared = new Mesh { Name = "pond", Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Indices = [0, 1, 2] };
        var e = new Entity("pond");
        e.AddComponent<MeshRenderer>().Mesh = shared;
        e.AddComponent<Waves>();
        run.Step(3);
        var own = e.GetComponent<Renderer>()!.Mesh!;
        // The waves move the component's own copy, so other users of the shared mesh keep a flat
        // one.
        Assert.NotSame(shared, own);
        Assert.NotEqual(shared.Positions, own.Positions);
        Assert.All(shared.Positions, p => Assert.Equal(0f, p.Y));

        EngineObject.Destroy(e);
        run.Step();
        // Both halves matter: the copy must go with its object, or it would leak, and the shared
        // mesh must stay.
        Assert.False(own.Exists());
        Assert.True(shared.Exists());
    }

    [Fact]
    public void A_sprite_sheet_plays_its_row_and_stops_on_the_last_frame_unless_it_loops()
    {
        var (once, m) = Textured();
        var uv = once.AddComponent<AnimationUV>();
        var (looping, lm) = Textured();
        looping.AddComponent<AnimationUV>().loop = true;
        run.Step();
        run.StepSeconds(1.2f);
        // The sheet has 24 frames in a single row, so each is 1/24 wide. After 1.2 seconds it
        // should be about half way, on frame 11 or 12.
        Assert.Equal(new Vector2(1f / 24f, 1f), m.GetTextureScale(Material.MainTexture));
        Assert.InRange(m.GetTextureOffset(Material.MainTexture).X, 11f / 24f, 12f / 24f);
        run.StepSeconds(1.2f);
        Assert.False(uv.play);
        // 23/24 is the offset of the last frame, and another second of stepping must not change
        // it.
        Assert.Equal(23f / 24f, m.GetTextureOffset(Material.MainTexture).X, 3);
        run.StepSeconds(1f);
        Assert.Equal(23f / 24f, m.GetTextureOffset(Material.MainTexture).X, 3);
        Assert.True(lm.GetTextureOffset(Material.MainTexture).X < 0.5f, "the looping sheet wrapped");
    }

    [Fact]
    public void Scrolling_wraps_and_particle_scaling_never_compounds_and_a_shrinking_slash_stays_flat()
    {
        var (e, m) = Textured();
        e.AddComponent<AnimationUV2>().UVOffsetX = true;
        var values = new List<float>();
        for (var i = 0; i < 50; i++)
        {
            run.Step();
            values.Add(m.GetTextureOffset(Material.MainTexture).X);
        }

        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.Contains(0f, values);

        var fx = new Entity("shield");
        var ps = fx.AddComponent<ParticleSystem>();
        ps.StartSize = 2f;
        var size = fx.AddComponent<ParticlesSize>();
        // StartSize is set before this step, so 2 is the size the scaling starts from.
        run.Step();

        // The scripts rescale it and set its rate; a second call scales from the first values again.
        using (var lua = new Lua.LuaState())
        {
            Client.LuaExports.Register(lua);
            lua.SetGlobal("size", size);
            lua.DoString("size:ScaleParticleSystem(2); size:ScaleParticleSystem(2); size.scaleRate = size.scaleRate * 0.5");
        }

        // Two calls with a factor of 2 give 2 × 2 = 4; compounding would give 8.
        Assert.Equal(4f, ps.StartSize.Min);
        Assert.Equal(0.5f, size.scaleRate);

        var slash = new Entity("slash").AddComponent<Slash>();
        slash.speed = new Vector3(1, -1, 0);
        run.StepSeconds(2f);
        // Two seconds at -1 would take a scale of 1 below zero and mirror the slash. An exact 0
        // shows that the shrinking stops at flat while X goes on growing.
        Assert.Equal(0f, slash.Transform.LocalScale.Y);
        Assert.True(slash.Transform.LocalScale.X > 4f);
    }
}
