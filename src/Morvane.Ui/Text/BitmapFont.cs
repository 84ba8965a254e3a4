using Morvane.Ui.Drawing;

namespace Morvane.Ui.Text;

/// <summary>A font made of pictures of a package, one a character, drawn at any size by scaling them.</summary>
public sealed class BitmapFont
{
    private readonly Dictionary<int, UiPicture> glyphs = [];

    public BitmapFont(string url, float size, float lineHeight, float spacing)
    {
        Url = url;
        Size = size;
        LineHeight = lineHeight;
        Spacing = spacing;
    }

    /// <summary>"ui://package/font".</summary>
    public string Url { get; }

    /// <summary>The size at which the pictures show at their own size.</summary>
    public float Size { get; }

    public float LineHeight { get; }

    /// <summary>Extra space after every character, at <see cref="Size"/>.</summary>
    public float Spacing { get; }

    public IReadOnlyDictionary<int, UiPicture> Glyphs => glyphs;

    public void Add(int codepoint, UiPicture picture) => glyphs[codepoint] = picture;
}
