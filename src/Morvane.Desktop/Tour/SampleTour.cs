using Morvane.Core;
using Morvane.Desktop.Drawing;
using Morvane.Ui.Display;

namespace Morvane.Desktop.Tour;

/// <summary>
/// Plays the sample from start to end by itself, in the real window, and fails on a missed step or an unexpected
/// error: each step waits, bounded, for what the client must show, and keeps a picture of it.
/// </summary>
public sealed class SampleTour
{
    // Bounded in real time: the frame rate is the client's to choose.
    private static readonly TimeSpan StepTime = TimeSpan.FromSeconds(60);

    private readonly DesktopHost host;
    private readonly string folder;
    private readonly List<string> failures = [];
    private int shot;

    public SampleTour(DesktopHost host, string folder)
    {
        this.host = host;
        this.folder = folder.Length > 0 ? folder : Path.Combine(Environment.CurrentDirectory, "out", "tour");
        host.Runtime.Log.Written += OnLine;
    }

    /// <summary>Plays every step; 0 when all of them were seen and nothing went wrong, else 1.</summary>
    public int Play()
    {
        Directory.CreateDirectory(folder);
        foreach (var old in Directory.EnumerateFiles(folder, "*.png"))
        {
            File.Delete(old);
        }

        var ok = Step("the login screen", LoginShown) && Picture("login") &&
                 RealClick("Game.loginPanel:GetChild('btnLogin')") &&
                 Step("the button's handler", () => Scripts?.Get<int>("Game.loginClicks") > 0) &&
                 Step("the button's tween", () => ScaleOf("Game.loginPanel:GetChild('btnLogin')") < 0.99f) &&
                 Step("the login answer", LoggedIn) && Picture("logged-in");
        ok = ok && failures.Count == 0;
        foreach (var failure in failures)
        {
            Console.Error.WriteLine("tour: " + failure);
        }

        Console.WriteLine(ok ? "tour: every step seen" : "tour: failed");
        return ok ? 0 : 1;
    }

    /// <summary>Steps until the login screen shows and prints "ready" with the milliseconds since the process began.</summary>
    public static int UntilLogin(DesktopHost host)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var firstFrame = 0.0;
        while (!LoginShown() && watch.Elapsed < StepTime)
        {
            if (!host.Step())
            {
                return 1;
            }

            if (firstFrame == 0)
            {
                firstFrame = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
        }

        if (!LoginShown())
        {
            return 1;
        }

        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"ready {since.TotalMilliseconds:0} ms, frame {host.Runtime.Time.FrameCount}, first frame at {firstFrame:0} ms");
        return 0;
    }

    private static bool LoggedIn() => Scripts?.Get<bool>("Network.loggedIn") == true;

    private static Lua.LuaState? Scripts => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.State;

    private static float ScaleOf(string expression) =>
        Scripts?.DoStringResults("return " + expression)[0] is UiObject o ? o.ScaleX : 1f;

    /// <summary>Clicks the middle of a UI object with the system's own mouse, so that the click comes through the window.</summary>
    private bool RealClick(string expression)
    {
        if (Scripts?.DoStringResults("return " + expression)[0] is not UiObject target)
        {
            failures.Add($"nothing to click: {expression}");
            return false;
        }

        var middle = target.LocalToGlobal(new System.Numerics.Vector2(target.Width / 2f, target.Height / 2f));
        var window = Xdotool("search", "--sync", "--name", "^Morvane$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (window is null)
        {
            failures.Add("xdotool finds no window named Morvane");
            return false;
        }

        // Down and up a few frames apart, as a hand would; the window polls its mouse once a frame.
        Xdotool("mousemove", "--window", window, ((int)middle.X).ToString(), ((int)middle.Y).ToString());
        Steps(3);
        Xdotool("mousedown", "1");
        Steps(3);
        Xdotool("mouseup", "1");
        return Steps(3);
    }

    private bool Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (!host.Step())
            {
                return false;
            }
        }

        return true;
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

    private static bool LoginShown() =>
        AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.State?.Get<bool>("Game.loginShown") == true;

    private bool Step(string what, Func<bool> reached)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < StepTime)
        {
            if (reached())
            {
                Console.WriteLine("tour: " + what);
                return true;
            }

            if (!host.Step())
            {
                failures.Add($"the window closed before {what}");
                return false;
            }
        }

        failures.Add($"{what} did not come within {StepTime.TotalSeconds} s");
        return false;
    }

    /// <summary>Keeps the next frame's picture and checks that it shows something.</summary>
    private bool Picture(string name)
    {
        var picture = host.Capture();
        var path = Path.Combine(folder, $"{++shot:00}-{name}.png");
        picture.SavePng(path);
        if (IsBlank(picture))
        {
            failures.Add($"the picture of {name} is blank ({path})");
            return false;
        }

        return true;
    }

    /// <summary>Blank: nearly every sampled pixel has the colour of the first one.</summary>
    private static bool IsBlank(Screenshot picture)
    {
        var first = picture[0, 0];
        int same = 0, total = 0;
        for (var y = 0; y < picture.Height; y += 7)
        {
            for (var x = 0; x < picture.Width; x += 7)
            {
                total++;
                if (picture[x, y] == first)
                {
                    same++;
                }
            }
        }

        return same > total * 0.98;
    }

    // Exceptions and script errors fail the tour; the client's own error-level notes do not.
    private void OnLine(LogLine line)
    {
        if (line.Level == LogLevel.Error && (line.Stack is not null || line.Text.Contains("stack traceback", StringComparison.Ordinal)))
        {
            lock (failures)
            {
                failures.Add("unexpected error: " + line.Text);
            }
        }
    }
}
