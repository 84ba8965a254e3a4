namespace Morvane.Ui.Transitions;

/// <summary>What a keyframe of a transition changes.</summary>
public enum TransitionProperty
{
    /// <summary>Position, two numbers.</summary>
    XY,

    /// <summary>Scale, two numbers.</summary>
    Scale,
    Alpha,

    /// <summary>Degrees, clockwise.</summary>
    Rotation,

    /// <summary>The colour of an image, loader or text: red, green, blue, alpha.</summary>
    Colour,
}

/// <summary>
/// A keyframe of a transition: at <see cref="Time"/> its target's property goes from <see cref="From"/> to
/// <see cref="To"/> over <see cref="Duration"/> (at once when that is 0). Until its first keyframe a property is
/// left as it is; after a keyframe ends it stays at its end value.
/// </summary>
public sealed record TransitionItem(
    float Time,
    string Target,
    TransitionProperty Property,
    float Duration,
    Vector4 From,
    Vector4 To,
    Ease Ease = Ease.Linear);

/// <summary>A named animation of a component's children, authored with the component and played by name.</summary>
public sealed class UiTransition
{
    private readonly TransitionItem[] items;
    private readonly UiObject?[] targets;
    private Tweener? driver;
    private Action? onComplete;

    public UiTransition(UiComponent owner, string name, IEnumerable<TransitionItem> keyframes)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Owner = owner;
        Name = name;
        items = [.. keyframes.OrderBy(i => i.Time)];
        targets = new UiObject?[items.Length];
        foreach (var item in items)
        {
            TotalDuration = MathF.Max(TotalDuration, item.Time + item.Duration);
        }
    }

    public string Name { get; }

    public UiComponent Owner { get; }

    public IReadOnlyList<TransitionItem> Items => items;

    /// <summary>Seconds from the first keyframe's start to the last one's end.</summary>
    public float TotalDuration { get; }

    public bool IsPlaying => driver is { IsRunning: true };

    public void Play(Action? completed = null) => Play(1, 0f, completed);

    /// <summary>
    /// Plays <paramref name="times"/> times (−1 for ever) after <paramref name="delay"/> seconds, then calls
    /// <paramref name="completed"/>. A transition already playing starts again.
    /// </summary>
    public void Play(int times, float delay, Action? completed)
    {
        driver?.Kill();
        ResolveTargets();
        onComplete = completed;
        driver = Tweens.Of(Owner.Runtime)
            .To(0f, TotalDuration, TotalDuration)
            .SetEase(Ease.Linear)
            .SetDelay(delay)
            .SetLoops(times)
            .SetTarget(this)
            .OnUpdate(t => Evaluate(t.Float))
            .OnComplete(Completed);
    }

    /// <summary>Stops playing; by default every property jumps to its end and the completion is not called.</summary>
    public void Stop(bool setToComplete = true, bool processCallback = false)
    {
        if (driver is not { IsRunning: true } running)
        {
            return;
        }

        running.Kill();
        driver = null;
        if (setToComplete)
        {
            Evaluate(TotalDuration);
        }

        var completed = onComplete;
        onComplete = null;
        if (processCallback)
        {
            completed?.Invoke();
        }
    }

    /// <summary>Sets every property to what the keyframes say at <paramref name="time"/>.</summary>
    internal void Evaluate(float time)
    {
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            var target = targets[i];
            if (target is null || target.IsDisposed || item.Time > time || !IsLastStarted(i, time))
            {
                continue;
            }

            var value = item.To;
            if (item.Duration > 0f && time < item.Time + item.Duration)
            {
                var p = Easing.Evaluate(item.Ease, (time - item.Time) / item.Duration);
                value = item.From + ((item.To - item.From) * p);
            }

            Apply(target, item.Property, value);
        }
    }

    private void Completed()
    {
        driver = null;
        var completed = onComplete;
        onComplete = null;
        completed?.Invoke();
    }

    /// <summary>Whether no later keyframe of the same target and property has started by <paramref name="time"/>.</summary>
    private bool IsLastStarted(int index, float time)
    {
        var item = items[index];
        for (var j = index + 1; j < items.Length; j++)
        {
            var other = items[j];
            if (other.Time > time)
            {
                break;
            }

            if (other.Property == item.Property && targets[j] == targets[index])
            {
                return false;
            }
        }

        return true;
    }

    private void ResolveTargets()
    {
        for (var i = 0; i < items.Length; i++)
        {
            var name = items[i].Target;
            targets[i] = name.Length == 0 ? Owner : Owner.GetChildByPath(name);
        }
    }

    private static void Apply(UiObject target, TransitionProperty property, Vector4 v)
    {
        switch (property)
        {
            case TransitionProperty.XY:
                target.SetXY(v.X, v.Y);
                break;
            case TransitionProperty.Scale:
                target.SetScale(v.X, v.Y);
                break;
            case TransitionProperty.Alpha:
                target.Alpha = v.X;
                break;
            case TransitionProperty.Rotation:
                target.Rotation = v.X;
                break;
            case TransitionProperty.Colour when target is IColoured coloured:
                coloured.Colour = new Colour(v.X, v.Y, v.Z, v.W);
                break;
        }
    }
}
