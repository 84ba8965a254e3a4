namespace Morvane.Engine.Device;

/// <summary>The run's screen: size, density, full screen and whether the display may sleep.</summary>
public sealed class Screen
{
    /// <summary>A <see cref="SleepTimeout"/> that keeps the display awake.</summary>
    public const int NeverSleep = -1;

    /// <summary>A <see cref="SleepTimeout"/> that leaves sleeping to the system's own setting.</summary>
    public const int SystemSetting = -2;

    private readonly Func<IWindow> window;

    internal Screen(Func<IWindow> window) => this.window = window;

    public int Width => window().Width;

    public int Height => window().Height;

    public float Dpi => window().Dpi;

    /// <summary>The display's own resolution, which full screen uses.</summary>
    public (int Width, int Height) DisplayResolution => (window().DisplayWidth, window().DisplayHeight);

    /// <summary>Setting it on fills the display at its current resolution; off keeps the present size, windowed.</summary>
    public bool FullScreen
    {
        get => window().IsFullScreen;
        set
        {
            var w = window();
            if (value)
            {
                w.SetResolution(w.DisplayWidth, w.DisplayHeight, true);
            }
            else
            {
                w.SetResolution(w.Width, w.Height, false);
            }
        }
    }

    /// <summary>Seconds of inactivity before the display sleeps, or <see cref="NeverSleep"/> or <see cref="SystemSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    public void SetResolution(int width, int height, bool fullScreen) => window().SetResolution(width, height, fullScreen);
}
