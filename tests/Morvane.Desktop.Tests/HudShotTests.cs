/*
 * Builds a small battle scene from packed sample content and checks the head-up display by reading
 * pixels and UI positions from captured frames. The order matters: fonts, UI, bundles and UI
 * packages are loaded before the scene, then four figures get their unit components, and damage
 * messages and floating numbers follow. The later checks build on the same scene, first flashing
 * two figures and then greying the world. Colour checks count pixels within a range and do not
 * compare whole images.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Desktop.Tests.World;
using Morvane.Desktop.Ui;
using Morvane.Engine.Animation;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using Morvane.Ui;
using Morvane.Ui.Packages;
using T = Morvane.Core.EnumType.ObjectType;

namespace Morvane.Desktop.Tests;

/// <summary>Head bars over the sample's figures in its meadow, and floating numbers flying off them.</summary>
[Collection(WindowCollection.Name)]
public sealed class HudShotTests
{
    /// <summary>
    /// Names are given without the ".unity3d" ending that the lookups among the loaded bundles
    /// below add; a model used by Figure has to be listed here.
    /// </summary>
    private static readonly string[] Bundles =
        ["model/map1", "model/figure", "model/player_1_1", "model/player_2_2", "model/monster_1", "model/boss", "animatoroverride/figure", "scenes/map_meadow"];

    [WindowFact]
    public void Head_bars_stand_over_the_figures_and_numbers_fly_off_them()
    {
        using var w = new WindowRun(1334, 750);
        var runtime = w.Runtime;
        Assert.True(UiDesktop.InstallFonts(runtime));
        using var ui = UiDesktop.Install(runtime, new UiModelTargets(w.Host));
        w.Host.AddOverlay(ui);
        UiFrame.Ensure(runtime);
        PackedSample.LoadWithDependencies(runtime, Bundles);

        PackedSample.LoadShaders(runtime, PackedSample.Content);

        foreach (var package in (string[])[HeadInfoMgr.PackageName, HeadInfoMgr.IconPackageName, DamageTextMgr.PackageName])
        {
            // The UI bundle files have lower-case names, so the package name is lowered for the
            // path. If a package cannot be added, the assertion shows the run's log lines.
            var bundle = runtime.Bundles().LoadFromFile(Path.Combine(PackedSample.Content, "ui", package.ToLowerInvariant() + ".unity3d"))!;
            Assert.True(UiPackages.Of(runtime).AddPackage(bundle) is not null, string.Join("\n", w.Run.Lines.Select(l => l.Text)));
        }

        ResetState.Register();
        Assert.NotNull(runtime.Scenes.Load("map_meadow"));
        // The scene brings a figure of its own, which is switched off so that it does not stand
        // among the four made here.
        runtime.Scenes.Active.Roots.First(r => r.Name == "Figure").SetActive(false);
        var controller = runtime.Bundles().Loaded.First(b => b.Name == "animatoroverride/figure.unity3d").LoadAsset<AnimationController>("figure")!;

        // The uid and object type set on a unit are what the damage messages further down use to
        // address it, so both places must agree.
        var hero = Figure(runtime, "player_1_1", controller, new Vector3(0, 0, -6), 180f).AddComponent<Player>();
        (hero.uid, hero.objectType, hero.tempID, hero.name, hero.hp, hero.hpMax, hero.titleID) = (1, T.MAINPLAYER, 1, "青云子", 800, 1000, 0);
        hero.bangpaiName = "青云门";
        var rival = Figure(runtime, "player_2_2", controller, new Vector3(-3.2f, 0, -3.5f), 160f).AddComponent<Player>();
        (rival.uid, rival.objectType, rival.tempID, rival.name, rival.hp, rival.hpMax) = (8, T.PLAYER, 1, "白衣客", 600, 1000);
        var wolf = Figure(runtime, "monster_1", controller, new Vector3(2.6f, 0, -3.2f), 200f).AddComponent<Monster>();
        (wolf.uid, wolf.objectType, wolf.name, wolf.hp, wolf.hpMax, wolf.threat_type) = (3001, T.MONSTER, "山魈", 1000, 1000, 1);
        var boss = Figure(runtime, "boss", controller, new Vector3(0.4f, 0, -0.5f), 180f).AddComponent<Monster>();
        (boss.uid, boss.objectType, boss.name, boss.hp, boss.hpMax, boss.headOffset, boss.threat_type) = (3002, T.BOSS, "石魔王", 5000, 5000, 1.3f, 2);

        var camera = Graphics.Of(runtime).MainCamera!;
        var follow = camera.Entity.AddComponent<MyCamera>();
        (follow.target, follow.RotateX, follow.RotateY, follow.Distance, follow.RotateSmoothTime, follow.TargetOffset) =
            (hero.Entity, 28f, 0f, 8f, 0.0001f, new Vector3(0.5f, 1f, 2f));
        w.Capture("hud-wait", 3);

        Globals.Instance.bInBattleState = true;
        // The values continue from the hit points set above: the wolf goes from 1000 by -360 to
        // 640, and the boss below from 5000 by -1100 to 3900.
        Messenger.Broadcast(EventName.E_ReceiveObjectDamage, new E_ObjectDamageData { uid = 3001, objectType = (sbyte)T.MONSTER, damageType = 1, hpType = 1, hp = 640, hpChange = -360 });
        Messenger.Broadcast(EventName.E_ReceiveObjectDamage, new E_ObjectDamageData { uid = 3002, objectType = (sbyte)T.BOSS, damageType = 1, hpType = 1, hp = 3900, hpChange = -1100 });
        HeadInfoMgr.Instance.SetBuffIcon(3002, 1, true);
        HeadInfoMgr.Instance.SetTitle(1, 1);
        var numbers = DamageTextMgr.inst;
        // Five numbers are sent off, two of them from the wolf and one a dodge with amount 0. All
        // five must still be live after the capture for the count below to hold.
        numbers.Emit(wolf.Transform, hero.Transform.Position, (int)EnumType.DamageType.ATTACK, 360, T.MONSTER, EnumType.HPType.HP);
        numbers.Emit(boss.Transform, hero.Transform.Position, (int)EnumType.DamageType.CRIT, 1100, T.BOSS, EnumType.HPType.HP);
        numbers.Emit(rival.Transform, hero.Transform.Position, (int)EnumType.DamageType.DODGE, 0, T.PLAYER, EnumType.HPType.HP);
        numbers.Emit(wolf.Transform, hero.Transform.Position, (int)EnumType.DamageType.ZhongDu, 42, T.MONSTER, EnumType.HPType.HP);
        numbers.Emit(hero.Transform, wolf.Transform.Position, (int)EnumType.DamageType.ATTACK, 85, T.MAINPLAYER, EnumType.HPType.HP);
        var shot = w.Capture("hud-bars-and-numbers", 8);

        // Every bar sits above its figure's head on screen, inside the window, and the numbers are on screen.
        foreach (var unit in (Unit[])[hero, rival, wolf, boss])
        {
            // A unit without head info or a bar ends the test here with a null reference, before
            // any position is compared.
            var bar = unit.headInfo!.headBar!;
            Assert.True(bar.Visible, unit.name);
            // The same height of 1.8 units above the figure's position serves as the head for all
            // four, the boss included.
            var head = camera.WorldToScreenPoint(unit.Transform.Position + new Vector3(0, 1.8f, 0));
            // Screen points count Y upwards from the bottom, while the UI counts downwards from
            // the top. On a stage 750 high, a head at Y 500 is 250 from the top, so the bar's
            // lower edge may reach 254 with the tolerance of 4.
            var foot = Stage.Of(runtime).ScreenHeight - head.Y;
            Assert.True(bar.Y + bar.Height <= foot + 4, $"{unit.name}'s bar reaches down to {bar.Y + bar.Height}, the head is at {foot}");
            // X is the bar's left edge, so the upper limit subtracts the width to keep the right
            // edge inside the window too.
            Assert.InRange(bar.X, 0, 1334 - bar.Width);
        }

        var live = numbers.view.Children.OfType<DamageCompoent>().Where(c => c.isAdd).ToArray();
        Assert.Equal(5, live.Length);
        Assert.True(shot.Count(c => c.R > 240 && c.G is > 120 and < 200 && c.B < 60) > 40, "the crit's orange digits show");
        Assert.True(shot.Count(c => c.R > 200 && c.G is > 60 and < 100 && c.B is > 40 and < 80) > 40, "the monsters' red HP bars show");

        // A struck figure lights up at its rim.
        var plain = shot.Count(c => c.R > 235 && c.G > 235 && c.B > 235);
        // The near-white pixels were counted in the earlier picture, before the shader change, so
        // the comparison below measures what the flash adds.
        wolf.ChangeShader(false);
        boss.ChangeShader(false);
        var flash = w.Capture("hud-rim-light");
        Assert.Equal(Unit.RimLightShader, wolf.renderer!.Material!.Shader);
        // A log line naming the shader fails the test even when the material reports the right
        // one, so a logged problem with it does not go unnoticed.
        Assert.DoesNotContain(w.Run.Lines, l => l.Text.Contains(Unit.RimLightShader, StringComparison.Ordinal));
        Assert.True(flash.Count(c => c.R > 235 && c.G > 235 && c.B > 235) > plain + 200, "the flash brightens the figures");
        w.Capture("hud-after-flash", 6);
        // Nothing in the test takes the rim light off; the figure must have left that shader by
        // itself during the frames since the flash.
        Assert.NotEqual(Unit.RimLightShader, wolf.renderer.Material.Shader);

        // The main player's death greys the world; the bars and numbers above it keep their colours.
        GreyScreen.On(camera).Enabled = true;
        var grey = w.Capture("hud-grey-screen", 2);
        var meadow = grey[1200, 600];
        // Grey means the channels nearly agree: (120, 124, 121) passes, while a green such as (90,
        // 140, 60) fails.
        Assert.True(Math.Abs(meadow.R - meadow.G) < 6 && Math.Abs(meadow.G - meadow.B) < 6, $"the meadow is not grey: {meadow}");
        // This is the same red test as before the greying. If the bars were greyed too, their
        // channels would be about equal, and no pixel could have red above 200 with green below
        // 100.
        Assert.True(grey.Count(c => c.R > 200 && c.G is > 60 and < 100 && c.B is > 40 and < 80) > 40, "the bars keep their colour");
    }

    /// <summary>
    /// Makes a figure of two levels: the returned root holds position and turn and receives the
    /// unit component from the caller, and the model hangs below it.
    /// </summary>
    private static Entity Figure(Runtime runtime, string model, AnimationController controller, Vector3 at, float yaw)
    {
        var root = new Entity(model + "_root");
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // The bundle must already be loaded, or First throws. For "player_1_1" it looks for
        // "model/player_1_1.unity3d" and takes the asset "player_1_1" from it.
        var template = runtime.Bundles().Loaded.First(b => b.Name == "model/" + model + ".unity3d").LoadAsset<Template>(model)!;
        var body = EngineObject.Instantiate(template.Root, root.Transform);
        body.Name = "model";
        // The controller is shared by all the figures; a model without an Animator is left as it
        // is.
        if (body.GetComponent<Animator>() is { } animator)
        {
            animator.Controller = controller;
        }

        return root;
    }
}
