namespace Morvane.Ui.Display;

/// <summary>Shows its object only on some pages of a controller of the component it belongs to.</summary>
public sealed class DisplayGear
{
    private readonly UiObject owner;
    private readonly HashSet<int> pages;

    internal DisplayGear(UiObject owner, UiController controller, IEnumerable<int> pages)
    {
        this.owner = owner;
        Controller = controller;
        this.pages = [.. pages];
        controller.Gears.Add(this);
    }

    public UiController Controller { get; }

    public IReadOnlyCollection<int> Pages => pages;

    internal bool Shows() => pages.Contains(Controller.SelectedIndex);

    internal void Apply() => owner.ApplyGear();

    internal void Detach() => Controller.Gears.Remove(this);
}
