using Morvane.Engine.Input;

namespace Morvane.Desktop.Window;

/// <summary>
/// Hands the window's pointer to the run's input: as the mouse on the desktop kinds, and as one finger on the phone
/// kind, so that the phone's touch branches run from real pointer events. The left button puts the finger down where
/// the pointer is, the pointer's moves while it is down move it, the release lifts it; a phone has no hovering
/// pointer and no other buttons, so those are not handed on.
/// </summary>
internal sealed class WindowPointer(InputFeed? feed, bool asTouch)
{
    /// <summary>The id of the one finger: phones number their first finger 0.</summary>
    public const int TouchId = 0;

    private Vector2 at;
    private bool touching;

    public void Move(Vector2 point)
    {
        at = point;
        if (!asTouch)
        {
            feed?.MoveMouse(point);
        }
        else if (touching)
        {
            feed?.MoveTouch(TouchId, point);
        }
    }

    public void Press(MouseButton button)
    {
        if (!asTouch)
        {
            feed?.PressMouse(button);
        }
        else if (button == MouseButton.Left && !touching)
        {
            touching = true;
            feed?.BeginTouch(TouchId, at);
        }
    }

    public void Release(MouseButton button)
    {
        if (!asTouch)
        {
            feed?.ReleaseMouse(button);
        }
        else if (button == MouseButton.Left && touching)
        {
            touching = false;
            feed?.EndTouch(TouchId);
        }
    }
}
