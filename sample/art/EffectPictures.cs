/*
 * Computes a spark picture pixel by pixel in memory and pairs its PNG bytes with a relative path,
 * doing the work only when the sequence is enumerated.
 */
namespace Morvane.Sample.Art;

/// <summary>The sprite of the strike effects' sparks: a white spot that fades to nothing at its rim.</summary>
internal static class EffectPictures
{
    public static IEnumerable<(string Path, byte[] Bytes)> All()
    {
        yield return ("effect/spark.png", Spot(32));
    }

    private static byte[] Spot(int size)
    {
        var rgba = new byte[size * size * 4];
        var centre = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x - centre) * (x - centre)) + ((y - centre) * (y - centre))) / centre;
                var a = Math.Clamp(1f - d, 0f, 1f);
                var at = ((y * size) + x) * 4;
                rgba[at] = rgba[at + 1] = rgba[at + 2] = 255;
                // The power hollows the fade: halfway out, 0.5 gives alpha 90, not 128. Corners
                // lie beyond the rim, and the clamp keeps their base from going negative.
                rgba[at + 3] = (byte)MathF.Round(255 * MathF.Pow(a, 1.5f));
            }
        }

        return Encoders.Png(size, size, rgba);
    }
}
