/*
 * Boots the sample client from a freshly packed temporary folder, assembles a player by hand from
 * loaded assets, and photographs it while its show data changes. Each stage alters state through
 * the object manager, steps frames until the scene graph shows the result, and then captures a
 * picture. The stages run on one player and one camera, so each starts from what the last one
 * left. Time comes from a manual clock, moved 1/30 second before each host frame. The closing
 * checks compare neighbouring stages, and each pair must differ by more than a set threshold.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Desktop.Ui;
using Morvane.Engine.Animation;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using Morvane.Tools.Packing;
using Morvane.Ui;

namespace Morvane.Desktop.Tests.World;

/// <summary>The whole sample booted in a window: a player dressed from its show data, mounted and transformed, and the preview panel.</summary>
[Collection(WindowCollection.Name)]
public sealed class AvatarShotTests
{
    private const long Uid = 4242;

    [WindowFact]
    public void A_dressed_player_on_foot_mounted_and_transformed_and_the_preview_panel()
    {
        var folder = Directory.CreateTempSubdirectory("morvane-avatar-shots-").FullName;
        try
        {
            // Shoot disposes its window and runtime before it returns, so the folder is deleted
            // only after they have let go of it, and also when an assertion throws.
            Shoot(PackedSample.PackWhole(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Shoot(string packed)
    {
        var settings = new ClientSettings
        {
            StreamingAssets = Path.Combine(packed, Packer.ContentFolder),
            Builtin = Path.Combine(packed, Packer.BuiltinFolder),
            PersistentData = Path.Combine(packed, "persistent"),
            UpdateHost = "127.0.0.1:9",
            Splash = false,
        };
        using var run = new TestRun(ClientBoot.Options(settings));
        Assert.True(UiDesktop.InstallFonts(run.Runtime, null));
        using var host = DesktopHost.Create(run.Runtime, new DesktopHostOptions { Width = 1334, Height = 750, PaceFrames = false, Resizable = false });
        using var ui = UiDesktop.Install(run.Runtime, new UiModelTargets(host));
        host.AddOverlay(ui);
        ClientBoot.Start(run.Runtime, settings);
        // A delegate rather than a value, because the manager or its state may still be null while
        // the client boots. Comparing the nullable result with true makes null count as "not yet".
        var lua = () => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.State;
        Step(run, host, () => lua()?.Get<bool>("Game.loginShown") == true);

        // The world alone first: the boot's views are put aside.
        foreach (var view in Stage.Of(run.Runtime).Root.Children)
        {
            view.Visible = false;
        }

        var objects = LuaHelper.GetObjectManager()!;
        var resources = LuaHelper.GetResManager()!;
        var assets = new Dictionary<string, Asset>();
        // Keys are name followed by folder, because "figure" is loaded from two folders. By name
        // alone the second would overwrite the first, the count would stop at 2, and the wait for
        // 3 would fail.
        foreach (var (dir, name) in new[] { ("model/", "player_1_1"), ("animatorOverride/", "figure"), ("Config/action/", "figure") })
        {
            resources.LoadPrefab(dir, name, a => assets[name + dir] = a);
        }

        Step(run, host, () => assets.Count == 3);
        objects.playerPoint = new Entity("PlayerPoint");
        // The same Uid goes on the root's name, the unit, the controller, the dictionary entry and
        // the later show data and buffs, so that they all refer to this one player.
        var root = new Entity("111101_" + Uid);
        root.Transform.SetParent(objects.playerPoint.Transform, false);
        var player = root.AddComponent<Player>();
        player.uid = Uid;
        player.job = player.sex = 1;
        var model = EngineObject.Instantiate(((Template)assets["player_1_1model/"]).Root, root.Transform);
        model.Name = "model";
        new Entity("buffPoint").Transform.SetParent(model.Transform, false);
        model.GetComponent<Animator>()!.Controller = (AnimationController)assets["figureanimatorOverride/"];
        var controller = model.AddComponent<PlayerAniController>();
        controller.uid = Uid;
        controller.objectType = EnumType.ObjectType.PLAYER;
        controller.SetActionList(((ActionAgent)assets["figureConfig/action/"]).actionList);
        objects.playerDic[Uid] = root;

        var camera = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(2.4f, 2.1f, 3.6f);
        camera.Transform.LookAt(new Vector3(0, 1.1f, 0));
        var c = camera.AddComponent<Camera>();
        c.ClearFlags = CameraClear.SolidColour;
        c.BackgroundColour = new Colour(0.55f, 0.7f, 0.85f);
        // The undressed baseline; it has to be taken before any show data is applied.
        var bare = Capture(run, host, "avatar-bare", 5);

        // Each id travels with a Specified flag. The later calls for the mount and the
        // transformation set only the one pair they need.
        objects.SetPlayerShowData(Uid, new E_PlayerShowData
        {
            uid = Uid,
            weaponID = 2,
            weaponIDSpecified = true,
            wingID = 1,
            wingIDSpecified = true,
            clothesID = 2,
            clothesIDSpecified = true,
            shenFaID = 1,
            shenFaIDSpecified = true,
            lingYuID = 1,
            lingYuIDSpecified = true,
            xianTiID = 1,
            xianTiIDSpecified = true,
            faBaoID = 1,
            faBaoIDSpecified = true,
        });
        // Waits for one child under each of three attachment points of the model. The points
        // themselves must already exist, since a missing one would throw here instead of being
        // waited for.
        Step(run, host, () => model.Transform.Find("wing")!.ChildCount == 1 && model.Transform.Find("faBaoPoint")!.ChildCount == 1 && model.Transform.Find("WP_L_01")!.ChildCount == 1);
        var dressed = Capture(run, host, "avatar-dressed", 30);

        // A buff that follows and one that stays where it was cast, then gone again.
        var now = run.Runtime.Time.RealTimeSinceStartup;
        objects.AddBuff(new E_BuffData { uid = Uid, objectType = 100, buffID = 1, buffTime = 30, receiveTime = now });
        objects.AddBuff(new E_BuffData { uid = Uid, objectType = 100, buffID = 2, buffTime = 30, receiveTime = now });
        Step(run, host, () => objects.buffList.Count == 2);
        var buffed = Capture(run, host, "avatar-buffs", 20);
        // Compared with the dressed picture, the last one taken before the buffs, so that the
        // camera and the outfit are the same in both.
        Assert.True(Pictures.Difference(dressed, buffed) > 100, "the buffs show no effect");
        objects.OnReceiveBuffDelete(Uid, 1);
        objects.OnReceiveBuffDelete(Uid, 2);
        // Holds whether a deleted buff leaves the list or stays in it with its object hidden; an
        // empty list passes too.
        Assert.All(objects.buffList, b => Assert.False(b.obj!.ActiveSelf));

        objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, rideID = 1, rideIDSpecified = true });
        // The mount hangs under the root beside the model, not inside it, and must be active as
        // well as present.
        Step(run, host, () => root.Transform.Find("mount") is { } m && m.Entity.ActiveSelf);
        var mounted = Capture(run, host, "avatar-mounted", 20);

        objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, modelChangeID = 1, modelChangeIDSpecified = true });
        Step(run, host, () => root.Transform.Find("changeModel") is { } m && m.Entity.ActiveSelf);
        var transformed = Capture(run, host, "avatar-transformed", 20);

        // The avatar pictures are all saved by now, so a failure here still leaves them on disk to
        // look at.
        Assert.True(Pictures.Difference(bare, dressed) > 200, "the dressed player looks like the bare one");
        Assert.True(Pictures.Difference(dressed, mounted) > 200, "the mounted player looks like the one on foot");
        Assert.True(Pictures.Difference(mounted, transformed) > 200, "the transformed player looks like the mounted one");

        // Takes the player out at once, not at the end of a frame, before the panel is opened.
        EngineObject.DestroyImmediate(root);
        lua()!.DoString("PreviewPanel.Show()");
        Step(run, host, () => lua()!.Get<double>("PreviewPanel.shown") == 7);
        var panel = Capture(run, host, "preview-panel", 30);
        Assert.True(Pictures.Difference(transformed, panel) > 2000, "the preview panel does not show");
        // Error lines without "Exception" in their text are tolerated.
        Assert.DoesNotContain(run.Errors, e => e.Text.Contains("Exception", StringComparison.Ordinal));
    }

    private static void Step(TestRun run, DesktopHost host, Func<bool> until)
    {
        // The condition is tested before each frame, so one that already holds costs no frame. The
        // limit of 3000 frames is 100 seconds of clock time, and the sleep gives work on other
        // threads some real time to finish.
        for (var i = 0; i < 3000 && !until(); i++)
        {
            run.Clock.Advance(1 / 30.0);
            host.Step();
            Thread.Sleep(1);
        }

        Assert.True(until(), "not reached");
    }

    private static Drawing.Screenshot Capture(TestRun run, DesktopHost host, string name, int frames)
    {
        // The clock moves one time more than the frames asked for: 30 frames give 31 advances,
        // about 1.03 seconds, with the last one going to the captured picture.
        for (var i = 0; i < frames; i++)
        {
            run.Clock.Advance(1 / 30.0);
            host.Step();
        }

        run.Clock.Advance(1 / 30.0);
        var shot = host.Capture();
        shot.SavePng(Path.Combine(AppContext.BaseDirectory, "shots", name + ".png"));
        return shot;
    }
}
