/*
 * Checks ParticleSystem from the outside: each test builds an emitter on an entity, advances a
 * TestRun by steps or seconds, and compares particle counts, positions, sizes and colours with
 * values worked out by hand. Make configures the component while its entity is still inactive, so
 * the settings are in place when play-on-awake takes effect. The TestRun must exist before
 * entities are made and is disposed after each test. A second class feeds a JSON template through
 * ContentReader and Instantiate, then lets the resulting system emit.
 */
using Morvane.Engine.Particles;

namespace Morvane.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s keep the arithmetic simple: ten steps are one second, and a rate of 10 gives
    /// one particle per frame.
    /// </summary>
    private readonly TestRun run = new(frameSeconds: 0.1f);

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Returns a motionless emitter whose particles outlive the test unless the callback changes
    /// that. The callback runs after the 100 s lifetime and zero speed are set, so its own values
    /// win. Passing active: false leaves the entity switched off.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> set, bool active = true)
    {
        // Switching the entity off before adding the component matters: on an active one the
        // system could start with its default settings before the callback has run.
        var e = new Entity("fx");
        e.SetActive(false);
        var p = e.AddComponent<ParticleSystem>();
        p.StartLifetime = 100f;
        p.StartSpeed = 0f;
        set(p);
        e.SetActive(active);
        return p;
    }

    [Fact]
    public void It_emits_at_its_rate_for_its_duration_and_plays_until_the_last_particle_dies()
    {
        var p = Make(p =>
        {
            p.EmissionRate = 10f;
            p.Duration = 5f;
            p.Looping = false;
            p.StartLifetime = 2f;
        });
        Assert.True(p.IsPlaying);
        run.StepSeconds(1f);
        // 10 per second for one second is 10 particles; the spare one either way absorbs rounding
        // at frame edges.
        Assert.InRange(p.ParticleCount, 9, 11);
        // Brings the total to about 5.05 s, just past the 5 s duration, so emission has ended
        // while the youngest particles still live.
        run.StepSeconds(4.05f);
        Assert.False(p.IsEmitting);
        Assert.True(p.IsPlaying);
        Assert.InRange(p.ParticleCount, 19, 21); // two seconds' worth live at once
        // Longer than the 2 s lifetime, so even a particle born at the very end of emission has
        // died.
        run.StepSeconds(2.1f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Bursts_fire_at_their_times_in_every_cycle()
    {
        var p = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Duration = 2f;
            // Looping is left at its default, which this test needs to be on. The running total is
            // 5 at 0 s, 8 after 1 s, and 13 once the second cycle fires its first burst at 2 s.
            p.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(1f, 3)];
        });
        run.Step();
        Assert.Equal(5, p.ParticleCount);
        run.StepSeconds(1f);
        Assert.Equal(8, p.ParticleCount);
        run.StepSeconds(1f);
        Assert.Equal(13, p.ParticleCount);

        // The burst due at 3 s would bring 13 to 16; the cap lets only one more in.
        p.MaxParticles = 14;
        run.StepSeconds(1f);
        Assert.Equal(14, p.ParticleCount);
    }

    [Fact]
    public void Gravity_and_speed_move_particles_and_their_size_and_colour_follow_their_age()
    {
        var p = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.StartLifetime = 2f;
            p.GravityModifier = 1f;
            p.StartSize = 2f;
            p.EndSize = 0.5f;
            p.StartColour = new Colour(1f, 0.5f, 0.2f);
            // Both start colours are equal, so the colour at birth is known exactly.
            p.StartColourMax = new Colour(1f, 0.5f, 0.2f);
            p.EndColour = Colour.White.WithAlpha(0f);
        });
        run.Step(11); // the particle is born in the first step and has lived 1 s
        Assert.Equal(1, p.ParticleCount);
        Assert.Equal(1, p.Positions.Length);
        // Free fall for 1 s covers 0.5 × 9.81 = 4.905. Ten discrete steps give about 5.40 when
        // velocity is updated before position and 4.41 when after, so the band accepts either
        // order.
        Assert.InRange(p.Positions[0].Y, -4.905f * 1.15f, -4.905f * 0.9f);
        // EndSize acts as a factor on the start size, not as a size of its own: at half its life
        // the factor is midway between 1 and 0.5, giving 2 × 0.75 = 1.5. Blending from 2 to 0.5
        // directly would give 1.25.
        Assert.Equal(2f * 0.75f, p.Sizes[0], 3);
        // EndColour multiplies in the same way: white leaves red, green and blue alone, and alpha
        // is halfway from 1 to 0.
        Assert.True(Vector4.Distance(new Vector4(1f, 0.5f, 0.2f, 0.5f), p.Colours[0]) < 1e-4f, $"{p.Colours[0]}");

        var fast = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0f, 20)];
            p.StartSpeed = 3f;
            p.Shape = EmitterShape.Cone;
            // With no radius every particle starts at the origin, so its position after 1 s is its
            // velocity: length 3, within 10° of the z axis.
            p.ShapeRadius = 0f;
            p.ConeAngle = 10f;
        });
        run.Step(11);
        foreach (var position in fast.Positions)
        {
            Assert.Equal(3f, position.Length(), 2);
            Assert.True(Angles.Angle(position, Vector3.UnitZ) <= 10.01f);
        }
    }

    [Fact]
    public void World_space_particles_stay_behind_while_local_ones_travel_with_the_object()
    {
        var world = Make(p =>
        {
            p.SimulationSpace = SimulationSpace.World;
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.Shape = EmitterShape.Point;
        });
        var local = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.Shape = EmitterShape.Point;
        });
        // Both objects are moved before the first step, so both particles are born at x = 1. The
        // later jump to x = 9 then tells the two spaces apart, with SimulationToWorld bringing
        // either kind of position into world space.
        world.Transform.Position = new Vector3(1, 0, 0);
        local.Transform.Position = new Vector3(1, 0, 0);
        run.Step();
        world.Transform.Position = new Vector3(9, 0, 0);
        local.Transform.Position = new Vector3(9, 0, 0);
        run.Step();
        Assert.Equal(new Vector3(1, 0, 0), Vector3.Transform(world.Positions[0], world.SimulationToWorld));
        Assert.Equal(new Vector3(9, 0, 0), Vector3.Transform(local.Positions[0], local.SimulationToWorld));
    }

    [Fact]
    public void Stop_Clear_Simulate_and_Play_do_what_the_effect_code_asks()
    {
        var p = Make(p =>
        {
            p.EmissionRate = 10f;
            p.Duration = 1f;
            p.PlayOnAwake = false;
        });
        run.StepSeconds(1f);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.ParticleCount);

        // Cleared, advanced by its full duration and played: an effect shown already in full.
        p.Clear();
        // Simulate advances the system at once, without run stepping, and leaves it paused, so the
        // following half second adds nothing.
        p.Simulate(p.Duration);
        Assert.True(p.IsPaused);
        Assert.InRange(p.ParticleCount, 9, 11);
        var frozen = p.ParticleCount;
        run.StepSeconds(0.5f);
        Assert.Equal(frozen, p.ParticleCount);
        // Play resumes from the paused state and keeps the existing particles; half a second at 10
        // per second adds about 5.
        p.Play();
        Assert.True(p.IsPlaying);
        run.StepSeconds(0.5f);
        Assert.InRange(p.ParticleCount, frozen + 4, frozen + 6);

        // A plain Stop only ends emission. The 100 s lifetime keeps the particles there, and
        // IsPlaying stays true as long as any live; only the clearing form ends both at once.
        p.Stop();
        var left = p.ParticleCount;
        run.StepSeconds(1f);
        Assert.Equal(left, p.ParticleCount);
        Assert.True(p.IsPlaying);
        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);

        // Play on awake starts over whenever the object is switched on.
        var awake = Make(p => p.EmissionRate = 10f);
        run.StepSeconds(1f);
        awake.Entity.SetActive(false);
        awake.Entity.SetActive(true);
        // Checked before any further step, so the zeros come from the reactivation itself.
        Assert.Equal(0, awake.ParticleCount);
        Assert.Equal(0f, awake.Time);
        Assert.True(awake.IsPlaying);
    }

    [Fact]
    public void The_same_seed_emits_the_same_particles()
    {
        // Each call uses a run and an emitter of its own and sets no seed, so the comparison rests
        // on new systems starting from the same one. Speed range and sphere shape bring randomness
        // into the positions.
        Vector3[] Emit()
        {
            using var r = new TestRun(frameSeconds: 0.1f);
            var p = Make(p =>
            {
                p.EmissionRate = 50f;
                p.StartSpeed = new FloatRange(1f, 4f);
                p.Shape = EmitterShape.Sphere;
            });
            // Half a second at 50 per second is about 25 particles, well above the minimum of 10
            // checked below.
            r.Step(5);
            return p.Positions.ToArray();
        }

        var first = Emit();
        Assert.True(first.Length > 10);
        Assert.Equal(first, Emit());
    }
}

public sealed class ParticleContentTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void An_effect_template_sets_its_particle_system_field_by_field()
    {
        // Covers the different ways a value may be written: ranges as Min and Max, a colour as a
        // hex string or a number array, enums by name, and bursts as a list of objects.
        using var doc = System.Text.Json.JsonDocument.Parse("""
            {
              "name": "fx_hit",
              "components": [ {
                "type": "ParticleSystem", "Duration": 0.5, "Looping": false,
                "StartLifetime": { "Min": 0.3, "Max": 0.6 }, "StartSpeed": { "Min": 2, "Max": 4 }, "StartSize": { "Min": 0.2, "Max": 0.2 },
                "StartColour": "#FFD070", "EndColour": [1, 1, 1, 0], "EndSize": 0.3, "GravityModifier": 0.5,
                "EmissionRate": 0, "Bursts": [ { "Time": 0, "Count": 12 } ], "Shape": "Sphere", "SimulationSpace": "World"
              } ]
            }
            """);
        var template = new Morvane.Engine.Assets.Content.ContentReader("fx_hit.template.json", null).ReadTemplate(doc.RootElement, "fx_hit");
        var fx = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Assert.Equal(new FloatRange(2f, 4f), fx.StartSpeed);
        Assert.Equal([new ParticleBurst(0f, 12)], fx.Bursts);
        Assert.Equal(EmitterShape.Sphere, fx.Shape);
        // Emission rate is 0, so the 12 particles can only come from the burst at time 0.
        run.Step();
        Assert.Equal(12, fx.ParticleCount);
    }
}
