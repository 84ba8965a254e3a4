namespace Morvane.Engine.Device;

/// <summary>
/// The window-side facts the device layer needs; the desktop host implements it over its window,
/// and a run without one uses <see cref="HeadlessWindow"/>.
/// </summary>
public interface IWindow
{
    /// <summary>Width of the drawing area in screen points.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Width of the display the window is on, at its current resolution.</summary>
    int DisplayWidth { get; }

    int DisplayHeight { get; }

    float Dpi { get; }

    bool IsFullScreen { get; }

    /// <summary>Resizes the window, or fills the display at that resolution when <paramref name="fullScreen"/>.</summary>
    void SetResolution(int width, int height, bool fullScreen);

    string ClipboardText { get; set; }
}
