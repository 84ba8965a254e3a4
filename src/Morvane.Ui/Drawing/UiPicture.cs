namespace Morvane.Ui.Drawing;

/// <summary>
/// A picture to draw: a region of a texture (a package's atlas page, a loaded texture or a render target), its size
/// in pixels, and the margins that a nine-slice keeps unstretched.
/// </summary>
public sealed class UiPicture
{
    public UiPicture(Asset texture, Rect uv, int width, int height, Scale9Grid? grid = null)
    {
        Texture = texture;
        Uv = uv;
        Width = width;
        Height = height;
        Grid = grid;
    }

    /// <summary>A <see cref="Morvane.Engine.Rendering.Texture"/> or a <see cref="UiRenderTarget"/>.</summary>
    public Asset Texture { get; }

    /// <summary>The region on the texture, 0 to 1, origin top left.</summary>
    public Rect Uv { get; }

    public int Width { get; }

    public int Height { get; }

    public Scale9Grid? Grid { get; }

    /// <summary>The whole of a texture as a picture.</summary>
    public static UiPicture Whole(Texture texture) => new(texture, new Rect(0, 0, 1, 1), texture.Width, texture.Height);
}

/// <summary>Margins, in pixels of the picture, that stay their size when a nine-slice picture is stretched.</summary>
public readonly record struct Scale9Grid(int Left, int Top, int Right, int Bottom);
