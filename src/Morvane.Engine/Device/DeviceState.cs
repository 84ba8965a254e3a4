namespace Morvane.Engine.Device;

/// <summary>What the run knows of the machine it runs on: platform, folders, screen, quality, network and memory.</summary>
public sealed class DeviceState
{
    private IWindow window = new HeadlessWindow();

    public DeviceState(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Platform = runtime.Platform;
        Folders = new Folders(runtime.Options);
        Screen = new Screen(() => window);
    }

    /// <summary>Every desktop operating system counts as the desktop player.</summary>
    public PlatformKind Platform { get; }

    public bool IsMobile => Platform == PlatformKind.Android;

    public bool IsEditor => Platform == PlatformKind.Editor;

    public Folders Folders { get; }

    public Screen Screen { get; }

    public Quality Quality { get; } = new();

    public NetworkReach Network { get; } = new();

    public MemoryCounters Memory { get; } = new();

    /// <summary>Whether the host keeps stepping the run while its window is in the background.</summary>
    public bool RunInBackground { get; set; }

    /// <summary>The window that the screen and the clipboard go through; the desktop host hands in its own.</summary>
    public IWindow Window
    {
        get => window;
        set => window = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string ClipboardText
    {
        get => window.ClipboardText;
        set => window.ClipboardText = value ?? "";
    }
}

public static class DeviceRuntimeExtensions
{
    /// <summary>The run's device state, made on first use.</summary>
    public static DeviceState Device(this Runtime runtime) => runtime.Local(r => new DeviceState(r));
}
