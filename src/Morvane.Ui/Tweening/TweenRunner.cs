/*
 * Creates tweens, keeps them in creation order and advances them when UiFrame calls Step.
 * Callbacks run in the middle of a step and may create or kill tweens, so new ones wait in a
 * second list while the stepping flag is set, and ended ones are removed only after the loop.
 * Searches and kills therefore look through both lists. Tweener sends its callbacks back through
 * Call, which contains their exceptions.
 */
namespace Morvane.Ui.Tweening;

/// <summary>The run's tweens, stepped once a frame in the UI phase.</summary>
public sealed class TweenRunner
{
    private readonly List<Tweener> active = [];
    private readonly List<Tweener> added = [];
    private readonly EngineLog log;
    private bool stepping;

    public TweenRunner(Runtime runtime)
    {
        // Ensure registers the frame system that calls Step; without it the tweens would be stored
        // but not advanced.
        log = runtime.Log;
        UiFrame.Ensure(runtime);
    }

    /// <summary>Tweens not yet ended, those made during this step included.</summary>
    public int Count => active.Count + added.Count;

    /// <summary>
    /// Every overload widens its values to Vector4, so one Tweener type serves all; the unused
    /// parts stay zero.
    /// </summary>
    public Tweener To(float start, float end, float duration) => Add(1, new Vector4(start, 0, 0, 0), new Vector4(end, 0, 0, 0), duration);

    public Tweener To(Vector2 start, Vector2 end, float duration) =>
        Add(2, new Vector4(start, 0, 0), new Vector4(end, 0, 0), duration);

    public Tweener To(Vector3 start, Vector3 end, float duration) => Add(3, new Vector4(start, 0), new Vector4(end, 0), duration);

    public Tweener To(Vector4 start, Vector4 end, float duration) => Add(4, start, end, duration);

    /// <summary>A tween of nothing: a timer whose completion runs after <paramref name="seconds"/>.</summary>
    public Tweener Delay(float seconds) => Add(0, Vector4.Zero, Vector4.Zero, seconds).SetEase(Ease.Linear);

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Find(active, target) is not null || Find(added, target) is not null;
    }

    /// <summary>The first running tween of <paramref name="target"/>, or none.</summary>
    public Tweener? GetTween(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Find(active, target) ?? Find(added, target);
    }

    /// <summary>Kills every running tween of <paramref name="target"/>, completing each when asked.</summary>
    public void Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        KillIn(active, target, complete);
        KillIn(added, target, complete);
    }

    /// <summary>Advances every tween; tweens made while this runs start with the next step.</summary>
    public void Step(float deltaTime, float unscaledDeltaTime)
    {
        stepping = true;
        try
        {
            // A callback that kills a tween only marks it, and one that creates a tween adds to
            // the other list, so these indexes stay valid.
            var count = active.Count;
            for (var i = 0; i < count; i++)
            {
                active[i].Step(deltaTime, unscaledDeltaTime);
            }
        }
        finally
        {
            stepping = false;
        }

        // Ended tweens go first, then the waiting ones join. One killed while waiting still moves
        // over, and the next step drops it.
        active.RemoveAll(static t => !t.IsRunning);
        active.AddRange(added);
        added.Clear();
    }

    /// <summary>
    /// A throwing callback is logged and swallowed, so the tween finishes its own bookkeeping and
    /// the remaining tweens still advance.
    /// </summary>
    internal void Call(Action<Tweener> action, Tweener tween)
    {
        try
        {
            action(tween);
        }
        catch (Exception ex)
        {
            log.Exception(ex, "tween callback");
        }
    }

    private Tweener Add(int dimensions, Vector4 start, Vector4 end, float duration)
    {
        var t = new Tweener(this, dimensions, start, end, duration);
        (stepping ? added : active).Add(t);
        return t;
    }

    /// <summary>
    /// Matches by Equals, not by reference, so equal value-type targets match too. Ended tweens
    /// still listed are skipped, and a tween without a target cannot match.
    /// </summary>
    private static Tweener? Find(List<Tweener> list, object target)
    {
        foreach (var t in list)
        {
            if (t.IsRunning && Equals(t.Target, target))
            {
                return t;
            }
        }

        return null;
    }

    private static void KillIn(List<Tweener> list, object target, bool complete)
    {
        // Indexed because completing a tween runs callbacks that may append to this list, which
        // would make a foreach throw. Count is read again each pass, so a tween appended for the
        // same target is killed as well.
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsRunning && Equals(t.Target, target))
            {
                t.Kill(complete);
            }
        }
    }
}
