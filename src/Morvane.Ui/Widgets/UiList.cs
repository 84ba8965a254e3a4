using Morvane.Ui.Packages;

namespace Morvane.Ui.Widgets;

public enum ListLayout
{
    SingleColumn,
    SingleRow,

    /// <summary>Left to right, wrapping to a new row at the list's width.</summary>
    FlowHorizontal,

    /// <summary>Top to bottom, wrapping to a new column at the list's height.</summary>
    FlowVertical,
}

/// <summary>
/// A component that lays its items out in a row, a column or a flow, and keeps the items it removes in a pool by
/// their URL so that adding one again reuses them.
/// </summary>
public sealed class UiList : UiComponent
{
    private readonly Dictionary<string, Stack<UiObject>> pool = new(StringComparer.Ordinal);
    private bool laying;

    public UiList()
    {
        Opaque = true;
    }

    /// <summary>The URL of the items made when none is named.</summary>
    public string DefaultItem { get; set; } = "";

    public ListLayout Layout { get; set; }

    public float LineGap { get; set; }

    public float ColumnGap { get; set; }

    /// <summary>Called for each item when <see cref="NumItems"/> is set: index, item.</summary>
    public Action<int, UiObject>? ItemRenderer { get; set; }

    /// <summary>A click on an item; the data is the item.</summary>
    public UiEventListener OnClickItem => GetListener(UiEventKind.ClickItem);

    /// <summary>The number of items; setting it adds items from the pool or returns the extra ones, then renders each.</summary>
    public int NumItems
    {
        get => NumChildren;
        set
        {
            value = Math.Max(0, value);
            while (NumChildren > value)
            {
                RemoveChildToPoolAt(NumChildren - 1);
            }

            while (NumChildren < value)
            {
                if (AddItemFromPool() is null)
                {
                    break;
                }
            }

            if (ItemRenderer is { } render)
            {
                for (var i = 0; i < NumChildren; i++)
                {
                    render(i, GetChildAt(i));
                }
            }
        }
    }

    /// <summary>An item of that URL from the pool, or a new one; none when the URL names no component.</summary>
    public UiObject? GetFromPool(string? url = null)
    {
        url = string.IsNullOrEmpty(url) ? DefaultItem : url;
        if (pool.TryGetValue(url, out var stack))
        {
            while (stack.Count > 0)
            {
                var item = stack.Pop();
                if (!item.IsDisposed)
                {
                    return item;
                }
            }
        }

        var made = UiPackages.Of(Runtime).CreateObjectFromUrl(url);
        made?.OnClick.Add(ItemClicked);
        made?.OnSizeChanged.Add(ItemResized);
        return made;
    }

    public UiObject? AddItemFromPool(string? url = null)
    {
        var item = GetFromPool(url);
        if (item is not null)
        {
            item.Visible = true;
            AddChild(item);
        }

        return item;
    }

    public void ReturnToPool(UiObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var url = item.ResourceUrl;
        if (!pool.TryGetValue(url, out var stack))
        {
            stack = new Stack<UiObject>();
            pool[url] = stack;
        }

        if (!stack.Contains(item))
        {
            stack.Push(item);
        }
    }

    public void RemoveChildToPool(UiObject item)
    {
        if (RemoveChild(item) is { } removed)
        {
            ReturnToPool(removed);
        }
    }

    public void RemoveChildToPoolAt(int index) => ReturnToPool(RemoveChildAt(index));

    public void RemoveChildrenToPool()
    {
        for (var i = NumChildren - 1; i >= 0; i--)
        {
            RemoveChildToPoolAt(i);
        }
    }

    /// <summary>Places the items again; adding and removing items, and resizing those made by the list, do it by themselves.</summary>
    public void Relayout()
    {
        if (laying)
        {
            return;
        }

        laying = true;
        try
        {
            float x = 0, y = 0, lineSize = 0;
            foreach (var item in Children)
            {
                if (!item.Visible)
                {
                    continue;
                }

                switch (Layout)
                {
                    case ListLayout.SingleColumn:
                        item.SetXY(item.X, y);
                        y += item.ActualHeight + LineGap;
                        break;
                    case ListLayout.SingleRow:
                        item.SetXY(x, item.Y);
                        x += item.ActualWidth + ColumnGap;
                        break;
                    case ListLayout.FlowHorizontal:
                        if (x > 0 && x + item.ActualWidth > Width)
                        {
                            x = 0;
                            y += lineSize + LineGap;
                            lineSize = 0;
                        }

                        item.SetXY(x, y);
                        x += item.ActualWidth + ColumnGap;
                        lineSize = MathF.Max(lineSize, item.ActualHeight);
                        break;
                    case ListLayout.FlowVertical:
                        if (y > 0 && y + item.ActualHeight > Height)
                        {
                            y = 0;
                            x += lineSize + ColumnGap;
                            lineSize = 0;
                        }

                        item.SetXY(x, y);
                        y += item.ActualHeight + LineGap;
                        lineSize = MathF.Max(lineSize, item.ActualWidth);
                        break;
                }
            }
        }
        finally
        {
            laying = false;
        }
    }

    protected override void ChildrenChanged() => Relayout();

    protected override void HandleSizeChanged()
    {
        if (Layout is ListLayout.FlowHorizontal or ListLayout.FlowVertical)
        {
            Relayout();
        }
    }

    protected override void OnDispose()
    {
        foreach (var stack in pool.Values)
        {
            foreach (var item in stack)
            {
                if (item.Parent is null)
                {
                    item.Dispose();
                }
            }
        }

        pool.Clear();
        base.OnDispose();
    }

    private void ItemResized(UiEventContext context)
    {
        if (context.Sender is UiObject item && item.Parent == this)
        {
            Relayout();
        }
    }

    private void ItemClicked(UiEventContext context)
    {
        if (context.Sender is UiObject item && item.Parent == this)
        {
            GetListener(UiEventKind.ClickItem).Invoke(new UiEventContext(UiEventKind.ClickItem, this, item, context.InputEvent, null));
        }
    }
}
