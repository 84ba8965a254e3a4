/*
 * Checks how the UI measures, wraps, aligns and colours text, and how a text input edits it. Most
 * tests build a UiText through the Text helper, which puts it on the stage of the shared TestRun,
 * then read its size, lines or glyphs back; those reads are enough to bring the layout up to date.
 * The relation and input tests instead drive the run, by stepping a frame or by sending clicks and
 * keys. The markup parser and the bitmap font are also called directly, with no stage involved.
 * Each expected number follows from the grid: at size 20 a Latin character is 10 wide and a
 * Chinese one 20.
 */
using System.Text;
using Morvane.Engine.Input;
using Morvane.Ui.Drawing;
using Morvane.Ui.Text;

namespace Morvane.Ui.Tests;

/// <summary>
/// Text layout measured on the grid used without a rasteriser: Latin characters half the size wide, Chinese ones
/// the whole size, lines as high as the size, 3 between lines and a gutter of 2 round the text.
/// </summary>
public sealed class TextTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// A width of 0 leaves the size to the text itself. Any positive width fixes a box 100 high
    /// before the text is assigned, so the wrapping and alignment cases have a known space to work
    /// in.
    /// </summary>
    private UiText Text(string text, float size = 20, AutoSizeType autoSize = AutoSizeType.Both, float width = 0)
    {
        var t = new UiText { FontSize = size, AutoSize = autoSize };
        if (width > 0)
        {
            t.SetSize(width, 100);
        }

        t.Text = text;
        Stage.Of(run.Runtime).Root.AddChild(t);
        return t;
    }

    /// <summary>
    /// EndChar is exclusive, and both indices count in the shown text, not in the source with its
    /// markup. Trailing blanks are trimmed because a line broken at a space may still hold that
    /// space.
    /// </summary>
    private static List<string> Lines(UiText t)
    {
        var shown = t.ShownText;
        var layout = t.Layout;
        return [.. layout.Lines.Select(l => shown[l.FirstChar..l.EndChar].TrimEnd())];
    }

    [Fact]
    public void A_self_sizing_text_takes_the_size_of_its_characters()
    {
        var latin = Text("abcd");
        // Four characters of 10 plus the gutter of 2 on both sides make 44; the height is one line
        // of 20 plus the same 4.
        Assert.Equal(new Vector2((4 * 10) + 4, 20 + 4), latin.Size);

        var chinese = Text("你好");
        Assert.Equal(new Vector2((2 * 20) + 4, 24), chinese.Size);

        var twoLines = Text("ab\ncd");
        Assert.Equal(2, twoLines.LineCount);
        Assert.Equal(20 + 3 + 20 + 4, twoLines.Height);
    }

    /// <summary>
    /// The gutter takes 4 off each width. 104 leaves 100, so "the quick" (90) fits and "brown" does
    /// not. 84 leaves 80: eight Latin characters or four Chinese. 124 leaves 120: "我的HP是100" takes
    /// 40 + 20 + 20 + 30 = 110, and "点" would make 130. In the last case four characters fill the
    /// 80, but the comma may not begin a line, so "四" moves down with it.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", 104, new[] { "the quick", "brown fox" })]
    [InlineData("extraordinarily", 84, new[] { "extraord", "inarily" })]
    [InlineData("一二三四五六七", 84, new[] { "一二三四", "五六七" })]
    [InlineData("我的HP是100点", 124, new[] { "我的HP是100", "点" })]
    [InlineData("一二三四，", 84, new[] { "一二三", "四，" })]
    public void Wrapping_breaks_between_words_between_chinese_characters_and_inside_long_words(string text, float width, string[] expected)
    {
        var t = Text(text, autoSize: AutoSizeType.Height, width: width);
        Assert.Equal(expected, Lines(t));
        Assert.Equal(width, t.Width);
        Assert.Equal((expected.Length * 20) + ((expected.Length - 1) * 3) + 4, t.Height);
    }

    [Fact]
    public void What_follows_a_self_sizing_text_is_in_place_before_the_frame_is_drawn()
    {
        var parent = new UiComponent();
        var name = new UiText { Text = "ab" };
        var badge = new UiImage { Picture = UiPicture.Whole(new Texture(2, 2)) };
        // The badge starts 4 beyond the right edge of the text, at 24 + 4 = 28. The relation must
        // be added after this placing, since it is this gap that it keeps when the text grows.
        badge.SetXY(name.Width + 4, 0);
        badge.AddRelation(name, RelationType.Right);
        // The badge is drawn before the text.
        parent.AddChild(badge);
        parent.AddChild(name);
        Stage.Of(run.Runtime).Root.AddChild(parent);

        name.Text = "abcdef";
        run.Step();

        // Nobody asked the text for its size: the stage did, before it drew the badge where it now is.
        Assert.Equal((6 * 10) + 4 + 4, badge.X);
        // The badge is the first child and so the first thing drawn, which makes vertex 0 its left
        // edge. A layout done only on reaching the text would leave this vertex at the old 28
        // instead of 68.
        Assert.Equal(badge.X, Stage.Of(run.Runtime).DrawList.Vertices[0].Position.X);
    }

    [Fact]
    public void A_single_line_text_never_wraps()
    {
        // Nineteen characters need 190 and the box has 56 inside its gutter, so without SingleLine
        // this would wrap.
        var t = Text("the quick brown fox", autoSize: AutoSizeType.None, width: 60);
        t.SingleLine = true;
        Assert.Equal(1, t.LineCount);
    }

    /// <summary>
    /// Inside the gutter the box is 196 × 96, which leaves 96 free across and 76 down. Left and top
    /// take none of it, the middle takes half (48 and 38), right and bottom all; the gutter's 2 is
    /// added each time.
    /// </summary>
    [Theory]
    [InlineData(AlignType.Left, VerticalAlignType.Top, 2f, 2f)]
    [InlineData(AlignType.Center, VerticalAlignType.Middle, 2f + 48f, 2f + 38f)]
    [InlineData(AlignType.Right, VerticalAlignType.Bottom, 2f + 96f, 2f + 76f)]
    public void Alignment_places_each_line_within_the_box(AlignType align, VerticalAlignType valign, float x, float y)
    {
        // The box is 200 × 100; the text "abcdefghij" is 100 × 20.
        var t = Text("abcdefghij", autoSize: AutoSizeType.None, width: 200);
        t.Align = align;
        t.VerticalAlign = valign;
        Assert.Equal(new Vector2(x, y), t.LineOrigin(0));
    }

    [Fact]
    public void Centred_lines_of_different_lengths_are_each_centred()
    {
        var t = Text("ab\nabcdef", autoSize: AutoSizeType.None, width: 104);
        t.Align = AlignType.Center;
        // Of the inner 100, "ab" uses 20 and leaves 40 on each side, while "abcdef" uses 60 and
        // leaves 20.
        Assert.Equal(2f + 40f, t.LineOrigin(0).X);
        Assert.Equal(2f + 20f, t.LineOrigin(1).X);
    }

    [Fact]
    public void Colour_markup_colours_its_stretches_and_is_not_shown()
    {
        var t = Text("[color=#bdd3e0]铁剑 x3[/color]", size: 20);
        Assert.Equal("铁剑 x3", t.ShownText);
        var glyphs = t.Layout.Glyphs;
        Assert.All(glyphs, g => Assert.Equal(Colour.FromBytes(0xbd, 0xd3, 0xe0), g.Colour));

        // A closing tag returns to the colour that encloses it, not to the default: "d" is red
        // again after the green "c", and only "e" is back to black.
        var nested = Text("a[color=#FF0000]b[color=#00FF00]c[/color]d[/color]e");
        Assert.Equal("abcde", nested.ShownText);
        Assert.Equal(
            [Colour.Black, Colour.Red, Colour.Green, Colour.Red, Colour.Black],
            nested.Layout.Glyphs.Select(g => g.Colour));
    }

    /// <summary>
    /// One fault is enough to show the whole string literally, its well-formed tags included: no
    /// end tag, no start tag, a digit that is not hexadecimal, a missing bracket, a colour given by
    /// name.
    /// </summary>
    [Theory]
    [InlineData("[color=#FF0000]open")]
    [InlineData("closed[/color]")]
    [InlineData("[color=#GG0000]bad[/color]")]
    [InlineData("[color=#FF0000 never ends")]
    [InlineData("[color=red]word[/color]")]
    public void Broken_markup_shows_as_plain_text(string text)
    {
        var t = Text(text);
        Assert.Equal(text, t.ShownText);
        Assert.All(t.Layout.Glyphs, g => Assert.Equal(Colour.Black, g.Colour));
    }

    [Fact]
    public void Brackets_that_start_no_tag_are_text_and_markup_can_be_switched_off()
    {
        Assert.Equal("[1] [b]x[/b]", Text("[1] [b]x[/b]").ShownText);

        var raw = Text("[color=#FF0000]x[/color]");
        raw.MarkupEnabled = false;
        Assert.Equal("[color=#FF0000]x[/color]", raw.ShownText);
    }

    [Fact]
    public void The_markup_parser_reports_spans_over_the_shown_text()
    {
        var shown = new StringBuilder();
        var spans = new List<ColourSpan>();
        // Tag names match in either case, and eight digits carry an alpha: 80 is 128 of 255. The
        // span starts at index 2 of "abcd" and covers 2 characters; the tags count for nothing.
        Assert.True(Markup.TryParse("ab[COLOR=#00ff0080]cd[/COLOR]", shown, spans));
        Assert.Equal("abcd", shown.ToString());
        Assert.Equal([new ColourSpan(2, 2, new Colour(0, 1, 0, 128 / 255f))], spans);

        shown.Clear();
        spans.Clear();
        // The first pair is valid, yet the stray end tag makes the whole parse fail, and what was
        // gathered before it must not be left in either output.
        Assert.False(Markup.TryParse("[color=#FF0000]a[/color][/color]", shown, spans));
        Assert.Empty(spans);
        Assert.Equal(0, shown.Length);
    }

    [Fact]
    public void A_bitmap_font_lays_out_its_pictures_scaled_to_the_size()
    {
        var page = new Texture(64, 64);
        var font = new BitmapFont("ui://battleword/number1", size: 40, lineHeight: 40, spacing: 2);
        font.Add('1', new UiPicture(page, new Rect(0, 0, 0.25f, 0.5f), 16, 32));
        font.Add('-', new UiPicture(page, new Rect(0.5f, 0, 0.25f, 0.25f), 16, 16));
        var layout = new TextLayoutResult();
        var format = new TextFormat { Size = 20, Colour = Colour.Red };

        // Size 20 on a font made at 40 halves everything: a 16 × 32 digit becomes 8 × 16, and the
        // spacing of 2 becomes 1, so each glyph advances 9. An infinite width means nothing wraps.
        TextLayout.Layout("-11", [], format, new BitmapTextFont(font), 1f, float.PositiveInfinity, layout);

        Assert.Equal(3, layout.Glyphs.Count);
        Assert.Equal([0f, 9f, 18f], layout.Glyphs.Select(g => g.X));
        Assert.Equal(8f, layout.Glyphs[1].Glyph.Width);
        Assert.Equal(16f, layout.Glyphs[1].Glyph.Height);

        // Shorter pictures sit on the line's bottom.
        Assert.Equal(12f, layout.Glyphs[0].Y);
        Assert.Equal(4f, layout.Glyphs[1].Y);
        Assert.Equal(18f + 9f, layout.Width);
        Assert.All(layout.Glyphs, g => Assert.Equal(Colour.Red, g.Colour));
    }

    [Fact]
    public void Typing_into_a_focused_input_edits_at_the_caret()
    {
        var stage = Stage.Of(run.Runtime);
        var input = new UiTextInput { MaxLength = 8 };
        input.SetSize(300, 30);
        stage.Root.AddChild(input);
        var changes = 0;
        var submitted = 0;
        input.OnChanged.Add(() => changes++);
        input.OnSubmit.Add(() => submitted++);

        run.Type("lost");
        Assert.Equal("", input.Text);

        run.Click(new Vector2(10, 10));
        run.Type("玩家one");
        // Two steps left put the caret between "o" and "n"; Backspace removes the "o" and the dash
        // takes its place, giving "玩家-ne". That is 5 of the 8 characters allowed, so only "123" of
        // the digits gets in.
        run.Tap(Key.Left);
        run.Tap(Key.Left);
        run.Tap(Key.Backspace);
        run.Type("-");
        run.Tap(Key.End);
        run.Type("12345");
        run.Tap(Key.Enter);

        Assert.True(input.IsFocused);
        Assert.Equal("玩家-ne123", input.Text);
        Assert.Equal(1, submitted);
        // A lower bound, not a count: ten characters are entered or removed in all, and the test
        // leaves open how many of them share one report.
        Assert.True(changes >= 7);

        // A touch elsewhere takes the focus away.
        run.Click(new Vector2(600, 400));
        run.Type("x");
        Assert.False(input.IsFocused);
        Assert.Equal("玩家-ne123", input.Text);

        // Hidden while focused, it loses the focus: keys pressed meanwhile, and after it shows again, edit nothing.
        run.Click(new Vector2(10, 10));
        Assert.True(input.IsFocused);
        input.Visible = false;
        run.Tap(Key.Backspace);
        input.Visible = true;
        run.Tap(Key.Backspace);
        Assert.False(input.IsFocused);
        Assert.Equal("玩家-ne123", input.Text);
    }
}
