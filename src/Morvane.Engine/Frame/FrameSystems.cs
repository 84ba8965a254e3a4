namespace Morvane.Engine.Frame;

/// <summary>Where a frame system runs within the frame.</summary>
public enum FramePhase
{
    /// <summary>First: the window's or a test's input is read.</summary>
    Input,

    /// <summary>At every fixed step, after the fixed-step hooks: physics and trigger notifications.</summary>
    FixedStep,

    /// <summary>After step-wise tasks: navigation agents.</summary>
    Agents,

    /// <summary>After agents: animators and their clip events.</summary>
    Animation,

    /// <summary>After the after-frame hooks: tweens and the UI.</summary>
    Ui,

    /// <summary>After the UI: drawing.</summary>
    Draw,
}

/// <summary>A part of the platform layer that the frame drives at one phase.</summary>
public interface IFrameSystem
{
    void Run(Runtime runtime);
}
