/*
 * Covers what a runtime tells the game about its device: folders, platform kind, screen,
 * clipboard, quality level, network reachability and memory. Most tests go through Device, which
 * asks the shared run's runtime each time, while the platform test builds a runtime per case.
 * Screen and clipboard work without a window and switch to one as soon as Device.Window is set.
 */
using Morvane.Engine.Device;

namespace Morvane.Engine.Tests.Device;

public sealed class DeviceStateTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    private DeviceState Device => run.Runtime.Device();

    [Fact]
    public void Folders_come_from_the_run_options_as_full_paths_and_exist_once_used()
    {
        var folders = Device.Folders;

        Assert.Equal(Path.Combine(run.Folder, "persistent"), folders.PersistentData);
        Assert.Equal(Path.Combine(run.Folder, "StreamingAssets"), folders.StreamingAssets);
        Assert.True(Directory.Exists(folders.PersistentData));
        Assert.True(Directory.Exists(folders.TemporaryCache));
        // Without a trailing slash, callers can append a slash and a name without doubling the
        // separator.
        Assert.False(folders.PersistentData.EndsWith('/'));
    }

    [Theory]
    [InlineData(PlatformKind.Desktop, false, false)]
    [InlineData(PlatformKind.Editor, false, true)]
    [InlineData(PlatformKind.Android, true, false)]
    public void The_platform_kind_is_the_one_the_run_was_given(PlatformKind kind, bool mobile, bool editor)
    {
        // The platform is fixed by the options at construction, so each case needs a runtime of
        // its own, disposed when the test ends.
        using var phone = new Runtime(new RuntimeOptions { Platform = kind, Clock = new ManualClock() });
        var device = phone.Device();

        Assert.Equal(kind, device.Platform);
        Assert.Equal(mobile, device.IsMobile);
        Assert.Equal(editor, device.IsEditor);
    }

    [Fact]
    public void Without_a_window_the_screen_is_1334_by_750_and_toggles_full_screen()
    {
        var screen = Device.Screen;
        Assert.Equal((1334, 750, false), (screen.Width, screen.Height, screen.FullScreen));

        screen.SetResolution(1280, 720, fullScreen: false);
        Assert.Equal((1280, 720, false), (screen.Width, screen.Height, screen.FullScreen));

        // Switching to full screen takes the display's resolution, so the 1280 by 720 set above
        // gives way to 1334 by 750.
        screen.FullScreen = true;
        Assert.Equal((1334, 750, true), (screen.Width, screen.Height, screen.FullScreen));
        Assert.Equal((1334, 750), screen.DisplayResolution);

        screen.SleepTimeout = Screen.NeverSleep;
        Assert.Equal(-1, screen.SleepTimeout);
    }

    /// <summary>
    /// Its sizes differ from the windowless 1334 by 750, so a matching result can only have come
    /// through the window. The clipboard property stores what it is given, which lets the test see
    /// writes arrive.
    /// </summary>
    private sealed class FakeWindow : IWindow
    {
        public int Width => 800;

        public int Height => 600;

        public int DisplayWidth => 1920;

        public int DisplayHeight => 1080;

        public float Dpi => 144;

        public bool IsFullScreen => false;

        public string ClipboardText { get; set; } = "";

        public void SetResolution(int width, int height, bool fullScreen)
        {
        }
    }

    [Fact]
    public void The_screen_and_clipboard_go_through_the_window_the_host_hands_in()
    {
        // With no window set, the text still has to survive a round trip, including characters
        // outside ASCII.
        Device.ClipboardText = "房间 1001";
        Assert.Equal("房间 1001", Device.ClipboardText);

        var window = new FakeWindow();
        Device.Window = window;
        Device.ClipboardText = "uid 42";

        Assert.Equal((800, 600, 144f), (Device.Screen.Width, Device.Screen.Height, Device.Screen.Dpi));
        Assert.Equal("uid 42", window.ClipboardText);
    }

    /// <summary>
    /// Out-of-range levels are clamped to the nearest end instead of being refused: with Low,
    /// Medium and High at 0 to 2, setting 9 reads back as 2 and -3 as 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Medium")]
    [InlineData(2, 2, "High")]
    [InlineData(0, 0, "Low")]
    [InlineData(9, 2, "High")]
    [InlineData(-3, 0, "Low")]
    public void The_quality_level_is_kept_within_its_names(int set, int level, string name)
    {
        Device.Quality.Level = set;

        Assert.Equal((level, name), (Device.Quality.Level, Device.Quality.Name));
        Assert.Equal(name, Device.Quality.Names[level]);
    }

    [Fact]
    public void Reachability_follows_a_setting_when_one_is_given()
    {
        var network = Device.Network;
        // Null means that no override is set. Once a value is given, Current returns it and
        // IsReachable follows from it, whatever the test machine's real connection is.
        Assert.Null(network.Setting);

        network.Setting = Reachability.NotReachable;
        Assert.False(network.IsReachable);

        network.Setting = Reachability.ViaCarrier;
        Assert.Equal(Reachability.ViaCarrier, network.Current);
        Assert.True(network.IsReachable);
    }

    [Fact]
    public void Memory_counters_read_the_process_and_the_machine()
    {
        var memory = Device.Memory;
        // Collecting first removes garbage from the baseline; otherwise a collection between the
        // two readings could shrink the heap and hide the 32 MiB (33,554,432 bytes) allocated
        // next.
        var before = memory.ManagedHeap(collectFirst: true);
        var block = new byte[32 << 20];
        block[^1] = 1;

        Assert.True(memory.ManagedHeap() >= before + block.Length);
        Assert.True(memory.Resident > 0);
        Assert.True(memory.SystemTotal > memory.Resident);
        // Keeps the array reachable up to here, so the collector cannot free it before the heap is
        // read.
        GC.KeepAlive(block);
    }
}
