/*
 * Starts tweens from a property's current value and writes each step through the ordinary setters,
 * so transforms, relations and events follow as in direct assignment, while SetTarget(this) lets
 * ReleaseResources kill them on disposal.
 */
namespace Morvane.Ui.Display;

public partial class UiObject
{
    /// <summary>Moves to <paramref name="end"/> over <paramref name="duration"/> seconds; the tween targets this object.</summary>
    public Tweener TweenMove(Vector2 end, float duration) =>
        Tweens.Of(Runtime).To(Position, end, duration).SetTarget(this).OnUpdate(t => SetXY(t.Value.X, t.Value.Y));

    public Tweener TweenScale(Vector2 end, float duration) =>
        Tweens.Of(Runtime).To(Scale, end, duration).SetTarget(this).OnUpdate(t => SetScale(t.Value.X, t.Value.Y));

    public Tweener TweenFade(float end, float duration) =>
        Tweens.Of(Runtime).To(Alpha, end, duration).SetTarget(this).OnUpdate(t => Alpha = t.Float);

    public Tweener TweenRotate(float end, float duration) =>
        Tweens.Of(Runtime).To(Rotation, end, duration).SetTarget(this).OnUpdate(t => Rotation = t.Float);

    /// <summary>
    /// Reading Size runs EnsureSizeCorrect first, so the tween starts from the corrected size.
    /// </summary>
    public Tweener TweenResize(Vector2 end, float duration) =>
        Tweens.Of(Runtime).To(Size, end, duration).SetTarget(this).OnUpdate(t => SetSize(t.Value.X, t.Value.Y));
}
