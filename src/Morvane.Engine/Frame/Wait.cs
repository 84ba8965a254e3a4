namespace Morvane.Engine.Frame;

/// <summary>Anything a step-wise task can wait on by polling.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>What a step-wise task yields. A bare <c>yield return null</c> waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Resumes in the end-of-frame phase, after drawing.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    private protected Wait()
    {
    }

    public static Wait Seconds(float seconds) => new SecondsWait(seconds, real: false);

    /// <summary>Waits real seconds, unaffected by the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, real: true);

    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, until: true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, until: false);

    internal virtual void Begin(Runtime runtime)
    {
    }

    internal abstract bool Ready(Runtime runtime);

    internal sealed class EndOfFrameWait : Wait
    {
        internal override bool Ready(Runtime runtime) => true;
    }

    private sealed class SecondsWait(float seconds, bool real) : Wait
    {
        private double until;

        internal override void Begin(Runtime runtime) =>
            until = (real ? runtime.Time.RealTimeSinceStartup : runtime.Time.GameTime) + seconds;

        internal override bool Ready(Runtime runtime) =>
            (real ? runtime.Time.RealTimeSinceStartup : runtime.Time.GameTime) >= until;
    }

    private sealed class ConditionWait(Func<bool> condition, bool until) : Wait
    {
        internal override bool Ready(Runtime runtime) => condition() == until;
    }
}
