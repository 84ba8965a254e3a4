/*
 * Runs DesktopHost in its two modes, headless and with a real window, and steps it by hand with a
 * test clock. With PaceFrames off, time moves when the test advances the clock before a Step. The
 * headless test covers culling, frame counting and closing; the window test asks the system, not
 * the host, whether the titled window exists, then checks both ways to get a picture.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Desktop.Tests;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HostTests
{
    [Fact]
    public void Without_a_window_the_host_runs_frames_culls_and_draws_no_pictures()
    {
        using var run = new TestRun();
        using var host = DesktopHost.Create(run.Runtime, new DesktopHostOptions { Headless = true, PaceFrames = false });
        Assert.True(host.IsHeadless);
        var box = WindowRun.Place("box", Shapes.Box(Vector3.One), WindowRun.Unlit(Colour.Red), Vector3.Zero);
        // The camera stands five units in front of the box and faces it, so culling must leave the
        // box visible.
        WindowRun.Look(new Vector3(0f, 0f, -5f), Vector3.Zero);

        run.Clock.Advance(0.1);
        Assert.True(host.Step());
        Assert.True(box.GetComponent<MeshRenderer>()!.IsVisible);
        Assert.Equal(1, Graphics.Of(run.Runtime).FramesDrawn);
        Assert.Throws<InvalidOperationException>(() => host.Capture());

        host.RequestClose();
        // After a close request Step returns false, which is the signal for a frame loop to end.
        Assert.False(host.Step());
    }

    [WindowFact(needs: "/usr/bin/xdotool")]
    public void The_window_is_named_Morvane_and_opens_at_the_designed_size()
    {
        using var run = new TestRun();
        using var host = DesktopHost.Create(run.Runtime, new DesktopHostOptions { PaceFrames = false });
        Assert.False(host.IsHeadless);
        Assert.Equal((1334, 750), (Graphics.Of(run.Runtime).ScreenWidth, Graphics.Of(run.Runtime).ScreenHeight));
        var search = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("/usr/bin/xdotool", "search --name ^Morvane$")
        {
            RedirectStandardOutput = true,
        })!;
        var ids = search.StandardOutput.ReadToEnd();
        search.WaitForExit();
        Assert.False(string.IsNullOrWhiteSpace(ids), "no window is titled Morvane");
        var shot = host.Capture();
        Assert.Equal((1334, 750), (shot.Width, shot.Height));

        var path = Path.Combine(run.Folder, "asked.png");
        // The request writes no picture for the test to read until a frame has run, hence the Step
        // before the file is opened.
        host.RequestScreenshot(path);
        run.Clock.Advance(0.1);
        host.Step();
        var png = File.ReadAllBytes(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
    }
}
