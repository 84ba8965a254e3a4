using Morvane.Ui.Display;

namespace Morvane.Desktop.Tour;

/// <summary>The tour's hands: the system's own keyboard and mouse through xdotool, so that input comes through the window.</summary>
public sealed partial class SampleTour
{
    private string? window;

    private string? Window()
    {
        if (window is null)
        {
            window = Xdotool("search", "--sync", "--name", "^Morvane$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (window is null)
            {
                failures.Add("xdotool finds no window named Morvane");
            }
        }

        return window;
    }

    /// <summary>Holds a key down while <paramref name="held"/> has not come, at most a step's time, then lets it go.</summary>
    private bool HoldKey(string key, string what, Func<bool> held)
    {
        if (Window() is not { } id)
        {
            return false;
        }

        Xdotool("windowfocus", "--sync", id);
        Xdotool("keydown", key);
        try
        {
            return Step(what, held);
        }
        finally
        {
            Xdotool("keyup", key);
            Steps(2);
        }
    }

    /// <summary>One press of a key, down and up a few frames apart.</summary>
    private bool PressKey(string key)
    {
        if (Window() is not { } id)
        {
            return false;
        }

        Xdotool("windowfocus", "--sync", id);
        Xdotool("keydown", key);
        Steps(3);
        Xdotool("keyup", key);
        return Steps(3);
    }

    /// <summary>Clicks the middle of a UI object with the system's own mouse.</summary>
    private bool RealClick(string expression)
    {
        if (Scripts?.DoStringResults("return " + expression)[0] is not UiObject target)
        {
            failures.Add($"nothing to click: {expression}");
            return false;
        }

        return ClickAt(MiddleOf(target));
    }

    private static Vector2 MiddleOf(UiObject target) => target.LocalToGlobal(new Vector2(target.Width / 2f, target.Height / 2f));

    /// <summary>A left click at a window point; down and up a few frames apart, as a hand would, since the window polls once a frame.</summary>
    private bool ClickAt(Vector2 point, string button = "1")
    {
        if (!MoveMouse(point))
        {
            return false;
        }

        Xdotool("mousedown", button);
        Steps(3);
        Xdotool("mouseup", button);
        return Steps(3);
    }

    private bool MoveMouse(Vector2 point)
    {
        if (Window() is not { } id)
        {
            return false;
        }

        Xdotool("mousemove", "--window", id, ((int)point.X).ToString(), ((int)point.Y).ToString());
        return Steps(3);
    }

    /// <summary>Presses a mouse button at <paramref name="from"/>, drags to <paramref name="to"/> over a few frames and holds there while <paramref name="held"/> has not come.</summary>
    private bool Drag(Vector2 from, Vector2 to, string button, string what, Func<bool> held)
    {
        if (!MoveMouse(from))
        {
            return false;
        }

        Xdotool("mousedown", button);
        try
        {
            const int Moves = 8;
            for (var i = 1; i <= Moves; i++)
            {
                MoveMouse(Vector2.Lerp(from, to, i / (float)Moves));
            }

            return Step(what, held);
        }
        finally
        {
            Xdotool("mouseup", button);
            Steps(3);
        }
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/>: up (away) zooms in, down zooms out.</summary>
    private bool Wheel(Vector2 at, int notches)
    {
        if (!MoveMouse(at))
        {
            return false;
        }

        var button = notches > 0 ? "4" : "5";
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            Xdotool("click", button);
            Steps(2);
        }

        return Steps(3);
    }

    private string Xdotool(params string[] args)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("xdotool", args)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return output;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            failures.Add("xdotool cannot run: " + ex.Message);
            return "";
        }
    }
}
