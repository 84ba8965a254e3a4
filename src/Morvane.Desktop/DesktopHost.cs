using Morvane.Desktop.Audio;
using Morvane.Desktop.Drawing;
using Morvane.Desktop.Window;
using Morvane.Engine.Audio;
using Morvane.Engine.Device;
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;
using Raylib_cs;

namespace Morvane.Desktop;

public sealed record DesktopHostOptions
{
    public const string DefaultFontPath = "/usr/share/fonts/truetype/arphic-gkai00mp/gkai00mp.ttf";

    /// <summary>Runs the frames without a window: nothing is drawn, everything else happens.</summary>
    public bool Headless { get; init; }

    public int Width { get; init; } = Graphics.DefaultScreenWidth;

    public int Height { get; init; } = Graphics.DefaultScreenHeight;

    public string Title { get; init; } = "Morvane";

    public bool Resizable { get; init; } = true;

    /// <summary>The font of text in the world and of labels; without it the built-in font draws ASCII only.</summary>
    public string? FontPath { get; init; } = DefaultFontPath;

    public int FontSize { get; init; } = 32;

    /// <summary>Waits out each frame to the run's target frame rate; tests stepping a manual clock turn it off.</summary>
    public bool PaceFrames { get; init; } = true;

    /// <summary>Plays the run's sounds on the sound device when there is one; silent without it.</summary>
    public bool Sound { get; init; } = true;
}

/// <summary>The window could not be opened, most often because there is no display.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>
/// Runs an engine run in the desktop window, or without one: it feeds the window's input and size to the
/// run, draws the run's cameras each frame, paces the frames and takes screenshots.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private static int windowsOpen;

    private readonly DesktopHostOptions options;
    private readonly FramePacer pacer = new();
    private readonly RaylibDevice? device;
    private readonly FontGlyphs? glyphs;
    private readonly WindowSystem? windowSystem;
    private readonly DesktopWindow? window;
    private readonly RaylibAudioOutput? audio;
    private bool closeRequested;
    private string? screenshotPath;
    private bool disposed;

    private DesktopHost(Runtime runtime, DesktopHostOptions options)
    {
        Runtime = runtime;
        this.options = options;
        Graphics = Graphics.Of(runtime);
        Input = new WindowInput(runtime.Input().Feed, pointerIsTouch: runtime.Platform == PlatformKind.Android);
        if (options.Headless)
        {
            return;
        }

        if (Interlocked.Exchange(ref windowsOpen, 1) == 1)
        {
            throw new InvalidOperationException("One window is open already; close it first.");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(options.Resizable ? ConfigFlags.ResizableWindow : 0);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Interlocked.Exchange(ref windowsOpen, 0);
            throw new DisplayUnavailableException("There is no display to open the window on.");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            device = new RaylibDevice(runtime);
            glyphs = new FontGlyphs(options.FontPath, options.FontSize);
            device.Labels = new LabelPass(glyphs);
            device.AfterPresent = Input.Latch;
            Graphics.Device = device;
            Graphics.Glyphs = glyphs;
            window = new DesktopWindow();
            runtime.Device().Window = window;
            windowSystem = new WindowSystem(this);
            runtime.AddSystem(FramePhase.Input, windowSystem);
            UpdateScreenSize();
            audio = options.Sound ? DesktopAudio.Attach(runtime) : null;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public Runtime Runtime { get; }

    public Graphics Graphics { get; }

    public bool IsHeadless => device is null;

    /// <summary>The window's input, one frame at a time; empty without a window.</summary>
    public WindowInput Input { get; }

    /// <summary>Meshes with a copy on the device now.</summary>
    internal int DeviceMeshCount => device?.MeshCount ?? 0;

    /// <summary>Meshes, textures, targets and programs on the device now, the overlays' included.</summary>
    internal int DeviceObjectCount => device?.GpuObjectCount ?? 0;

    /// <summary>Draw calls of the last frame drawn.</summary>
    public int DrawCalls => device?.DrawCalls ?? 0;

    public bool IsCloseRequested => closeRequested || Input.CloseRequested;

    /// <summary>Opens the window (or not, headless) for <paramref name="runtime"/>; throws <see cref="DisplayUnavailableException"/> without a display.</summary>
    public static DesktopHost Create(Runtime runtime, DesktopHostOptions? options = null) =>
        new(runtime ?? throw new ArgumentNullException(nameof(runtime)), options ?? new DesktopHostOptions());

    public void RequestClose() => closeRequested = true;

    public void AddOverlay(IOverlayPass pass) => device?.AddOverlay(pass);

    /// <summary>The GPU texture behind a render target; 0 without a window.</summary>
    public uint TextureOf(RenderTarget target) => device?.TextureOf(target) ?? 0;

    public void RemoveOverlay(IOverlayPass pass) => device?.RemoveOverlay(pass);

    /// <summary>Runs one frame and waits out its time; false once the window asks to close.</summary>
    public bool Step()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Runtime.MakeCurrent();
        Runtime.Frame();
        if (screenshotPath is not null && device is { CaptureNext: false, LastCapture: { } picture })
        {
            var path = screenshotPath;
            screenshotPath = null;
            try
            {
                picture.SavePng(path);
            }
            catch (IOException ex)
            {
                Runtime.Log.Error($"The screenshot '{path}' cannot be written: {ex.Message}");
            }
        }

        if (options.PaceFrames)
        {
            pacer.Wait(Runtime.Time.TargetFrameRate, device is null ? static () => { } : Input.Poll);
        }

        return !IsCloseRequested;
    }

    /// <summary>Runs frames until the window closes or <see cref="RequestClose"/> is called.</summary>
    public void Run()
    {
        while (Step())
        {
        }
    }

    /// <summary>Runs one frame and returns its picture.</summary>
    public Screenshot Capture()
    {
        if (device is null)
        {
            throw new InvalidOperationException("A run without a window draws no pictures.");
        }

        device.CaptureNext = true;
        Step();
        return device.LastCapture!;
    }

    /// <summary>Writes the picture of the next frame drawn to a PNG file, whoever steps it; a run without a window says it cannot.</summary>
    public void RequestScreenshot(string path)
    {
        if (device is null)
        {
            Runtime.Log.Warning($"No screenshot '{path}': a run without a window draws no pictures.");
            return;
        }

        screenshotPath = path;
        device.CaptureNext = true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (windowSystem is not null)
        {
            Runtime.RemoveSystem(FramePhase.Input, windowSystem);
        }

        if (Graphics.Device == device)
        {
            Graphics.Device = null;
        }

        if (Graphics.Glyphs == glyphs)
        {
            Graphics.Glyphs = null;
        }

        if (window is not null && Runtime.Device().Window == window)
        {
            Runtime.Device().Window = new HeadlessWindow();
        }

        if (audio is not null)
        {
            var sounds = AudioSystem.Of(Runtime);
            if (sounds.Output == audio)
            {
                sounds.Output = null;
            }

            audio.Dispose();
        }

        device?.Dispose();
        glyphs?.Dispose();
        if (!options.Headless && Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            Interlocked.Exchange(ref windowsOpen, 0);
        }
    }

    private void UpdateScreenSize()
    {
        Graphics.ScreenWidth = Math.Max(1, Raylib.GetRenderWidth());
        Graphics.ScreenHeight = Math.Max(1, Raylib.GetRenderHeight());
    }

    /// <summary>At the start of each frame: the frame's input and the window's size.</summary>
    private sealed class WindowSystem(DesktopHost host) : IFrameSystem
    {
        public void Run(Runtime runtime)
        {
            host.Input.BeginFrame();
            host.UpdateScreenSize();
        }
    }
}
