namespace Morvane.Ui.Tweening;

/// <summary>
/// One running tween of one to four numbers. Made by <see cref="Tweens"/>; its setters return it, so a tween reads
/// as one chain. It is stepped in the UI phase of the frame by game time, or by real time when asked.
/// </summary>
public sealed class Tweener
{
    /// <summary>Slack for the end test, so that a duration made of whole frames ends on its last frame.</summary>
    private const double EndSlack = 1e-5;

    private readonly TweenRunner runner;
    private Action<Tweener>? onUpdate;
    private Action<Tweener>? onComplete;
    private double elapsed;

    internal Tweener(TweenRunner runner, int dimensions, Vector4 start, Vector4 end, float duration)
    {
        this.runner = runner;
        Dimensions = dimensions;
        StartValue = start;
        EndValue = end;
        Value = start;
        Duration = MathF.Max(0f, duration);
    }

    public int Dimensions { get; }

    public Vector4 StartValue { get; }

    public Vector4 EndValue { get; }

    /// <summary>The current value; the first <see cref="Dimensions"/> parts are used.</summary>
    public Vector4 Value { get; private set; }

    public float Float => Value.X;

    public Vector2 Vector2 => new(Value.X, Value.Y);

    public Vector3 Vector3 => new(Value.X, Value.Y, Value.Z);

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>How many times the tween plays; −1 plays for ever.</summary>
    public int Loops { get; private set; } = 1;

    public bool Yoyo { get; private set; }

    /// <summary>What the tween animates, so that it can be found and killed with it.</summary>
    public object? Target { get; private set; }

    public bool IgnoreTimeScale { get; private set; }

    public object? UserData { get; set; }

    /// <summary>Seconds since the tween began, its delay included.</summary>
    public float Elapsed => (float)elapsed;

    public bool IsCompleted { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsRunning => !IsCompleted && !IsKilled;

    public Tweener SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tweener SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1 for ever); with <paramref name="yoyo"/> every second play runs backwards.</summary>
    public Tweener SetLoops(int loops, bool yoyo = false)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        Yoyo = yoyo;
        return this;
    }

    public Tweener SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tweener SetIgnoreTimeScale(bool value)
    {
        IgnoreTimeScale = value;
        return this;
    }

    public Tweener SetUserData(object? data)
    {
        UserData = data;
        return this;
    }

    /// <summary>Called after every step with the new value; replaces the one set before.</summary>
    public Tweener OnUpdate(Action<Tweener>? action)
    {
        onUpdate = action;
        return this;
    }

    /// <summary>Called once when the tween ends by itself or is killed with completion; replaces the one set before.</summary>
    public Tweener OnComplete(Action? action)
    {
        onComplete = action is null ? null : _ => action();
        return this;
    }

    public Tweener OnComplete(Action<Tweener>? action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsRunning)
        {
            return;
        }

        if (complete)
        {
            Finish();
        }
        else
        {
            IsKilled = true;
        }
    }

    /// <summary>Advances by the frame; false once the tween has ended.</summary>
    internal bool Step(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsRunning)
        {
            return false;
        }

        elapsed += IgnoreTimeScale ? unscaledDeltaTime : deltaTime;
        var played = elapsed - Delay;
        if (played < 0)
        {
            return true;
        }

        if (Loops > 0 && played + EndSlack >= (double)Duration * Loops)
        {
            Finish();
            return false;
        }

        if (Duration <= 0f)
        {
            // An endless zero-length tween has nowhere to go but its end.
            Apply(EndValue);
            return IsRunning;
        }

        var loop = (long)(played / Duration);
        var into = played - (loop * (double)Duration);
        var within = (float)(into / Duration);
        if (loop > 0 && into < EndSlack)
        {
            // Right on a loop's end: show that end; the next loop moves on from the next frame.
            loop--;
            within = 1f;
        }

        var backwards = Yoyo && loop % 2 == 1;
        Apply(Lerp(Easing.Evaluate(Ease, backwards ? 1f - within : within)));
        return IsRunning;
    }

    private void Finish()
    {
        var endsAtStart = Yoyo && Loops > 0 && Loops % 2 == 0;
        Apply(endsAtStart ? StartValue : EndValue);
        if (IsKilled)
        {
            return;
        }

        IsCompleted = true;
        if (onComplete is not null)
        {
            runner.Call(onComplete, this);
        }
    }

    private void Apply(Vector4 value)
    {
        Value = value;
        if (onUpdate is not null)
        {
            runner.Call(onUpdate, this);
        }
    }

    private Vector4 Lerp(float t) => StartValue + ((EndValue - StartValue) * t);
}
