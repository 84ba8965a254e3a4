/*
 * Turns code points into coverage bitmaps and metrics, one batch per call. Rasterize takes the
 * font's bytes from FileOf, lets raylib draw the whole batch into native memory, and has Convert
 * copy each glyph into managed form before that memory is freed. The file cache is the only state
 * kept between calls.
 */
using System.Runtime.InteropServices;
using Morvane.Ui.Text;
using Raylib_cs;

namespace Morvane.Desktop.Ui;

/// <summary>Draws glyphs of TrueType files through raylib's font functions; needs no window.</summary>
public sealed unsafe class RaylibGlyphRasterizer : IGlyphRasterizer
{
    private const int IdeographicSpace = 0x3000;

    /// <summary>
    /// Keyed by exact path; a null value records a file that could not be read.
    /// </summary>
    private readonly Dictionary<string, byte[]?> files = new(StringComparer.Ordinal);

    /// <summary>
    /// Result i belongs to code point i, so the target must be at least as long as the input. It is
    /// left untouched when the font or raylib yields nothing.
    /// </summary>
    public void Rasterize(FontFace face, int pixelSize, ReadOnlySpan<int> codepoints, Span<RasterGlyph> into)
    {
        var data = FileOf(face);
        if (data is null || codepoints.Length == 0)
        {
            return;
        }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return;
        }

        // The glyph array is raylib's own memory, so it must be released even when a conversion
        // throws.
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                into[i] = Convert(glyphs[i], codepoints[i], pixelSize);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>raylib scales a font so that its ascent and descent together make the pixel size.</summary>
    public float LineHeight(FontFace face, int pixelSize) => pixelSize;

    private static RasterGlyph Convert(GlyphInfo g, int codepoint, int pixelSize)
    {
        var image = g.Image;
        if (image.Data is null)
        {
            // raylib leaves glyphs without a picture unmeasured; a wide space is a whole size wide.
            return codepoint == IdeographicSpace ? new RasterGlyph { Found = true, Advance = pixelSize } : default;
        }

        var result = new RasterGlyph { Found = true, Advance = g.AdvanceX, OffsetX = g.OffsetX, OffsetY = g.OffsetY };
        // These glyphs still move the pen by their advance but carry no coverage.
        if (codepoint == ' ' || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale)
        {
            return result;
        }

        result.Width = image.Width;
        result.Height = image.Height;
        // One byte per pixel, rows unpadded: a 12 by 16 glyph takes 192 bytes.
        result.Coverage = new byte[image.Width * image.Height];
        Marshal.Copy((nint)image.Data, result.Coverage, 0, result.Coverage.Length);
        return result;
    }

    private byte[]? FileOf(FontFace face)
    {
        if (!files.TryGetValue(face.FilePath, out var data))
        {
            try
            {
                data = File.ReadAllBytes(face.FilePath);
            }
            catch (IOException ex)
            {
                Log.Error($"The font file of '{face.Name}' cannot be read: {ex.Message}");
            }
            catch (UnauthorizedAccessException ex)
            {
                Log.Error($"The font file of '{face.Name}' cannot be read: {ex.Message}");
            }

            // Failures are stored too, so an unreadable file is logged once and not tried again by
            // this instance.
            files[face.FilePath] = data;
        }

        return data;
    }
}
