using Morvane.Actions;
using Morvane.Client.Tests.Net;
using Morvane.Client.Tests.World;
using Morvane.Core;
using Morvane.Engine.Input;
using Morvane.Hud;
using Morvane.Net.Scene;
using Morvane.Objects;
using Morvane.Ui;
using Morvane.Ui.Widgets;
using WorldSettings = Morvane.Sample.Server.WorldSettings;

namespace Morvane.Client.Tests.Objects;

/// <summary>The sample's play keys, pressed through the input on the real scripts, hero and sample server in map 1.</summary>
public sealed class PlayKeysTests : IDisposable
{
    private const long Hero = 10001;

    // Map 1's monsters by the order the server makes them: the first crag, and the boss.
    private const long Crag = 3_000_001;
    private const long Warden = 3_000_004;
    private const long Wanderer = 2_000_001;

    // A world that moves only when stepped, so that the monsters stand at home.
    private readonly SceneRoad road = new(settings: WorldSettings.Manual(seed: 5));
    private readonly List<int> pressed = [];

    public PlayKeysTests() => Messenger.AddListener<int>(EventName.E_SkillButtonDown, pressed.Add);

    public void Dispose() => road.Dispose();

    private static ObjectManager Objects => LuaHelper.GetObjectManager()!;

    private InputFeed Feed => road.World.Runtime.Input().Feed;

    private void Tap(Key key)
    {
        Feed.TapKey(key);
        road.World.Run.Step();
    }

    private List<string> Errors() => [.. road.World.Run.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text)];

    private static object? Value(string expression) => SceneRoad.Lua.DoStringResults("return " + expression)[0];

    [Fact]
    public void The_keys_press_the_round_buttons_take_the_next_monster_and_mount_the_hero_by_the_server()
    {
        // On the login screen the play keys do nothing.
        Tap(Key.J);
        Tap(Key.R);
        Assert.Empty(pressed);
        Assert.Null(Value("Network.rideAsks"));

        road.LogIn();
        road.World.StepUntil(() => Value("MainCtrl.shown") is true, "the main view");
        var hero = Objects.GetMainPlayerData().mySelf!;
        road.World.StepUntil(() => hero.GetComponentInChildren<MainPlayerAniController>() is not null, "the hero's controller");
        road.World.StepUntil(() => new[] { Crag, Warden }.All(uid => Objects.GetMonster(uid)?.GetComponent<Monster>() is not null)
                                   && Objects.playerDic.TryGetValue(Wanderer, out var w) && w.Exists(), "the monsters and the wanderer near the crag");

        // Beside the crag (6 units), a wanderer (7.8) and the boss (8): Tab passes over the target and the wanderer
        // to the next nearest monster, then the search starts again from the nearest.
        var errorsBefore = Errors().Count;
        hero.Transform.Position = new Vector3(12.5f, 0, -4);
        road.World.Run.Step();
        Objects.SetSelectUID(Crag);
        Tap(Key.Tab);
        Assert.Equal(Warden, Objects.mainPlayerData.selectUid);
        Assert.Equal((double)Warden, Value("Game.tabTarget"));
        Assert.Same(Objects.GetMonster(Warden), hero.GetComponentInChildren<MainPlayerAniController>()!.curTarget);
        Tap(Key.Tab);
        Assert.Equal(Crag, Objects.mainPlayerData.selectUid);
        Assert.Equal((double)Crag, Value("Game.tabTarget"));

        // A text field with the focus takes the keys as typing.
        var field = new UiTextInput();
        field.SetSize(200, 30);
        var stage = Stage.Of(road.World.Runtime);
        stage.Root.AddChild(field);
        stage.Focus = field;
        Tap(Key.J);
        Tap(Key.Tab);
        Assert.Empty(pressed);
        Assert.Equal(Crag, Objects.mainPlayerData.selectUid);
        field.Dispose();

        // J, 1, 5 and Space press the attack, the first and fifth skills and the jump, as clicks on them do.
        Tap(Key.J);
        var attack = (UiButton)PlayedMap.View.GetChild("btnAttack")!;
        Assert.True(attack.IsDown);
        Tap(Key.Digit1);
        Tap(Key.Digit5);
        Tap(Key.Space);
        Assert.Equal([0, 1, 5, 99], pressed);
        Assert.Equal(4.0, Value("MainCtrl.presses"));

        // R asks the server, which mounts the hero for its own client and for a player who sees it; R again gets
        // it off.
        var viewer = WorldPlayer.Join(road.Server, "viewer", 1);
        try
        {
            var player = hero.GetComponent<Player>()!;
            var mark = viewer.Mark;
            Tap(Key.R);
            road.World.StepUntil(() => player.rideID == 1, "the hero mounted");
            road.World.StepUntil(() => hero.Transform.Find("mount/ride/model") is not null, "the hero on its seat");
            var mount = hero.Transform.Find("mount")!;
            Assert.True(mount.Entity.ActiveSelf);
            Assert.Equal(1, mount.Entity.GetComponent<MountAniController>()!.rideID);
            Assert.Equal(1, Objects.mainPlayerData.baseData.showData.rideID);

            Tap(Key.R);
            road.World.StepUntil(() => player.rideID == 0, "the hero on foot");
            Assert.False(mount.Entity.ActiveSelf);
            Assert.NotNull(hero.Transform.Find("model"));

            // Mounted again, a skill gets the hero off at once, and the server is told so that all see it on foot.
            Tap(Key.R);
            road.World.StepUntil(() => player.rideID == 1 && mount.Entity.ActiveSelf, "the hero mounted again");
            var rider = hero.GetComponentInChildren<MainPlayerAniController>()!;
            road.World.StepUntil(rider.IsInRide, "the hero riding");
            Tap(Key.Digit1);
            Assert.False(mount.Entity.ActiveSelf);
            road.World.StepUntil(() => player.rideID == 0, "the dismount heard back");
            Assert.Equal(4.0, Value("Network.rideAsks"));

            viewer.Sync();
            var seen = viewer.Since<SCPlayerDataChanged>(MessageType.SC_PLAYER_DATA_CHANGED_TYPE, mark).Select(m => m.playerData!).Where(d => d.uid == Hero);
            Assert.Equal([1, 0, 1, 0], seen.Select(d => d.rideId));
            Assert.Empty(Errors().Skip(errorsBefore));
        }
        finally
        {
            viewer.Dispose();
        }
    }
}
