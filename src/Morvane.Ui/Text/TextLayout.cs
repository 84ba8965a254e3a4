namespace Morvane.Ui.Text;

/// <summary>A glyph of a laid-out text, in the text's units: its picture and the colour it is drawn in.</summary>
internal readonly record struct PlacedGlyph(LayoutGlyph Glyph, float X, float Y, Colour Colour, int CharIndex);

/// <summary>A line of a laid-out text; its glyphs are a range of the text's glyphs.</summary>
internal readonly record struct TextLine(float Y, float Height, float Width, int FirstGlyph, int GlyphCount, int FirstChar, int EndChar);

/// <summary>The result of laying out a text: its glyphs by line, before alignment, and its size.</summary>
internal sealed class TextLayoutResult
{
    public List<PlacedGlyph> Glyphs { get; } = [];

    public List<TextLine> Lines { get; } = [];

    /// <summary>Each glyph's outline as one picture, in the order of the glyphs; empty when the text has no outline or its font none.</summary>
    public List<LayoutGlyph> Outlines { get; } = [];

    /// <summary>Pen position at every shown character (and one past the last), on its line; for the caret.</summary>
    public List<(int Line, float X)> CharPositions { get; } = [];

    public float Width { get; set; }

    public float Height { get; set; }

    public void Clear()
    {
        Glyphs.Clear();
        Lines.Clear();
        Outlines.Clear();
        CharPositions.Clear();
        Width = 0;
        Height = 0;
    }
}

/// <summary>
/// Breaks a text into lines: at line breaks, at spaces between words, and between any two Chinese characters;
/// a word longer than the line breaks where it must. Closing punctuation never starts a line.
/// </summary>
internal static class TextLayout
{
    private const string NoLineStart = "，。、；：？！）》」』】〕〉”’,.;:?!)]}%";

    public static void Layout(
        string shown,
        IReadOnlyList<ColourSpan> spans,
        TextFormat format,
        ITextFont font,
        float pixelScale,
        float wrapWidth,
        TextLayoutResult result)
    {
        result.Clear();
        var codepoints = new List<int>(shown.Length);
        var charStarts = new List<int>(shown.Length);
        for (var i = 0; i < shown.Length;)
        {
            var rune = System.Text.Rune.GetRuneAt(shown, i);
            codepoints.Add(rune.Value);
            charStarts.Add(i);
            i += rune.Utf16SequenceLength;
        }

        font.Prepare(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(codepoints), format.Size, format.Bold, pixelScale);
        var lineHeight = font.LineHeight(format.Size, pixelScale);
        var spanIndex = 0;

        var lineStart = 0;
        var lineGlyphStart = 0;
        var penX = 0f;
        var y = 0f;
        var lastBreak = -1;
        var glyphAtBreak = 0;

        void FinishLine(int endChar, int glyphEnd)
        {
            var width = 0f;
            for (var g = lineGlyphStart; g < glyphEnd; g++)
            {
                var pg = result.Glyphs[g];
                if (!IsSpace(codepoints[pg.CharIndex]))
                {
                    width = MathF.Max(width, pg.X + pg.Glyph.Advance);
                }
            }

            result.Lines.Add(new TextLine(y, lineHeight, width, lineGlyphStart, glyphEnd - lineGlyphStart, lineStart, endChar));
            result.Width = MathF.Max(result.Width, width);
            y += lineHeight + format.LineSpacing;
        }

        for (var i = 0; i < codepoints.Count; i++)
        {
            var c = codepoints[i];
            if (c == '\n')
            {
                result.CharPositions.Add((result.Lines.Count, penX));
                FinishLine(i, result.Glyphs.Count);
                lineStart = i + 1;
                lineGlyphStart = result.Glyphs.Count;
                penX = 0;
                lastBreak = -1;
                continue;
            }

            if (!font.TryGetGlyph(c, format.Size, format.Bold, pixelScale, out var glyph))
            {
                // Nothing to show for it; it still takes a place so that the caret can pass it.
                glyph = default;
            }

            var advance = glyph.Advance + format.LetterSpacing;
            if (penX > 0 && penX + glyph.Advance > wrapWidth && !IsSpace(c) && i > lineStart)
            {
                // Break before this character: at the last break chance when the word fits there, else here.
                var breakAt = lastBreak > lineStart ? lastBreak : i;
                var glyphBreak = lastBreak > lineStart ? glyphAtBreak : result.Glyphs.Count;
                if (breakAt == i && NoLineStart.Contains((char)Math.Min(c, char.MaxValue)) && i - 1 > lineStart)
                {
                    breakAt = i - 1;
                    glyphBreak = LastGlyphBefore(result, i - 1, lineGlyphStart);
                }

                FinishLine(breakAt, glyphBreak);
                var shift = breakAt < result.CharPositions.Count ? result.CharPositions[breakAt].X : penX;
                for (var g = glyphBreak; g < result.Glyphs.Count; g++)
                {
                    var pg = result.Glyphs[g];
                    result.Glyphs[g] = pg with { X = pg.X - shift, Y = pg.Y + lineHeight + format.LineSpacing };
                }

                for (var k = breakAt; k < i && k < result.CharPositions.Count; k++)
                {
                    result.CharPositions[k] = (result.Lines.Count, result.CharPositions[k].X - shift);
                }

                penX -= shift;
                lineStart = breakAt;
                lineGlyphStart = glyphBreak;
                lastBreak = -1;
            }

            var colour = ColourAt(spans, charStarts[i], ref spanIndex, format.Colour);
            result.CharPositions.Add((result.Lines.Count, penX));
            if (glyph.Advance > 0 || glyph.Width > 0)
            {
                result.Glyphs.Add(new PlacedGlyph(glyph, penX + glyph.OffsetX, y + glyph.OffsetY, colour, i));
            }

            penX += advance;

            // A break may come after a space, and before and after a wide character.
            if (IsSpace(c) || GridRasterizer.IsWide(c))
            {
                lastBreak = i + 1;
                glyphAtBreak = result.Glyphs.Count;
            }
            else if (i + 1 < codepoints.Count && GridRasterizer.IsWide(codepoints[i + 1]))
            {
                lastBreak = i + 1;
                glyphAtBreak = result.Glyphs.Count;
            }
        }

        result.CharPositions.Add((result.Lines.Count, penX));
        FinishLine(codepoints.Count, result.Glyphs.Count);
        result.Height = y - format.LineSpacing;
        if (format.OutlineWidth > 0f)
        {
            foreach (var pg in result.Glyphs)
            {
                if (!font.TryGetOutline(codepoints[pg.CharIndex], format.Size, format.Bold, pixelScale, format.OutlineWidth, out var outline))
                {
                    result.Outlines.Clear();
                    break;
                }

                result.Outlines.Add(outline);
            }
        }
    }

    private static int LastGlyphBefore(TextLayoutResult result, int charIndex, int from)
    {
        for (var g = from; g < result.Glyphs.Count; g++)
        {
            if (result.Glyphs[g].CharIndex >= charIndex)
            {
                return g;
            }
        }

        return result.Glyphs.Count;
    }

    /// <summary>The colour at a place of the shown text; the spans do not overlap and come in order.</summary>
    private static Colour ColourAt(IReadOnlyList<ColourSpan> spans, int at, ref int index, Colour fallback)
    {
        while (index < spans.Count && spans[index].Start + spans[index].Length <= at)
        {
            index++;
        }

        return index < spans.Count && at >= spans[index].Start ? spans[index].Colour : fallback;
    }

    private static bool IsSpace(int c) => c is ' ' or '\t' or 0x3000;
}
