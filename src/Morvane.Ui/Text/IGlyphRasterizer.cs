namespace Morvane.Ui.Text;

/// <summary>
/// One glyph as the rasteriser drew it, in pixels: its coverage bitmap (one byte a pixel, rows top first), where
/// the bitmap sits from the pen (x) and from the top of the line (y), and how far the pen moves on.
/// </summary>
public struct RasterGlyph
{
    public bool Found;
    public float Advance;
    public int OffsetX;
    public int OffsetY;
    public int Width;
    public int Height;
    public byte[]? Coverage;
}

/// <summary>Draws glyphs of a font file at a pixel size; the window side provides it.</summary>
public interface IGlyphRasterizer
{
    /// <summary>Fills <paramref name="into"/> with the glyphs of <paramref name="codepoints"/>, one call for many.</summary>
    void Rasterize(FontFace face, int pixelSize, ReadOnlySpan<int> codepoints, Span<RasterGlyph> into);

    /// <summary>Height of a line of this font at <paramref name="pixelSize"/>, in pixels.</summary>
    float LineHeight(FontFace face, int pixelSize);
}

/// <summary>
/// Measures text on a fixed grid when no rasteriser is installed (a run without a window): narrow characters are
/// half a size wide, wide (Chinese) ones a whole size, and nothing is drawn.
/// </summary>
public sealed class GridRasterizer : IGlyphRasterizer
{
    public void Rasterize(FontFace face, int pixelSize, ReadOnlySpan<int> codepoints, Span<RasterGlyph> into)
    {
        for (var i = 0; i < codepoints.Length; i++)
        {
            into[i] = new RasterGlyph
            {
                Found = true,
                Advance = IsWide(codepoints[i]) ? pixelSize : MathF.Ceiling(pixelSize / 2f),
            };
        }
    }

    public float LineHeight(FontFace face, int pixelSize) => pixelSize;

    /// <summary>East Asian wide characters: CJK, kana, hangul and full-width forms.</summary>
    public static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or
            >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or
            >= 0x20000 and <= 0x3FFFD;
}
