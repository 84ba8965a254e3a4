namespace Morvane.Engine.Input;

/// <summary>The names of the axes that <see cref="InputState.GetAxis"/> reads.</summary>
public static class Axis
{
    /// <summary>D or Right is +1, A or Left is −1, both or neither 0.</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>W or Up is +1, S or Down is −1.</summary>
    public const string Vertical = "Vertical";

    /// <summary>The pointer's sideways movement this frame, <see cref="InputState.PointerAxisPerPoint"/> per screen point.</summary>
    public const string MouseX = "Mouse X";

    /// <summary>The pointer's upward movement this frame.</summary>
    public const string MouseY = "Mouse Y";
}
