namespace Morvane.Engine.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum Interpolation
{
    /// <summary>Holds each key's value until the next key.</summary>
    Step,

    /// <summary>Straight lines; rotations turn along the shorter arc.</summary>
    Linear,

    /// <summary>Hermite curves through the keys with an in and an out tangent per key.</summary>
    CubicSpline,
}

/// <summary>Keys of one vector property over time, in seconds.</summary>
public sealed class Vector3Curve
{
    /// <param name="values">One value per key; for <see cref="Interpolation.CubicSpline"/> three per key: in tangent, value, out tangent.</param>
    public Vector3Curve(Interpolation interpolation, float[] times, Vector3[] values)
    {
        Keys.Check(interpolation, times, values.Length);
        Interpolation = interpolation;
        Times = times;
        Values = values;
    }

    public Interpolation Interpolation { get; }

    public float[] Times { get; }

    public Vector3[] Values { get; }

    public float Duration => Times[^1];

    public Vector3 Evaluate(float time)
    {
        var cubic = Interpolation == Interpolation.CubicSpline;
        var i = Keys.Segment(Times, time, out var u);
        if (u <= 0f || Interpolation == Interpolation.Step)
        {
            return Values[cubic ? (i * 3) + 1 : i];
        }

        if (!cubic)
        {
            return Vector3.Lerp(Values[i], Values[i + 1], u);
        }

        var d = Times[i + 1] - Times[i];
        Keys.Hermite(u, out var h00, out var h10, out var h01, out var h11);
        return (h00 * Values[(i * 3) + 1]) + (h10 * d * Values[(i * 3) + 2]) +
               (h01 * Values[((i + 1) * 3) + 1]) + (h11 * d * Values[(i + 1) * 3]);
    }
}

/// <summary>Keys of one rotation over time, in seconds.</summary>
public sealed class QuaternionCurve
{
    /// <param name="values">As for <see cref="Vector3Curve"/>: three per key for cubic splines.</param>
    public QuaternionCurve(Interpolation interpolation, float[] times, Quaternion[] values)
    {
        Keys.Check(interpolation, times, values.Length);
        Interpolation = interpolation;
        Times = times;
        Values = values;
    }

    public Interpolation Interpolation { get; }

    public float[] Times { get; }

    public Quaternion[] Values { get; }

    public float Duration => Times[^1];

    public Quaternion Evaluate(float time)
    {
        var cubic = Interpolation == Interpolation.CubicSpline;
        var i = Keys.Segment(Times, time, out var u);
        if (u <= 0f || Interpolation == Interpolation.Step)
        {
            return Quaternion.Normalize(Values[cubic ? (i * 3) + 1 : i]);
        }

        if (!cubic)
        {
            return Quaternion.Slerp(Values[i], Values[i + 1], u);
        }

        var d = Times[i + 1] - Times[i];
        Keys.Hermite(u, out var h00, out var h10, out var h01, out var h11);
        var q = (Values[(i * 3) + 1] * h00) + (Values[(i * 3) + 2] * (h10 * d)) +
                (Values[((i + 1) * 3) + 1] * h01) + (Values[(i + 1) * 3] * (h11 * d));
        return q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}

internal static class Keys
{
    public static void Check(Interpolation interpolation, float[] times, int valueCount)
    {
        if (times.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(times));
        }

        var perKey = interpolation == Interpolation.CubicSpline ? 3 : 1;
        if (valueCount != times.Length * perKey)
        {
            throw new ArgumentException($"A curve of {times.Length} keys needs {times.Length * perKey} values, not {valueCount}.");
        }

        for (var i = 1; i < times.Length; i++)
        {
            if (!(times[i] > times[i - 1]))
            {
                throw new ArgumentException("Key times must rise.", nameof(times));
            }
        }
    }

    /// <summary>The key at or before <paramref name="time"/> and how far toward the next one it lies (0 at and outside the ends).</summary>
    public static int Segment(float[] times, float time, out float u)
    {
        u = 0f;
        if (time <= times[0] || times.Length == 1)
        {
            return 0;
        }

        var last = times.Length - 1;
        if (time >= times[last])
        {
            return last;
        }

        var i = Array.BinarySearch(times, time);
        if (i >= 0)
        {
            return i;
        }

        i = ~i - 1;
        u = (time - times[i]) / (times[i + 1] - times[i]);
        return i;
    }

    public static void Hermite(float u, out float h00, out float h10, out float h01, out float h11)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        h00 = (2f * u3) - (3f * u2) + 1f;
        h10 = u3 - (2f * u2) + u;
        h01 = (-2f * u3) + (3f * u2);
        h11 = u3 - u2;
    }
}
