/*
 * Tracks one touch at a time on the stick's touch area and turns it into thumb placement and
 * offset events. The field touchID holds the tracked touch from OnTouchBegin to OnTouchEnd, with
 * -1 for none, and the handlers drop events of other fingers. Two origins are in play: PlaceThumb
 * works from the rest centre, while onMove reports from the touch-down point. On release a tween
 * carries the thumb home, and a new touch or Dispose kills it.
 */
using Morvane.Ui.Display;
using Morvane.Ui.Tweening;
using Morvane.Ui.Widgets;

namespace Morvane.Hud;

/// <summary>
/// The fixed-base stick of the main view: the thumb follows the touch within a circle around its rest place, and the
/// moves are reported as offsets from where the touch came down.
/// </summary>
public sealed class JoyStickModule
{
    public const float Radius = 75f;
    public const float RestAlpha = 0.35f;
    public const float DragAlpha = 1f;
    public const float ReturnSeconds = 0.3f;

    public UiButton? button;
    public UiObject? touchArea;
    public UiImage? bg;
    public UiImage? circle;
    public UiLoader? gLoader;
    public float centerX;
    public float centerY;
    public int touchID = -1;
    public Tweener? tweener;
    public UiComponent mainView;
    public float lastTouchX;
    public float lastTouchY;
    /// <summary>
    /// PlaceThumb reads this field, not the constant, so a change here takes effect with the next
    /// placement.
    /// </summary>
    public float radius = Radius;

    /// <summary>Each move of the tracked touch, with the offset (a <see cref="Vector2"/>) from its touch-down point.</summary>
    public readonly UiEventListener onMove;

    /// <summary>The tracked touch ended.</summary>
    public readonly UiEventListener onEnd;

    public JoyStickModule(UiComponent mainView)
    {
        ArgumentNullException.ThrowIfNull(mainView);
        this.mainView = mainView;
        onMove = new UiEventListener(this, "onMove");
        onEnd = new UiEventListener(this, "onEnd");
        // Children are looked up by name and cast; one that is missing or of another type stays
        // null, and the steps that need it are skipped.
        button = mainView.GetChild("joystick") as UiButton;
        touchArea = mainView.GetChild("joystick_touch");
        bg = mainView.GetChild("bg") as UiImage;
        circle = mainView.GetChild("joystick_center") as UiImage;
        gLoader = mainView.GetChild("arrow") as UiLoader;
        if (button is not null)
        {
            button.ChangeStateOnClick = false;
            // The button's place at construction becomes the rest centre and is not read again
            // afterwards.
            centerX = button.X;
            centerY = button.Y;
        }

        if (gLoader is not null)
        {
            gLoader.Visible = false;
        }

        if (touchArea is not null)
        {
            touchArea.OnTouchBegin.Add(OnTouchBegin);
            touchArea.OnTouchMove.Add(OnTouchMove);
            touchArea.OnTouchEnd.Add(OnTouchEnd);
        }

        SetAlpha(RestAlpha);
    }

    /// <summary>Stops hearing the touch area and the thumb's return.</summary>
    public void Dispose()
    {
        if (touchArea is { IsDisposed: false })
        {
            touchArea.OnTouchBegin.Remove(OnTouchBegin);
            touchArea.OnTouchMove.Remove(OnTouchMove);
            touchArea.OnTouchEnd.Remove(OnTouchEnd);
        }

        tweener?.Kill();
        tweener = null;
        onMove.Clear();
        onEnd.Clear();
    }

    private void OnTouchBegin(UiEventContext context)
    {
        if (touchID != -1)
        {
            return;
        }

        if (button is not null)
        {
            button.Selected = true;
        }

        if (gLoader is not null)
        {
            gLoader.Visible = true;
        }

        touchID = context.InputEvent.TouchId;
        // A thumb still gliding back would otherwise pull against the new placement.
        tweener?.Kill();
        tweener = null;
        var p = mainView.GlobalToLocal(context.InputEvent.Position);
        PlaceThumb(p.X - centerX, p.Y - centerY);
        lastTouchX = p.X;
        lastTouchY = p.Y;
        context.CaptureTouch();
        SetAlpha(RestAlpha);
    }

    private void OnTouchMove(UiEventContext context)
    {
        if (touchID == -1 || touchID != context.InputEvent.TouchId)
        {
            return;
        }

        var p = mainView.GlobalToLocal(context.InputEvent.Position);
        PlaceThumb(p.X - centerX, p.Y - centerY);
        // With the centre at x 100, a touch that came down at 120 and moved to 150 puts the thumb
        // 50 from the centre but reports 30.
        onMove.Call(new Vector2(p.X - lastTouchX, p.Y - lastTouchY));
        SetAlpha(DragAlpha);
    }

    private void OnTouchEnd(UiEventContext context)
    {
        if (touchID == -1 || touchID != context.InputEvent.TouchId)
        {
            return;
        }

        // Freed before the return starts, so a new touch is accepted while the thumb is still on
        // its way.
        touchID = -1;
        if (gLoader is not null)
        {
            gLoader.Visible = false;
        }

        if (circle is not null)
        {
            tweener = circle.TweenMove(new Vector2(centerX, centerY), ReturnSeconds).OnComplete(() =>
            {
                // The button may have been disposed during the 0.3 seconds of the return.
                if (button is { IsDisposed: false })
                {
                    button.Selected = false;
                }

                tweener = null;
            });
        }

        onEnd.Call();
        SetAlpha(RestAlpha);
    }

    /// <summary>Puts the thumb at the offset from the rest place, kept within the circle, and turns the arrow to it.</summary>
    private void PlaceThumb(float dx, float dy)
    {
        var angle = MathF.Atan2(dy, dx);
        if (gLoader is not null)
        {
            // An offset along positive x gives a rotation of 90, one along negative y gives 0.
            gLoader.Rotation = (angle * 180f / MathF.PI) + 90f;
        }

        var maxX = radius * MathF.Cos(angle);
        var maxY = radius * MathF.Sin(angle);
        // Both limits lie on the circle at the offset's own angle, so the two tests cut in
        // together and the direction is kept. An offset of (90, 120) is 150 long; at radius 75 the
        // limits are 45 and 60, and the thumb lands there. An offset of (30, 40) is within both
        // and stays as it is.
        if (MathF.Abs(dx) > MathF.Abs(maxX))
        {
            dx = maxX;
        }

        if (MathF.Abs(dy) > MathF.Abs(maxY))
        {
            dy = maxY;
        }

        circle?.SetXY(centerX + dx, centerY + dy);
    }

    private void SetAlpha(float alpha)
    {
        if (button is not null)
        {
            button.Alpha = alpha;
        }

        if (touchArea is not null)
        {
            touchArea.Alpha = alpha;
        }

        if (circle is not null)
        {
            circle.Alpha = alpha;
        }
    }
}
