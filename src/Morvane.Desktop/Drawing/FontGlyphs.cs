/*
 * Keeps a growing set of characters and, on demand, turns it into a raylib font, a readable copy
 * of its atlas and a table of glyph measures. Require only notes characters; the loading waits
 * until the atlas, the font or a glyph is asked for, when EnsureLoaded rebuilds all three together
 * if the set has changed. LabelPass follows the same order, naming its texts first and drawing
 * afterwards. Loading and drawing call raylib, so they need its window to be open.
 */
using Morvane.Engine.Rendering;
using Raylib_cs;

namespace Morvane.Desktop.Drawing;

/// <summary>
/// The window's font for text in the world and for labels: printable ASCII at first, and any other
/// character once some text needs it, at which point the atlas is made again.
/// </summary>
internal sealed unsafe class FontGlyphs : IGlyphSource, IDisposable
{
    private readonly string? path;
    private readonly SortedSet<int> codepoints = [];
    private readonly Dictionary<int, Glyph> glyphs = [];
    private Font font;
    private bool ownFont;
    private bool dirty = true;
    private Texture atlas = Texture.Solid(1, 1, Colour.Clear);

    public FontGlyphs(string? path, int baseSize)
    {
        // A missing file is treated like no path at all, so every later test for null also covers
        // a path that does not exist.
        this.path = path is not null && File.Exists(path) ? path : null;
        BaseSize = baseSize;
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
    }

    public int BaseSize { get; }

    public float LineHeight => BaseSize;

    /// <summary>
    /// Goes up by one with each load, so a holder of glyph rectangles can tell that they belong to
    /// an earlier atlas.
    /// </summary>
    public int Version { get; private set; }

    public Texture Atlas
    {
        get
        {
            EnsureLoaded();
            return atlas;
        }
    }

    /// <summary>The raylib font, for drawing labels.</summary>
    public Font Font
    {
        get
        {
            EnsureLoaded();
            return font;
        }
    }

    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            // Add is false for a character already in the set, so repeated text costs no reload;
            // control characters below 32 are passed over.
            if (rune.Value >= 32 && codepoints.Add(rune.Value))
            {
                // Only a font file has characters beyond the built-in font's.
                dirty |= path is not null;
            }
        }
    }

    public bool TryGetGlyph(int codepoint, out Glyph glyph)
    {
        EnsureLoaded();
        return glyphs.TryGetValue(codepoint, out glyph);
    }

    public void Dispose()
    {
        if (ownFont)
        {
            Raylib.UnloadFont(font);
            ownFont = false;
        }
    }

    private void EnsureLoaded()
    {
        if (!dirty)
        {
            return;
        }

        dirty = false;
        Dispose();
        if (path is not null)
        {
            var list = codepoints.ToArray();
            font = Raylib.LoadFontEx(path, BaseSize, list, list.Length);
            // A font without glyphs counts as a failed load, and the built-in one takes its place
            // below.
            ownFont = font.GlyphCount > 0;
        }

        if (!ownFont)
        {
            font = Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        ReadAtlas();
        glyphs.Clear();
        // The built-in font has its own fixed size, so offsets and advances are stretched: a
        // BaseSize of 30 over a font of size 10 gives 3. Rectangles stay in atlas pixels.
        var scale = ownFont ? 1f : BaseSize / (float)Math.Max(1, font.BaseSize);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            // A glyph without an advance moves the pen by its own width, or the next one would
            // land on top of it.
            var advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            glyphs[g.Value] = new Glyph(new Rect(r.X, r.Y, r.Width, r.Height), new Vector2(g.OffsetX, g.OffsetY) * scale, advance * scale);
        }

        Version++;
    }

    private void ReadAtlas()
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        Raylib.UnloadImage(image);
        var old = atlas;
        atlas = new Texture(image.Width, image.Height, pixels) { Name = "font atlas", Wrap = TextureWrap.Clamp };
        EngineObject.DestroyImmediate(old);
    }
}

/// <summary>Draws the frame's immediate-mode labels over everything.</summary>
internal sealed class LabelPass(FontGlyphs glyphs)
{
    public void Draw(List<(Rect Rect, string Text, Colour Colour, int Size)> labels)
    {
        // All texts are named before any is drawn, so new characters cause one reload here instead
        // of one for each label.
        foreach (var (rect, text, colour, size) in labels)
        {
            glyphs.Require(text);
        }

        foreach (var (rect, text, colour, size) in labels)
        {
            var c = new Color((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255), (byte)(colour.A * 255));
            Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
            Raylib.DrawTextEx(glyphs.Font, text, new Vector2(rect.X, rect.Y), size, 1f, c);
            Raylib.EndScissorMode();
        }
    }
}
