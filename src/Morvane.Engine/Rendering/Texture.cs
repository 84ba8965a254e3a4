namespace Morvane.Engine.Rendering;

public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>An image in RGBA, 8 bits a channel, first row at the top.</summary>
public sealed class Texture : Asset
{
    public Texture(int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException("The pixels do not match the size.", nameof(pixels));
        }
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    public bool Filtered { get; set; } = true;

    /// <summary>Bumped on every edit, so that the drawing side uploads again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
