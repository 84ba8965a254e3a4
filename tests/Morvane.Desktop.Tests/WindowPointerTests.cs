/*
 * Feeds pointer events into an engine run without opening a window and checks what the input state
 * and the UI make of them. Events go in through WindowPointer, and a step of the run turns those
 * gathered since the last one into a frame's state. With touch on they must come out as one
 * finger, and otherwise as a mouse.
 */
using Morvane.Desktop.Window;
using Morvane.Engine.Input;
using Morvane.Ui;
using Morvane.Ui.Display;

namespace Morvane.Desktop.Tests;

/// <summary>The window's pointer as the run hears it: a mouse on the desktop kinds, one finger on the phone kind.</summary>
public sealed class WindowPointerTests
{
    private static TestRun Phone() => new(new RuntimeOptions { Platform = PlatformKind.Android });

    [Fact]
    public void On_the_phone_kind_the_left_button_is_one_finger_that_begins_moves_stands_and_ends()
    {
        using var run = Phone();
        var input = run.Runtime.Input();
        var pointer = new WindowPointer(input.Feed, asTouch: true);
        var seen = new List<Touch?>();
        // Steps one frame and records its touch, or null when there is none, so the list at the
        // end reads as the finger's life frame by frame.
        void Frame()
        {
            run.Step();
            seen.Add(input.TouchCount == 1 ? input.GetTouch(0) : null);
            Assert.True(input.TouchCount <= 1, "the pointer is one finger");
            Assert.False(input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Right), "a phone has no mouse buttons");
            // In touch mode the mouse position stays at zero, even though the pointer has moved.
            Assert.Equal(Vector2.Zero, input.MousePosition);
        }

        pointer.Move(new Vector2(10, 20)); // hovering touches nothing
        Frame();
        pointer.Press(MouseButton.Left);
        Frame();
        pointer.Move(new Vector2(30, 20));
        // Two moves in one frame merge into one: from (10, 20) to (40, 25) the delta is (30, 5),
        // and the stop at (30, 20) leaves no trace.
        pointer.Move(new Vector2(40, 25));
        Frame();
        // Read now, since the next frame has no movement and would replace the value.
        var axisX = input.GetAxis(Axis.MouseX);
        pointer.Press(MouseButton.Right); // no second finger
        Frame();
        pointer.Release(MouseButton.Right);
        pointer.Release(MouseButton.Left);
        Frame();
        // The Ended phase lasts a single frame; this second one must show no touch.
        Frame();

        Assert.Equal(
            [
                null,
                new Touch(WindowPointer.TouchId, TouchPhase.Began, new Vector2(10, 20), Vector2.Zero),
                new Touch(WindowPointer.TouchId, TouchPhase.Moved, new Vector2(40, 25), new Vector2(30, 5)),
                new Touch(WindowPointer.TouchId, TouchPhase.Stationary, new Vector2(40, 25), Vector2.Zero),
                new Touch(WindowPointer.TouchId, TouchPhase.Ended, new Vector2(40, 25), Vector2.Zero),
                null,
            ],
            seen);
        Assert.Equal(30 * InputState.PointerAxisPerPoint, axisX, 4);
    }

    [Fact]
    public void A_quick_tap_between_two_frames_is_a_phone_click_on_the_ui()
    {
        using var run = Phone();
        var stage = Stage.Of(run.Runtime);
        var button = new UiComponent { Name = "button", Opaque = true };
        button.SetXY(100, 100);
        button.SetSize(80, 40);
        stage.Root.AddChild(button);
        var events = new List<string>();
        button.OnTouchBegin.Add(c => events.Add("begin " + c.InputEvent.TouchId));
        button.OnClick.Add(c => events.Add("click " + c.InputEvent.TouchId));
        run.Step();

        var pointer = new WindowPointer(run.Runtime.Input().Feed, asTouch: true);
        // The button covers 80 by 40 from (100, 100), so (140, 120) is its centre. Stage points
        // are converted because the pointer takes screen points.
        pointer.Move(stage.StageToScreen(new Vector2(140, 120)));
        pointer.Press(MouseButton.Left);
        // The release comes before any step, yet the touch still needs a frame as Began. The first
        // step reports the beginning and the second completes the click, which is why the events
        // are compared after both.
        pointer.Release(MouseButton.Left);
        run.Step();
        Assert.Equal(TouchPhase.Began, run.Runtime.Input().GetTouch(0).Phase);
        run.Step();

        Assert.Equal(["begin 0", "click 0"], events);
        run.Step();
        Assert.Equal(0, run.Runtime.Input().TouchCount);
    }

    [Fact]
    public void On_the_desktop_kinds_the_pointer_stays_a_mouse()
    {
        using var run = new TestRun();
        var input = run.Runtime.Input();
        var pointer = new WindowPointer(input.Feed, asTouch: false);
        pointer.Move(new Vector2(10, 20));
        pointer.Press(MouseButton.Right);
        run.Step();

        Assert.Equal(0, input.TouchCount);
        Assert.Equal(new Vector2(10, 20), input.MousePosition);
        // The right button is checked here because the touch mode ignores it.
        Assert.True(input.GetMouseButtonDown(MouseButton.Right));
    }
}
