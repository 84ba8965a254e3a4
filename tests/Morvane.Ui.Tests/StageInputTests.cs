/*
 * Checks how the stage turns mouse and finger input into hit tests, clicks, touch events and
 * roll-overs. The tests build small trees of boxes under Stage.Root; where input is needed, they
 * feed it in and step the run to have it delivered, then compare what the handlers recorded.
 * Positions are written in UI units on a 1000 by 500 stage. At converts them for the feed, while
 * Stage.HitTest, run.Click and run.Hover take them as they are.
 */
using Morvane.Engine.Input;

namespace Morvane.Ui.Tests;

public sealed class StageInputTests : IDisposable
{
    private readonly TestRun run = new();

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so no boxes, handlers or
    /// touches carry over from one to the next.
    /// </summary>
    public StageInputTests() => run.Resize(1000, 500);

    public void Dispose() => run.Dispose();

    private Stage Stage => Stage.Of(run.Runtime);

    private InputFeed Feed => run.Feed();

    private Vector2 At(float x, float y) => run.Screen(x, y);

    /// <summary>
    /// Builds a box that is not yet on the stage; x and y are relative to whatever parent the
    /// caller adds it to. With opaque false, the box itself lets touches through and only its
    /// children can be hit.
    /// </summary>
    private static UiComponent Box(string name, float x, float y, float w, float h, bool opaque = true)
    {
        var box = new UiComponent { Name = name, Opaque = opaque };
        box.SetXY(x, y);
        box.SetSize(w, h);
        return box;
    }

    [Fact]
    public void Hit_tests_find_the_topmost_touchable_object_and_pass_through_the_rest()
    {
        var back = Box("back", 0, 0, 400, 400);
        var front = Box("front", 100, 100, 100, 100);
        var glass = Box("glass", 0, 0, 1000, 500, opaque: false);
        var ghost = Box("ghost", 150, 150, 100, 100);
        ghost.Touchable = false;
        Stage.Root.AddChild(back);
        back.AddChild(front);
        Stage.Root.AddChild(glass);
        // Added last, so ghost lies on top at (160, 160), where all four boxes overlap. It is
        // skipped as untouchable and glass as not opaque, which leaves front, above its parent
        // back.
        Stage.Root.AddChild(ghost);

        Assert.Same(front, Stage.HitTest(new Vector2(160, 160)));
        Assert.Same(back, Stage.HitTest(new Vector2(50, 50)));
        Assert.Null(Stage.HitTest(new Vector2(700, 300)));

        front.Visible = false;
        Assert.Same(back, Stage.HitTest(new Vector2(160, 160)));

        // The box turns about its top left corner, so its 400 by 400 area now spans x from -400 to
        // 0: (-50, 50) falls inside and (50, 50) outside.
        back.Rotation = 90f;
        Assert.Same(back, Stage.HitTest(new Vector2(-50, 50)));
        Assert.Null(Stage.HitTest(new Vector2(50, 50)));

        Stage.Active = false;
        Assert.Null(Stage.HitTest(new Vector2(-50, 50)));
    }

    [Fact]
    public void Clipping_components_hide_their_outside_from_touches()
    {
        var clip = Box("clip", 0, 0, 100, 100, opaque: false);
        clip.ClipContent = true;
        var wide = Box("wide", 0, 0, 300, 50);
        clip.AddChild(wide);
        Stage.Root.AddChild(clip);

        Assert.Same(wide, Stage.HitTest(new Vector2(50, 20)));
        // wide reaches to x 300, but its parent cuts it off at x 100, so this point hits nothing.
        Assert.Null(Stage.HitTest(new Vector2(200, 20)));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_a_click_that_bubbles_up_and_reaches_the_stage()
    {
        var panel = Box("panel", 0, 0, 500, 500);
        var button = Box("button", 10, 10, 100, 40);
        panel.AddChild(button);
        Stage.Root.AddChild(panel);
        var order = new List<string>();
        button.OnClick.Add(c => order.Add("button:" + ((UiObject)c.Initiator).Name));
        panel.OnClick.Add(() => order.Add("panel"));
        Stage.OnClick.Add(() => order.Add("stage"));

        // Press and release are both queued before the single step, so no frame ends with the
        // button held.
        Feed.Click(MouseButton.Left, At(20, 20));
        run.Step();

        Assert.Equal(["button:button", "panel", "stage"], order);
    }

    [Fact]
    public void Stopping_propagation_keeps_a_click_from_the_parent_and_the_stage()
    {
        var panel = Box("panel", 0, 0, 500, 500);
        var button = Box("button", 10, 10, 100, 40);
        panel.AddChild(button);
        Stage.Root.AddChild(panel);
        var panelClicks = 0;
        var stageClicks = 0;
        button.OnClick.Add(c => c.StopPropagation());
        panel.OnClick.Add(() => panelClicks++);
        Stage.OnClick.Add(() => stageClicks++);

        run.Click(new Vector2(20, 20));

        Assert.Equal(0, panelClicks);
        Assert.Equal(0, stageClicks);
    }

    [Fact]
    public void Releasing_off_the_object_is_no_click_for_it_but_the_stage_still_hears_the_tap()
    {
        var button = Box("button", 10, 10, 100, 40);
        Stage.Root.AddChild(button);
        var clicks = 0;
        var stageClicks = 0;
        button.OnClick.Add(() => clicks++);
        Stage.OnClick.Add(() => stageClicks++);

        Feed.MoveMouse(At(20, 20));
        Feed.PressMouse(MouseButton.Left);
        run.Step();
        // This point is outside the button, which ends at (110, 50), so press and release have
        // different targets; the stage's own click needs no common target.
        Feed.MoveMouse(At(600, 300));
        Feed.ReleaseMouse(MouseButton.Left);
        run.Step();

        Assert.Equal(0, clicks);
        Assert.Equal(1, stageClicks);
    }

    [Fact]
    public void A_captured_touch_sends_its_moves_and_its_end_to_the_captor_wherever_it_goes()
    {
        var stick = Box("stick", 0, 300, 200, 200);
        Stage.Root.AddChild(stick);
        var moves = new List<Vector2>();
        var ends = 0;
        stick.OnTouchBegin.Add(c => c.CaptureTouch());
        // The position is in stage units, and GlobalToLocal takes off the stick's corner at (0,
        // 300): (700, 100) becomes (700, -200), negative because the touch is above the stick.
        stick.OnTouchMove.Add(c => moves.Add(stick.GlobalToLocal(c.InputEvent.Position)));
        stick.OnTouchEnd.Add(() => ends++);

        Feed.BeginTouch(1, At(100, 400));
        run.Step();
        Feed.MoveTouch(1, At(150, 400));
        run.Step();
        Feed.MoveTouch(1, At(700, 100));
        run.Step();
        Feed.MoveTouch(1, At(800, 50));
        // The last move and the end fall in the same frame, and both must still arrive, giving
        // three moves and one end.
        Feed.EndTouch(1);
        run.Step();

        Assert.Equal([new Vector2(150, 100), new Vector2(700, -200), new Vector2(800, -250)], moves);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Without_capture_an_object_hears_no_moves()
    {
        var pad = Box("pad", 0, 0, 200, 200);
        Stage.Root.AddChild(pad);
        var moves = 0;
        pad.OnTouchMove.Add(() => moves++);
        Feed.BeginTouch(0, At(50, 50));
        run.Step();
        // The finger stays over the pad, so the lack of a CaptureTouch call is what keeps the move
        // from arriving.
        Feed.MoveTouch(0, At(60, 60));
        Feed.EndTouch(0);
        run.Step();
        Assert.Equal(0, moves);
    }

    [Fact]
    public void Several_touches_are_tracked_apart_each_with_its_own_captor()
    {
        var stick = Box("stick", 0, 0, 400, 500);
        var skill = Box("skill", 600, 0, 400, 500);
        Stage.Root.AddChild(stick);
        Stage.Root.AddChild(skill);
        var log = new List<string>();
        foreach (var box in new[] { stick, skill })
        {
            box.OnTouchBegin.Add(c =>
            {
                c.CaptureTouch();
                log.Add($"{box.Name} begin {c.InputEvent.TouchId}");
            });
            box.OnTouchMove.Add(c => log.Add($"{box.Name} move {c.InputEvent.TouchId}"));
            box.OnTouchEnd.Add(c => log.Add($"{box.Name} end {c.InputEvent.TouchId}"));
            box.OnClick.Add(c => log.Add($"{box.Name} click {c.InputEvent.TouchId}"));
        }

        Feed.BeginTouch(7, At(100, 100));
        Feed.BeginTouch(9, At(700, 100));
        run.Step();
        Assert.Equal(2, Stage.TouchCount);

        Feed.MoveTouch(7, At(120, 100));
        // The finger travels about 22 units here, which still counts as a tap, so skill gets its
        // click after its end.
        Feed.MoveTouch(9, At(720, 110));
        Feed.EndTouch(9);
        run.Step();
        Assert.Equal(1, Stage.TouchCount);

        Feed.EndTouch(7);
        run.Step();

        Assert.Equal(
        [
            "stick begin 7", "skill begin 9",
            "stick move 7", "skill move 9", "skill end 9", "skill click 9",
            "stick end 7", "stick click 7",
        ], log);
        Assert.Equal(0, Stage.TouchCount);
    }

    [Fact]
    public void A_quick_tap_between_two_frames_still_begins_ends_and_clicks()
    {
        var box = Box("box", 0, 0, 100, 100);
        Stage.Root.AddChild(box);
        var log = new List<string>();
        box.OnTouchBegin.Add(() => log.Add("begin"));
        box.OnTouchEnd.Add(() => log.Add("end"));
        box.OnClick.Add(() => log.Add("click"));

        Feed.BeginTouch(3, At(50, 50));
        Feed.EndTouch(3);
        // The second step would reveal a begin, end or click that is repeated in the following
        // frame.
        run.Step(2);

        Assert.Equal(["begin", "end", "click"], log);
    }

    /// <summary>
    /// Each row lists the x positions visited from a start at 500. For a finger, a shift of 10
    /// keeps the tap, a shift of 200 loses it, and returning to 500 does not win it back; the mouse
    /// keeps its click even at 200.
    /// </summary>
    [Theory]
    [InlineData("a finger that wobbles", true, new[] { 510f, 490f }, true)]
    [InlineData("a finger that drags", true, new[] { 700f }, false)]
    [InlineData("a finger that drags and comes back", true, new[] { 700f, 500f }, false)]
    [InlineData("the mouse, which drags only with its own gestures", false, new[] { 700f }, true)]
    public void A_finger_that_drags_is_no_tap_on_the_ui_or_the_world(string what, bool finger, float[] moves, bool clicks)
    {
        var box = Box("box", 0, 0, 1000, 500);
        Stage.Root.AddChild(box);
        var (onBox, onStage) = (0, 0);
        box.OnClick.Add(() => onBox++);
        Stage.OnClick.Add(() => onStage++);

        if (finger)
        {
            Feed.BeginTouch(1, At(500, 250));
        }
        else
        {
            Feed.MoveMouse(At(500, 250));
            Feed.PressMouse(MouseButton.Left);
        }

        run.Step();
        foreach (var x in moves)
        {
            if (finger)
            {
                Feed.MoveTouch(1, At(x, 250));
            }
            else
            {
                Feed.MoveMouse(At(x, 250));
            }

            // One step per position, so that the 700 of the third row is seen before the finger
            // returns to 500.
            run.Step();
        }

        if (finger)
        {
            Feed.EndTouch(1);
        }
        else
        {
            Feed.ReleaseMouse(MouseButton.Left);
        }

        run.Step();
        Assert.True((clicks ? 1 : 0, clicks ? 1 : 0) == (onBox, onStage), $"{what}: {onBox} clicks on the box, {onStage} on the stage");
    }

    [Fact]
    public void The_pointer_is_on_the_ui_only_over_something_touchable_and_hook_code_sees_it_in_its_frame()
    {
        var bar = Box("bar", 0, 0, 1000, 60);
        var layer = Box("layer", 0, 0, 1000, 500, opaque: false);
        layer.Touchable = false;
        Stage.Root.AddChild(bar);
        Stage.Root.AddChild(layer);
        var probe = new Entity("probe").AddComponent<OnUiProbe>();

        // Only layer covers this point, and it is neither opaque nor touchable.
        run.Hover(new Vector2(500, 300));
        Assert.False(Stage.IsTouchOnUi);
        Assert.False(probe.Seen);

        // A per-frame hook runs before the UI does, and the answer is already that of this frame's pointer.
        Feed.MoveMouse(At(500, 30));
        run.Step();
        Assert.True(probe.Seen);
        Assert.True(Stage.IsTouchOnUi);

        // The mouse was left on the bar at (500, 30); the answer turns false because the finger at
        // (20, 400) is now the pointer that counts.
        Feed.BeginTouch(1, At(20, 400));
        run.Step();
        Assert.False(Stage.IsTouchOnUi);
    }

    [Fact]
    public void Hovering_the_mouse_rolls_over_and_out_of_the_objects_under_it()
    {
        var outer = Box("outer", 0, 0, 300, 300);
        var inner = Box("inner", 50, 50, 50, 50);
        outer.AddChild(inner);
        Stage.Root.AddChild(outer);
        var log = new List<string>();
        outer.OnRollOver.Add(() => log.Add("outer over"));
        outer.OnRollOut.Add(() => log.Add("outer out"));
        inner.OnRollOver.Add(() => log.Add("inner over"));
        inner.OnRollOut.Add(() => log.Add("inner out"));

        run.Hover(new Vector2(10, 10));
        // inner is a child of outer, so moving onto it does not roll out of outer.
        run.Hover(new Vector2(60, 60));
        run.Hover(new Vector2(10, 10));
        run.Hover(new Vector2(600, 10));

        Assert.Equal(["outer over", "inner over", "inner out", "outer out"], log);
    }

    [Fact]
    public void A_phone_has_no_mouse_to_hover_with()
    {
        using var phone = new TestRun(new RuntimeOptions { Platform = PlatformKind.Android });
        var stage = Stage.Of(phone.Runtime);
        // Big enough that a mouse resting anywhere from (0, 0) to (2000, 2000) would roll over it,
        // so a count of zero shows that no mouse is there.
        var box = Box("box", 0, 0, 2000, 2000);
        stage.Root.AddChild(box);
        var overs = 0;
        box.OnRollOver.Add(() => overs++);
        phone.Step(2);
        Assert.Equal(0, overs);
        Assert.False(stage.IsTouchOnUi);

        phone.Feed().BeginTouch(0, phone.Screen(10, 10));
        phone.Step();
        Assert.True(stage.IsTouchOnUi);
        Assert.Equal(0, overs);
    }

    [Fact]
    public void Disposing_a_captor_mid_touch_is_harmless()
    {
        var box = Box("box", 0, 0, 100, 100);
        Stage.Root.AddChild(box);
        box.OnTouchBegin.Add(c => c.CaptureTouch());
        // The first move disposes the captor while the touch is still down; the later move and end
        // then meet a disposed captor and must leave run.Errors empty.
        box.OnTouchMove.Add(() => box.Dispose());
        Feed.BeginTouch(0, At(10, 10));
        run.Step();
        Feed.MoveTouch(0, At(20, 20));
        run.Step();
        Feed.MoveTouch(0, At(30, 30));
        Feed.EndTouch(0);
        run.Step();
        Assert.True(box.IsDisposed);
        Assert.Empty(run.Errors);
    }

    private sealed class OnUiProbe : Component, IUpdatable
    {
        public bool Seen { get; private set; }

        /// <summary>
        /// Samples the flag during the component update, so a test can compare it with the value
        /// after the step.
        /// </summary>
        public void Update() => Seen = Stage.Of(Runtime).IsTouchOnUi;
    }
}
