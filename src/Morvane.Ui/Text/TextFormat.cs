namespace Morvane.Ui.Text;

public enum AlignType
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignType
{
    Top,
    Middle,
    Bottom,
}

/// <summary>How a text's box follows its content.</summary>
public enum AutoSizeType
{
    /// <summary>The box keeps its size; lines wrap at its width.</summary>
    None,

    /// <summary>The box takes the size of the text; lines break only where the text says.</summary>
    Both,

    /// <summary>The box keeps its width, wraps there, and takes the height of the text.</summary>
    Height,
}

/// <summary>How a text looks. A copy: change it and set it back on the text.</summary>
public sealed class TextFormat
{
    public const float DefaultSize = 20f;

    /// <summary>A font's resource name, a bitmap font's URL ("ui://package/font"), or empty for the default font.</summary>
    public string Font { get; set; } = "";

    public float Size { get; set; } = DefaultSize;

    public Colour Colour { get; set; } = Colour.Black;

    public bool Bold { get; set; }

    /// <summary>Width of the outline in UI units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Colour OutlineColour { get; set; } = Colour.Black;

    /// <summary>Extra space between characters, in UI units.</summary>
    public float LetterSpacing { get; set; }

    /// <summary>Extra space between lines, in UI units.</summary>
    public float LineSpacing { get; set; } = 3f;

    public AlignType Align { get; set; }

    public VerticalAlignType VerticalAlign { get; set; }

    public TextFormat Clone() => (TextFormat)MemberwiseClone();

    internal bool SameAs(TextFormat o) =>
        Font == o.Font && Size == o.Size && Colour == o.Colour && Bold == o.Bold && OutlineWidth == o.OutlineWidth &&
        OutlineColour == o.OutlineColour && LetterSpacing == o.LetterSpacing && LineSpacing == o.LineSpacing &&
        Align == o.Align && VerticalAlign == o.VerticalAlign;
}
