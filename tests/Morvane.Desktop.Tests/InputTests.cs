using System.Diagnostics;
using Morvane.Engine.Input;
using Raylib_cs;

namespace Morvane.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class InputTests
{
    [WindowFact(needs: "/usr/bin/xdotool")]
    public void A_key_that_goes_down_and_up_between_two_frames_is_seen_pressed_and_released()
    {
        using var w = new WindowRun();
        w.Capture("input");
        var window = Run("search", "--name", "^Morvane$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Run("mousemove", "--window", window, "20", "20");

        // Both edges arrive before the window is polled again.
        Run("key", "j");
        Thread.Sleep(100);
        w.Host.Input.Poll();
        w.Run.Clock.Advance(1 / 30.0);
        w.Host.Step();

        var frame = w.Host.Input.Current;
        Assert.Contains(KeyboardKey.J, frame.KeysPressed);
        Assert.Contains(KeyboardKey.J, frame.KeysReleased);
        Assert.DoesNotContain(KeyboardKey.J, frame.KeysDown);
        Assert.Contains('j', frame.Characters.Select(c => (char)c));

        // The run's own input hears it through its feed, edges and all.
        var input = w.Runtime.Input();
        Assert.True(input.GetKeyDown(Key.J));
        Assert.True(input.GetKeyUp(Key.J));

        w.Run.Clock.Advance(1 / 30.0);
        w.Host.Step();
        Assert.Empty(w.Host.Input.Current.KeysPressed);
    }

    private static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
