using Morvane.Engine.Input;
using Raylib_cs;
using EngineButton = Morvane.Engine.Input.MouseButton;
using MouseButton = Raylib_cs.MouseButton;

namespace Morvane.Desktop.Window;

/// <summary>
/// The window's keys, mouse, wheel and typed characters. The window forgets an edge at its next poll, so this
/// reads it after every poll (raylib's own at the end of a frame, and ours while the frame waits) and hands
/// each change at once to the run's input feed, which keeps them in order for the next frame. With
/// <paramref name="pointerIsTouch"/> (the phone kind) the pointer reaches the run as one finger.
/// </summary>
public sealed class WindowInput(InputFeed? feed = null, bool pointerIsTouch = false)
{
    private const int MouseButtons = 3;

    private readonly WindowPointer pointer = new(feed, pointerIsTouch);

    private readonly HashSet<KeyboardKey> held = [];
    private readonly List<KeyboardKey> scratch = [];
    private List<int> typing = [];
    private List<int> typed = [];
    private Vector2 lastMouse = new(float.NaN);

    /// <summary>Set once the window was asked to close; raylib forgets it at its next poll, this does not.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>The characters typed before the current frame began, as Unicode code points.</summary>
    public IReadOnlyList<int> Characters => typed;

    /// <summary>Reads the window's events and latches what changed.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Latch();
    }

    /// <summary>Latches what the last poll brought.</summary>
    public void Latch()
    {
        CloseRequested |= Raylib.WindowShouldClose();

        // Pressed keys queue up until the next poll, so one that is already up again is still here.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var k = (KeyboardKey)key;
            held.Add(k);
            if (KeyMap.ToEngine(k) is { } engineKey)
            {
                feed?.PressKey(engineKey);
            }
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            typing.Add(c);
        }

        scratch.Clear();
        foreach (var k in held)
        {
            if (!Raylib.IsKeyDown(k))
            {
                scratch.Add(k);
            }
        }

        foreach (var k in scratch)
        {
            held.Remove(k);
            if (KeyMap.ToEngine(k) is { } engineKey)
            {
                feed?.ReleaseKey(engineKey);
            }
        }

        var mouse = Raylib.GetMousePosition();
        var point = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        if (point != lastMouse)
        {
            lastMouse = point;
            pointer.Move(point);
        }

        for (var b = 0; b < MouseButtons; b++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)b))
            {
                pointer.Press((EngineButton)b);
            }

            if (Raylib.IsMouseButtonReleased((MouseButton)b))
            {
                pointer.Release((EngineButton)b);
            }
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            feed?.ScrollWheel(wheel);
        }
    }

    /// <summary>At the start of a frame: what was typed since the last one becomes <see cref="Characters"/>.</summary>
    public void BeginFrame()
    {
        (typed, typing) = (typing, typed);
        typing.Clear();
    }
}
