using Morvane.Ui;
using Raylib_cs;

namespace Morvane.Desktop.Ui;

/// <summary>
/// Tells the stage, at the start of every frame, the window's size, where the mouse is, its left button as touch 0,
/// and the characters and editing keys typed since the last frame.
/// </summary>
public sealed class RaylibUiInput(Stage stage) : IFrameSystem
{
    public const int MouseTouchId = 0;

    private static readonly (KeyboardKey Key, UiKey As)[] Keys =
    [
        (KeyboardKey.Backspace, UiKey.Backspace),
        (KeyboardKey.Delete, UiKey.Delete),
        (KeyboardKey.Left, UiKey.Left),
        (KeyboardKey.Right, UiKey.Right),
        (KeyboardKey.Home, UiKey.Home),
        (KeyboardKey.End, UiKey.End),
        (KeyboardKey.Enter, UiKey.Enter),
        (KeyboardKey.KpEnter, UiKey.Enter),
    ];

    private bool held;

    public void Run(Runtime runtime)
    {
        var height = Raylib.GetScreenHeight();
        stage.SetScreenSize(Raylib.GetScreenWidth(), height);
        var input = stage.Input;
        var mouse = Raylib.GetMousePosition();

        // Screen points count from the bottom.
        var point = new Vector2(mouse.X, height - mouse.Y);
        input.Hover(point);

        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed && !held)
        {
            input.PointerDown(MouseTouchId, point);
            held = true;
        }
        else if (held)
        {
            input.PointerMove(MouseTouchId, point);
        }

        // A press and release inside one frame is still a click.
        if (held && (released || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            input.PointerUp(MouseTouchId, point);
            held = false;
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            input.TypeCharacter(c);
        }

        foreach (var (key, uiKey) in Keys)
        {
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key))
            {
                input.PressKey(uiKey);
            }
        }
    }
}
