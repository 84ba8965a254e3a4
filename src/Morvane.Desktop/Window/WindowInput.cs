using Morvane.Engine.Input;
using Raylib_cs;
using EngineButton = Morvane.Engine.Input.MouseButton;
using MouseButton = Raylib_cs.MouseButton;

namespace Morvane.Desktop.Window;

/// <summary>
/// The window's keys, mouse and typed characters, latched across polls: a key or button that goes down and
/// up between two frames is still seen as pressed and released in the next one. Polled after every frame
/// and while the frame waits; each change goes to the run's input feed as it is seen, and
/// <see cref="TakeFrame"/> hands over and clears what came in since.
/// </summary>
public sealed class WindowInput(InputFeed? feed = null)
{
    private const int MouseButtons = 7;

    private readonly HashSet<KeyboardKey> down = [];
    private readonly HashSet<KeyboardKey> pressed = [];
    private readonly HashSet<KeyboardKey> released = [];
    private readonly List<int> chars = [];
    private readonly bool[] buttonsDown = new bool[MouseButtons];
    private readonly bool[] buttonsPressed = new bool[MouseButtons];
    private readonly bool[] buttonsReleased = new bool[MouseButtons];
    private readonly List<KeyboardKey> scratch = [];
    private float wheel;
    private Vector2 lastMouse = new(float.NaN);

    public InputFrame Current { get; private set; } = InputFrame.Empty;

    /// <summary>Set once the window was asked to close; raylib forgets it at its next poll, this does not.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Reads the window's events and latches what changed.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Latch();
    }

    /// <summary>Latches what the last poll (raylib's own, at the end of a frame, included) brought.</summary>
    public void Latch()
    {
        CloseRequested |= Raylib.WindowShouldClose();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var k = (KeyboardKey)key;
            down.Add(k);
            pressed.Add(k);
            if (KeyMap.ToEngine(k) is { } engineKey)
            {
                feed?.PressKey(engineKey);
            }
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            chars.Add(c);
        }

        scratch.Clear();
        foreach (var k in down)
        {
            if (!Raylib.IsKeyDown(k))
            {
                scratch.Add(k);
            }
        }

        foreach (var k in scratch)
        {
            down.Remove(k);
            released.Add(k);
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
            feed?.MoveMouse(point);
        }

        for (var b = 0; b < MouseButtons; b++)
        {
            var button = (MouseButton)b;
            var engineButton = b <= (int)EngineButton.Middle ? (EngineButton)b : (EngineButton?)null;
            if (Raylib.IsMouseButtonPressed(button))
            {
                buttonsPressed[b] = true;
                Send(engineButton, down: true);
            }

            if (Raylib.IsMouseButtonReleased(button))
            {
                buttonsReleased[b] = true;
                Send(engineButton, down: false);
            }

            buttonsDown[b] = Raylib.IsMouseButtonDown(button);
        }

        var turn = Raylib.GetMouseWheelMoveV();
        if (turn != Vector2.Zero)
        {
            wheel += turn.Y;
            feed?.ScrollWheel(turn);
        }
    }

    private void Send(EngineButton? button, bool down)
    {
        if (button is not { } b || feed is null)
        {
            return;
        }

        if (down)
        {
            feed.PressMouse(b);
        }
        else
        {
            feed.ReleaseMouse(b);
        }
    }

    /// <summary>What came in since the last frame; the edges start again from nothing.</summary>
    public InputFrame TakeFrame()
    {
        var mouse = Raylib.GetMousePosition();
        var height = Raylib.GetScreenHeight();
        Current = new InputFrame(
            new HashSet<KeyboardKey>(down),
            new HashSet<KeyboardKey>(pressed),
            new HashSet<KeyboardKey>(released),
            [.. chars],
            [.. buttonsDown],
            [.. buttonsPressed],
            [.. buttonsReleased],
            new Vector2(mouse.X, height - mouse.Y),
            new Vector2(mouse.X, mouse.Y),
            wheel);
        pressed.Clear();
        released.Clear();
        chars.Clear();
        Array.Clear(buttonsPressed);
        Array.Clear(buttonsReleased);
        wheel = 0f;
        return Current;
    }
}

/// <summary>One frame's input from the window.</summary>
/// <param name="MousePosition">In screen pixels from the bottom left.</param>
/// <param name="MouseUiPosition">In pixels from the top left.</param>
public sealed record InputFrame(
    IReadOnlySet<KeyboardKey> KeysDown,
    IReadOnlySet<KeyboardKey> KeysPressed,
    IReadOnlySet<KeyboardKey> KeysReleased,
    IReadOnlyList<int> Characters,
    IReadOnlyList<bool> ButtonsDown,
    IReadOnlyList<bool> ButtonsPressed,
    IReadOnlyList<bool> ButtonsReleased,
    Vector2 MousePosition,
    Vector2 MouseUiPosition,
    float Wheel)
{
    public static readonly InputFrame Empty = new(
        new HashSet<KeyboardKey>(), new HashSet<KeyboardKey>(), new HashSet<KeyboardKey>(), [], new bool[7], new bool[7], new bool[7],
        Vector2.Zero, Vector2.Zero, 0f);
}
