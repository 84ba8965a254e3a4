namespace Morvane.Sample.Art;

/// <summary>
/// The pictures of the sample's UI packages, in the palette's colours: framed panels, buttons, a progress bar and
/// the backdrops of the update and login screens. Each is a flat fill with a border and a soft top light.
/// </summary>
internal static class UiPictures
{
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
    }

    /// <summary>A fill with a border of <paramref name="border"/> pixels, lighter along its top.</summary>
    private static byte[] Panel(int width, int height, int fill, int edge, int border)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var onEdge = x < border || y < border || x >= width - border || y >= height - border;
                var light = onEdge ? 0f : Math.Max(0f, 0.18f - (float)y / height * 0.3f);
                Put(rgba, (y * width + x) * 4, onEdge ? edge : fill, light);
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
            var t = (float)y / (height - 1);
            for (var x = 0; x < width; x++)
            {
                var hill = height * (0.78f - 0.06f * MathF.Sin(x * 0.0175f) - 0.04f * MathF.Sin(x * 0.0055f + 1.3f));
                var colour = y > hill ? Palette.GrassDark.Rgb : Mix(top, bottom, t);
                Put(rgba, (y * width + x) * 4, colour, 0f);
            }
        }

        return Encoders.Png(width, height, rgba);
    }

    private static int Mix(int a, int b, float t)
    {
        int Channel(int shift) => (int)MathF.Round(((a >> shift) & 0xFF) * (1 - t) + ((b >> shift) & 0xFF) * t);
        return (Channel(16) << 16) | (Channel(8) << 8) | Channel(0);
    }

    private static void Put(byte[] rgba, int at, int rgb, float light)
    {
        rgba[at] = Lift((rgb >> 16) & 0xFF, light);
        rgba[at + 1] = Lift((rgb >> 8) & 0xFF, light);
        rgba[at + 2] = Lift(rgb & 0xFF, light);
        rgba[at + 3] = 255;
    }

    private static byte Lift(int channel, float light) => (byte)Math.Min(255, channel + (int)((255 - channel) * light));
}
