namespace Morvane.Ui.Text;

/// <summary>A glyph placed for layout, in UI units from the pen and the top of the line.</summary>
internal readonly record struct LayoutGlyph(Asset? Texture, Rect Uv, float OffsetX, float OffsetY, float Width, float Height, float Advance);

/// <summary>What text layout needs of a font, vector or bitmap.</summary>
internal interface ITextFont
{
    /// <summary>Whether the text's colour tints the glyphs; bitmap fonts are tinted too.</summary>
    bool Tinted { get; }

    void Prepare(ReadOnlySpan<int> codepoints, float size, bool bold, float pixelScale);

    float LineHeight(float size, float pixelScale);

    bool TryGetGlyph(int codepoint, float size, bool bold, float pixelScale, out LayoutGlyph glyph);
}

/// <summary>A vector font, its glyphs drawn by the cache at size × screen scale pixels.</summary>
internal sealed class VectorTextFont(FontFace face, GlyphCache cache) : ITextFont
{
    public FontFace Face { get; } = face;

    public bool Tinted => true;

    public void Prepare(ReadOnlySpan<int> codepoints, float size, bool bold, float pixelScale) =>
        cache.Ensure(Face, PixelSize(size, pixelScale), bold || Face.Bold, codepoints);

    public float LineHeight(float size, float pixelScale) => cache.LineHeight(Face, PixelSize(size, pixelScale)) / pixelScale;

    public bool TryGetGlyph(int codepoint, float size, bool bold, float pixelScale, out LayoutGlyph glyph)
    {
        if (!cache.TryGet(Face, PixelSize(size, pixelScale), bold || Face.Bold, codepoint, out var g) || !g.Found)
        {
            glyph = default;
            return false;
        }

        var s = 1f / pixelScale;
        glyph = new LayoutGlyph(g.Page, g.Uv, g.OffsetX * s, g.OffsetY * s, g.Width * s, g.Height * s, g.Advance * s);
        return true;
    }

    internal static int PixelSize(float size, float pixelScale) => Math.Max(1, (int)MathF.Round(size * pixelScale));
}

internal sealed class BitmapTextFont(BitmapFont font) : ITextFont
{
    public bool Tinted => true;

    public void Prepare(ReadOnlySpan<int> codepoints, float size, bool bold, float pixelScale)
    {
    }

    public float LineHeight(float size, float pixelScale) => font.LineHeight * Scale(size);

    public bool TryGetGlyph(int codepoint, float size, bool bold, float pixelScale, out LayoutGlyph glyph)
    {
        if (!font.Glyphs.TryGetValue(codepoint, out var picture))
        {
            glyph = default;
            return false;
        }

        var s = Scale(size);
        var w = picture.Width * s;
        var h = picture.Height * s;

        // Pictures sit on the line's bottom, so that digits of different heights share a baseline.
        var top = (font.LineHeight * s) - h;
        glyph = new LayoutGlyph(picture.Texture, picture.Uv, 0f, top, w, h, w + (font.Spacing * s));
        return true;
    }

    private float Scale(float size) => font.Size > 0f ? size / font.Size : 1f;
}
