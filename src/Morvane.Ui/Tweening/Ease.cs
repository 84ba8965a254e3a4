/*
 * Turns a tween's linear progress into eased progress, using the curve its Ease value names.
 * Evaluate pins both ends, then picks one formula, handing the longer curves to private helpers.
 * Tweener interpolates with the result, so a result below 0 or above 1 carries the value past its
 * start or end. No state is kept between calls.
 */
namespace Morvane.Ui.Tweening;

/// <summary>
/// How a tween moves from its start to its end. The numbers are fixed: scripts store and pass them as they are.
/// </summary>
public enum Ease
{
    Linear = 0,
    SineIn = 1,
    SineOut = 2,
    SineInOut = 3,
    QuadIn = 4,
    QuadOut = 5,
    QuadInOut = 6,
    CubicIn = 7,
    CubicOut = 8,
    CubicInOut = 9,
    BackIn = 10,
    BackOut = 11,
    BackInOut = 12,
    ElasticIn = 13,
    ElasticOut = 14,
    ElasticInOut = 15,
    BounceIn = 16,
    BounceOut = 17,
    BounceInOut = 18,
}

/// <summary>The easing curves: progress 0..1 in, eased progress out (0 at 0, 1 at 1).</summary>
public static class Easing
{
    /// <summary>The easing a tween gets when none is asked for.</summary>
    public const Ease Default = Ease.QuadOut;

    /// <summary>
    /// Sets how far the Back curves swing past their ends: BackIn at 0.5 gives 2.70158 * 0.125 -
    /// 1.70158 * 0.25, about -0.088, so the value first moves backwards.
    /// </summary>
    private const float Overshoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Progress outside 0..1 is held at the ends, which are returned exactly because a formula
        // can miss them: ElasticIn would give about -0.0005 at 0.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        // Linear has no arm of its own; it and undefined numbers reach the last arm, which returns
        // t unchanged.
        return ease switch
        {
            Ease.SineIn => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.SineOut => MathF.Sin(t * MathF.PI / 2f),
            Ease.SineInOut => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.QuadIn => t * t,
            Ease.QuadOut => 1f - ((1f - t) * (1f - t)),
            Ease.QuadInOut => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
            Ease.CubicIn => t * t * t,
            Ease.CubicOut => 1f - MathF.Pow(1f - t, 3f),
            Ease.CubicInOut => t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f),
            Ease.BackIn => ((Overshoot + 1f) * t * t * t) - (Overshoot * t * t),
            Ease.BackOut => 1f + ((Overshoot + 1f) * MathF.Pow(t - 1f, 3f)) + (Overshoot * MathF.Pow(t - 1f, 2f)),
            Ease.BackInOut => BackInOut(t),
            Ease.ElasticIn => -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * (2f * MathF.PI / 3f)),
            Ease.ElasticOut => (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * (2f * MathF.PI / 3f))) + 1f,
            Ease.ElasticInOut => ElasticInOut(t),
            Ease.BounceIn => 1f - BounceOut(1f - t),
            Ease.BounceOut => BounceOut(t),
            Ease.BounceInOut => t < 0.5f ? (1f - BounceOut(1f - (2f * t))) / 2f : (1f + BounceOut((2f * t) - 1f)) / 2f,
            _ => t,
        };
    }

    private static float BackInOut(float t)
    {
        const float c = Overshoot * 1.525f;
        return t < 0.5f
            ? MathF.Pow(2f * t, 2f) * (((c + 1f) * 2f * t) - c) / 2f
            : ((MathF.Pow((2f * t) - 2f, 2f) * (((c + 1f) * ((t * 2f) - 2f)) + c)) + 2f) / 2f;
    }

    private static float ElasticInOut(float t)
    {
        // The halves join at 0.5: the sine's argument is -1.125 * c, a quarter turn back, so both
        // give 0.5.
        const float c = 2f * MathF.PI / 4.5f;
        return t < 0.5f
            ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * c)) / 2f
            : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * c) / 2f) + 1f;
    }

    /// <summary>
    /// Four arcs of one parabola, each shifted to its own centre and raised to its lowest value. At
    /// 0.5 the second arc applies: t becomes about -0.0455, and the result is about 0.766.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
