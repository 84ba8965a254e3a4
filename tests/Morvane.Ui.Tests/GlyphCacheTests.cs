using Morvane.Desktop.Ui;
using Morvane.Ui.Text;

namespace Morvane.Ui.Tests;

/// <summary>The glyph cache over the real font file and raylib's rasteriser (which needs no window).</summary>
public sealed class GlyphCacheTests : IDisposable
{
    private readonly TestRun run = new();
    private readonly GlyphCache cache;
    private readonly FontFace face;

    public GlyphCacheTests()
    {
        var file = FontFileLocator.Find() ?? throw new InvalidOperationException(FontFileLocator.MissingMessage);
        face = FontRegistry.Of(run.Runtime).Register("Font/ADOBE 楷体 STD", file);
        cache = GlyphCache.Of(run.Runtime);
        cache.Rasterizer = new RaylibGlyphRasterizer();
    }

    public void Dispose() => run.Dispose();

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
        _ = Text("更新提示：正在解压资源").Width;
        var made = cache.RasterizedCount - before;
        Assert.Equal(11, made);

        _ = Text("更新提示：正在解压资源").Width;
        run.Step();
        Assert.Equal(before + made, cache.RasterizedCount);

        // Shared characters are reused; only the new ones are drawn.
        _ = Text("正在检测资源更新").Width;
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
        var x0 = (int)(han.Uv.X * page.Width);
        var y0 = (int)(han.Uv.Y * page.Height);
        for (var y = y0; y < y0 + han.Height; y++)
        {
            for (var x = x0; x < x0 + han.Width; x++)
            {
                if (page.Pixels[(((y * page.Width) + x) * 4) + 3] > 128)
                {
                    inked++;
                }
            }
        }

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
        var generation = cache.Generation;
        run.Step();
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

        Assert.True(cache.TryGet(face, 24, false, 0x1F600, out var emoji));
        Assert.False(emoji.Found);
    }
}
