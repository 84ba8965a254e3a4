/*
 * Answers the device layer by asking raylib afresh on each call, so no window state is cached here
 * and the window must be open.
 */
using Morvane.Engine.Device;
using Raylib_cs;

namespace Morvane.Desktop.Window;

/// <summary>The open window as the device layer sees it: size, display, density, full screen and clipboard.</summary>
internal sealed class DesktopWindow : IWindow
{
    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public int DisplayWidth => Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());

    public int DisplayHeight => Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());

    /// <summary>
    /// Scales the 96 dots per inch baseline by the horizontal factor: 1.5 gives 144.
    /// </summary>
    public float Dpi => 96f * Raylib.GetWindowScaleDPI().X;

    public bool IsFullScreen => Raylib.IsWindowFullscreen();

    public string ClipboardText
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    /// <summary>
    /// Throws on a zero or negative size before touching the window. Entering full screen sets the
    /// size first and then toggles; leaving toggles first, so the size lands on the restored
    /// window.
    /// </summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (fullScreen != Raylib.IsWindowFullscreen())
        {
            if (fullScreen)
            {
                Raylib.SetWindowSize(width, height);
                Raylib.ToggleFullscreen();
                return;
            }

            Raylib.ToggleFullscreen();
        }

        Raylib.SetWindowSize(width, height);
    }
}
