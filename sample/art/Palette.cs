/*
 * Holds the colours as numbered swatches and paints them into one small RGBA picture. A swatch's
 * index fixes its cell, counted left to right and then down, and both Pixels and Swatch.Uv work
 * that cell out from the same Columns, so the painted place and the sampled place agree. A new
 * colour needs an unused index below Columns * Rows and an entry in All as well as its field.
 */
namespace Morvane.Sample.Art;

/// <summary>
/// The sample's one palette: every model samples the same small picture of colour swatches, so that the world
/// reads as one set. A face takes its colour by pointing all its texture coordinates at one swatch's centre.
/// </summary>
internal static class Palette
{
    /// <summary>
    /// Changing this moves nearly every swatch to another cell; Pixels and Uv follow by themselves,
    /// but Rows must still leave room for the highest index.
    /// </summary>
    public const int Columns = 8;
    /// <summary>
    /// At 4 pixels a side, a swatch's centre lies 2 pixels from each edge, so linear filtering
    /// there blends only pixels of the same colour.
    /// </summary>
    public const int SwatchPixels = 4;

    // Grass and ground.
    public static readonly Swatch GrassLight = new(0, 0x9CC15E);
    public static readonly Swatch Grass = new(1, 0x7FAA4B);
    public static readonly Swatch GrassDark = new(2, 0x5E8A3D);
    public static readonly Swatch Moss = new(3, 0x6B8F4E);
    public static readonly Swatch Path = new(4, 0xCDB07A);
    public static readonly Swatch PathDark = new(5, 0xA88A57);
    public static readonly Swatch Paving = new(6, 0xC9BFA8);
    public static readonly Swatch PavingDark = new(7, 0xA69C86);

    // Stone and wood.
    public static readonly Swatch RockLight = new(8, 0xB2ADA2);
    public static readonly Swatch Rock = new(9, 0x8E8A82);
    public static readonly Swatch RockDark = new(10, 0x6C6964);
    public static readonly Swatch Cliff = new(11, 0x9A8B74);
    public static readonly Swatch Wood = new(12, 0x8A6240);
    public static readonly Swatch WoodDark = new(13, 0x5F412A);
    public static readonly Swatch Plank = new(14, 0xA67C52);
    public static readonly Swatch Rope = new(15, 0xC2A26A);

    // Leaves.
    public static readonly Swatch Leaf = new(16, 0x6FAE4F);
    public static readonly Swatch LeafDark = new(17, 0x4B8741);
    public static readonly Swatch Pine = new(18, 0x3E7A4A);
    public static readonly Swatch PineDark = new(19, 0x2F6040);
    public static readonly Swatch Autumn = new(20, 0xD8903C);
    public static readonly Swatch AutumnDark = new(21, 0xB86E2E);
    public static readonly Swatch Flower = new(22, 0xE8D25A);
    public static readonly Swatch Bush = new(23, 0x5B9A48);

    // Houses.
    public static readonly Swatch Wall = new(24, 0xEADFC4);
    public static readonly Swatch WallShade = new(25, 0xCFC2A2);
    public static readonly Swatch Roof = new(26, 0xB8573F);
    public static readonly Swatch RoofDark = new(27, 0x8E3F2E);
    public static readonly Swatch Window = new(28, 0x3C4F63);
    public static readonly Swatch Door = new(29, 0x6A452C);
    public static readonly Swatch Chimney = new(30, 0x8C8276);
    public static readonly Swatch Lamp = new(31, 0xF2D27A);

    // The figure.
    public static readonly Swatch Skin = new(32, 0xE9B68C);
    public static readonly Swatch SkinShade = new(33, 0xCF9870);
    public static readonly Swatch Tunic = new(34, 0x3F70AA);
    public static readonly Swatch TunicDark = new(35, 0x2C5083);
    public static readonly Swatch Trousers = new(36, 0x4A4256);
    public static readonly Swatch Leather = new(37, 0x6E4B30);
    public static readonly Swatch Hair = new(38, 0x3B2A1F);
    public static readonly Swatch Gold = new(39, 0xDDB64C);
    public static readonly Swatch Steel = new(40, 0xBCC5CC);
    public static readonly Swatch SteelDark = new(41, 0x8B949B);
    public static readonly Swatch Cloth = new(42, 0xC9463D);
    public static readonly Swatch Eye = new(43, 0x2A2320);

    /// <summary>
    /// Six rows of eight make 48 cells, and the highest index in use is 43, in the last row. Index
    /// 48 would need a seventh row: Pixels would run past its array and Uv would give a v above 1.
    /// </summary>
    public static int Rows => 6;

    /// <summary>
    /// In pixels: 8 * 4 = 32.
    /// </summary>
    public static int Width => Columns * SwatchPixels;

    /// <summary>
    /// In pixels: 6 * 4 = 24.
    /// </summary>
    public static int Height => Rows * SwatchPixels;

    /// <summary>
    /// The list Pixels paints from. A swatch left out keeps a grey cell, though its Uv still points
    /// there. Order does not matter, since each swatch carries its own index.
    /// </summary>
    public static IEnumerable<Swatch> All =>
    [
        GrassLight, Grass, GrassDark, Moss, Path, PathDark, Paving, PavingDark,
        RockLight, Rock, RockDark, Cliff, Wood, WoodDark, Plank, Rope,
        Leaf, LeafDark, Pine, PineDark, Autumn, AutumnDark, Flower, Bush,
        Wall, WallShade, Roof, RoofDark, Window, Door, Chimney, Lamp,
        Skin, SkinShade, Tunic, TunicDark, Trousers, Leather, Hair, Gold,
        Steel, SteelDark, Cloth, Eye,
    ];

    /// <summary>The picture, RGBA, first row at the top; unused swatches are a neutral grey.</summary>
    public static byte[] Pixels()
    {
        // Four bytes a pixel, 32 * 24 * 4 = 3072 in total.
        var pixels = new byte[Width * Height * 4];
        // Fills the whole picture first, which also sets the alpha of 255 that the swatch loop
        // below leaves alone.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (128, 128, 128, 255);
        }

        foreach (var s in All)
        {
            // The top left pixel of the cell. Wood, index 12, gets column 4 and row 1, so (16, 4);
            // its Uv is (0.5625, 0.25), the middle of that same cell.
            var (cx, cy) = (s.Index % Columns * SwatchPixels, s.Index / Columns * SwatchPixels);
            for (var y = 0; y < SwatchPixels; y++)
            {
                for (var x = 0; x < SwatchPixels; x++)
                {
                    // Rows lie one after another, so the first pixel of Wood starts at byte ((4 *
                    // 32) + 16) * 4 = 576.
                    var o = (((cy + y) * Width) + cx + x) * 4;
                    // The colour is packed as 0xRRGGBB and each cast keeps the low eight bits:
                    // 0x8A6240 gives 0x8A, 0x62 and 0x40.
                    pixels[o] = (byte)(s.Rgb >> 16);
                    pixels[o + 1] = (byte)(s.Rgb >> 8);
                    pixels[o + 2] = (byte)s.Rgb;
                }
            }
        }

        return pixels;
    }
}

/// <summary>One colour of the palette and where its swatch lies in the picture.</summary>
internal readonly record struct Swatch(int Index, int Rgb)
{
    /// <summary>The swatch's centre in texture coordinates, (0, 0) at the picture's top left.</summary>
    public System.Numerics.Vector2 Uv => new(
        ((Index % Palette.Columns) + 0.5f) / Palette.Columns,
        ((Index / Palette.Columns) + 0.5f) / Palette.Rows);
}
