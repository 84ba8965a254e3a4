/*
 * Computes where a glTF node should be at a given time directly from the file's keys, as a
 * reference that does not use the engine's importer or animation code. World climbs the node's
 * parents and multiplies their local matrices; Local replaces the animated parts of the rest
 * transform; Sample and Segment interpolate between the keys.
 */
using SharpGLTF.Schema2;
using FileAnimation = SharpGLTF.Schema2.Animation;

namespace Morvane.Engine.Tests.Models;

/// <summary>
/// Poses of a file's nodes worked out from its keys by the glTF rules, in the file's own right-handed space:
/// step holds, linear lerps (slerps for rotations), cubic splines use tangents scaled by the key interval.
/// </summary>
internal static class FilePose
{
    /// <summary>
    /// Vectors are rows in System.Numerics, so the local matrix stands left of the parent's. The
    /// recursion ends at a node without a parent.
    /// </summary>
    public static Matrix4x4 World(Node node, FileAnimation animation, float time)
    {
        var local = Local(node, animation, time);
        return node.VisualParent is { } parent ? local * World(parent, animation, time) : local;
    }

    private static Matrix4x4 Local(Node node, FileAnimation animation, float time)
    {
        // Starts from the rest transform, so a part without a channel keeps its rest value.
        Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation);
        if (animation.FindTranslationChannel(node) is { } t)
        {
            translation = Sample(t.GetTranslationSampler(), time, Vector3.Lerp, static (v, k) => v * k, static (a, b) => a + b);
        }

        if (animation.FindRotationChannel(node) is { } r)
        {
            // A cubic spline adds weighted quaternions, and such a sum is generally not of unit
            // length, hence the normalizing.
            rotation = Quaternion.Normalize(Sample(r.GetRotationSampler(), time, Quaternion.Slerp, static (q, k) => q * k, static (a, b) => a + b));
        }

        if (animation.FindScaleChannel(node) is { } s)
        {
            scale = Sample(s.GetScaleSampler(), time, Vector3.Lerp, static (v, k) => v * k, static (a, b) => a + b);
        }

        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);
    }

    /// <summary>
    /// The arithmetic is passed in so that one body serves both vectors and quaternions.
    /// </summary>
    private static T Sample<T>(IAnimationSampler<T> sampler, float time, Func<T, T, float, T> lerp, Func<T, float, T> times, Func<T, T, T> add)
    {
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            var keys = sampler.GetCubicKeys().ToArray();
            var i = Segment(keys.Select(k => k.Item1).ToArray(), time, out var u);
            // Zero means the time is on a key or outside the keys. Past the last key there is no
            // keys[i + 1], so this return also guards the index below.
            if (u == 0f)
            {
                return keys[i].Item2.Item2;
            }

            var d = keys[i + 1].Item1 - keys[i].Item1;
            var (u2, u3) = (u * u, u * u * u);
            // Hermite weights; a key's tuple is in-tangent, value, out-tangent. Halfway, at u =
            // 0.5, both values weigh 0.5, the left out-tangent 0.125 × d and the right in-tangent
            // -0.125 × d.
            return add(add(times(keys[i].Item2.Item2, (2 * u3) - (3 * u2) + 1), times(keys[i].Item2.Item3, (u3 - (2 * u2) + u) * d)),
                add(times(keys[i + 1].Item2.Item2, (-2 * u3) + (3 * u2)), times(keys[i + 1].Item2.Item1, (u3 - u2) * d)));
        }

        var linear = sampler.GetLinearKeys().ToArray();
        var j = Segment(linear.Select(k => k.Item1).ToArray(), time, out var w);
        return w == 0f || sampler.InterpolationMode == AnimationInterpolationMode.STEP
            ? linear[j].Item2
            : lerp(linear[j].Item2, linear[j + 1].Item2, w);
    }

    /// <summary>
    /// Finds the key at or before the time and the fraction u of the way to the next. With keys at
    /// 0, 0.5 and 1, time 0.6 gives index 1 and u = 0.2. Times outside the range clamp to the first
    /// or last key with u = 0. Needs at least one key, in ascending order.
    /// </summary>
    private static int Segment(float[] times, float time, out float u)
    {
        u = 0f;
        if (time <= times[0])
        {
            return 0;
        }

        for (var i = 0; i < times.Length - 1; i++)
        {
            if (time < times[i + 1])
            {
                u = (time - times[i]) / (times[i + 1] - times[i]);
                return i;
            }
        }

        return times.Length - 1;
    }
}
