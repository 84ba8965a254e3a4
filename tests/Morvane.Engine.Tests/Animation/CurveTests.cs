/*
 * Checks how keyed curves are evaluated between, on and beyond their keys, and which key arrays
 * their constructors refuse. Vector curves are compared with values worked out by hand or from the
 * Hermite formula, and rotation curves with the angle expected halfway.
 */
using Morvane.Engine.Animation;

namespace Morvane.Engine.Tests.Animation;

public sealed class CurveTests
{
    /// <summary>
    /// The gaps between keys are uneven, so the fraction must be taken within the segment: at 1.5
    /// the linear value is 10 + 10 * (0.5 / 2) = 12.5. Times before the first key or after the last
    /// hold the end value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 5f)]
    [InlineData(1f, 10f, 10f)]
    [InlineData(1.5f, 10f, 12.5f)]
    [InlineData(3f, 20f, 20f)]
    [InlineData(9f, 20f, 20f)]
    public void Step_holds_each_key_and_linear_runs_between_them(float time, float step, float linear)
    {
        float[] times = [0f, 1f, 3f];
        Vector3[] values = [new(0, 0, 0), new(10, 0, 0), new(20, 0, 0)];
        Assert.Equal(step, new Vector3Curve(Interpolation.Step, times, values).Evaluate(time).X, 5);
        Assert.Equal(linear, new Vector3Curve(Interpolation.Linear, times, values).Evaluate(time).X, 5);
    }

    [Fact]
    public void Cubic_splines_follow_the_hermite_form_with_tangents_scaled_by_the_key_gap()
    {
        // Keys at 0 (value 0, out tangent 4) and 2 (value 1, in tangent -1); d = 2.
        var curve = new Vector3Curve(
            Interpolation.CubicSpline,
            [0f, 2f],
            [new(9, 9, 9), Vector3.Zero, new(4, 0, 0), new(-1, 0, 0), new(1, 0, 0), new(9, 9, 9)]);
        // Values are stored per key as in tangent, value, out tangent. The nines are the outer
        // tangents, which must not affect the result.
        foreach (var u in new[] { 0.25f, 0.5f, 0.8f })
        {
            var h10 = (u * u * u) - (2 * u * u) + u;
            var h01 = (-2 * u * u * u) + (3 * u * u);
            var h11 = (u * u * u) - (u * u);
            // The first value's term is missing because that value is 0. At u = 0.5 the sum is 1 +
            // 0.5 + 0.25 = 1.75.
            var expected = (h10 * 2 * 4) + h01 + (h11 * 2 * -1);
            Assert.Equal(expected, curve.Evaluate(u * 2f).X, 5);
        }

        Assert.Equal(1f, curve.Evaluate(5f).X);
    }

    [Fact]
    public void Rotations_turn_along_the_shorter_arc_and_stay_unit_length()
    {
        var a = Angles.FromEuler(0, 10, 0);
        var b = -Angles.FromEuler(0, 50, 0); // the same turn written with the other sign
        var linear = new QuaternionCurve(Interpolation.Linear, [0f, 1f], [a, b]);
        Assert.Equal(30f, Angles.ToEuler(linear.Evaluate(0.5f)).Y, 3);

        var cubic = new QuaternionCurve(
            Interpolation.CubicSpline,
            [0f, 1f],
            [default, a, default, default, Angles.FromEuler(0, 50, 0), default]);
        var mid = cubic.Evaluate(0.5f);
        // Blending the components alone would give a length of about 0.985 here, so the curve has
        // to normalise its result.
        Assert.Equal(1f, mid.Length(), 5);
        Assert.Equal(30f, Angles.ToEuler(mid).Y, 1);
    }

    [Fact]
    public void Curves_refuse_keys_that_do_not_rise_or_a_wrong_number_of_values()
    {
        Assert.Throws<ArgumentException>(() => new Vector3Curve(Interpolation.Linear, [0f, 0f], [Vector3.Zero, Vector3.One]));
        // Two cubic keys need six values.
        Assert.Throws<ArgumentException>(() => new Vector3Curve(Interpolation.CubicSpline, [0f, 1f], [Vector3.Zero, Vector3.One]));
        Assert.Throws<ArgumentException>(() => new Vector3Curve(Interpolation.Step, [], []));
    }
}
