namespace Morvane.Engine.Input;

/// <summary>
/// The run's input as this frame sees it: keys, mouse, axes and touches, read from <see cref="Feed"/> at the start
/// of each frame. Edges are latched: a key pressed and released between two frames reads as down, held and up
/// in the one frame that follows.
/// </summary>
public sealed partial class InputState : IFrameSystem
{
    /// <summary>What one screen point of pointer movement adds to the "Mouse X" and "Mouse Y" axes.</summary>
    public const float PointerAxisPerPoint = 0.1f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<MouseButton>().Length;

    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] keyUp = new bool[KeyCount];
    private readonly bool[] buttonHeld = new bool[ButtonCount];
    private readonly bool[] buttonDown = new bool[ButtonCount];
    private readonly bool[] buttonUp = new bool[ButtonCount];
    private List<InputEvent> events = [];

    public InputFeed Feed { get; } = new();

    /// <summary>Where the pointer is, in screen points from the bottom left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the pointer moved during this frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches turned during this frame; y is the vertical wheel.</summary>
    public Vector2 MouseWheel { get; private set; }

    /// <summary>A key or mouse button is held (or was tapped since the last frame).</summary>
    public bool AnyKey { get; private set; }

    /// <summary>A key or mouse button went down since the last frame.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <summary>Held now, or pressed since the last frame even if already released.</summary>
    public bool GetKey(Key key) => keyHeld[(int)key] || keyDown[(int)key];

    public bool GetKeyDown(Key key) => keyDown[(int)key];

    public bool GetKeyUp(Key key) => keyUp[(int)key];

    public bool GetMouseButton(MouseButton button) => buttonHeld[(int)button] || buttonDown[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => buttonDown[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => buttonUp[(int)button];

    /// <summary>
    /// An axis by name (see <see cref="Axis"/>). Values are raw, not smoothed: keys give exactly −1, 0 or 1 from the
    /// frame they go down, so movement starts and stops with the key.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        Axis.Horizontal => Pair(Key.D, Key.Right) - Pair(Key.A, Key.Left),
        Axis.Vertical => Pair(Key.W, Key.Up) - Pair(Key.S, Key.Down),
        Axis.MouseX => PointerDelta().X * PointerAxisPerPoint,
        Axis.MouseY => PointerDelta().Y * PointerAxisPerPoint,
        _ => throw new ArgumentException($"No input axis is named \"{name}\".", nameof(name)),
    };

    /// <summary>Reads everything the feed has gathered since the last frame; the frame's input phase calls it.</summary>
    public void BeginFrame()
    {
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        MouseDelta = Vector2.Zero;
        MouseWheel = Vector2.Zero;
        AgeTouches();

        events = Feed.Take(events);
        foreach (var e in events)
        {
            Apply(e);
        }

        PublishTouches();
        AnyKey = AnyOf(keyHeld) || AnyOf(keyDown) || AnyOf(buttonHeld) || AnyOf(buttonDown);
        AnyKeyDown = AnyOf(keyDown) || AnyOf(buttonDown);
    }

    void IFrameSystem.Run(Runtime runtime) => BeginFrame();

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                Press(keyHeld, keyDown, e.Code);
                break;
            case InputEventKind.KeyUp:
                Release(keyHeld, keyUp, e.Code);
                break;
            case InputEventKind.MouseDown:
                Press(buttonHeld, buttonDown, e.Code);
                break;
            case InputEventKind.MouseUp:
                Release(buttonHeld, buttonUp, e.Code);
                break;
            case InputEventKind.MouseMove:
                MouseDelta += e.Value - MousePosition;
                MousePosition = e.Value;
                break;
            case InputEventKind.Wheel:
                MouseWheel += e.Value;
                break;
            default:
                ApplyTouch(e);
                break;
        }
    }

    // Key repeat from the window sends more presses while held; only the first is an edge.
    private static void Press(bool[] held, bool[] down, int code)
    {
        if (!held[code])
        {
            held[code] = true;
            down[code] = true;
        }
    }

    private static void Release(bool[] held, bool[] up, int code)
    {
        if (held[code])
        {
            held[code] = false;
            up[code] = true;
        }
    }

    private float Pair(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    // On a touch screen the first finger is the pointer.
    private Vector2 PointerDelta() => TouchCount > 0 ? GetTouch(0).Delta : MouseDelta;

    private static bool AnyOf(bool[] flags) => Array.IndexOf(flags, true) >= 0;
}

public static class InputRuntimeExtensions
{
    /// <summary>The run's input, read in the frame's input phase from its first use on.</summary>
    public static InputState Input(this Runtime runtime) => runtime.Local(r =>
    {
        var input = new InputState();
        r.AddSystem(FramePhase.Input, input);
        return input;
    });
}
