namespace Morvane.Engine.Input;

public enum TouchPhase
{
    /// <summary>The finger came down in this frame.</summary>
    Began,
    Moved,
    Stationary,

    /// <summary>The finger was lifted; the touch is gone in the next frame.</summary>
    Ended,

    /// <summary>The system took the touch away; it is gone in the next frame.</summary>
    Cancelled,
}

/// <summary>One finger on the screen as the current frame sees it; positions in screen points, origin bottom left.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position, Vector2 Delta);
