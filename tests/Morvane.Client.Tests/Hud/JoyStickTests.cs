/*
 * Drives the main view's stick and its taps on the world through simulated touches and clicks,
 * then checks what comes out as messages, script values and scene state. xUnit builds a new
 * instance for each test, so a fresh map is loaded and the recording lists start empty. The
 * constructor subscribes to the move, end and walk messages, and the tests compare those records
 * with the view's own widgets. Input goes in through the feed and takes effect only when the map
 * steps a frame, which is why the Touch and Click helpers pair the two.
 */
using Morvane.Actions;
using Morvane.Client.Tests.World;
using Morvane.Core;
using Morvane.Engine.Input;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using Morvane.Ui.Display;
using Morvane.Ui.Widgets;

namespace Morvane.Client.Tests.Hud;

/// <summary>The sample's main view on the stage, fed touches and clicks through the input layer, over map 1.</summary>
public sealed class JoyStickTests : IDisposable
{
    private static readonly Vector2 StickCentre = new(190, 560);
    private readonly PlayedMap map = new();
    private readonly List<Vector2> moves = [];
    private readonly List<(Vector3 Point, bool ByTask)> walks = [];
    private int ends;

    public JoyStickTests()
    {
        Messenger.AddListener<Vector2>(EventName.E_JoystickMove, moves.Add);
        Messenger.AddListener(EventName.E_JoystickEnd, () => ends++);
        // Records each walk order whoever sent it, so a task path that a test broadcasts itself
        // counts in walks as well as the ones caused by taps.
        Messenger.AddListener<Vector3, bool>(EventName.E_ClickMove, (p, t) => walks.Add((p, t)));
    }

    public void Dispose() => map.Dispose();

    private InputFeed Feed => map.Run.Runtime.Input().Feed;

    private static UiComponent View => PlayedMap.View;

    private static UiObject Thumb => View.GetChild("joystick_center")!;

    private static Vector2 At(Vector2 local) => PlayedMap.ScreenOf(View, local);

    /// <summary>
    /// Feeds one input event and runs one frame, so the view has handled that event before the next
    /// one arrives. Feeding several events without a step would put them in the same frame.
    /// </summary>
    private void Touch(Action feed)
    {
        feed();
        map.Step();
    }

    [Fact]
    public void A_drag_from_the_stick_centre_keeps_the_thumb_in_its_circle_and_reports_offsets_from_the_touch_down()
    {
        Touch(() => Feed.BeginTouch(1, At(StickCentre)));
        Assert.Equal(StickCentre, Thumb.Position);
        Assert.Empty(moves);
        Assert.True(((UiButton)View.GetChild("joystick")!).Selected);

        // The finger goes 100 to the right but the thumb stops at 75, the radius of its circle.
        // The move message still carries the full 100, so listeners must not take its length as
        // limited to the circle.
        Touch(() => Feed.MoveTouch(1, At(StickCentre + new Vector2(100, 0))));
        Assert.Equal(StickCentre + new Vector2(75, 0), Thumb.Position);
        Assert.Equal(90f, View.GetChild("arrow")!.Rotation, 3);
        Assert.True(View.GetChild("arrow")!.Visible);
        Assert.Equal(new Vector2(100, 0), moves[^1]);
        Assert.Equal(1f, Thumb.Alpha);

        // Moving the stick moves the player and keeps taps off the world.
        var from = map.Player.Transform.Position;
        for (var i = 0; i < 15; i++)
        {
            // The y offset alternates between 0 and 1, so from the second pass on the finger
            // really moves in each frame while the direction stays almost level.
            Touch(() => Feed.MoveTouch(1, At(StickCentre + new Vector2(100, i % 2))));
        }

        Assert.True(Vector3.Distance(from, map.Player.Transform.Position) > 1f, map.Player.Transform.Position.ToString());
        Assert.False(View.Entity.GetComponent<JoyStick>()!.bClick);

        Touch(() => Feed.EndTouch(1));
        Assert.Equal(1, ends);
        Assert.False(View.GetChild("arrow")!.Visible);
        Assert.Equal(JoyStickModule.RestAlpha, Thumb.Alpha);
        // The thumb glides back after release, so its position, the button's selected state and
        // bClick are checked only after 0.4 seconds. The arrow and the alpha change in the frame
        // of the release.
        map.StepSeconds(0.4f);
        Assert.Equal(StickCentre, Thumb.Position);
        Assert.False(((UiButton)View.GetChild("joystick")!).Selected);
        Assert.True(View.Entity.GetComponent<JoyStick>()!.bClick);
    }

    [Fact]
    public void A_second_finger_is_ignored_and_a_touch_during_the_return_stops_it_where_the_touch_is()
    {
        Touch(() => Feed.BeginTouch(1, At(StickCentre + new Vector2(0, 30))));
        Assert.Equal(StickCentre + new Vector2(0, 30), Thumb.Position);

        // Finger 1 still holds the stick, so finger 2 can press, move and lift without a move
        // message, a thumb change or an end message.
        Touch(() => Feed.BeginTouch(2, At(new Vector2(60, 420))));
        Touch(() => Feed.MoveTouch(2, At(new Vector2(80, 400))));
        Assert.Empty(moves);
        Assert.Equal(StickCentre + new Vector2(0, 30), Thumb.Position);
        Touch(() => Feed.EndTouch(2));
        Assert.Equal(0, ends);

        Touch(() => Feed.MoveTouch(1, At(StickCentre + new Vector2(-40, 30))));
        Touch(() => Feed.EndTouch(1));
        // Only 0.1 seconds of the return pass before finger 3 lands. The 0.5 seconds that follow
        // exceed the 0.4 that a full return is given elsewhere, so a return still running would
        // have pulled the thumb off the touch.
        map.StepSeconds(0.1f);
        Touch(() => Feed.BeginTouch(3, At(StickCentre + new Vector2(20, -20))));
        map.StepSeconds(0.5f);
        Assert.Equal(StickCentre + new Vector2(20, -20), Thumb.Position);
    }

    [Fact]
    public void A_tap_on_the_ground_walks_there_with_the_marker_and_the_first_tap_waits_for_the_marker()
    {
        var target = new Vector3(3, 0, 4);
        Click(target);
        // The point comes from a projection to the screen and back, so it is rounded to two
        // decimals before it is compared with the target.
        Assert.Equal([(target, false)], walks.Select(w => (Round(w.Point), w.ByTask)));
        var stick = View.Entity.GetComponent<JoyStick>()!;
        Assert.False(stick.bClick);
        // The marker is not there yet and bClick is still false, so this tap is dropped and the
        // list keeps its single walk.
        Click(new Vector3(-3, 0, 4));
        Assert.Single(walks);

        map.Run.StepUntil(() => stick.clickFx is not null, what: "the tap marker");
        Assert.True(stick.bClick);
        Assert.True(Vector3.Distance(target, stick.clickFx!.Transform.Position) < 0.05f, stick.clickFx.Transform.Position.ToString());
        map.StepSeconds(2.5f);
        Assert.True(Vector3.Distance(target, map.Player.Transform.Position) < 0.3f, map.Player.Transform.Position.ToString());
        Assert.False(stick.clickFx.ActiveSelf);

        // The marker was switched off on arrival, not destroyed, so the next tap shows the same
        // object again without another wait.
        Click(new Vector3(5, 0, 8));
        Assert.True(stick.clickFx.ActiveSelf);
        Assert.Equal(2, walks.Count);
    }

    [Fact]
    public void During_a_task_path_the_first_tap_warns_and_a_second_within_three_seconds_walks()
    {
        // This broadcast puts the first entry in walks. The first tap then only raises the warning
        // count and leaves one entry, and the second tap adds the entry whose ByTask is false.
        Messenger.Broadcast(EventName.E_ClickMove, new Vector3(12, 0, 12), true);
        map.Step(2);
        Click(new Vector3(2, 0, -2));
        Assert.Equal(1.0, PlayedMap.Number("MainCtrl.warnings"));
        Assert.Single(walks);
        Click(new Vector3(2, 0, -2));
        Assert.Equal((false, 2), (walks[^1].ByTask, walks.Count));

        // Waiting 3.1 seconds lets the three-second window run out, so the next tap warns again
        // instead of walking. The third entry in walks is the second broadcast, not a tap.
        map.StepSeconds(3.1f);
        Messenger.Broadcast(EventName.E_ClickMove, new Vector3(-12, 0, -12), true);
        map.Step(2);
        Click(new Vector3(2, 0, 2));
        Assert.Equal(2.0, PlayedMap.Number("MainCtrl.warnings"));
        Assert.Equal(3, walks.Count);
    }

    [Fact]
    public void In_the_spirit_field_a_ground_tap_only_says_so()
    {
        Globals.Instance.curSceneType = EnumType.SceneType.LingChiScene;
        Click(new Vector3(3, 0, 4));
        Assert.Equal(1.0, PlayedMap.Number("MainCtrl.errorText"));
        Assert.Empty(walks);
        // The marker turns up some frames after a tap that walks, so half a second is allowed
        // before its absence counts as proof.
        map.StepSeconds(0.5f);
        Assert.Null(View.Entity.GetComponent<JoyStick>()!.clickFx);
    }

    [Fact]
    public void A_tap_on_a_player_hands_every_friendly_unit_around_it_to_the_scripts_and_an_npc_by_its_template()
    {
        Unit(new Vector3(-3, 0, 3), GameLayers.Player, e => e.AddComponent<Player>(), 42, 0, "路人甲", EnumType.ObjectType.PLAYER);
        // The two units stand 0.6 apart, so a tap on the player also gathers the NPC. The player
        // is handed over by its uid 42 and the NPC by its tempID 7, not by its uid 900001.
        Unit(new Vector3(-3, 0, 3.6f), GameLayers.Npc, e => e.AddComponent<Npc>(), 900001, 7, "村长", EnumType.ObjectType.NPC);
        map.Step();
        Click(new Vector3(-3, 1, 3));
        Assert.Equal(2.0, PlayedMap.Number("MainCtrl.clicked.count"));
        var ids = new[] { PlayedMap.Number("MainCtrl.clicked.ids[1]"), PlayedMap.Number("MainCtrl.clicked.ids[2]") };
        // The scripts may receive the units in either order, so the ids are sorted and the name is
        // looked for in both slots. Lua lists start at 1.
        Assert.Equal([7.0, 42.0], ids.Order());
        Assert.Contains("村长", new[] { PlayedMap.Value("MainCtrl.clicked.names[1]"), PlayedMap.Value("MainCtrl.clicked.names[2]") });
        Assert.True(View.GetChild("targetPanel")!.Visible);
        Assert.Empty(walks);
    }

    [Fact]
    public void A_tap_on_a_building_names_the_unit_of_its_parent_to_the_scripts()
    {
        var tower = new Entity("tower");
        tower.Transform.Position = new Vector3(3, 0, 5);
        var unit = tower.AddComponent<Monster>();
        (unit.uid, unit.tempID, unit.objectType) = (77, 3005, EnumType.ObjectType.BUILD_MONSTER);
        // The collider and the Build layer sit on the child while the Monster component sits on
        // the parent, so the tap must climb from the body it hits to the tower to find uid 77.
        var body = new Entity("body") { Layer = GameLayers.Layer(GameLayers.Build) };
        body.Transform.SetParent(tower.Transform, false);
        var box = body.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 4, 2);
        box.centre = new Vector3(0, 2, 0);
        map.Step();
        Click(new Vector3(3, 1, 5));
        Assert.Equal(((double)EnumType.ObjectType.BUILD_MONSTER, 3005.0, 77.0),
            (PlayedMap.Number("MainCtrl.special.objectType"), PlayedMap.Number("MainCtrl.special.tempID"), PlayedMap.Number("MainCtrl.special.uid")));
        Assert.Empty(walks);
    }

    private static void Unit(Vector3 at, string layer, Func<Entity, Unit> add, long uid, int temp, string name, EnumType.ObjectType type)
    {
        var e = new Entity(name) { Layer = GameLayers.Layer(layer), Tag = GameTags.Friend };
        e.Transform.Position = at;
        // The capsule is two high with its centre at one, so it stands on the entity's position
        // and a click at height 1 meets its middle.
        var capsule = e.AddComponent<CapsuleCollider>();
        capsule.height = 2f;
        capsule.radius = 0.4f;
        capsule.centre = new Vector3(0, 1, 0);
        var unit = add(e);
        (unit.uid, unit.tempID, unit.name, unit.objectType) = (uid, temp, name, type);
    }

    /// <summary>A left click where the world point shows on the screen.</summary>
    private void Click(Vector3 world)
    {
        // The point must lie in the main camera's view, and the click lands on whatever the ray
        // through that pixel meets first, not necessarily on the point itself.
        var p = Camera.Main!.WorldToScreenPoint(world);
        Feed.Click(MouseButton.Left, new Vector2(p.X, p.Y));
        map.Step();
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
