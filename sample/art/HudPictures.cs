/*
 * Draws small user-interface pictures pixel by pixel and hands them out as pairs of relative path
 * and PNG bytes. All walks the list and calls one painter per picture; each painter fills an RGBA
 * buffer through Put, takes blended colours from Mix, and passes the buffer to the encoder.
 * Buffers start fully transparent and Put writes opaque pixels, so whatever a painter skips stays
 * see-through and edges are hard. No state is kept between pictures.
 */
namespace Morvane.Sample.Art;

/// <summary>
/// The pictures of the head bars, buff icons and combat numbers: bar frames and fills, small badges, round buff
/// icons, and the digits of the two number fonts drawn from a five-by-seven grid with a dark outline.
/// </summary>
internal static class HudPictures
{
    // Each glyph is seven rows of five cells, top first.
    private static readonly (string Name, string Rows)[] Glyphs =
    [
        ("0", "01110 10001 10011 10101 11001 10001 01110"),
        ("1", "00100 01100 00100 00100 00100 00100 01110"),
        ("2", "01110 10001 00001 00110 01000 10000 11111"),
        ("3", "11110 00001 00001 01110 00001 00001 11110"),
        ("4", "00010 00110 01010 10010 11111 00010 00010"),
        ("5", "11111 10000 11110 00001 00001 10001 01110"),
        ("6", "00110 01000 10000 11110 10001 10001 01110"),
        ("7", "11111 00001 00010 00100 01000 01000 01000"),
        ("8", "01110 10001 10001 01110 10001 10001 01110"),
        ("9", "01110 10001 10001 01111 00001 00010 01100"),
        ("plus", "00000 00100 00100 11111 00100 00100 00000"),
        ("minus", "00000 00000 00000 11111 00000 00000 00000"),
    ];

    /// <summary>
    /// An iterator: each picture is drawn when the caller reaches it, and enumerating the sequence
    /// again draws it all again.
    /// </summary>
    public static IEnumerable<(string Path, byte[] Bytes)> All()
    {
        const string bar = "ui/HeadBar/pictures/";
        yield return (bar + "bar_bg.png", Frame(24, 10, 0x1E1A16, 0x0C0A08, 2));
        yield return (bar + "bar_fill.png", Fill(16, 6, 0xFFFFFF, 0xC8C8C8));
        yield return (bar + "bar_slow.png", Fill(16, 6, 0xF2E3B0, 0xD9C27A));
        yield return (bar + "badge.png", Round(24, Palette.Gold.Rgb, Palette.WoodDark.Rgb));
        yield return (bar + "plate.png", Frame(24, 24, Palette.TunicDark.Rgb, Palette.Gold.Rgb, 2));
        yield return (bar + "flag.png", Frame(12, 16, Palette.Cloth.Rgb, Palette.Gold.Rgb, 1));

        var icons = new[] { Palette.Cloth.Rgb, Palette.Leaf.Rgb, Palette.Tunic.Rgb, Palette.Autumn.Rgb };
        for (var i = 0; i < icons.Length; i++)
        {
            // File numbers start at 1 while the array starts at 0, so the order of the colours
            // above decides which file gets which: the first becomes icon_1.png.
            yield return ($"ui/BuffIcon/pictures/icon_{i + 1}.png", Round(22, icons[i], 0x1A1410));
        }

        foreach (var (name, rows) in Glyphs)
        {
            // Every glyph is drawn in both fonts. Cells of 6 pixels give pictures of 34 by 46, and
            // cells of 7 give 39 by 53, the outline included.
            yield return ($"ui/battleword/pictures/n1_{name}.png", Glyph(rows, 6, 0xFFFFFF, 0xD8D8D8, 0x2A1A12));
            yield return ($"ui/battleword/pictures/n2_{name}.png", Glyph(rows, 7, 0xFFE45A, 0xFF8A1E, 0x5A120A));
        }
    }

    /// <summary>A glyph of <paramref name="cell"/>-pixel cells, filled top to bottom from one colour to another, ringed by two pixels of <paramref name="edge"/>.</summary>
    private static byte[] Glyph(string pattern, int cell, int top, int bottom, int edge)
    {
        var rows = pattern.Split(' ');
        const int ring = 2;
        var w = (5 * cell) + (2 * ring);
        var h = (7 * cell) + (2 * ring);
        var rgba = new byte[w * h * 4];
        // Tells whether a pixel lies on a set cell of the pattern. The outline scan asks about
        // pixels beyond the picture, and integer division rounds toward zero, so (1 − 2) / 6 would
        // land in cell 0; the tests against ring rule that out. They and the upper limits must
        // come before the lookup, which would otherwise run out of range.
        bool Ink(int x, int y)
        {
            var cx = (x - ring) / cell;
            var cy = (y - ring) / cell;
            return x >= ring && y >= ring && cx < 5 && cy < 7 && rows[cy][cx] == '1';
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var at = ((y * w) + x) * 4;
                if (Ink(x, y))
                {
                    // The blend runs over the full height, ring included, so the ends are not
                    // quite reached: with 6-pixel cells the inked rows go from 2/46 to 43/46.
                    Put(rgba, at, Mix(top, bottom, (float)y / h));
                    continue;
                }

                // A pixel without ink takes the edge colour if there is ink anywhere in the 5 by 5
                // square around it; otherwise it stays transparent.
                for (var dy = -ring; dy <= ring; dy++)
                {
                    for (var dx = -ring; dx <= ring; dx++)
                    {
                        if (Ink(x + dx, y + dy))
                        {
                            Put(rgba, at, edge);
                            // Pushes both counters past the limit, which leaves both loops at once
                            // after the first hit.
                            dy = dx = ring + 1;
                        }
                    }
                }
            }
        }

        return Encoders.Png(w, h, rgba);
    }

    /// <summary>A rectangle of <paramref name="fill"/> with a border of <paramref name="border"/> pixels.</summary>
    private static byte[] Frame(int w, int h, int fill, int edge, int border)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // A 24 by 10 frame with a border of 2 has its edge on columns 0, 1, 22 and 23 and
                // rows 0, 1, 8 and 9, leaving 20 by 6 pixels of fill.
                var onEdge = x < border || y < border || x >= w - border || y >= h - border;
                Put(rgba, ((y * w) + x) * 4, onEdge ? edge : fill);
            }
        }

        return Encoders.Png(w, h, rgba);
    }

    /// <summary>A bar fill, lighter along its upper half.</summary>
    private static byte[] Fill(int w, int h, int top, int bottom)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Dividing by h − 1 makes the last row exactly the bottom colour: six rows blend
                // at 0, 0.2, 0.4, 0.6, 0.8 and 1. The height must be at least 2, or this divides
                // zero by zero.
                Put(rgba, ((y * w) + x) * 4, Mix(top, bottom, (float)y / (h - 1)));
            }
        }

        return Encoders.Png(w, h, rgba);
    }

    /// <summary>A disc of <paramref name="fill"/> with a rim of <paramref name="edge"/> and a small light spot.</summary>
    private static byte[] Round(int size, int fill, int edge)
    {
        var rgba = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measured from the pixel's centre, hence the half, so that the disc is symmetric
                // within the square. Corner pixels beyond the radius are skipped and stay
                // transparent.
                var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r)));
                if (d > r)
                {
                    continue;
                }

                // The light spot sits up and to the left: for size 24 the radius is 12, and the
                // spot is centred near (8.4, 7.2) with a radius of 3. The rim, where d exceeds
                // 9.5, is tested first and wins over it.
                var spot = MathF.Sqrt(((x - (r * 0.7f)) * (x - (r * 0.7f))) + ((y - (r * 0.6f)) * (y - (r * 0.6f)))) < r * 0.25f;
                Put(rgba, ((y * size) + x) * 4, d > r - 2.5f ? edge : spot ? Mix(fill, 0xFFFFFF, 0.55f) : fill);
            }
        }

        return Encoders.Png(size, size, rgba);
    }

    /// <summary>
    /// Blends each 8-bit channel separately so that none carries into the next. It expects t
    /// between 0 and 1; for example 0xFFFFFF toward 0xC8C8C8 at 0.2 gives 255 × 0.8 + 200 × 0.2 =
    /// 244, or 0xF4, per channel.
    /// </summary>
    private static int Mix(int a, int b, float t)
    {
        int Channel(int shift) => (int)MathF.Round((((a >> shift) & 0xFF) * (1 - t)) + (((b >> shift) & 0xFF) * t));
        return (Channel(16) << 16) | (Channel(8) << 8) | Channel(0);
    }

    /// <summary>
    /// Unpacks a 0xRRGGBB colour into four bytes in RGBA order. The offset counts bytes, not
    /// pixels, so callers multiply the pixel number by 4.
    /// </summary>
    private static void Put(byte[] rgba, int at, int rgb)
    {
        rgba[at] = (byte)((rgb >> 16) & 0xFF);
        rgba[at + 1] = (byte)((rgb >> 8) & 0xFF);
        rgba[at + 2] = (byte)(rgb & 0xFF);
        rgba[at + 3] = 255;
    }
}
