/*
 * Static shortcuts that pass each call to the runner of the current runtime. The runner is kept in
 * the runtime's local storage, so tweens belong to a run and not to this class.
 */
namespace Morvane.Ui.Tweening;

/// <summary>Tweens of the engine run on this thread; see <see cref="TweenRunner"/>.</summary>
public static class Tweens
{
    public static TweenRunner Current => Of(Runtime.Current);

    /// <summary>
    /// Creates the runner through the runtime's local storage, where UiFrame looks it up to step
    /// it; a runner constructed elsewhere would not be found there.
    /// </summary>
    public static TweenRunner Of(Runtime runtime) => runtime.Local(static r => new TweenRunner(r));

    public static Tweener To(float start, float end, float duration) => Current.To(start, end, duration);

    public static Tweener To(Vector2 start, Vector2 end, float duration) => Current.To(start, end, duration);

    public static Tweener To(Vector3 start, Vector3 end, float duration) => Current.To(start, end, duration);

    public static Tweener To(Vector4 start, Vector4 end, float duration) => Current.To(start, end, duration);

    public static Tweener Delay(float seconds) => Current.Delay(seconds);

    public static void Kill(object target, bool complete = false) => Current.Kill(target, complete);

    public static bool IsTweening(object target) => Current.IsTweening(target);
}
