namespace Morvane.Ui;

/// <summary>
/// The UI's own camera, on the object "Stage Camera". It looks at the UI plane orthographically, one world unit
/// a screen pixel: its local x runs right from the screen's left edge and its local y up from the screen's top.
/// </summary>
public sealed class StageCamera : Component
{
    internal Stage? Stage { get; set; }

    /// <summary>A screen point (origin bottom left, in pixels; z ignored) as a world point on the UI plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var height = Stage?.ScreenHeight ?? 0;
        return Transform.TransformPoint(new Vector3(screenPoint.X, screenPoint.Y - height, 0f));
    }

    /// <summary>A world point as a screen point (origin bottom left, in pixels; z is 0 on the UI plane).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var height = Stage?.ScreenHeight ?? 0;
        var local = Transform.InverseTransformPoint(worldPoint);
        return new Vector3(local.X, local.Y + height, local.Z);
    }
}
