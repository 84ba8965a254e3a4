namespace Morvane.Engine.Rendering;

public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>An image in RGBA, 8 bits a channel, first row at the top; texture coordinates start bottom left.</summary>
public class Texture : Asset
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

    /// <summary>A texture whose pixels live only on the drawing side, as a render target's do.</summary>
    private protected Texture(int width, int height, bool drawnOnly)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _ = drawnOnly;
        Width = width;
        Height = height;
        Pixels = [];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The image, row by row from the top; empty for a render target.</summary>
    public byte[] Pixels { get; }

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    public bool Filtered { get; set; } = true;

    /// <summary>Bumped on every edit, so that the drawing side uploads again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>A texture of one colour, for defaults and tests.</summary>
    public static Texture Solid(int width, int height, Colour colour)
    {
        var t = new Texture(width, height);
        byte r = ToByte(colour.R), g = ToByte(colour.G), b = ToByte(colour.B), a = ToByte(colour.A);
        for (var i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = r;
            t.Pixels[i + 1] = g;
            t.Pixels[i + 2] = b;
            t.Pixels[i + 3] = a;
        }

        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
