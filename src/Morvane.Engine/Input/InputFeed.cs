namespace Morvane.Engine.Input;

internal enum InputEventKind
{
    KeyDown,
    KeyUp,
    MouseMove,
    MouseDown,
    MouseUp,
    Wheel,
    TouchBegin,
    TouchMove,
    TouchEnd,
    TouchCancel,
}

internal readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Value);

/// <summary>
/// Where input enters a run: the desktop host fills it from its window whenever it polls, a test fills it by hand.
/// Events are kept in order until the next frame reads them, so a press and release between two frames both count.
/// Positions are screen points with the origin bottom left. Callable from any thread.
/// </summary>
public sealed class InputFeed
{
    private readonly Lock gate = new();
    private List<InputEvent> pending = [];

    public void PressKey(Key key) => Add(InputEventKind.KeyDown, (int)key, default);

    public void ReleaseKey(Key key) => Add(InputEventKind.KeyUp, (int)key, default);

    /// <summary>A press and a release, as a quick tap between two frames gives.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    public void MoveMouse(Vector2 position) => Add(InputEventKind.MouseMove, 0, position);

    public void PressMouse(MouseButton button) => Add(InputEventKind.MouseDown, (int)button, default);

    public void ReleaseMouse(MouseButton button) => Add(InputEventKind.MouseUp, (int)button, default);

    /// <summary>Moves the pointer to <paramref name="position"/>, then presses and releases the button there.</summary>
    public void Click(MouseButton button, Vector2 position)
    {
        MoveMouse(position);
        PressMouse(button);
        ReleaseMouse(button);
    }

    /// <summary>Wheel movement in notches; y is the usual vertical wheel, positive away from the user.</summary>
    public void ScrollWheel(Vector2 delta) => Add(InputEventKind.Wheel, 0, delta);

    public void BeginTouch(int id, Vector2 position) => Add(InputEventKind.TouchBegin, id, position);

    public void MoveTouch(int id, Vector2 position) => Add(InputEventKind.TouchMove, id, position);

    public void EndTouch(int id) => Add(InputEventKind.TouchEnd, id, default);

    public void CancelTouch(int id) => Add(InputEventKind.TouchCancel, id, default);

    /// <summary>Hands every pending event over in order and keeps <paramref name="spare"/> for the next ones.</summary>
    internal List<InputEvent> Take(List<InputEvent> spare)
    {
        spare.Clear();
        lock (gate)
        {
            (pending, spare) = (spare, pending);
        }

        return spare;
    }

    private void Add(InputEventKind kind, int code, Vector2 value)
    {
        lock (gate)
        {
            pending.Add(new InputEvent(kind, code, value));
        }
    }
}
