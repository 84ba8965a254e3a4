/*
 * Sends mouse and key events to a live window through xdotool and checks how the engine's input
 * reports them. Frames are stepped by hand until the release arrives, and one frame more must
 * clear it. Sharing an xUnit collection keeps this test from running beside the other window
 * tests.
 */
using System.Diagnostics;
using Morvane.Engine.Input;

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

        // Both edges arrive before the window is polled again; frames go on until the X server has sent them.
        Run("key", "j");
        var input = w.Runtime.Input();
        // Gives up after 200 rounds of 5 ms, so a lost release fails an assertion below instead of
        // hanging.
        for (var i = 0; i < 200 && !input.GetKeyUp(Key.J); i++)
        {
            Thread.Sleep(5);
            w.Run.Clock.Advance(1 / 30.0);
            w.Host.Step();
        }

        Assert.True(input.GetKeyDown(Key.J), "the press was lost");
        Assert.True(input.GetKeyUp(Key.J), "the release was lost");
        Assert.Contains('j', w.Host.Input.Characters.Select(c => (char)c));

        w.Run.Clock.Advance(1 / 30.0);
        w.Host.Step();
        Assert.False(input.GetKeyDown(Key.J));
        Assert.False(input.GetKey(Key.J));
        Assert.Empty(w.Host.Input.Characters);
    }

    private static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        // Reads to the end before waiting, because a child blocked on a full pipe would not exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
