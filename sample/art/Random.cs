namespace Morvane.Sample.Art;

/// <summary>A small seeded generator of our own, so that the same seed gives the same art on every machine and runtime.</summary>
internal sealed class Dice(ulong seed)
{
    private ulong state = seed * 0x9E3779B97F4A7C15UL + 1;

    public ulong Next()
    {
        // xorshift64*
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float Float() => (Next() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + ((max - min) * Float());

    public int Int(int min, int maxExclusive) => min + (int)(Next() % (ulong)(maxExclusive - min));
}

/// <summary>Smooth value noise on a grid, made from hashed corners, for gentle hills.</summary>
internal static class Noise
{
    public static float At(float x, float z, int seed)
    {
        var ix = (int)MathF.Floor(x);
        var iz = (int)MathF.Floor(z);
        var fx = Smooth(x - ix);
        var fz = Smooth(z - iz);
        var a = Lerp(Corner(ix, iz, seed), Corner(ix + 1, iz, seed), fx);
        var b = Lerp(Corner(ix, iz + 1, seed), Corner(ix + 1, iz + 1, seed), fx);
        return Lerp(a, b, fz);
    }

    /// <summary>Several octaves, roughly −1 to 1.</summary>
    public static float Hills(float x, float z, int seed) =>
        (At(x, z, seed) * 0.6f) + (At(x * 2.1f, z * 2.1f, seed + 1) * 0.3f) + (At(x * 4.3f, z * 4.3f, seed + 2) * 0.1f);

    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    public static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Corner(int x, int z, int seed)
    {
        var h = (uint)((x * 374761393) + (z * 668265263) + (seed * 982451653));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return ((h & 0xFFFF) / 32767.5f) - 1f;
    }
}
