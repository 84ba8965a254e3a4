using System.Text;
using Morvane.Ui.Drawing;
using Morvane.Ui.Packages;
using Morvane.Ui.Text;

namespace Morvane.Ui.Widgets;

/// <summary>
/// A text in one font: wrapped, aligned, optionally bold or outlined, with colour markup
/// (<see cref="Markup"/>). The box grows with the text as <see cref="AutoSize"/> says.
/// </summary>
public class UiText : UiObject, IColoured
{
    /// <summary>Room kept round the text inside its box, so that outlines and bold strokes are not cut.</summary>
    public const float Gutter = 2f;


    private readonly TextLayoutResult layout = new();
    private readonly List<ColourSpan> spans = [];
    private readonly StringBuilder shownBuilder = new();
    private string text = "";
    private string shown = "";
    private TextFormat format = new();
    private AutoSizeType autoSize = AutoSizeType.Both;
    private bool singleLine;
    private bool markupEnabled = true;
    private bool dirty = true;
    private int layoutGeneration = -1;
    private float layoutScale = -1f;
    private float layoutWidth = -1f;

    public UiText()
    {
        Touchable = false;
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value != text)
            {
                text = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Whether colour tags in the text are read as markup; off shows them as written.</summary>
    public bool MarkupEnabled
    {
        get => markupEnabled;
        set
        {
            if (value != markupEnabled)
            {
                markupEnabled = value;
                MarkDirty();
            }
        }
    }

    /// <summary>A copy of the text's format; set a changed copy back to apply it.</summary>
    public TextFormat TextFormat
    {
        get => format.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!value.SameAs(format))
            {
                format = value.Clone();
                MarkDirty();
            }
        }
    }

    public Colour Colour
    {
        get => format.Colour;
        set => Change(f => f.Colour = value);
    }

    public float FontSize
    {
        get => format.Size;
        set => Change(f => f.Size = value);
    }

    public string Font
    {
        get => format.Font;
        set => Change(f => f.Font = value ?? "");
    }

    public bool Bold
    {
        get => format.Bold;
        set => Change(f => f.Bold = value);
    }

    public AlignType Align
    {
        get => format.Align;
        set => Change(f => f.Align = value);
    }

    public VerticalAlignType VerticalAlign
    {
        get => format.VerticalAlign;
        set => Change(f => f.VerticalAlign = value);
    }

    public float OutlineWidth
    {
        get => format.OutlineWidth;
        set => Change(f => f.OutlineWidth = value);
    }

    public Colour OutlineColour
    {
        get => format.OutlineColour;
        set => Change(f => f.OutlineColour = value);
    }

    public AutoSizeType AutoSize
    {
        get => autoSize;
        set
        {
            if (value != autoSize)
            {
                autoSize = value;
                MarkDirty();
            }
        }
    }

    /// <summary>No wrapping: the text breaks only where it holds a line break.</summary>
    public bool SingleLine
    {
        get => singleLine;
        set
        {
            if (value != singleLine)
            {
                singleLine = value;
                MarkDirty();
            }
        }
    }

    /// <summary>How many lines the text takes now.</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout();
            return layout.Lines.Count;
        }
    }

    /// <summary>The text as shown: markup tags taken out when it is read as markup.</summary>
    public string ShownText
    {
        get
        {
            EnsureLayout();
            return shown;
        }
    }

    internal TextLayoutResult Layout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    internal override void EnsureSizeCorrect() => EnsureLayout();

    /// <summary>Where line <paramref name="line"/> starts, in this object's units, after alignment.</summary>
    internal Vector2 LineOrigin(int line)
    {
        EnsureLayout();
        return OriginOf(line);
    }

    protected internal override void Draw(UiPainter painter)
    {
        EnsureLayout();
        if (layout.Glyphs.Count == 0)
        {
            DrawExtras(painter);
            return;
        }

        if (format.OutlineWidth > 0f && layout.Outlines.Count == layout.Glyphs.Count)
        {
            // One picture a glyph; for an outline colour that is not opaque its edges come out a shade lighter than eight copies would.
            DrawOutlines(painter);
        }
        else if (format.OutlineWidth > 0f)
        {
            var directions = GlyphCache.OutlineDirections;
            for (var d = 0; d < directions.Length; d += 2)
            {
                var offset = new Vector2(directions[d], directions[d + 1]) * format.OutlineWidth;
                DrawGlyphs(painter, offset, format.OutlineColour);
            }
        }

        DrawGlyphs(painter, Vector2.Zero, null);
        DrawExtras(painter);
    }

    private Vector2 OriginOf(int line)
    {
        var l = layout.Lines[line];
        var innerW = RawWidth - (Gutter * 2f);
        var innerH = RawHeight - (Gutter * 2f);
        var x = Gutter + (format.Align switch
        {
            AlignType.Center => (innerW - l.Width) / 2f,
            AlignType.Right => innerW - l.Width,
            _ => 0f,
        });
        var y = Gutter + (format.VerticalAlign switch
        {
            VerticalAlignType.Middle => (innerH - layout.Height) / 2f,
            VerticalAlignType.Bottom => innerH - layout.Height,
            _ => 0f,
        });
        return new Vector2(x, y + l.Y);
    }

    /// <summary>What a subclass draws over the text (the caret of an input).</summary>
    protected virtual void DrawExtras(UiPainter painter)
    {
    }

    protected override void HandleSizeChanged()
    {
        // A box that wraps at its width lays out again when that width changes.
        if (autoSize != AutoSizeType.Both && !singleLine && RawWidth != layoutWidth)
        {
            dirty = true;
        }
    }

    /// <summary>Lays out again when next asked for its size or drawn; the stage asks every shown text before drawing.</summary>
    protected void MarkDirty() => dirty = true;

    private float RawWidth => BoxWidth;

    private float RawHeight => BoxHeight;

    private void Change(Action<TextFormat> change)
    {
        var copy = format.Clone();
        change(copy);
        TextFormat = copy;
    }

    private void DrawOutlines(UiPainter painter)
    {
        for (var li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            var origin = OriginOf(li) - new Vector2(0, line.Y);
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var pg = layout.Glyphs[g];
                var outline = layout.Outlines[g];
                if (outline.Texture is null || outline.Width <= 0f)
                {
                    continue;
                }

                // Placed from the pen as the glyph's own picture is.
                var x = origin.X + pg.X - pg.Glyph.OffsetX + outline.OffsetX;
                var y = origin.Y + pg.Y - pg.Glyph.OffsetY + outline.OffsetY;
                painter.PixelQuad(outline.Texture, outline.Uv, new Rect(x, y, outline.Width, outline.Height), format.OutlineColour);
            }
        }
    }

    private void DrawGlyphs(UiPainter painter, Vector2 offset, Colour? colour)
    {
        for (var li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            var origin = OriginOf(li) - new Vector2(0, line.Y) + offset;
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var pg = layout.Glyphs[g];
                if (pg.Glyph.Texture is null || pg.Glyph.Width <= 0f)
                {
                    continue;
                }

                var tint = colour ?? pg.Colour;
                painter.PixelQuad(pg.Glyph.Texture, pg.Glyph.Uv, new Rect(origin.X + pg.X, origin.Y + pg.Y, pg.Glyph.Width, pg.Glyph.Height), tint);
            }
        }
    }

    private void EnsureLayout()
    {
        var stage = Stage.Of(Runtime);
        var cache = GlyphCache.Of(Runtime);
        if (!dirty && layoutGeneration == cache.Generation && layoutScale == stage.ScaleFactor)
        {
            return;
        }

        dirty = false;
        layoutGeneration = cache.Generation;
        layoutScale = stage.ScaleFactor;

        spans.Clear();
        shownBuilder.Clear();
        if (markupEnabled && Markup.HasTags(text) && Markup.TryParse(text, shownBuilder, spans))
        {
            shown = shownBuilder.ToString();
        }
        else
        {
            spans.Clear();
            shown = text;
        }

        var font = ResolveFont(cache);
        var wraps = autoSize != AutoSizeType.Both && !singleLine;
        layoutWidth = RawWidth;
        var wrapWidth = wraps ? MathF.Max(1f, RawWidth - (Gutter * 2f)) : float.PositiveInfinity;
        TextLayout.Layout(shown, spans, format, font, stage.ScaleFactor, wrapWidth, layout);

        // Sizing to the text may come back here through the size hook; the layout stands by then.
        switch (autoSize)
        {
            case AutoSizeType.Both:
                SetSize(MathF.Ceiling(layout.Width + (Gutter * 2f)), MathF.Ceiling(layout.Height + (Gutter * 2f)));
                break;
            case AutoSizeType.Height:
                SetSize(RawWidth, MathF.Ceiling(layout.Height + (Gutter * 2f)));
                break;
        }
    }

    private ITextFont ResolveFont(GlyphCache cache)
    {
        if (format.Font.StartsWith(UiPackages.UrlPrefix, StringComparison.Ordinal) &&
            UiPackages.Of(Runtime).GetItemByUrl(format.Font)?.Font is { } bitmap)
        {
            return new BitmapTextFont(bitmap);
        }

        return new VectorTextFont(FontRegistry.Of(Runtime).Get(format.Font), cache);
    }
}
