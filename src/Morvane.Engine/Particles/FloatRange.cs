namespace Morvane.Engine.Particles;

/// <summary>A value picked at random between two ends for each particle; equal ends give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>Zero; content fills the ends field by field.</summary>
    public FloatRange()
        : this(0f, 0f)
    {
    }

    public static implicit operator FloatRange(float value) => new(value, value);

    public static FloatRange operator *(FloatRange range, float factor) => new(range.Min * factor, range.Max * factor);

    public float Pick(Random random) => Min == Max ? Min : Min + ((Max - Min) * random.NextSingle());
}

/// <summary>A time in a system's cycle at which it emits a number of particles at once.</summary>
public readonly record struct ParticleBurst(float Time, int Count)
{
    public ParticleBurst()
        : this(0f, 0)
    {
    }
}

public enum SimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted while the object moves on.</summary>
    World,
}

public enum EmitterShape
{
    /// <summary>From the object's origin, in every direction.</summary>
    Point,

    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outward.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, along the object's forward axis within <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
}
