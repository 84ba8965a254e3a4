using Morvane.Engine.Animation;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Particles;

/// <summary>
/// Billboard particles held as plain arrays, simulated in the animation phase. The drawing side reads
/// <see cref="Positions"/>, <see cref="Sizes"/>, <see cref="Colours"/> and <see cref="Rotations"/> (the first
/// <see cref="ParticleCount"/> entries) and draws them as one batch with <see cref="Material"/>, placing
/// positions with <see cref="SimulationToWorld"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;
    private const float MaxSimulateStep = 1f / 30f;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;

    public bool Looping = true;

    /// <summary>Starts over from the beginning whenever its object is switched on.</summary>
    public bool PlayOnAwake = true;

    public FloatRange StartLifetime = 5f;

    /// <summary>Units a second along the emission direction.</summary>
    public FloatRange StartSpeed = 5f;

    /// <summary>Width of a particle in world units.</summary>
    public FloatRange StartSize = 1f;

    /// <summary>Degrees about the view axis.</summary>
    public FloatRange StartRotation = 0f;

    /// <summary>Each particle starts with a colour between these two.</summary>
    public Colour StartColour = Colour.White;

    public Colour StartColourMax = Colour.White;

    /// <summary>Multiplies the colour toward the end of a particle's life; clear white fades it out.</summary>
    public Colour EndColour = Colour.White;

    /// <summary>The size at the end of life as a share of the start size.</summary>
    public float EndSize = 1f;

    /// <summary>Share of world gravity that pulls the particles.</summary>
    public float GravityModifier;

    public SimulationSpace SimulationSpace = SimulationSpace.Local;

    public int MaxParticles = 1000;

    /// <summary>Particles a second while it emits.</summary>
    public float EmissionRate = 10f;

    public ParticleBurst[] Bursts = [];

    public EmitterShape Shape = EmitterShape.Cone;

    public float ShapeRadius = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;

    /// <summary>What the batch is drawn with; none: the drawing side's default particle material.</summary>
    public Material? Material;

    private Vector3[] positions = [];
    private Vector3[] velocities = [];
    private float[] ages = [];
    private float[] lifetimes = [];
    private float[] startSizes = [];
    private float[] sizes = [];
    private float[] rotations = [];
    private Vector4[] startColours = [];
    private Vector4[] colours = [];
    private int count;
    private float time;
    private float pendingEmission;
    private bool emitting;
    private bool paused;
    private bool started;
    private bool firstStep;

    public int ParticleCount => count;

    /// <summary>Positions in simulation space; see <see cref="SimulationToWorld"/>.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    /// <summary>Current widths in world units.</summary>
    public ReadOnlySpan<float> Sizes => sizes.AsSpan(0, count);

    /// <summary>Current colours, red, green, blue and alpha, 0 to 1.</summary>
    public ReadOnlySpan<Vector4> Colours => colours.AsSpan(0, count);

    /// <summary>Current turns about the view axis in degrees.</summary>
    public ReadOnlySpan<float> Rotations => rotations.AsSpan(0, count);

    /// <summary>Takes <see cref="Positions"/> into the world: the object's matrix in local space, none in world space.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == SimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    /// <summary>From <see cref="Play"/> until it has stopped emitting and its last particle has died; false while paused.</summary>
    public bool IsPlaying => started && !paused && (emitting || count > 0);

    public bool IsEmitting => started && !paused && emitting;

    public bool IsPaused => paused;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>Starts emitting from the beginning of a cycle, or goes on after a pause or <see cref="Simulate"/>.</summary>
    public void Play()
    {
        if (paused)
        {
            paused = false;
            return;
        }

        if (!IsPlaying)
        {
            time = 0f;
            pendingEmission = 0f;
            firstStep = true;
        }

        started = true;
        emitting = true;
    }

    /// <summary>Stops emitting; live particles go on to the end of their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        paused = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Pause() => paused = started;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>
    /// Runs the system forward by <paramref name="seconds"/> at once (from the beginning when
    /// <paramref name="restart"/>) and leaves it paused there; <see cref="Play"/> goes on from that point.
    /// </summary>
    public void Simulate(float seconds, bool restart = true)
    {
        if (restart)
        {
            Clear();
            time = 0f;
            pendingEmission = 0f;
            firstStep = true;
            emitting = true;
        }

        started = true;
        paused = false;
        for (var left = MathF.Max(0f, seconds); left > 0f; left -= MaxSimulateStep)
        {
            Advance(MathF.Min(left, MaxSimulateStep));
        }

        paused = true;
    }

    protected override void OnEnable()
    {
        AnimationSystem.Of(Runtime).Add(this);
        if (PlayOnAwake)
        {
            Clear();
            paused = false;
            started = false;
            Play();
        }
    }

    protected override void OnDisable() => AnimationSystem.Of(Runtime).Remove(this);

    protected override void OnCloned(Component source)
    {
        // Arrays are the copy's own; what lives in the original does not carry over.
        positions = [];
        velocities = [];
        ages = [];
        lifetimes = [];
        startSizes = [];
        sizes = [];
        rotations = [];
        startColours = [];
        colours = [];
        count = 0;
    }

    /// <summary>One step of the simulation: emission, motion, ageing.</summary>
    internal void Advance(float dt)
    {
        if (!started || paused || dt <= 0f)
        {
            return;
        }

        Move(dt);
        if (emitting)
        {
            Emit(dt);
        }

        Refresh();
    }

    private void Emit(float dt)
    {
        var before = time;
        time += dt;

        // Bursts at time 0 belong to the first step of a cycle.
        var from = firstStep ? -1f : before;
        firstStep = false;
        foreach (var b in Bursts)
        {
            if (b.Time > from && b.Time <= MathF.Min(time, Duration))
            {
                Spawn(b.Count);
            }
        }

        pendingEmission += EmissionRate * (MathF.Min(time, Duration) - MathF.Min(before, Duration));
        var whole = (int)pendingEmission;
        pendingEmission -= whole;
        Spawn(whole);

        if (time < Duration)
        {
            return;
        }

        if (!Looping)
        {
            emitting = false;
            return;
        }

        // The next cycle begins: what ran past the end counts toward it, bursts included.
        time -= Duration;
        firstStep = true;
        var carried = time;
        time = 0f;
        if (carried > 0f)
        {
            Emit(carried);
        }
    }

    private void Spawn(int n)
    {
        if (n <= 0)
        {
            return;
        }

        n = Math.Min(n, Math.Max(0, MaxParticles - count));
        if (n == 0)
        {
            return;
        }

        Reserve(count + n);
        var random = Runtime.Random;
        var world = SimulationSpace == SimulationSpace.World;
        var matrix = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        for (var k = 0; k < n; k++)
        {
            Place(random, out var position, out var direction);
            if (world)
            {
                position = Vector3.Transform(position, matrix);
                direction = Vector3.Transform(direction, rotation);
            }

            var i = count++;
            positions[i] = position;
            velocities[i] = direction * StartSpeed.Pick(random);
            ages[i] = 0f;
            lifetimes[i] = MathF.Max(1e-3f, StartLifetime.Pick(random));
            startSizes[i] = StartSize.Pick(random);
            rotations[i] = StartRotation.Pick(random);
            startColours[i] = Colour.Lerp(StartColour, StartColourMax, random.NextSingle()).ToVector4();
        }
    }

    /// <summary>Where a new particle starts and where it heads, in the object's space.</summary>
    private void Place(Random random, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
                direction = RandomDirection(random);
                position = direction * (ShapeRadius * MathF.Cbrt(random.NextSingle()));
                break;
            case EmitterShape.Cone:
                var angle = random.NextSingle() * MathF.Tau;
                var r = ShapeRadius * MathF.Sqrt(random.NextSingle());
                var (sin, cos) = MathF.SinCos(angle);
                position = new Vector3(cos * r, sin * r, 0f);

                // Heads outward in proportion to how far from the centre it starts, up to the cone's angle.
                var spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * Angles.DegToRad);
                var outward = ShapeRadius > 0f ? r / ShapeRadius : random.NextSingle();
                direction = Vector3.Normalize(new Vector3(cos * spread * outward, sin * spread * outward, 1f));
                break;
            default:
                position = Vector3.Zero;
                direction = RandomDirection(random);
                break;
        }
    }

    private static Vector3 RandomDirection(Random random)
    {
        var z = (random.NextSingle() * 2f) - 1f;
        var a = random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var (sin, cos) = MathF.SinCos(a);
        return new Vector3(r * cos, r * sin, z);
    }

    private void Move(float dt)
    {
        var pull = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (SimulationSpace == SimulationSpace.Local && GravityModifier != 0f)
        {
            pull = Transform.InverseTransformDirection(pull);
        }

        var i = 0;
        while (i < count)
        {
            ages[i] += dt;
            if (ages[i] >= lifetimes[i])
            {
                RemoveAt(i);
                continue;
            }

            velocities[i] += pull;
            positions[i] += velocities[i] * dt;
            i++;
        }
    }

    private void Refresh()
    {
        var end = EndColour.ToVector4();
        for (var i = 0; i < count; i++)
        {
            var t = ages[i] / lifetimes[i];
            sizes[i] = startSizes[i] * (1f + ((EndSize - 1f) * t));
            colours[i] = startColours[i] * Vector4.Lerp(Vector4.One, end, t);
        }
    }

    private void RemoveAt(int i)
    {
        var last = --count;
        positions[i] = positions[last];
        velocities[i] = velocities[last];
        ages[i] = ages[last];
        lifetimes[i] = lifetimes[last];
        startSizes[i] = startSizes[last];
        sizes[i] = sizes[last];
        rotations[i] = rotations[last];
        startColours[i] = startColours[last];
        colours[i] = colours[last];
    }

    private void Reserve(int needed)
    {
        if (positions.Length >= needed)
        {
            return;
        }

        var size = Math.Min(Math.Max(needed, Math.Max(16, positions.Length * 2)), Math.Max(needed, MaxParticles));
        Array.Resize(ref positions, size);
        Array.Resize(ref velocities, size);
        Array.Resize(ref ages, size);
        Array.Resize(ref lifetimes, size);
        Array.Resize(ref startSizes, size);
        Array.Resize(ref sizes, size);
        Array.Resize(ref rotations, size);
        Array.Resize(ref startColours, size);
        Array.Resize(ref colours, size);
    }
}
