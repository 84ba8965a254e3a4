namespace Morvane.Ui.Text;

/// <summary>A glyph placed for layout, in UI units from the pen and the top of the line.</summary>
internal readonly record struct LayoutGlyph(Asset? Texture, Rect Uv, float OffsetX, float OffsetY, float Width, float Height, float Advance);

/// <summary>What text layout needs of a font, vector or bitmap.</summary>
internal interface ITextFont
{
    void Prepare(ReadOnlySpan<int> codepoints, float size, bool bold, float pixelScale);

    float LineHeight(float size, float pixelScale);

    bool TryGetGlyph(int codepoint, float size, bool bold, float pixelScale, out LayoutGlyph glyph);

    /// <summary>The glyph's outline as one picture, placed from the pen as the glyph is; false where the font has none.</summary>
    bool TryGetOutline(int codepoint, float size, bool bold, float pixelScale, float outlineWidth, out LayoutGlyph outline);
}

/// <summary>A vector font, its glyphs drawn by the cache at size × screen scale pixels.</summary>
internal sealed class VectorTextFont(FontFace face, GlyphCache cache) : ITextFont
{
    public FontFace Face { get; } = face;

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

        glyph = InUnits(g, pixelScale);
        return true;
    }

    public bool TryGetOutline(int codepoint, float size, bool bold, float pixelScale, float outlineWidth, out LayoutGlyph outline)
    {
        var radius = Math.Max(1, (int)MathF.Round(outlineWidth * pixelScale));
        if (!cache.TryGetOutline(Face, PixelSize(size, pixelScale), bold || Face.Bold, codepoint, radius, out var g) || !g.Found)
        {
            outline = default;
            return false;
        }

        outline = InUnits(g, pixelScale);
        return true;
    }

    private static LayoutGlyph InUnits(CachedGlyph g, float pixelScale)
    {
        var s = 1f / pixelScale;
        return new LayoutGlyph(g.Page, g.Uv, g.OffsetX * s, g.OffsetY * s, g.Width * s, g.Height * s, g.Advance * s);
    }

    internal static int PixelSize(float size, float pixelScale) => Math.Max(1, (int)MathF.Round(size * pixelScale));
}

internal sealed class BitmapTextFont(BitmapFont font) : ITextFont
{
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

    // A picture font's outline is drawn as eight copies of the glyph.
    public bool TryGetOutline(int codepoint, float size, bool bold, float pixelScale, float outlineWidth, out LayoutGlyph outline)
    {
        outline = default;
        return false;
    }

    private float Scale(float size) => font.Size > 0f ? size / font.Size : 1f;
}
