namespace Morvane.Ui.Display;

/// <summary>A named set of pages of a component, one of them selected; children can show on chosen pages only.</summary>
public sealed class UiController
{
    private readonly List<string> pages = [];
    private int selectedIndex = -1;
    private UiEventTable events;

    public UiController(string name, IEnumerable<string>? pageNames = null)
    {
        Name = name;
        if (pageNames is not null)
        {
            pages.AddRange(pageNames);
        }

        if (pages.Count > 0)
        {
            selectedIndex = 0;
        }
    }

    public string Name { get; }

    public UiComponent? Owner { get; internal set; }

    public int PageCount => pages.Count;

    /// <summary>The selected page; −1 while there are no pages. Setting it tells the gears and the listeners.</summary>
    public int SelectedIndex
    {
        get => selectedIndex;
        set
        {
            if (value < 0 || value >= pages.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Controller '{Name}' has {pages.Count} pages.");
            }

            if (value == selectedIndex)
            {
                return;
            }

            PreviousIndex = selectedIndex;
            selectedIndex = value;
            foreach (var gear in Gears.ToArray())
            {
                gear.Apply();
            }

            events.Find(UiEventKind.Changed)?.Invoke(new UiEventContext(UiEventKind.Changed, this, null, default, null));
        }
    }

    /// <summary>The name of the selected page; setting an unknown name changes nothing.</summary>
    public string SelectedPage
    {
        get => selectedIndex >= 0 ? pages[selectedIndex] : "";
        set
        {
            var i = pages.IndexOf(value);
            if (i >= 0)
            {
                SelectedIndex = i;
            }
        }
    }

    public int PreviousIndex { get; private set; } = -1;

    public UiEventListener OnChanged => events.Get(this, UiEventKind.Changed);

    internal List<DisplayGear> Gears { get; } = [];

    public int GetPageIndex(string pageName) => pages.IndexOf(pageName);
}
