/*
 * Steps, blends and checks floats and vectors; a move with a positive step stops on its target,
 * and the blend clamps its factor.
 */
namespace Morvane.Engine.Maths;

/// <summary>Small numeric helpers that System.Numerics leaves out.</summary>
public static class Numbers
{
    /// <summary>
    /// Returns the target itself once it is within reach, so repeated calls end exactly there: 0
    /// toward 5 by 2 gives 2, 4, 5.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var len = d.Length();
        // The zero-length test keeps a negative maxDistance from dividing zero by zero.
        return len <= maxDistance || len == 0f ? target : current + (d / len * maxDistance);
    }

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>The vector with its y part set to 0.</summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
