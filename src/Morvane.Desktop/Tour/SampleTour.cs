using Morvane.Core;
using Morvane.Desktop.Drawing;
using Morvane.Ui.Display;

namespace Morvane.Desktop.Tour;

/// <summary>
/// Plays the sample from start to end by itself, in the real window, and fails on a missed step or an unexpected
/// error: each step waits, bounded, for what the client must show, and keeps a picture of it.
/// </summary>
public sealed partial class SampleTour
{
    // Bounded in real time: the frame rate is the client's to choose.
    private static readonly TimeSpan StepTime = TimeSpan.FromSeconds(60);

    // The scene of the sample's map 1, from its "mapData" row.
    private const string FirstMapScene = "map_meadow";

    private readonly DesktopHost host;
    private readonly string folder;
    private readonly List<string> failures = [];
    private readonly ServerLog server;
    private int shot;

    /// <summary>A tour of <paramref name="host"/>'s client; <paramref name="serverLog"/> is the sample server's log, empty when the server is another.</summary>
    public SampleTour(DesktopHost host, string folder, string serverLog = "")
    {
        this.host = host;
        server = new ServerLog(serverLog);
        this.folder = folder.Length > 0 ? folder : Path.Combine(Environment.CurrentDirectory, "out", "tour");
        host.Runtime.Log.Written += OnLine;
    }

    /// <summary>Plays every step; 0 when all of them were seen and nothing went wrong, else 1.</summary>
    public int Play()
    {
        ClearPictures();
        return Verdict(Step("the login screen", LoginShown) && DefaultPicture() && CreateRoleScenes() && LogInToMap1() && PlayInMap());
    }

    /// <summary>From the login screen, by a press on its button, to the hero standing in map 1.</summary>
    private bool LogInToMap1() =>
        Step("the login screen", LoginShown) && Picture("login") &&
        RealClick("Game.loginPanel:GetChild('btnLogin')") &&
        Step("the button's handler", () => Scripts?.Get<int>("Game.loginClicks") > 0) &&
        Step("the button's tween", () => ScaleOf("Game.loginPanel:GetChild('btnLogin')") < 0.99f) &&
        Step("the login answer", LoggedIn) && Picture("logged-in") &&
        Step("the loading view", () => Scripts?.Get<int>("Network.loadsStarted") > 0) && Picture("loading") &&
        Step("map 1's scene", () => host.Runtime.Scenes.GetByName(FirstMapScene) is { IsLoaded: true }) &&
        Picture("map-1-loading") &&
        Step("the hero in map 1, the loading view gone", HeroStands) && Steps(20) && Picture("map-1-hero");

    private void ClearPictures()
    {
        Directory.CreateDirectory(folder);
        foreach (var old in Directory.EnumerateFiles(folder, "*.png"))
        {
            File.Delete(old);
        }
    }

    /// <summary>Prints what went wrong, if anything; 0 when every step was seen and nothing failed, else 1.</summary>
    private int Verdict(bool ok)
    {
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

    /// <summary>The main player's model is shown in the entered map and the loading view has closed.</summary>
    private static bool HeroStands() =>
        LuaHelper.GetSceneManager() is { loadingView: null } &&
        LuaHelper.GetObjectManager()?.GetMainPlayerData().mySelf?.Transform.Find("model") is { Entity.ActiveInHierarchy: true };

    private static bool LoggedIn() => Scripts?.Get<bool>("Network.loggedIn") == true;

    private static Lua.LuaState? Scripts => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.State;

    private static float ScaleOf(string expression) =>
        Scripts?.DoStringResults("return " + expression)[0] is UiObject o ? o.ScaleX : 1f;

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

    private static bool LoginShown() =>
        AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.State?.Get<bool>("Game.loginShown") == true;

    private bool Step(string what, Func<bool> reached, double seconds = 0)
    {
        var limit = seconds > 0 ? TimeSpan.FromSeconds(seconds) : StepTime;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < limit)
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

        failures.Add($"{what} did not come within {limit.TotalSeconds} s");
        return false;
    }

    /// <summary>A check that needs no waiting: true when it holds, else the failure is written down.</summary>
    private bool Expect(bool holds, string failure)
    {
        if (!holds)
        {
            failures.Add(failure);
        }

        return holds;
    }

    /// <summary>Steps until <paramref name="reached"/> for at most <paramref name="seconds"/>; a miss is the caller's to judge.</summary>
    private bool Within(double seconds, Func<bool> reached)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (reached())
            {
                return true;
            }

            if (!host.Step())
            {
                return false;
            }
        }

        return reached();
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
