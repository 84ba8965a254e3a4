namespace Morvane.Ui.Display;

/// <summary>
/// The link from a display object's engine object back to the display object. When engine code destroys the
/// engine object, the display object ends with it.
/// </summary>
public sealed class UiNode : Component
{
    public UiObject? Owner { get; internal set; }

    protected override void OnDestroy() => Owner?.DisposeFromEngine();

    /// <summary>A copy of the engine object is no display object; only the original is linked.</summary>
    protected override void OnCloned(Component source) => Owner = null;
}

public static class UiNodeExtensions
{
    /// <summary>The display object behind an engine object, or none.</summary>
    public static UiObject? GetUiObject(this Entity? entity) =>
        entity.Exists() ? entity.GetComponent<UiNode>()?.Owner : null;
}
