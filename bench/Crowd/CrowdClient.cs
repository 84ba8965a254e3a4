using System.Diagnostics;
using Morvane.Core;
using Morvane.Desktop;
using Morvane.Desktop.Ui;
using Morvane.Objects;
using Morvane.Sample.Server;

namespace Morvane.Bench.Crowd;

/// <summary>
/// The real client in this process over the packed sample, logged in to the sample's game server on loopback and
/// standing in map 1, ready to have a crowd sent round it. Headless runs the frame without drawing it.
/// </summary>
internal sealed class CrowdClient : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private const double FrameSeconds = 1.0 / 30;

    private readonly string folder = Directory.CreateTempSubdirectory("morvane-crowd-").FullName;
    // The crowd alone round the hero: the map's own wanderers and monsters stay away, so it is exactly the crowd sent.
    private readonly GameServer server = new(log: _ => { }, settings: new WorldSettings { Inhabited = false });
    private readonly UiOverlayPass? ui;

    public CrowdClient(bool headless)
    {
        server.Start();
        var content = Path.Combine(Environment.CurrentDirectory, "out", "content");
        var settings = new ClientSettings
        {
            StreamingAssets = Path.Combine(content, "StreamingAssets"),
            Builtin = Path.Combine(content, "Builtin"),
            PersistentData = Path.Combine(folder, "persistent"),
            Splash = false,
            GameServer = $"127.0.0.1:{server.Port}",
        };
        Runtime = new Runtime(ClientBoot.Options(settings));
        if (!UiDesktop.InstallFonts(Runtime))
        {
            throw new InvalidOperationException(FontFileLocator.MissingMessage);
        }

        Host = DesktopHost.Create(Runtime, new DesktopHostOptions { Headless = headless, PaceFrames = false, Sound = false });
        if (!headless)
        {
            ui = UiDesktop.Install(Runtime, new UiModelTargets(Host));
            Host.AddOverlay(ui);
        }

        ClientBoot.Start(Runtime, settings);
        Until("the login screen", () => Scripts?.Get<bool>("Game.loginShown") == true);
        Scripts!.DoString("Game.Login()");
        Until("the main player in map 1", () => Objects?.GetMainPlayerData().mySelf is { } me && me.Exists() && me.ActiveInHierarchy);
        Session = server.Sessions.First(s => s.Uid != 0);
    }

    public Runtime Runtime { get; }

    public DesktopHost Host { get; }

    public Session Session { get; }

    public static ObjectManager? Objects => LuaHelper.GetObjectManager();

    public Vector3 MainPlayerPosition => Objects!.GetMainPlayerData().mySelf!.Transform.Position;

    /// <summary>Scene objects the registry has built and shows.</summary>
    public static int Shown(ObjectManager objects) =>
        objects.playerDic.Values.Count(e => e.Exists() && e.ActiveInHierarchy) + objects.monsterDic.Values.Count(e => e.Exists() && e.ActiveInHierarchy);

    private static Morvane.Lua.LuaState? Scripts => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.State;

    /// <summary>One frame at 30 a second: the frame's own work is timed, and the rest of its time waited out.</summary>
    public double Frame()
    {
        // A time stamp, not a stopwatch: the steady figure counts every byte that a frame allocates.
        var start = Stopwatch.GetTimestamp();
        Host.Step();
        var work = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var rest = FrameSeconds - work;
        if (rest > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(rest));
        }

        return work;
    }

    public void Until(string what, Func<bool> reached, TimeSpan? patience = null)
    {
        var limit = patience ?? Patience;
        var watch = Stopwatch.StartNew();
        while (!reached())
        {
            if (watch.Elapsed > limit)
            {
                throw new TimeoutException($"The crowd's client did not reach {what} within {limit.TotalSeconds} s.");
            }

            Frame();
        }
    }

    public void Dispose()
    {
        ui?.Dispose();
        Host.Dispose();
        Runtime.Quit();
        Runtime.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(folder, recursive: true);
    }
}
