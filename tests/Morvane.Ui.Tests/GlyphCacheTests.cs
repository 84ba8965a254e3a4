/*
 * Checks that glyphs are rasterised once per face, pixel size and weight, land on a texture page,
 * and are drawn by texts at the right size. The constructor registers the font file and gives the
 * cache its rasteriser, which has to happen before a test measures a text or asks for a glyph.
 * Tests then either query the cache directly, with sizes in screen pixels, or put a UiText on the
 * stage and let its layout fill the cache. Several expected values are ranges, since exact glyph
 * shapes depend on the font file found.
 */
using Morvane.Desktop.Ui;
using Morvane.Ui.Text;

namespace Morvane.Ui.Tests;

/// <summary>The glyph cache over the real font file and raylib's rasteriser (which needs no window).</summary>
public sealed class GlyphCacheTests : IDisposable
{
    private readonly TestRun run = new();
    private readonly GlyphCache cache;
    private readonly FontFace face;

    /// <summary>
    /// Needs a font file on the machine: without one the constructor throws the locator's message,
    /// and the tests of this class fail with it rather than being skipped.
    /// </summary>
    public GlyphCacheTests()
    {
        var file = FontFileLocator.Find() ?? throw new InvalidOperationException(FontFileLocator.MissingMessage);
        face = FontRegistry.Of(run.Runtime).Register("Font/ADOBE 楷体 STD", file);
        cache = GlyphCache.Of(run.Runtime);
        cache.Rasterizer = new RaylibGlyphRasterizer();
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The text goes on the stage because the glyph size in pixels depends on the stage's scale.
    /// </summary>
    private UiText Text(string s, float size = 24)
    {
        var t = new UiText { Text = s, FontSize = size };
        Stage.Of(run.Runtime).Root.AddChild(t);
        return t;
    }

    [Fact]
    public void A_chinese_string_draws_new_glyphs_once_and_the_same_string_again_draws_none()
    {
        var before = cache.RasterizedCount;
        // Reading Width forces the layout, which rasterises the missing glyphs at once without a
        // frame having to run.
        _ = Text("更新提示：正在解压资源").Width;
        var made = cache.RasterizedCount - before;
        // The string has eleven characters, the full-width colon included, and none occurs twice.
        Assert.Equal(11, made);

        _ = Text("更新提示：正在解压资源").Width;
        run.Step();
        Assert.Equal(before + made, cache.RasterizedCount);

        // Shared characters are reused; only the new ones are drawn.
        _ = Text("正在检测资源更新").Width;
        // Six of the eight characters were in the first string; 检 and 测 are the two new ones.
        Assert.Equal(before + made + 2, cache.RasterizedCount);
    }

    [Fact]
    public void Glyphs_are_real_pictures_on_a_page_at_the_size_they_have_on_screen()
    {
        cache.Ensure(face, 32, bold: false, ['中', 'A']);
        Assert.True(cache.TryGet(face, 32, false, '中', out var han));
        Assert.True(cache.TryGet(face, 32, false, 'A', out var latin));
        Assert.True(han.Found && latin.Found);
        Assert.InRange(han.Width, 20, 34);
        Assert.InRange(han.Height, 20, 34);
        Assert.True(han.Advance > latin.Advance);
        Assert.NotNull(han.Page);

        // Some of the picture is ink.
        var page = han.Page!;
        var inked = 0;
        // Uv holds fractions of the page, so multiplying by the page size gives the glyph's first
        // pixel.
        var x0 = (int)(han.Uv.X * page.Width);
        var y0 = (int)(han.Uv.Y * page.Height);
        for (var y = y0; y < y0 + han.Height; y++)
        {
            for (var x = x0; x < x0 + han.Width; x++)
            {
                // Pixels are four bytes each, and offset 3 is the alpha, which carries the ink.
                if (page.Pixels[(((y * page.Width) + x) * 4) + 3] > 128)
                {
                    inked++;
                }
            }
        }

        // The lower bound rules out an empty picture, the upper one a solid block in place of
        // strokes.
        Assert.InRange(inked, 40, han.Width * han.Height * 3 / 4);
    }

    [Fact]
    public void A_new_screen_scale_starts_the_cache_over_and_draws_the_text_at_its_new_size()
    {
        var stage = Stage.Of(run.Runtime);
        stage.SetContentScale(1334, 750, ScreenMatchMode.MatchWidthOrHeight);
        var text = Text("加载中", 20);
        var small = text.Width;
        cache.TryGet(face, 20, false, '加', out var at1);

        run.Resize(2668, 1500);
        // Read after Resize, which has already synced the stage to the new screen, so the
        // assertion below shows that the following frame does not start the cache over a second
        // time.
        var generation = cache.Generation;
        run.Step();
        // Font size 20 at a scale of 2 is looked up as 40 pixels.
        Assert.True(cache.TryGet(face, 40, false, '加', out var at2));
        Assert.Equal(generation, cache.Generation);
        Assert.InRange(at2.Width, (at1.Width * 2) - 2, (at1.Width * 2) + 2);

        // In UI units the text keeps its size.
        Assert.InRange(text.Width, small - 2, small + 2);
    }

    [Fact]
    public void Bold_glyphs_are_wider_and_a_character_the_font_lacks_is_not_found()
    {
        cache.Ensure(face, 24, bold: false, ['体']);
        cache.Ensure(face, 24, bold: true, ['体']);
        cache.TryGet(face, 24, false, '体', out var plain);
        cache.TryGet(face, 24, true, '体', out var bold);
        Assert.True(bold.Width > plain.Width);
        Assert.True(bold.Advance > plain.Advance);

        // The lookup itself succeeds even for a missing character, so a caller must check Found as
        // well. The code point does not fit in one char, hence the number.
        Assert.True(cache.TryGet(face, 24, false, 0x1F600, out var emoji));
        Assert.False(emoji.Found);
    }

    [Fact]
    public void An_outline_is_one_picture_covering_what_the_glyph_laid_round_itself_eight_times_covers()
    {
        const int radius = 2;
        Assert.True(cache.TryGetOutline(face, 24, false, '中', radius, out var outline));
        cache.TryGet(face, 24, false, '中', out var fill);
        // The outline reaches two pixels beyond the glyph on each side, adding four to both width
        // and height.
        Assert.Equal((fill.Width + (2 * radius), fill.Height + (2 * radius)), (outline.Width, outline.Height));
        Assert.Equal((fill.OffsetX - radius, fill.OffsetY - radius), (outline.OffsetX, outline.OffsetY));

        // The eight copies blended one over another onto a clear canvas, as the painter would draw them.
        var canvas = new float[outline.Width * outline.Height];
        // Diagonal copies move the full radius on both axes, so they go to (±2, ±2) and not to
        // points on a circle.
        foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            for (var y = 0; y < fill.Height; y++)
            {
                for (var x = 0; x < fill.Width; x++)
                {
                    // Adding the radius first keeps the index inside the canvas: a copy moved left
                    // starts at column 0, one moved right at column 4.
                    var at = ((y + radius + (dy * radius)) * outline.Width) + x + radius + (dx * radius);
                    var a = Alpha(fill, x, y) / 255f;
                    // Blends one copy over the rest: two layers of 0.5 give 0.5 and then 0.75, so
                    // the sum cannot pass 1.
                    canvas[at] += a * (1f - canvas[at]);
                }
            }
        }

        var inked = 0;
        for (var y = 0; y < outline.Height; y++)
        {
            for (var x = 0; x < outline.Width; x++)
            {
                Assert.InRange(Alpha(outline, x, y), (canvas[(y * outline.Width) + x] * 255f) - 1f, (canvas[(y * outline.Width) + x] * 255f) + 1f);
                inked += Alpha(outline, x, y) > 128 ? 1 : 0;
            }
        }

        // Without this, a blank outline would pass the comparison against a blank glyph.
        Assert.True(inked > 40);
        Assert.True(cache.TryGetOutline(face, 24, false, '中', radius, out var again));
        Assert.Equal(outline, again);
    }

    [Fact]
    public void An_outlined_text_draws_two_quads_a_glyph_the_outline_first_and_round_the_glyph()
    {
        var text = Text("中A", 24);
        text.OutlineWidth = 1;
        run.Step();

        var vertices = Stage.Of(run.Runtime).DrawList.Vertices;
        // Two glyphs, each with an outline quad and a fill quad of four vertices. Both outlines
        // come first, at 0 to 7, and the fills follow at 8 to 15, so no outline covers a
        // neighbour's fill.
        Assert.Equal(4 * 4, vertices.Length);
        for (var glyph = 0; glyph < 2; glyph++)
        {
            var outline = vertices.Slice(glyph * 4, 4);
            var fill = vertices.Slice((2 + glyph) * 4, 4);
            Assert.Equal(fill[0].Position - new Vector2(1, 1), outline[0].Position);
            Assert.Equal(fill[2].Position + new Vector2(1, 1), outline[2].Position);
            Assert.Equal((0, 0, 0), (outline[0].R, outline[0].G, outline[0].B));
        }
    }

    /// <summary>
    /// Rounds the glyph's page position where a cast would truncate: a product of 2.9999998 has to
    /// become pixel 3, or the whole comparison would be off by one.
    /// </summary>
    private static int Alpha(CachedGlyph g, int x, int y)
    {
        var page = g.Page!;
        var px = (int)MathF.Round(g.Uv.X * page.Width);
        var py = (int)MathF.Round(g.Uv.Y * page.Height);
        return page.Pixels[((((py + y) * page.Width) + px + x) * 4) + 3];
    }
}
