using Morvane.Ui.Packages;

namespace Morvane.Ui;

/// <summary>
/// Shows a component of a package on the screen for as long as its engine object is active; set with the scene
/// or by code. The component sits on the stage root at the panel's sorting order.
/// </summary>
public sealed class UiPanel : Component
{
    public string packageName = "";
    public string componentName = "";
    public int sortingOrder;

    /// <summary>Sizes the component to the screen and keeps it so.</summary>
    public bool fitScreen;

    private UiComponent? ui;
    private string tried = "";

    /// <summary>The component shown, made on first use; none when the package or the component is missing.</summary>
    public UiComponent? Ui
    {
        get
        {
            if (ui is null && tried != packageName + "/" + componentName)
            {
                Create();
            }

            return ui is { IsDisposed: false } ? ui : null;
        }
    }

    public void SetSortingOrder(int order)
    {
        sortingOrder = order;
        if (ui is { IsDisposed: false })
        {
            ui.SortingOrder = order;
        }
    }

    protected override void OnEnable()
    {
        if (packageName.Length > 0 && Ui is { } shown)
        {
            shown.Visible = true;
        }
    }

    protected override void OnDisable()
    {
        if (ui is { IsDisposed: false })
        {
            ui.Visible = false;
        }
    }

    protected override void OnDestroy()
    {
        ui?.Dispose();
        ui = null;
    }

    private void Create()
    {
        if (packageName.Length == 0 || componentName.Length == 0)
        {
            return;
        }

        // A failed attempt is not repeated every frame; changing the names tries again.
        tried = packageName + "/" + componentName;
        var packages = UiPackages.Of(Runtime);
        var package = packages.GetOrResolve(packageName);
        if (package is null)
        {
            Runtime.Log.Error($"UI panel on '{Entity.Name}': no UI package '{packageName}'.");
            return;
        }

        ui = packages.CreateObject(package.Name, componentName) as UiComponent;
        if (ui is null)
        {
            Runtime.Log.Error($"UI panel on '{Entity.Name}': package '{packageName}' has no component '{componentName}'.");
            return;
        }

        var root = Stage.Of(Runtime).Root;
        ui.SortingOrder = sortingOrder;
        if (fitScreen)
        {
            ui.SetSize(root.Width, root.Height);
            ui.AddRelation(root, RelationType.Size);
        }

        ui.Visible = IsActiveAndEnabled;
        root.AddChild(ui);
    }
}

/// <summary>Sets the stage's content scale from a design size when its object becomes active.</summary>
public sealed class ContentScaler : Component
{
    public int designResolutionX = 1334;
    public int designResolutionY = 750;
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>Applies the fields now; call after changing them while active.</summary>
    public void ApplyChange() => Stage.Of(Runtime).SetContentScale(designResolutionX, designResolutionY, screenMatchMode);

    protected override void OnEnable() => ApplyChange();
}
