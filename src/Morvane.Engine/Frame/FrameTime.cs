namespace Morvane.Engine.Frame;

/// <summary>The run's clocks as the current frame sees them.</summary>
public sealed class FrameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>No single frame advances game time by more than this, so a stall does not jump the world.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private readonly double start;
    private double lastRealNow;

    internal FrameTime(double now)
    {
        start = now;
        lastRealNow = now;
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the run began, as of this frame.</summary>
    public float GameTime { get; private set; }

    public float UnscaledTime { get; private set; }

    /// <summary>Real seconds since the run began, read from the clock at the moment of asking.</summary>
    public float RealTimeSinceStartup => (float)(RealNow() - start);

    public int FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Frames a second the host paces to; −1 runs as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>True while fixed-step hooks run; <see cref="DeltaTime"/> then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    internal Func<double>? ClockReader { get; set; }

    internal double FixedAccumulator { get; set; }

    internal float FrameDeltaTime { get; private set; }

    internal void BeginFrame(double now)
    {
        var unscaled = (float)Math.Clamp(now - lastRealNow, 0, MaximumDeltaTime);
        lastRealNow = now;
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        FrameDeltaTime = DeltaTime;
        GameTime += DeltaTime;
        UnscaledTime += unscaled;
        FrameCount++;
    }

    internal void EnterFixedStep()
    {
        InFixedStep = true;
        DeltaTime = FixedDeltaTime;
    }

    internal void LeaveFixedStep()
    {
        InFixedStep = false;
        DeltaTime = FrameDeltaTime;
    }

    private double RealNow() => ClockReader?.Invoke() ?? lastRealNow;
}
