/*
 * Checks the ready-made widgets: drop-down, loader, model holder, button, event listener and
 * colour filter. The constructor writes a test package into the run's folder and loads it, so
 * tests can create widgets from it by name or URL. A widget is put on the stage, then driven by
 * pointer input through the TestRun or by its own methods, and judged by its state and the events
 * it raised. The listener and filter tests need no stage. Frames last 0.05 s, which matters only
 * to the animation test.
 */
using Morvane.Ui.Packages;

namespace Morvane.Ui.Tests;

public sealed class WidgetTests : IDisposable
{
    private readonly TestRun run = new(frameSeconds: 0.05f);
    private readonly UiPackages packages;

    public WidgetTests()
    {
        // The run is built by its field initialiser before this body starts, so its runtime and
        // folder are ready here.
        packages = UiPackages.Of(run.Runtime);
        packages.AddPackageFromFolder(TestPackage.WriteTo(Path.Combine(run.Folder, "BoxTip")));
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The property shares its name with its type, and C# then lets Stage reach both: instance
    /// members such as Root and static ones such as Of and PopupSortingOrder.
    /// </summary>
    private Stage Stage => Stage.Of(run.Runtime);

    /// <summary>
    /// The run takes pointer positions in global coordinates, so a point inside a widget is
    /// converted first and stays right wherever the widget stands or however it is scaled.
    /// </summary>
    private void Click(UiObject target, Vector2 local) => run.Click(target.LocalToGlobal(local));

    [Fact]
    public void A_drop_down_opens_its_options_reports_the_pointer_on_them_and_takes_a_choice()
    {
        var combo = (UiComboBox)packages.CreateObject("BoxTip", "Combo")!;
        combo.SetXY(100, 100);
        Stage.Root.AddChild(combo);
        Assert.Equal(["简单", "普通", "困难"], combo.Items);
        Assert.Equal(-1, combo.SelectedIndex);
        Assert.Equal("", combo.Text);

        var log = new List<string>();
        combo.OnChanged.Add(() => log.Add("changed " + combo.Text));
        combo.OnItemRollOver.Add(c => log.Add("enter " + ((Entity)c.Data!).Name));
        combo.OnItemRollOut.Add(c => log.Add("leave " + ((Entity)c.Data!).Name));
        // The roll and click events carry the item's entity, not its UI object. The Data read here
        // belongs to that UI object and is 1 for the second option.
        combo.OnItemClick.Add(c => log.Add("click " + (c.Data as Entity)?.GetUiObject()?.Data));

        Click(combo, new Vector2(20, 10));
        Assert.True(combo.IsDropdownShown);

        // The options lie below the drop-down, one under the other.
        var popup = Stage.Root.Children.Last(c => c.SortingOrder == Stage.PopupSortingOrder);
        Assert.Equal(136, popup.Y);
        Assert.Equal(96, popup.Height);
        run.Hover(new Vector2(150, 136 + 10));
        // The three options share a height of 96, 32 each: 10 falls in the first and 40 in the
        // second. The click that follows lands in the second as well.
        run.Hover(new Vector2(150, 136 + 40));
        Click(popup, new Vector2(50, 40));

        Assert.False(combo.IsDropdownShown);
        Assert.Equal(1, combo.SelectedIndex);
        Assert.Equal("普通", combo.Text);
        Assert.Equal("普通", combo.GetChild<UiText>("title")!.Text);
        // The order is part of the contract: the choice is already made when "changed" is raised,
        // "click" comes after it, and closing the list under the pointer still reports a last
        // "leave", so every "enter" has its pair.
        Assert.Equal(["enter ComboItem", "leave ComboItem", "enter ComboItem", "changed 普通", "click 1", "leave ComboItem"], log);
    }

    [Fact]
    public void A_touch_outside_an_open_drop_down_closes_it_without_a_choice()
    {
        var combo = (UiComboBox)packages.CreateObject("BoxTip", "Combo")!;
        Stage.Root.AddChild(combo);
        var changes = 0;
        combo.OnChanged.Add(() => changes++);
        combo.ShowDropdown();
        Assert.True(combo.IsDropdownShown);

        Click(Stage.Root, new Vector2(900, 600));
        Assert.False(combo.IsDropdownShown);

        // A click on the drop-down itself opens it and a second one closes it.
        Click(combo, new Vector2(10, 10));
        Assert.True(combo.IsDropdownShown);
        Click(combo, new Vector2(10, 10));
        Assert.False(combo.IsDropdownShown);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void An_open_animation_grows_a_panel_from_its_centre_to_its_size_in_its_time()
    {
        var panel = packages.CreateObject("BoxTip", "Main")!;
        Stage.Root.AddChild(panel);
        panel.SetPivot(0.5f, 0.5f);
        panel.SetScale(1.2f, 1.2f);
        // Taken after the pivot and scale are set, because both affect where a local point lands.
        // (300, 180) is the panel's middle, the one point that scaling about a pivot of 0.5 leaves
        // in place.
        var centre = panel.LocalToGlobal(new Vector2(300, 180));
        panel.TweenScale(Vector2.One, 0.3f);

        // Three frames are 0.15 s, half the tween, so the scale is on its way down from 1.2 and
        // not yet 1. Three more end it exactly, and the panel, as the tween's target, has none
        // running.
        run.Step(3);
        Assert.InRange(panel.ScaleX, 1.0001f, 1.2f);
        Assert.Equal(centre, panel.LocalToGlobal(new Vector2(300, 180)));
        run.Step(3);
        Assert.Equal(Vector2.One, panel.Scale);
        Assert.False(Tweens.IsTweening(panel));
    }

    [Fact]
    public void A_loader_shows_a_picture_by_url_a_component_by_url_or_a_texture()
    {
        var loader = new UiLoader { Fill = LoaderFill.Scale, Align = Text.AlignType.Center, VerticalAlign = Text.VerticalAlignType.Middle };
        loader.SetSize(100, 100);
        Stage.Root.AddChild(loader);

        loader.Url = "ui://BoxTip/n1";
        Assert.Same(packages.GetItemByUrl("ui://BoxTip/n1")!.Picture, loader.Picture);

        loader.Url = "ui://BoxTip/Button";
        var shown = Assert.IsType<UiButton>(loader.Content);
        Assert.Same(loader, shown.Parent);

        // A 160 × 56 component fitted into 100 × 100, in the middle.
        Assert.Equal(100f / 160f, shown.ScaleX, 4);
        Assert.Equal((100 - (56 * 100f / 160f)) / 2f, shown.Y, 3);

        var texture = new Texture(8, 4);
        // The loader owns the component it made from a URL, so replacing it must dispose it; the
        // old URL goes too, as it no longer says what is shown.
        loader.Texture = texture;
        Assert.True(shown.IsDisposed);
        Assert.Same(texture, loader.Texture);
        Assert.Equal("", loader.Url);

        // An unknown URL empties the loader instead of throwing or keeping the previous texture.
        loader.Url = "ui://BoxTip/missing";
        Assert.Null(loader.Picture);
        Assert.Null(loader.Content);
    }

    [Fact]
    public void A_model_holder_takes_the_model_to_a_stage_of_its_own_and_asks_for_its_picture()
    {
        Stage.SetContentScale(1334, 750, ScreenMatchMode.MatchWidthOrHeight);
        // The window is twice the design size, so the scale is 2 and the holder's 200 × 300 needs
        // a picture of 400 × 600 pixels.
        run.Resize(2668, 1500);
        var holder = new UiModelHolder();
        holder.SetSize(200, 300);
        Stage.Root.AddChild(holder);
        var model = new Entity("model");
        var part = new Entity("wing");
        part.Transform.SetParent(model.Transform);
        // Handed over inactive with a child, so the checks below show that SetModel switches the
        // model on and sets the layer on its parts too.
        model.SetActive(false);

        holder.SetModel(model, new Vector3(0, -1, 3), new Vector3(0, 180, 0), 1.5f);
        run.Step();

        Assert.True(model.ActiveSelf);
        Assert.Equal(UiModelHolder.PreviewLayer, part.Layer);
        Assert.Equal(new Vector3(1.5f), model.Transform.LocalScale);
        // Model and camera stand close together but more than 1000 below the origin, apart from
        // whatever is placed near it.
        Assert.True(Vector3.Distance(model.Transform.Position, holder.CameraObject.Transform.Position) < 10f);
        Assert.True(model.Transform.Position.Y < -1000f);

        var target = Assert.Single(Stage.DrawList.RenderTargets);
        Assert.Same(holder.Target, target);
        Assert.Equal((400, 600), (target.Width, target.Height));
        Assert.Same(holder.CameraObject, target.CameraObject);
        Assert.Contains(Stage.DrawList.Batches, b => b.Texture == target);

        // The model is only lent: disposing the holder detaches it and leaves it alive for its
        // owner.
        holder.Dispose();
        Assert.True(model.Exists());
        Assert.Null(model.Transform.Parent);
    }

    [Fact]
    public void A_button_clicked_from_code_can_dispatch_its_click()
    {
        var button = (UiButton)packages.CreateObject("BoxTip", "Button")!;
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        // The button was not added to the stage, so the click comes from this call alone, with no
        // pointer involved.
        button.FireClick(downEffect: false, dispatchClick: true);
        Assert.Equal(1, clicks);
        Assert.False(button.IsDown);
    }

    [Fact]
    public void A_listener_of_its_own_passes_its_data_and_survives_a_failing_handler()
    {
        var owner = new object();
        var onMove = new UiEventListener(owner, "onMove");
        var seen = new List<Vector2>();
        // The failing handler is added first on purpose: the second receives its data only if the
        // exception is caught for each handler separately.
        onMove.Add(() => throw new InvalidOperationException("broken handler"));
        onMove.Add(c => seen.Add((Vector2)c.Data!));
        onMove.Call(new Vector2(100, 0));

        Assert.Equal([new Vector2(100, 0)], seen);
        Assert.Equal("onMove", onMove.Name);
        Assert.Contains(run.Errors, e => e.Text.Contains("broken handler", StringComparison.Ordinal));
        onMove.Clear();
        Assert.True(onMove.IsEmpty);
    }

    [Fact]
    public void Grey_and_brightness_filters_change_colours_as_their_matrices_say()
    {
        var grey = ColourFilter.Grey();
        var g = grey.Apply(new Colour(1, 0, 0));
        Assert.Equal(g.R, g.G, 3);
        Assert.Equal(g.G, g.B, 3);
        // Pure red turns into its luminance weight, 0.299, in all three channels.
        Assert.Equal(0.299f, g.R, 3);

        var filter = new ColourFilter();
        filter.AdjustBrightness(0.5f);
        // Brightness adds 0.5 to each channel, and the result is held at 1: blue would be 1.1.
        Assert.Equal(new Colour(0.7f, 0.5f, 1f), filter.Apply(new Colour(0.2f, 0f, 0.6f)), new ColourComparer());
        // Adjustments build on one another. Contrast 1 doubles the distance from 0.5, so the
        // brightened 0.7 becomes 0.9, while 0.5 stays.
        filter.AdjustContrast(1f);
        Assert.Equal(new Colour(0.9f, 0.5f, 1f), filter.Apply(new Colour(0.2f, 0f, 0.6f)), new ColourComparer());
        filter.Reset();
        // Reset drops the brightness and contrast first. A hue of 1 is half a turn, so two of them
        // lead back to the starting colour.
        filter.AdjustHue(1f);
        filter.AdjustHue(1f);
        Assert.Equal(new Colour(0.2f, 0.4f, 0.6f), filter.Apply(new Colour(0.2f, 0.4f, 0.6f)), new ColourComparer());

        var saturated = new ColourFilter();
        saturated.AdjustSaturation(-1f);
        Assert.Equal(grey.Apply(new Colour(0.3f, 0.6f, 0.9f)), saturated.Apply(new Colour(0.3f, 0.6f, 0.9f)));
    }

    private sealed class ColourComparer : IEqualityComparer<Colour>
    {
        public bool Equals(Colour a, Colour b) =>
            MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && MathF.Abs(a.A - b.A) < 0.01f;

        /// <summary>
        /// Colours within the tolerance count as equal and must then share a hash; a constant is
        /// the simple way to guarantee it.
        /// </summary>
        public int GetHashCode(Colour c) => 0;
    }
}
