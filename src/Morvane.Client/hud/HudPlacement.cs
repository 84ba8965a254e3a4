using Morvane.Ui;
using Morvane.Ui.Display;

namespace Morvane.Hud;

/// <summary>Where a point of the main camera's screen lies in a UI layer.</summary>
internal static class HudPlacement
{
    /// <summary>A screen point (origin bottom left, pixels) in <paramref name="layer"/>'s coordinates (origin top left, y down); the UI root's without a layer.</summary>
    public static Vector2 ScreenToLocal(UiComponent? layer, Vector3 screen)
    {
        var stage = Stage.Current;
        var stagePoint = stage.ScreenToStage(new Vector2(screen.X, screen.Y));
        return (layer ?? stage.Root).GlobalToLocal(stagePoint);
    }
}
