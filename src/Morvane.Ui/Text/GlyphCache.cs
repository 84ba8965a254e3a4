using Morvane.Ui.Drawing;

namespace Morvane.Ui.Text;

/// <summary>A glyph on a cache page: its metrics in pixels and where its picture lies.</summary>
public readonly record struct CachedGlyph(bool Found, float Advance, int OffsetX, int OffsetY, int Width, int Height, Texture? Page, Rect Uv);

/// <summary>
/// The run's glyphs of the vector fonts, drawn on demand at the pixel size they have on screen and kept on
/// texture pages. A string the cache has seen costs no drawing; a new screen scale clears it, so that text stays
/// sharp at every size.
/// </summary>
public sealed class GlyphCache
{
    public const int PageSize = 1024;

    /// <summary>Pages kept before the cache starts over; what is still shown is drawn again on demand.</summary>
    public const int MaxPages = 8;

    /// <summary>Where an outline lays the glyph, in steps of its width: the four sides and the four corners.</summary>
    internal static readonly float[] OutlineDirections = [-1, 0, 1, 0, 0, -1, 0, 1, -1, -1, 1, -1, -1, 1, 1, 1];

    private readonly Dictionary<Key, CachedGlyph> glyphs = [];
    private readonly Dictionary<(int Face, int Size), float> lineHeights = [];
    private readonly List<Texture> pages = [];
    private readonly List<ShelfPacker> packers = [];
    private readonly List<int> missing = [];
    private RasterGlyph[] rasterBuffer = new RasterGlyph[64];
    private readonly GridRasterizer grid = new();
    private IGlyphRasterizer rasterizer;

    public GlyphCache() => rasterizer = grid;

    public static GlyphCache Of(Runtime runtime) => runtime.Local<GlyphCache>();

    /// <summary>What draws the glyphs; a run without a window measures on a grid.</summary>
    public IGlyphRasterizer Rasterizer
    {
        get => rasterizer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            rasterizer = value;
            Clear();
        }
    }

    /// <summary>Glyphs drawn since the run began (a glyph drawn again after a clear counts again).</summary>
    public int RasterizedCount { get; private set; }

    /// <summary>Glyphs on the pages now.</summary>
    public int Count => glyphs.Count;

    /// <summary>Bumped whenever the pages start over; laid-out texts of an older generation lay out again.</summary>
    public int Generation { get; private set; }

    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>Makes sure every glyph of <paramref name="codepoints"/> is on a page, drawing the missing ones in one call.</summary>
    public void Ensure(FontFace face, int pixelSize, bool bold, ReadOnlySpan<int> codepoints)
    {
        missing.Clear();
        foreach (var c in codepoints)
        {
            if (!glyphs.ContainsKey(new Key(face.Key, pixelSize, bold, c)) && !missing.Contains(c))
            {
                missing.Add(c);
            }
        }

        if (missing.Count == 0)
        {
            return;
        }

        if (rasterBuffer.Length < missing.Count)
        {
            rasterBuffer = new RasterGlyph[Math.Max(missing.Count, rasterBuffer.Length * 2)];
        }

        var drawn = rasterBuffer.AsSpan(0, missing.Count);
        drawn.Clear();
        RasterizerFor(face).Rasterize(face, pixelSize, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(missing), drawn);
        RasterizedCount += missing.Count;
        var generation = Generation;
        for (var i = 0; i < missing.Count; i++)
        {
            var g = drawn[i];
            if (bold && g.Found)
            {
                Embolden(ref g, pixelSize);
            }

            glyphs[new Key(face.Key, pixelSize, bold, missing[i])] = Store(g);
            if (Generation != generation)
            {
                // The pages started over mid-way: the glyphs stored before are gone, store them again.
                generation = Generation;
                for (var j = 0; j < i; j++)
                {
                    var again = drawn[j];
                    glyphs[new Key(face.Key, pixelSize, bold, missing[j])] = Store(again);
                }
            }
        }
    }

    public bool TryGet(FontFace face, int pixelSize, bool bold, int codepoint, out CachedGlyph glyph)
    {
        if (glyphs.TryGetValue(new Key(face.Key, pixelSize, bold, codepoint), out glyph))
        {
            return true;
        }

        Span<int> one = [codepoint];
        Ensure(face, pixelSize, bold, one);
        return glyphs.TryGetValue(new Key(face.Key, pixelSize, bold, codepoint), out glyph);
    }

    /// <summary>
    /// The glyph's outline <paramref name="radius"/> pixels wide: one picture that covers what its eight copies laid
    /// round it at that distance cover together, so that an outlined text takes two quads a glyph instead of nine.
    /// It sits <paramref name="radius"/> pixels up and left of the glyph's own picture.
    /// </summary>
    public bool TryGetOutline(FontFace face, int pixelSize, bool bold, int codepoint, int radius, out CachedGlyph glyph)
    {
        var key = new Key(face.Key, pixelSize, bold, codepoint, radius);
        if (glyphs.TryGetValue(key, out glyph))
        {
            return true;
        }

        if (radius <= 0 || !TryGet(face, pixelSize, bold, codepoint, out var fill) || !fill.Found)
        {
            glyph = default;
            return false;
        }

        var outline = new RasterGlyph { Found = true, Advance = fill.Advance, OffsetX = fill.OffsetX - radius, OffsetY = fill.OffsetY - radius };
        if (fill.Page is { } page && fill.Width > 0 && fill.Height > 0)
        {
            outline.Width = fill.Width + (2 * radius);
            outline.Height = fill.Height + (2 * radius);
            outline.Coverage = Spread(page, fill, radius, outline.Width, outline.Height);
        }

        glyph = Store(outline);
        glyphs[key] = glyph;
        return true;
    }

    public float LineHeight(FontFace face, int pixelSize)
    {
        if (!lineHeights.TryGetValue((face.Key, pixelSize), out var h))
        {
            h = RasterizerFor(face).LineHeight(face, pixelSize);
            lineHeights[(face.Key, pixelSize)] = h;
        }

        return h;
    }

    /// <summary>Forgets every glyph; the pages are kept and filled again.</summary>
    public void Clear()
    {
        glyphs.Clear();
        lineHeights.Clear();
        foreach (var page in pages)
        {
            Array.Clear(page.Pixels);
            page.MarkChanged();
        }

        foreach (var packer in packers)
        {
            packer.Reset();
        }

        Generation++;
    }

    /// <summary>A face without a file (none is registered) is measured on the grid, whatever draws the others.</summary>
    private IGlyphRasterizer RasterizerFor(FontFace face) => face.FilePath.Length == 0 ? grid : rasterizer;

    private CachedGlyph Store(RasterGlyph g)
    {
        // A glyph larger than a page is measured but not drawn.
        if (!g.Found || g.Width <= 0 || g.Height <= 0 || g.Coverage is null || g.Width > PageSize - 2 || g.Height > PageSize - 2)
        {
            return new CachedGlyph(g.Found, g.Advance, g.OffsetX, g.OffsetY, 0, 0, null, default);
        }

        var (page, x, y) = Place(g.Width, g.Height);
        var pixels = page.Pixels;
        for (var row = 0; row < g.Height; row++)
        {
            var dst = (((y + row) * PageSize) + x) * 4;
            var src = row * g.Width;
            for (var col = 0; col < g.Width; col++, dst += 4)
            {
                pixels[dst] = 255;
                pixels[dst + 1] = 255;
                pixels[dst + 2] = 255;
                pixels[dst + 3] = g.Coverage[src + col];
            }
        }

        page.MarkChanged();
        var uv = new Rect(x / (float)PageSize, y / (float)PageSize, g.Width / (float)PageSize, g.Height / (float)PageSize);
        return new CachedGlyph(true, g.Advance, g.OffsetX, g.OffsetY, g.Width, g.Height, page, uv);
    }

    private (Texture Page, int X, int Y) Place(int w, int h)
    {
        for (var i = 0; i < packers.Count; i++)
        {
            if (packers[i].TryPlace(w, h, out var x, out var y))
            {
                return (pages[i], x, y);
            }
        }

        if (pages.Count >= MaxPages)
        {
            Clear();
            packers[0].TryPlace(w, h, out var x0, out var y0);
            return (pages[0], x0, y0);
        }

        var page = new Texture(PageSize, PageSize) { Name = $"glyphs {pages.Count}", Wrap = TextureWrap.Clamp };
        var packer = new ShelfPacker(PageSize, PageSize, 1);
        pages.Add(page);
        packers.Add(packer);
        packer.TryPlace(w, h, out var nx, out var ny);
        return (page, nx, ny);
    }

    /// <summary>The coverage of the glyph's eight copies laid over one another, each keeping what the others leave.</summary>
    private static byte[] Spread(Texture page, CachedGlyph fill, int radius, int width, int height)
    {
        var px = (int)MathF.Round(fill.Uv.X * PageSize);
        var py = (int)MathF.Round(fill.Uv.Y * PageSize);
        var pixels = page.Pixels;
        var result = new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var left = 1f;
                for (var d = 0; d < OutlineDirections.Length; d += 2)
                {
                    // The copy drawn at this direction's offset puts the glyph's pixel (sx, sy) here.
                    var sx = x - radius - ((int)OutlineDirections[d] * radius);
                    var sy = y - radius - ((int)OutlineDirections[d + 1] * radius);
                    if (sx >= 0 && sx < fill.Width && sy >= 0 && sy < fill.Height)
                    {
                        left *= 1f - (pixels[((((py + sy) * PageSize) + px + sx) * 4) + 3] / 255f);
                    }
                }

                result[(y * width) + x] = (byte)MathF.Round((1f - left) * 255f);
            }
        }

        return result;
    }

    /// <summary>Thickens the strokes sideways by a pixel or more, for fonts without a bold face of their own.</summary>
    private static void Embolden(ref RasterGlyph g, int pixelSize)
    {
        var extra = Math.Max(1, (int)MathF.Round(pixelSize / 24f));
        g.Advance += extra;
        if (g.Coverage is null || g.Width <= 0)
        {
            return;
        }

        var w = g.Width + extra;
        var result = new byte[w * g.Height];
        for (var row = 0; row < g.Height; row++)
        {
            for (var col = 0; col < w; col++)
            {
                byte max = 0;
                for (var k = 0; k <= extra; k++)
                {
                    var src = col - k;
                    if (src >= 0 && src < g.Width)
                    {
                        max = Math.Max(max, g.Coverage[(row * g.Width) + src]);
                    }
                }

                result[(row * w) + col] = max;
            }
        }

        g.Coverage = result;
        g.Width = w;
    }

    private readonly record struct Key(int Face, int Size, bool Bold, int Codepoint, int Outline = 0);
}
