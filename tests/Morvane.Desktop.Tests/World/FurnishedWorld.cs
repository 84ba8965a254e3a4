/*
 * Brings up the sample server, the runtime, the window, the interface and the client in that
 * order, and its constructor returns only once the login screen is shown. The content is packed
 * once per process and shared by all instances, while each instance gets its own persistent
 * folder. Game time moves only through Step, StepUntil and Capture, so a test has to step for
 * anything to happen. LogIn carries a test on from the login screen into the map.
 */
using Morvane.Core;
using Morvane.Desktop.Drawing;
using Morvane.Desktop.Ui;
using Morvane.Sample.Server;
using Morvane.Tools.Packing;

namespace Morvane.Desktop.Tests.World;

/// <summary>
/// The whole client in the window over the whole packed sample, against the sample server on loopback, stepped by
/// a manual clock. The meadow's figure stands in for the main player until the object builders make one.
/// </summary>
internal sealed class FurnishedWorld : IDisposable
{
    /// <summary>
    /// Packing runs on first use, and once even if several threads ask. If it throws, the same
    /// exception is thrown again to each later world.
    /// </summary>
    private static readonly Lazy<string> Packed = new(Pack);

    public FurnishedWorld(int width = 960, int height = 540)
    {
        Server = new GameServer(log: _ => { });
        // Started first, because the client settings below need the port it listens on.
        Server.Start();
        var packed = Packed.Value;
        // The persistent folder is new for each world, so what one test stores there is not found
        // by the next.
        var run = new TestRun(new RuntimeOptions
        {
            StreamingAssetsPath = Path.Combine(packed, Packer.ContentFolder),
            PersistentDataPath = Path.Combine(Directory.CreateTempSubdirectory("morvane-furnished-").FullName, "persistent"),
        });
        Run = run;
        Host = DesktopHost.Create(run.Runtime, new DesktopHostOptions { Width = width, Height = height, PaceFrames = false, Resizable = false });
        UiDesktop.InstallFonts(run.Runtime);
        Ui = UiDesktop.Install(run.Runtime, new UiModelTargets(Host));
        Host.AddOverlay(Ui);
        ClientBoot.Start(run.Runtime, new ClientSettings
        {
            StreamingAssets = Path.Combine(packed, Packer.ContentFolder),
            Builtin = Path.Combine(packed, Packer.BuiltinFolder),
            PersistentData = run.Runtime.Options.PersistentDataPath,
            UpdateHost = "127.0.0.1:9",
            Splash = false,
            GameServer = $"127.0.0.1:{Server.Port}",
        });
        StepUntil(() => Lua?.Get<bool>("Game.loginShown") == true, "the login screen");
    }

    /// <summary>Error lines that are faults: exceptions and missing shaders or assets, not the boot's own notes.</summary>
    public IEnumerable<LogLine> Faults => Run.Errors.Where(l => l.Stack is { Length: > 0 } || l.Text.Contains("not found", StringComparison.Ordinal) ||
        l.Text.Contains("cannot", StringComparison.Ordinal));

    public GameServer Server { get; }

    public TestRun Run { get; }

    public DesktopHost Host { get; }

    public UiOverlayPass Ui { get; }

    public Runtime Runtime => Run.Runtime;

    /// <summary>
    /// Read through the shared facade on each use; null until the boot has made the manager and its
    /// state.
    /// </summary>
    public static Lua.LuaState? Lua => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.State;

    /// <summary>Logs in with the sample's defaults; the figure is reported as the main player once the map is in.</summary>
    public Entity LogIn()
    {
        // Both listeners are in place before the login starts, so neither event can pass unheard.
        // This one answers the end of a scene load by reporting the main player as loaded.
        Messenger.AddListener(EventName.E_LoadSceneEnd, () => Messenger.Broadcast(EventName.E_MainPlayerLoadEnd));
        var entered = false;
        Messenger.AddListener(EventName.E_EnterScene, () => entered = true);
        Lua!.DoString("Game.Login()");
        StepUntil(() => entered, "map 1 entered");

        // The sample's scripts keep the login panel up; the pictures are of the world.
        Lua.DoString("Game.loginPanel.Visible = false");
        // Looked up only after the map is entered, since the figure belongs to that scene; First
        // throws if it is missing.
        var figure = Runtime.Scenes.Active.Roots.First(r => r.Name == "Figure");
        figure.SetActive(true);
        return figure;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Run.Clock.Advance(1 / 30.0);
            Host.Step();
            // The server and other threads run in real time while the clock is manual, so each
            // frame leaves them a moment.
            Thread.Sleep(1);
        }
    }

    public void StepUntil(Func<bool> condition, string what, int frames = 3000)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            Step();
        }

        // Evaluated again after the loop, so a condition must give the same answer when asked
        // twice.
        Assert.True(condition(), "not reached: " + what);
    }

    public Screenshot Capture(string name)
    {
        Run.Clock.Advance(1 / 30.0);
        var shot = Host.Capture();
        shot.SavePng(Path.Combine(AppContext.BaseDirectory, "shots", name + ".png"));
        return shot;
    }

    public void Dispose()
    {
        // Reverse order of construction: the interface draws in the window, the window runs on the
        // runtime, and the server outlives its client.
        Ui.Dispose();
        Host.Dispose();
        Run.Dispose();
        // Dispose cannot await, so it blocks until the server has shut down.
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private static string Pack()
    {
        // The process id keeps test processes running side by side out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "morvane-furnished-" + Environment.ProcessId);
        var sources = Path.Combine(root, "content");
        var repo = Path.Combine(Repository(), "sample", "content");
        foreach (var file in Directory.EnumerateFiles(repo, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(sources, Path.GetRelativePath(repo, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }

        var art = System.Reflection.Assembly.Load("Morvane.Sample.Art");
        // The outer array is the reflection argument list and the inner one the program's args. A
        // null result, from an entry point without an exit code, passes like 0.
        if (art.EntryPoint!.Invoke(null, [new[] { sources }]) is int code && code != 0)
        {
            throw new InvalidOperationException($"The art program ended with {code}.");
        }

        ClientContent.RegisterComponents();
        var output = Path.Combine(root, "packed");
        new Packer(sources, output).Pack();
        // Deleted at process exit and not by Dispose, because later worlds still read the same
        // output. A file still in use leaves the folder behind quietly.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return output;
    }

    private static string Repository()
    {
        // Climbs from the test binaries; the parent of a drive's root is null, which ends the
        // search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Morvane.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository (Morvane.slnx) is not above the tests.");
    }
}
