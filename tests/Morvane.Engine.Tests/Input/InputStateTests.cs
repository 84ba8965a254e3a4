/*
 * Checks how raw input events become per-frame state. Tests push events into Feed, where they wait
 * until run.Step() starts a frame and applies them; only then do the queries on input show them.
 * Edges, movement and wheel amounts last for a single frame, while held keys, the mouse position
 * and open touches carry over. The allocation test drives a bare InputState through BeginFrame
 * instead of a runtime.
 */
using Morvane.Engine.Input;

namespace Morvane.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly TestRun run = new();
    private readonly InputState input;

    public InputStateTests() => input = run.Runtime.Input();

    public void Dispose() => run.Dispose();

    private InputFeed Feed => input.Feed;

    /// <summary>
    /// Reads all three states of J at once, so an assertion also catches a flag that is set when it
    /// should not be.
    /// </summary>
    private (bool Down, bool Held, bool Up) KeyJ => (input.GetKeyDown(Key.J), input.GetKey(Key.J), input.GetKeyUp(Key.J));

    [Fact]
    public void A_key_has_one_down_edge_while_held_and_one_up_edge_on_release()
    {
        Feed.PressKey(Key.J);
        Feed.PressKey(Key.J); // the window's key repeat
        run.Step();
        Assert.Equal((true, true, false), KeyJ);

        // No new event arrives in this frame, so the down edge goes while the key stays held.
        run.Step();
        Assert.Equal((false, true, false), KeyJ);

        Feed.ReleaseKey(Key.J);
        run.Step();
        Assert.Equal((false, false, true), KeyJ);
        Assert.False(input.AnyKey);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_not_lost()
    {
        Feed.TapKey(Key.J);
        run.Step();
        // A tap reports held as well as both edges, although the key is already up when the frame
        // starts. Code that polls only GetKey would otherwise miss it.
        Assert.Equal((true, true, true), KeyJ);
        Assert.True(input.AnyKeyDown);

        run.Step();
        Assert.Equal((false, false, false), KeyJ);
        Assert.False(input.AnyKey);
    }

    /// <summary>
    /// Reads input from inside Update, so it depends on the frame's events being applied with the
    /// right timing relative to the component hooks.
    /// </summary>
    private sealed class KeyWatcher : Component, IUpdatable
    {
        public int DownFrames;

        public void Update()
        {
            if (Runtime.Input().GetKeyDown(Key.F5))
            {
                DownFrames++;
            }
        }
    }

    [Fact]
    public void Frame_hooks_see_the_input_of_their_own_frame()
    {
        var watcher = new Entity("watcher").AddComponent<KeyWatcher>();
        run.Step();

        Feed.TapKey(Key.F5);
        // Three frames run after the tap, but the down edge may be seen in only one of them.
        run.Step(3);

        Assert.Equal(1, watcher.DownFrames);
    }

    /// <summary>
    /// A and Left give -1, D and Right +1, and opposite keys cancel to 0. Two keys for the same
    /// direction do not add up: A with Left is still -1. The full value is there in the first
    /// frame, with no ramp.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0, 0)]
    [InlineData(new[] { Key.D }, 1, 0)]
    [InlineData(new[] { Key.Left }, -1, 0)]
    [InlineData(new[] { Key.A, Key.D }, 0, 0)]
    [InlineData(new[] { Key.A, Key.Left }, -1, 0)]
    [InlineData(new[] { Key.W }, 0, 1)]
    [InlineData(new[] { Key.Down }, 0, -1)]
    [InlineData(new[] { Key.Right, Key.Up }, 1, 1)]
    [InlineData(new[] { Key.S, Key.D }, 1, -1)]
    public void The_movement_axes_are_raw_from_the_first_frame(Key[] held, float horizontal, float vertical)
    {
        foreach (var key in held)
        {
            Feed.PressKey(key);
        }

        run.Step();

        Assert.Equal(horizontal, input.GetAxis(Axis.Horizontal));
        Assert.Equal(vertical, input.GetAxis(Axis.Vertical));
    }

    [Fact]
    public void The_mouse_reports_position_movement_buttons_and_wheel_per_frame()
    {
        Feed.MoveMouse(new Vector2(100, 50));
        // This frame gives the mouse a known starting point, so the next delta is measured from
        // (100, 50).
        run.Step();
        Feed.MoveMouse(new Vector2(110, 45));
        Feed.MoveMouse(new Vector2(130, 40));
        Feed.Click(MouseButton.Right, new Vector2(130, 40));
        Feed.ScrollWheel(new Vector2(0, 1));
        Feed.ScrollWheel(new Vector2(0, 2));
        run.Step();

        Assert.Equal(new Vector2(130, 40), input.MousePosition);
        // The delta spans the whole frame, from its start to the last move: 130 - 100 = 30 and 40
        // - 50 = -10. The wheel adds its two events up, 1 + 2 = 3.
        Assert.Equal(new Vector2(30, -10), input.MouseDelta);
        // The mouse axes are a tenth of the movement, so 30 reads as 3 and -10 as -1.
        Assert.Equal(3f, input.GetAxis(Axis.MouseX), 5);
        Assert.Equal(-1f, input.GetAxis(Axis.MouseY), 5);
        Assert.Equal(new Vector2(0, 3), input.MouseWheel);
        Assert.True(input.GetMouseButtonDown(MouseButton.Right));
        Assert.True(input.GetMouseButtonUp(MouseButton.Right));
        Assert.False(input.GetMouseButtonDown(MouseButton.Left));

        // A frame without events clears the delta and the wheel, but the position stays where it
        // was.
        run.Step();
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        Assert.Equal(Vector2.Zero, input.MouseWheel);
        Assert.False(input.GetMouseButton(MouseButton.Right));
        Assert.Equal(new Vector2(130, 40), input.MousePosition);
    }

    [Fact]
    public void A_touch_goes_through_its_phases_one_frame_each()
    {
        Feed.BeginTouch(7, new Vector2(10, 10));
        run.Step();
        Assert.Equal([new Touch(7, TouchPhase.Began, new Vector2(10, 10), Vector2.Zero)], input.Touches);

        run.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);

        // Two moves in one frame merge into a single Moved touch: from (10, 10) to (30, 20) the
        // delta is (20, 10). The touch also drives the MouseX axis at the same tenth, 20 giving 2.
        Feed.MoveTouch(7, new Vector2(15, 12));
        Feed.MoveTouch(7, new Vector2(30, 20));
        run.Step();
        Assert.Equal(new Touch(7, TouchPhase.Moved, new Vector2(30, 20), new Vector2(20, 10)), input.GetTouch(0));
        Assert.Equal(2f, input.GetAxis(Axis.MouseX), 5);

        Feed.EndTouch(7);
        run.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);

        // An ended touch stays in the list for the frame that reports Ended and is removed in the
        // next.
        run.Step();
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>
    /// Touch 1 has both events queued before a single frame. Began is shown first and the end is
    /// held back one frame, so code that watches phases sees both. Touch 2 stays down to show that
    /// its neighbour's end does not disturb it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_touch_that_comes_and_goes_between_frames_shows_both_ends(bool cancelled)
    {
        Feed.BeginTouch(1, new Vector2(5, 5));
        Feed.BeginTouch(2, new Vector2(50, 50));
        if (cancelled)
        {
            Feed.CancelTouch(1);
        }
        else
        {
            Feed.EndTouch(1);
        }

        run.Step();
        Assert.Equal([(1, TouchPhase.Began), (2, TouchPhase.Began)], input.Touches.Select(t => (t.Id, t.Phase)));

        run.Step();
        Assert.Equal(
            [(1, cancelled ? TouchPhase.Cancelled : TouchPhase.Ended), (2, TouchPhase.Stationary)],
            input.Touches.Select(t => (t.Id, t.Phase)));

        run.Step();
        Assert.Equal([2], input.Touches.Select(t => t.Id));
    }

    [Fact]
    public void Input_from_another_thread_arrives_whole_and_in_order()
    {
        var writer = new Thread(() =>
        {
            for (var i = 1; i <= 1000; i++)
            {
                Feed.MoveMouse(new Vector2(i, 0));
            }

            Feed.TapKey(Key.Space);
        });
        writer.Start();
        // Joining before the step ensures that all 1001 events are queued when the frame begins,
        // so one frame must take them all in. The last move wins, and the delta is measured from
        // the origin.
        writer.Join();
        run.Step();

        Assert.Equal(new Vector2(1000, 0), input.MousePosition);
        Assert.Equal(new Vector2(1000, 0), input.MouseDelta);
        Assert.True(input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void An_unknown_axis_name_is_refused()
    {
        run.Step();
        // Axes are looked up by string, and an unknown name throws instead of quietly reading as
        // 0.
        Assert.Throws<ArgumentException>(() => input.GetAxis("Jump"));
    }

    [Fact]
    public void Reading_a_frame_of_input_allocates_nothing()
    {
        var state = new InputState();
        // Runs for i = 0, -1 and -2. The last pass begins touch 1, which is never ended, so
        // GetTouch(0) has a touch to read throughout the measured loop.
        for (var i = 0; i > -3; i--)
        {
            // Warming up: the two event lists that take turns grow to size once.
            Feed(state, i);
            state.BeginFrame();
        }

        // This counter covers the current thread only, so allocations by tests running in parallel
        // do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 100; i++)
        {
            Feed(state, i);
            state.BeginFrame();
            _ = state.GetAxis(Axis.Horizontal) + state.GetAxis(Axis.MouseX) + state.GetTouch(0).Delta.X;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Puts the same kinds of event into every frame, so the warmed-up lists are already large
        // enough for the measured ones.
        static void Feed(InputState state, int i)
        {
            state.Feed.TapKey(Key.A);
            state.Feed.MoveMouse(new Vector2(i, i));
            state.Feed.Click(MouseButton.Left, new Vector2(i, i));
            if (i == -2)
            {
                state.Feed.BeginTouch(1, Vector2.Zero);
            }
            else
            {
                state.Feed.MoveTouch(1, new Vector2(i, 0));
            }
        }
    }
}
