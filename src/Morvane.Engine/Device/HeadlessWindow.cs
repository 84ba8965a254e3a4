namespace Morvane.Engine.Device;

/// <summary>
/// A window that exists only in memory: a fixed 1334 × 750 display, a size that follows what is set,
/// and a clipboard of its own. Tests and windowless runs use it.
/// </summary>
public sealed class HeadlessWindow : IWindow
{
    public const int DefaultWidth = 1334;
    public const int DefaultHeight = 750;

    /// <summary>The usual desktop density, so that size-by-density sums give plain numbers.</summary>
    public const float DefaultDpi = 96f;

    private readonly Lock gate = new();
    private string clipboard = "";

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public int DisplayWidth => DefaultWidth;

    public int DisplayHeight => DefaultHeight;

    public float Dpi => DefaultDpi;

    public bool IsFullScreen { get; private set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        IsFullScreen = fullScreen;
    }

    public string ClipboardText
    {
        get
        {
            lock (gate)
            {
                return clipboard;
            }
        }

        set
        {
            lock (gate)
            {
                clipboard = value ?? "";
            }
        }
    }
}
