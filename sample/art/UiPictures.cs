/*
 * Paints a fixed set of small images in memory and yields each as a relative path with its PNG
 * bytes; writing them out is left to the caller. All lists the pictures and ends with those of
 * MainView. Each entry calls one of four painters, Panel, Disc, Arrow or Backdrop, which fills a
 * fresh row-by-row buffer of four bytes per pixel and hands it to Encoders.Png. The painters set
 * pixels through Put, which brightens the colour with Lift and makes the pixel opaque, so a
 * painter that wants translucency must write its alpha afterwards. The class keeps no state
 * between calls.
 */
namespace Morvane.Sample.Art;

/// <summary>
/// The pictures of the sample's UI packages, in the palette's colours: framed panels, buttons, a progress bar and
/// the backdrops of the update and login screens. Each is a flat fill with a border and a soft top light.
/// </summary>
internal static class UiPictures
{
    /// <summary>
    /// A lazy iterator: a picture is painted only when the caller's loop reaches it, and a second
    /// enumeration paints them all again.
    /// </summary>
    public static IEnumerable<(string Path, byte[] Bytes)> All()
    {
        yield return ("splash/Splash.png", Backdrop(667, 375, Palette.Pine.Rgb, Palette.Lamp.Rgb));
        yield return ("ui/BoxTip/pictures/frame.png", Panel(48, 48, Palette.TunicDark.Rgb, Palette.Gold.Rgb, 3));
        yield return ("ui/BoxTip/pictures/btn_up.png", Panel(32, 32, Palette.Tunic.Rgb, Palette.Gold.Rgb, 2));
        yield return ("ui/BoxTip/pictures/btn_down.png", Panel(32, 32, Palette.TunicDark.Rgb, Palette.Lamp.Rgb, 2));
        yield return ("ui/Update/pictures/bg.png", Backdrop(667, 375, Palette.Pine.Rgb, Palette.Leaf.Rgb));
        yield return ("ui/Update/pictures/bar_bg.png", Panel(32, 16, Palette.WoodDark.Rgb, Palette.Wood.Rgb, 2));
        yield return ("ui/Update/pictures/bar.png", Panel(32, 16, Palette.Gold.Rgb, Palette.Lamp.Rgb, 2));
        yield return ("ui/Login/pictures/bg.png", Backdrop(667, 375, Palette.TunicDark.Rgb, Palette.Tunic.Rgb));
        yield return ("ui/Login/pictures/frame.png", Panel(48, 48, Palette.WoodDark.Rgb, Palette.Gold.Rgb, 3));
        yield return ("ui/Login/pictures/btn_up.png", Panel(32, 32, Palette.Roof.Rgb, Palette.Gold.Rgb, 2));
        yield return ("ui/Login/pictures/btn_down.png", Panel(32, 32, Palette.RoofDark.Rgb, Palette.Lamp.Rgb, 2));
        yield return ("ui/Login/pictures/field.png", Panel(32, 32, Palette.Wall.Rgb, Palette.WallShade.Rgb, 2));
        yield return ("ui/Loading/pictures/bar_bg.png", Panel(32, 16, Palette.WoodDark.Rgb, Palette.Wood.Rgb, 2));
        yield return ("ui/Loading/pictures/bar.png", Panel(32, 16, Palette.Gold.Rgb, Palette.Lamp.Rgb, 2));
        yield return ("ui/Loading/pictures/flag.png", Panel(16, 28, Palette.Lamp.Rgb, Palette.Gold.Rgb, 2));
        yield return ("ui/LoadingBg1/pictures/bg.png", Backdrop(334, 188, Palette.Pine.Rgb, Palette.Tunic.Rgb));
        yield return ("ui/Preview/pictures/bg.png", Backdrop(334, 188, Palette.PineDark.Rgb, Palette.Pine.Rgb));
        yield return ("ui/Preview/pictures/frame.png", Panel(48, 48, Palette.WoodDark.Rgb, Palette.Gold.Rgb, 3));
        yield return ("ui/Preview/pictures/btn_up.png", Panel(32, 32, Palette.Roof.Rgb, Palette.Gold.Rgb, 2));
        yield return ("ui/Preview/pictures/btn_down.png", Panel(32, 32, Palette.RoofDark.Rgb, Palette.Lamp.Rgb, 2));
        foreach (var picture in MainView())
        {
            yield return picture;
        }
    }

    /// <summary>The main view: round buttons and stick, bars, the cooldown veil, the direction arrow and the indicators.</summary>
    private static IEnumerable<(string Path, byte[] Bytes)> MainView()
    {
        const string At = "ui/MainView/pictures/";
        yield return (At + "panel.png", Panel(48, 48, Palette.TunicDark.Rgb, Palette.Gold.Rgb, 3, alpha: 210));
        yield return (At + "btn_up.png", Panel(32, 32, Palette.Roof.Rgb, Palette.Gold.Rgb, 2));
        yield return (At + "btn_down.png", Panel(32, 32, Palette.RoofDark.Rgb, Palette.Lamp.Rgb, 2));
        yield return (At + "skill_up.png", Disc(96, Palette.Tunic.Rgb, Palette.Gold.Rgb, 4, 235));
        yield return (At + "skill_down.png", Disc(96, Palette.TunicDark.Rgb, Palette.Lamp.Rgb, 4, 235));
        yield return (At + "attack_up.png", Disc(128, Palette.Roof.Rgb, Palette.Gold.Rgb, 5, 240));
        yield return (At + "attack_down.png", Disc(128, Palette.RoofDark.Rgb, Palette.Lamp.Rgb, 5, 240));
        // With border 0 no pixel counts as ring, so the edge colour has no effect here; the fill
        // still gets the top light.
        yield return (At + "veil.png", Disc(96, 0x101018, 0x101018, 0, 170));
        yield return (At + "stick_ring.png", Disc(200, Palette.TunicDark.Rgb, Palette.Wall.Rgb, 5, 120));
        yield return (At + "stick_base.png", Disc(200, Palette.Tunic.Rgb, Palette.Wall.Rgb, 3, 70));
        yield return (At + "stick_thumb.png", Disc(90, Palette.Wall.Rgb, Palette.Gold.Rgb, 4, 255));
        yield return (At + "arrow.png", Arrow(200));
        // Alpha 1 of 255 leaves this all but invisible, yet its pixels are not fully transparent.
        yield return (At + "touch.png", Panel(16, 16, 0x000000, 0x000000, 0, alpha: 1));
        yield return (At + "bar_bg.png", Panel(32, 16, Palette.WoodDark.Rgb, Palette.Wood.Rgb, 2));
        yield return (At + "hp.png", Panel(32, 16, Palette.Roof.Rgb, Palette.Autumn.Rgb, 2));
        yield return (At + "portrait.png", Disc(96, Palette.Skin.Rgb, Palette.Gold.Rgb, 4, 255));
        yield return (At + "cell_on.png", Panel(10, 18, Palette.Leaf.Rgb, Palette.LeafDark.Rgb, 1));
        yield return (At + "cell_off.png", Panel(10, 18, Palette.RockDark.Rgb, Palette.Rock.Rgb, 1));
    }

    /// <summary>A round button: a filled disc with a ring, lighter towards its top, soft at the edge.</summary>
    private static byte[] Disc(int size, int fill, int edge, int border, int alpha)
    {
        var rgba = new byte[size * size * 4];
        // The centre falls on the corner between the middle pixels when the size is even, hence
        // the half-pixel offsets below: at size 96, columns 47 and 48 both lie 0.5 from it.
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r)));
                var at = (y * size + x) * 4;
                // Coverage fades over the last pixel of the radius, which smooths the rim. At size
                // 96, a distance of 47.5 gives 0.5, and an alpha of 235 becomes 117.
                var cover = Math.Clamp(r - d, 0f, 1f);
                // Pixels outside the circle keep the zeros of the new array and so stay fully
                // transparent.
                if (cover <= 0f)
                {
                    continue;
                }

                var onEdge = d > r - border;
                // The light weakens with each row and runs out about 63% of the way down (0.22 /
                // 0.35); the ring stays flat.
                var light = onEdge ? 0f : Math.Max(0f, 0.22f - (float)y / size * 0.35f);
                Put(rgba, at, onEdge ? edge : fill, light);
                // Must follow Put, which has just set this byte to 255.
                rgba[at + 3] = (byte)(alpha * cover);
            }
        }

        return Encoders.Png(size, size, rgba);
    }

    /// <summary>A pointer at the top of a clear square, so that turning the square about its centre aims it.</summary>
    private static byte[] Arrow(int size)
    {
        var rgba = new byte[size * size * 4];
        var mid = size / 2f;
        // Only the top sixth is drawn, 33 rows at size 200; the rest stays transparent.
        for (var y = 0; y < size / 6; y++)
        {
            // The half-width grows by 0.9 a row, so the tip points up. At size 200, row 0 is empty
            // because the nearest pixel centres are 0.5 from the middle, row 1 has two pixels and
            // row 32 has 58.
            var half = y * 0.9f;
            for (var x = 0; x < size; x++)
            {
                if (MathF.Abs(x + 0.5f - mid) <= half)
                {
                    var at = (y * size + x) * 4;
                    Put(rgba, at, Palette.Lamp.Rgb, 0f);
                }
            }
        }

        return Encoders.Png(size, size, rgba);
    }

    /// <summary>A fill with a border of <paramref name="border"/> pixels, lighter along its top.</summary>
    private static byte[] Panel(int width, int height, int fill, int edge, int border, int alpha = 255)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Border 0 makes all four tests false, leaving plain fill. A border of at least
                // half the width or height would leave no fill at all.
                var onEdge = x < border || y < border || x >= width - border || y >= height - border;
                // Reaches zero at 60% of the height (0.18 / 0.3). In a panel 16 high with border
                // 2, the first inner row gets about 0.14 and row 10 gets none.
                var light = onEdge ? 0f : Math.Max(0f, 0.18f - (float)y / height * 0.3f);
                Put(rgba, (y * width + x) * 4, onEdge ? edge : fill, light);
                // Replaces the 255 from Put, for border and fill alike.
                rgba[((y * width + x) * 4) + 3] = (byte)alpha;
            }
        }

        return Encoders.Png(width, height, rgba);
    }

    /// <summary>A vertical blend from <paramref name="top"/> to <paramref name="bottom"/>, with low hills along the foot.</summary>
    private static byte[] Backdrop(int width, int height, int top, int bottom)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Runs from 0 on the first row to 1 on the last, so the height must be more than 1.
            var t = (float)y / (height - 1);
            for (var x = 0; x < width; x++)
            {
                // Two sine waves keep the hill line between 68% and 88% of the height, rows 255 to
                // 330 of 375. Their lengths are in pixels, about 359 and 1142, so a narrower
                // picture shows less of the waves rather than squeezed ones.
                var hill = height * (0.78f - 0.06f * MathF.Sin(x * 0.0175f) - 0.04f * MathF.Sin(x * 0.0055f + 1.3f));
                var colour = y > hill ? Palette.GrassDark.Rgb : Mix(top, bottom, t);
                Put(rgba, (y * width + x) * 4, colour, 0f);
            }
        }

        return Encoders.Png(width, height, rgba);
    }

    /// <summary>
    /// Blends two 0xRRGGBB colours channel by channel; t must stay within 0 to 1, or a channel
    /// could spill into its neighbour when they are packed again.
    /// </summary>
    private static int Mix(int a, int b, float t)
    {
        int Channel(int shift) => (int)MathF.Round(((a >> shift) & 0xFF) * (1 - t) + ((b >> shift) & 0xFF) * t);
        return (Channel(16) << 16) | (Channel(8) << 8) | Channel(0);
    }

    /// <summary>
    /// Unpacks 0xRRGGBB into red, green, blue and alpha bytes, starting at the pixel's byte offset,
    /// not its index.
    /// </summary>
    private static void Put(byte[] rgba, int at, int rgb, float light)
    {
        rgba[at] = Lift((rgb >> 16) & 0xFF, light);
        rgba[at + 1] = Lift((rgb >> 8) & 0xFF, light);
        rgba[at + 2] = Lift(rgb & 0xFF, light);
        rgba[at + 3] = 255;
    }

    /// <summary>
    /// Moves a channel towards 255 by the given share of the remaining distance, so dark channels
    /// gain more than bright ones: 100 at light 0.18 gains 27 and becomes 127. Light 0 changes
    /// nothing.
    /// </summary>
    private static byte Lift(int channel, float light) => (byte)Math.Min(255, channel + (int)((255 - channel) * light));
}
