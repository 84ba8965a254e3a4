/*
 * Packs the sample, starts a game server in this process and drives a desktop client against it
 * from login to the main view. Frame moves a manual clock and steps the host once; Until repeats
 * that until a value in the client's Lua state says a screen is up. The test acts on the game
 * through script calls. After two pictures are saved, Box turns each listed part into a screen
 * rectangle, which must lie within the window and, for a chosen group, apart from the others.
 */
using Morvane.Core;
using Morvane.Desktop.Ui;
using Morvane.Engine.Animation;
using Morvane.Sample.Server;
using Morvane.Tools.Packing;
using Morvane.Ui;

namespace Morvane.Desktop.Tests.World;

/// <summary>
/// The sample played in the real window at the design size, into map 1 with its main view: the picture is kept for a
/// person to look at, and the view's parts are checked to lie on the screen and apart.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MainViewShotTests
{
    private const int Width = 1334;
    private const int Height = 750;

    [WindowFact]
    public async Task The_main_view_lies_on_the_screen_over_map_one()
    {
        var folder = Directory.CreateTempSubdirectory("morvane-main-view-").FullName;
        try
        {
            var packed = PackedSample.PackWhole(folder);
            await using var server = new GameServer(log: _ => { });
            server.Start();
            // The server is started first because the port it listens on goes into these settings.
            var settings = new ClientSettings
            {
                StreamingAssets = Path.Combine(packed, Packer.ContentFolder),
                Builtin = Path.Combine(packed, Packer.BuiltinFolder),
                PersistentData = Path.Combine(folder, "persistent"),
                UpdateHost = "127.0.0.1:9",
                Splash = false,
                GameServer = $"127.0.0.1:{server.Port}",
            };
            var clock = new ManualClock();
            using var runtime = new Runtime(ClientBoot.Options(settings, clock));
            Assert.True(UiDesktop.InstallFonts(runtime));
            using var host = DesktopHost.Create(runtime, new DesktopHostOptions { Width = Width, Height = Height, PaceFrames = false, Resizable = false });
            using var ui = UiDesktop.Install(runtime, new UiModelTargets(host));
            host.AddOverlay(ui);
            ClientBoot.Start(runtime, settings);

            // The registry's builders are not part of this picture: the scene's own figure stands in as the main player.
            Messenger.AddListener(EventName.E_LoadSceneEnd, () =>
            {
                var figure = runtime.Scenes.Active.Roots.First(r => r.Name == "Figure");
                figure.SetActive(true);
                LuaHelper.GetObjectManager()!.GetMainPlayerData().mySelf = figure;
                LuaHelper.GetResManager()!.LoadPrefab(AppConst.animatorOverrideFileName, "figure", asset =>
                    figure.GetComponentInChildren<Animator>()!.Controller = asset as AnimationController);
                Messenger.Broadcast(EventName.E_MainPlayerLoadEnd);
            });

            // Looked up afresh on each call, as the Lua manager may not exist yet in the first
            // frames; until then this gives null and the login check counts as not reached.
            Lua.LuaState? Scripts() => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.State;
            Until(host, clock, () => Scripts()?.Get<bool>("Game.loginShown") == true, "the login screen");
            Scripts()!.DoString("Game.Login()");
            Until(host, clock, () => Scripts()!.Get<bool>("MainCtrl.shown"), "the main view");
            Scripts()!.DoString("MainCtrl.Notice('进入安全区')");
            // 45 frames of 1/30 s let 1.5 s of game time pass between the notice and the picture.
            for (var i = 0; i < 45; i++)
            {
                Frame(host, clock);
            }

            clock.Advance(1 / 30.0);
            var shot = host.Capture();
            shot.SavePng(Path.Combine(AppContext.BaseDirectory, "shots", "main-view.png"));
            Assert.Equal((Width, Height), (shot.Width, shot.Height));

            // The target panel and the relive box, shown as the scripts show them.
            Scripts()!.DoString("MainCtrl.ClickModel(1, { 42 }, { '村长' }); MainCtrl.UpdateObjectHp(3, 300, 1000, 42); " +
                                "MainCtrl.UpdateObjectHp(99, 0, 1000, 0)");
            Frame(host, clock);
            clock.Advance(1 / 30.0);
            host.Capture().SavePng(Path.Combine(AppContext.BaseDirectory, "shots", "main-view-target-relive.png"));

            // Every part of the view lies wholly on the screen, and the panels and buttons overlap nothing of each other.
            var view = (Morvane.Ui.Display.UiComponent)Stage.Of(runtime).Root.GetChild("MainView_Main")!;
            var parts = new[]
            {
                "playerPanel", "statusPanel", "joystick_touch", "btnAttack", "btnSkill1", "btnSkill2", "btnSkill3", "btnSkill4",
                "btnSkill5", "btnJump", "outTxt0", "outTxt1", "signalInfo", "batteryInfo", "targetPanel", "reliveBox", "btnPreview",
            };
            var boxes = parts.ToDictionary(p => p, p => Box(view.GetChild(p)!));
            Assert.All(boxes, b => Assert.True(b.Value.X >= 0 && b.Value.Y >= 0 && b.Value.Right <= Width && b.Value.Bottom <= Height, b.Key + " " + b.Value));
            // The joystick area, texts, signal, battery and relive box are left out: they are held
            // to the screen's bounds but may overlap other parts.
            var apart = new[] { "playerPanel", "statusPanel", "btnAttack", "btnSkill1", "btnSkill2", "btnSkill3", "btnSkill4", "btnSkill5", "btnJump", "targetPanel", "btnPreview" };
            foreach (var a in apart)
            {
                // The ordinal comparison takes each pair once and no part with itself, so 11 names
                // give 55 pairs.
                foreach (var b in apart.Where(b => string.CompareOrdinal(a, b) < 0))
                {
                    Assert.False(boxes[a].Overlaps(boxes[b]), a + " overlaps " + b);
                }
            }
        }
        finally
        {
            // The usings inside the try have been disposed by now, so the runtime and server are
            // gone before their folder is.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A part's place on the screen; the buttons are round and meet only where their circles do.</summary>
    private readonly record struct Rect(float X, float Y, float W, float H, bool Round)
    {
        public float Right => X + W;

        public float Bottom => Y + H;

        public bool Overlaps(Rect o)
        {
            if (Round && o.Round)
            {
                // Half the two widths added is the sum of the radii. Circles 100 and 60 wide whose
                // centres are 60 apart both ways are 84.9 apart against 80, so they pass although
                // their boxes overlap.
                var d = Vector2.Distance(new Vector2(X + (W / 2), Y + (H / 2)), new Vector2(o.X + (o.W / 2), o.Y + (o.H / 2)));
                return d < (W + o.W) / 2;
            }

            // Strict comparisons let boxes share an edge, and a round part beside a square one is
            // judged by its whole box.
            return X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
        }
    }

    private static Rect Box(Morvane.Ui.Display.UiObject o)
    {
        var topLeft = o.LocalToGlobal(Vector2.Zero);
        var bottomRight = o.LocalToGlobal(new Vector2(o.Width, o.Height));
        return new Rect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y, o.Name.StartsWith("btn", StringComparison.Ordinal));
    }

    private static void Frame(DesktopHost host, ManualClock clock)
    {
        // The clock moves before the step, so that the frame sees 1/30 s pass; the real sleep
        // leaves room for work the manual clock does not drive, such as the server's.
        clock.Advance(1 / 30.0);
        host.Step();
        Thread.Sleep(1);
    }

    private static void Until(DesktopHost host, ManualClock clock, Func<bool> reached, string what)
    {
        // The limit of 3000 frames is 100 s of game time. The condition is tested before each
        // frame and once more below, so reaching it in the last frame still counts.
        for (var i = 0; i < 3000 && !reached(); i++)
        {
            Frame(host, clock);
        }

        Assert.True(reached(), "Not reached: " + what);
    }
}
