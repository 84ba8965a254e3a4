namespace Morvane.Ui;

public sealed partial class Stage
{
    /// <summary>Popups go above everything else on the root.</summary>
    public const int PopupSortingOrder = 10000;

    private readonly List<(UiObject Popup, UiObject? Owner, Action? Closed)> popups = [];

    public bool IsPopupShown(UiObject popup) => popups.Exists(p => p.Popup == popup);

    /// <summary>
    /// Shows <paramref name="popup"/> above the UI at a point of the root; a touch outside it (and outside its
    /// <paramref name="owner"/>, which handles its own touches) closes it again, and <paramref name="closed"/> runs then.
    /// </summary>
    public void ShowPopup(UiObject popup, Vector2 rootPosition, UiObject? owner = null, Action? closed = null)
    {
        ArgumentNullException.ThrowIfNull(popup);
        HidePopup(popup);
        popups.Add((popup, owner, closed));
        popup.SortingOrder = PopupSortingOrder;
        Root.AddChild(popup);
        popup.SetXY(rootPosition.X, rootPosition.Y);
    }

    public void HidePopup(UiObject popup)
    {
        var i = popups.FindIndex(p => p.Popup == popup);
        if (i < 0)
        {
            return;
        }

        var closed = popups[i].Closed;
        popups.RemoveAt(i);
        popup.RemoveFromParent();
        closed?.Invoke();
    }

    private void ClosePopupsOutside(UiObject? target)
    {
        for (var i = popups.Count - 1; i >= 0; i--)
        {
            var (popup, owner, _) = popups[i];
            if (!IsWithin(target, popup) && (owner is null || !IsWithin(target, owner)))
            {
                HidePopup(popup);
            }
        }
    }

    private void PopupDisposed(UiObject obj) => popups.RemoveAll(p => p.Popup == obj);

    private static bool IsWithin(UiObject? target, UiObject container)
    {
        for (var o = target; o is not null; o = o.Parent)
        {
            if (o == container)
            {
                return true;
            }
        }

        return false;
    }
}
