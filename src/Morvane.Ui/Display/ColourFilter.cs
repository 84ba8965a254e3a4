namespace Morvane.Ui.Display;

/// <summary>
/// A colour matrix over everything an object draws: out = M · (r, g, b, a) + offset. Brightness, contrast,
/// saturation and hue each add a matrix on top of those before.
/// </summary>
public sealed class ColourFilter
{
    // Luminance weights of red, green and blue.
    private const float Lr = 0.299f;
    private const float Lg = 0.587f;
    private const float Lb = 0.114f;

    private float[] matrix = Identity();

    /// <summary>Four rows of five: the colour factors and then the offset of red, green, blue and alpha.</summary>
    public ReadOnlySpan<float> Matrix => matrix;

    /// <summary>Bumped on every change, so that the drawing side knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>A filter that shows everything in grey.</summary>
    public static ColourFilter Grey()
    {
        var f = new ColourFilter();
        f.AdjustSaturation(-1f);
        return f;
    }

    public void Reset()
    {
        matrix = Identity();
        Version++;
    }

    /// <summary>Adds <paramref name="amount"/> (−1 to 1) of white or black.</summary>
    public void AdjustBrightness(float amount)
    {
        amount = Math.Clamp(amount, -1f, 1f);
        Concat([1, 0, 0, 0, amount, 0, 1, 0, 0, amount, 0, 0, 1, 0, amount, 0, 0, 0, 1, 0]);
    }

    /// <summary>Spreads (above 0) or flattens (below 0) the colours about the middle grey; −1 to 1.</summary>
    public void AdjustContrast(float amount)
    {
        amount = Math.Clamp(amount, -1f, 1f);
        var s = amount + 1f;
        var o = 0.5f * (1f - s);
        Concat([s, 0, 0, 0, o, 0, s, 0, 0, o, 0, 0, s, 0, o, 0, 0, 0, 1, 0]);
    }

    /// <summary>−1 leaves grey, 0 the colours as they are, 1 twice as vivid.</summary>
    public void AdjustSaturation(float amount)
    {
        amount = Math.Clamp(amount, -1f, 1f);
        var s = amount + 1f;
        var i = 1f - s;
        var r = i * Lr;
        var g = i * Lg;
        var b = i * Lb;
        Concat([r + s, g, b, 0, 0, r, g + s, b, 0, 0, r, g, b + s, 0, 0, 0, 0, 0, 1, 0]);
    }

    /// <summary>Turns the hue by <paramref name="amount"/> × 180 degrees; −1 to 1.</summary>
    public void AdjustHue(float amount)
    {
        var angle = Math.Clamp(amount, -1f, 1f) * MathF.PI;
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        Concat(
        [
            Lr + (c * (1 - Lr)) + (s * -Lr), Lg + (c * -Lg) + (s * -Lg), Lb + (c * -Lb) + (s * (1 - Lb)), 0, 0,
            Lr + (c * -Lr) + (s * 0.143f), Lg + (c * (1 - Lg)) + (s * 0.14f), Lb + (c * -Lb) + (s * -0.283f), 0, 0,
            Lr + (c * -Lr) + (s * -(1 - Lr)), Lg + (c * -Lg) + (s * Lg), Lb + (c * (1 - Lb)) + (s * Lb), 0, 0,
            0, 0, 0, 1, 0,
        ]);
    }

    /// <summary>The colour this filter makes of <paramref name="c"/>.</summary>
    public Colour Apply(Colour c)
    {
        var m = matrix;
        return new Colour(
            Math.Clamp((m[0] * c.R) + (m[1] * c.G) + (m[2] * c.B) + (m[3] * c.A) + m[4], 0f, 1f),
            Math.Clamp((m[5] * c.R) + (m[6] * c.G) + (m[7] * c.B) + (m[8] * c.A) + m[9], 0f, 1f),
            Math.Clamp((m[10] * c.R) + (m[11] * c.G) + (m[12] * c.B) + (m[13] * c.A) + m[14], 0f, 1f),
            Math.Clamp((m[15] * c.R) + (m[16] * c.G) + (m[17] * c.B) + (m[18] * c.A) + m[19], 0f, 1f));
    }

    private static float[] Identity() => [1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0];

    /// <summary>this = other · this: the new adjustment applies to what the filter made before.</summary>
    private void Concat(float[] other)
    {
        var result = new float[20];
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 5; col++)
            {
                var sum = col == 4 ? other[(row * 5) + 4] : 0f;
                for (var k = 0; k < 4; k++)
                {
                    sum += other[(row * 5) + k] * matrix[(k * 5) + col];
                }

                result[(row * 5) + col] = sum;
            }
        }

        matrix = result;
        Version++;
    }
}
