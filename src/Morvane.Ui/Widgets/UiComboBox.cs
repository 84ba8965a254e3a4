using Morvane.Ui.Packages;

namespace Morvane.Ui.Widgets;

/// <summary>
/// A drop-down: a button that shows the chosen option in its child "title" and, when clicked, opens a popup (the
/// component named by <see cref="DropdownUrl"/>, with a list child "list") of every option. The pointer entering,
/// leaving and clicking an option raise events whose data is that option's engine object.
/// </summary>
public sealed class UiComboBox : UiComponent
{
    private readonly List<string> items = [];
    private readonly List<string> values = [];
    private int selectedIndex = -1;
    private UiComponent? popup;
    private UiList? list;
    private UiController? states;

    public UiComboBox()
    {
        Opaque = true;
        OnClick.Add(Toggle);
        OnTouchBegin.Add(() => ShowState(UiButton.Down));
        OnTouchEnd.Add(() => ShowState(IsDropdownShown ? UiButton.Down : UiButton.Up));
    }

    /// <summary>The popup component's URL; it must hold a list named "list".</summary>
    public string DropdownUrl { get; set; } = "";

    /// <summary>The most options the popup shows at once.</summary>
    public int VisibleItemCount { get; set; } = 8;

    /// <summary>The texts of the options.</summary>
    public IReadOnlyList<string> Items
    {
        get => items;
        set
        {
            items.Clear();
            items.AddRange(value ?? []);
            if (selectedIndex >= items.Count)
            {
                selectedIndex = items.Count - 1;
            }

            ShowSelection();
        }
    }

    /// <summary>Values behind the options, where they differ from the texts.</summary>
    public IReadOnlyList<string> Values
    {
        get => values;
        set
        {
            values.Clear();
            values.AddRange(value ?? []);
        }
    }

    /// <summary>The chosen option, −1 for none. Setting it raises no event.</summary>
    public int SelectedIndex
    {
        get => selectedIndex;
        set
        {
            selectedIndex = Math.Clamp(value, -1, items.Count - 1);
            ShowSelection();
        }
    }

    /// <summary>The chosen option's text; empty for none.</summary>
    public string Text => selectedIndex >= 0 ? items[selectedIndex] : "";

    public string Value => selectedIndex >= 0 && selectedIndex < values.Count ? values[selectedIndex] : Text;

    public bool IsDropdownShown => popup is not null && Stage.Of(Runtime).IsPopupShown(popup);

    /// <summary>The player chose an option.</summary>
    public UiEventListener OnChanged => GetListener(UiEventKind.Changed);

    /// <summary>The pointer entered an option; the data is the option's engine object.</summary>
    public UiEventListener OnItemRollOver => GetListener(UiEventKind.ItemRollOver);

    public UiEventListener OnItemRollOut => GetListener(UiEventKind.ItemRollOut);

    /// <summary>An option was clicked; the data is the option's engine object.</summary>
    public UiEventListener OnItemClick => GetListener(UiEventKind.ClickItem);

    public void ShowDropdown()
    {
        if (items.Count == 0 || !EnsurePopup() || popup is null || list is null)
        {
            return;
        }

        list.RemoveChildrenToPool();
        for (var i = 0; i < items.Count; i++)
        {
            var item = list.AddItemFromPool();
            if (item is null)
            {
                break;
            }

            item.Data = i;
            item.OnRollOver.Add(ItemEntered);
            item.OnRollOut.Add(ItemLeft);
            if (item is UiButton button)
            {
                button.Title = items[i];
                button.Mode = ButtonMode.Radio;
                button.Selected = i == selectedIndex;
            }
            else if ((item as UiComponent)?.GetChild<UiText>("title") is { } title)
            {
                title.Text = items[i];
            }
        }

        var shown = Math.Min(items.Count, Math.Max(1, VisibleItemCount));
        var itemHeight = list.NumChildren > 0 ? list.GetChildAt(0).ActualHeight : 0f;
        var listHeight = (shown * itemHeight) + ((shown - 1) * list.LineGap);
        popup.SetSize(Width, popup.Height - list.Height + listHeight);
        var at = LocalToRoot(new Vector2(0, Height));
        Stage.Of(Runtime).ShowPopup(popup, at, this, () => ShowState(UiButton.Up));
        ShowState(UiButton.Down);
    }

    public void HideDropdown()
    {
        if (popup is not null)
        {
            Stage.Of(Runtime).HidePopup(popup);
        }
    }

    internal void Setup()
    {
        states = GetController(UiButton.StateController);
        ShowState(UiButton.Up);
        ShowSelection();
    }

    protected override void OnDispose()
    {
        HideDropdown();
        popup?.Dispose();
        popup = null;
        base.OnDispose();
    }

    private void Toggle()
    {
        if (IsDropdownShown)
        {
            HideDropdown();
        }
        else
        {
            ShowDropdown();
        }
    }

    private bool EnsurePopup()
    {
        if (popup is not null)
        {
            return true;
        }

        popup = UiPackages.Of(Runtime).CreateObjectFromUrl(DropdownUrl) as UiComponent;
        list = popup?.GetChild<UiList>("list");
        if (popup is null || list is null)
        {
            Runtime.Log.Warning($"Drop-down '{Name}' has no popup with a list at '{DropdownUrl}'.");
            popup?.Dispose();
            popup = null;
            return false;
        }

        list.OnClickItem.Add(ItemClicked);
        list.AddRelation(popup, RelationType.Size);
        return true;
    }

    private void ItemClicked(UiEventContext context)
    {
        if (context.Data is not UiObject { Data: int index } item)
        {
            return;
        }

        selectedIndex = index;
        ShowSelection();
        HideDropdown();
        OnChanged.Call();
        OnItemClick.Call(item.Entity);
    }

    private void ItemEntered(UiEventContext context)
    {
        if (context.Sender is UiObject item)
        {
            OnItemRollOver.Call(item.Entity);
        }
    }

    private void ItemLeft(UiEventContext context)
    {
        if (context.Sender is UiObject item)
        {
            OnItemRollOut.Call(item.Entity);
        }
    }

    private void ShowSelection()
    {
        if (GetChild<UiText>("title") is { } title)
        {
            title.Text = Text;
        }
    }

    private void ShowState(string page)
    {
        if (states is not null && states.GetPageIndex(page) >= 0)
        {
            states.SelectedPage = page;
        }
    }
}
