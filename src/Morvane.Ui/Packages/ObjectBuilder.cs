/*
 * Turns the ComponentSpec of a package item into a tree of live display objects. Build makes the
 * component and its controllers, has BuildChild make each child, and only then connects relations,
 * gears, related controllers and transitions, since these look up siblings and controllers by
 * name. BuildChild calls Build again for a nested component, so a component's own settings are
 * applied first and those of the child entry that places it come after and override them. A
 * reference that can't be resolved is logged and does not stop the build.
 */
using Morvane.Ui.Transitions;
using Morvane.Ui.Widgets;

namespace Morvane.Ui.Packages;

/// <summary>Makes display objects from a package's component descriptions.</summary>
internal sealed class ObjectBuilder(UiPackages registry, Runtime runtime)
{
    /// <summary>
    /// The reader accepts a component that holds itself, directly or through others, so this limit
    /// is what ends the recursion. The outermost component has depth 0, and depth 33 throws.
    /// </summary>
    private const int MaxDepth = 32;

    public UiComponent Build(PackageItem item, int depth = 0)
    {
        var spec = item.Component ?? throw new InvalidOperationException($"{item.Url} is not a component.");
        if (depth > MaxDepth)
        {
            throw new UiPackageException($"{item.Url}: components nest deeper than {MaxDepth}; does one hold itself?");
        }

        // PackageReader lets through only these three names and the empty string, so the last case
        // is the plain component.
        UiComponent obj = spec.Extension switch
        {
            "button" => new UiButton(),
            "progressBar" => new UiProgressBar(),
            "comboBox" => new UiComboBox(),
            _ => new UiComponent(),
        };
        obj.Name = item.Name;
        obj.ResourceUrl = item.Url;
        obj.SetSize(spec.Width, spec.Height);
        obj.Opaque = spec.Opaque;
        obj.ClipContent = spec.Clip;
        obj.ChildBatching = spec.Batching;
        if (spec.Pivot is { } pivot)
        {
            obj.SetPivot(pivot.X, pivot.Y);
        }

        foreach (var c in spec.Controllers)
        {
            var controller = new UiController(c.Name, c.Pages);
            // A controller without pages has no index to select. The reader checks the index under
            // the same condition, so it is in range here.
            if (c.Pages.Count > 0)
            {
                controller.SelectedIndex = c.Selected;
            }

            obj.AddController(controller);
        }

        // Children are all added before any is connected, because a relation may name a sibling
        // that stands later in the list. The pairs keep each child with its spec, as a skipped
        // child would put the two lists out of step.
        var made = new List<(ChildSpec Spec, UiObject Child)>();
        foreach (var childSpec in spec.Children)
        {
            var child = BuildChild(childSpec, obj, depth);
            if (child is not null)
            {
                obj.AddChild(child);
                made.Add((childSpec, child));
            }
        }

        foreach (var (childSpec, child) in made)
        {
            foreach (var r in childSpec.Relations)
            {
                // An empty target means the parent component. A named one can be missing although
                // the reader has checked the name, because BuildChild may have skipped that
                // sibling; the relation is then left out.
                var target = r.Target.Length == 0 ? obj : obj.GetChild(r.Target);
                if (target is not null)
                {
                    foreach (var type in r.Types)
                    {
                        child.AddRelation(target, type);
                    }
                }
            }

            if (childSpec.Gear is { } gear)
            {
                child.SetGear(obj.GetController(gear.Controller), gear.Pages);
            }

            // The page is set before the controller, so it is already in place when the button is
            // tied to the controller; without a page given it is page 0.
            if (child is UiButton button && childSpec.Button.RelatedController is { Length: > 0 } related)
            {
                button.RelatedPage = childSpec.Button.RelatedPage ?? 0;
                button.RelatedController = obj.GetController(related);
            }
        }

        foreach (var t in spec.Transitions)
        {
            obj.AddTransition(new UiTransition(obj, t.Name, t.Items));
        }

        Setup(obj, spec);
        return obj;
    }

    /// <summary>
    /// Applies the component's own section once its children exist. The order differs by type: a
    /// button gets its values before its Setup, a progress bar and a combo box after theirs. A
    /// section that does not match the extension is ignored.
    /// </summary>
    private static void Setup(UiComponent obj, ComponentSpec spec)
    {
        switch (obj)
        {
            case UiButton button:
                ApplyButton(button, spec.Button);
                button.Setup();
                break;
            case UiProgressBar bar:
                bar.Setup();
                ApplyProgress(bar, spec.Progress);
                break;
            case UiComboBox combo:
                combo.Setup();
                ApplyCombo(combo, spec.Combo);
                break;
        }
    }

    /// <summary>
    /// Returns null only when a nested component can't be found. An image without a picture is
    /// still made, so its name, size and relations keep working.
    /// </summary>
    private UiObject? BuildChild(ChildSpec spec, UiComponent parent, int depth)
    {
        UiObject obj;
        switch (spec.Type)
        {
            case "image":
                var picture = registry.GetItemByUrl(spec.Source)?.Picture;
                if (picture is null)
                {
                    runtime.Log.Warning($"{spec.Place}: no picture at '{spec.Source}'.");
                }

                obj = new UiImage { Picture = picture, Colour = spec.Colour };
                break;
            case "loader":
                obj = new UiLoader
                {
                    Fill = spec.Fill,
                    Align = spec.Align,
                    VerticalAlign = spec.VerticalAlign,
                    Colour = spec.Colour,
                    AutoSize = spec.AutoSizeLoader,
                };
                break;
            case "text":
            case "input":
                var text = spec.Type == "input" ? new UiTextInput { MaxLength = spec.MaxLength, Editable = spec.Editable } : new UiText();
                text.TextFormat = spec.Format;
                text.AutoSize = spec.AutoSize;
                text.SingleLine = spec.SingleLine;
                // Markup is turned off for an input whatever the description says.
                text.MarkupEnabled = spec.Markup && spec.Type == "text";
                obj = text;
                break;
            case "component":
                var item = registry.GetItemByUrl(spec.Source);
                if (item?.Component is null)
                {
                    runtime.Log.Warning($"{spec.Place}: no component at '{spec.Source}'.");
                    return null;
                }

                obj = Build(item, depth + 1);
                break;
            case "list":
                obj = new UiList
                {
                    DefaultItem = spec.DefaultItem,
                    Layout = spec.Layout,
                    LineGap = spec.LineGap,
                    ColumnGap = spec.ColumnGap,
                    ClipContent = spec.Clip,
                };
                break;
            // Only "holder" gets here, as the reader refuses other type names.
            default:
                obj = new UiModelHolder();
                break;
        }

        obj.Name = spec.Name;
        // A side that is not given keeps the object's own size: a component of 120 by 40 placed
        // with only a width of 200 becomes 200 by 40.
        if (spec.Width is not null || spec.Height is not null)
        {
            obj.SetSize(spec.Width ?? obj.Width, spec.Height ?? obj.Height);
        }

        // As authored: the size this child has in its parent's description.
        obj.SourceWidth = obj.Width;
        obj.SourceHeight = obj.Height;
        obj.SetXY(spec.X, spec.Y);
        if (spec.Pivot is { } pivot)
        {
            obj.SetPivot(pivot.X, pivot.Y, spec.Anchor);
        }

        obj.SetScale(spec.Scale.X, spec.Scale.Y);
        obj.Rotation = spec.Rotation;
        obj.Alpha = spec.Alpha;
        obj.Visible = spec.Visible;
        obj.Grayed = spec.Grayed;
        obj.SortingOrder = spec.SortingOrder;
        if (spec.Touchable is { } touchable)
        {
            obj.Touchable = touchable;
        }

        // Contents go in after the size and the other common properties are set. For a nested
        // component these calls override what Build applied from its own description. An input is
        // handled by the UiText case, since it derives from that type.
        switch (obj)
        {
            case UiLoader loader:
                loader.Url = spec.Url;
                break;
            case UiText text:
                text.Text = spec.Text;
                break;
            case UiButton button:
                ApplyButton(button, spec.Button);
                break;
            case UiProgressBar bar:
                ApplyProgress(bar, spec.Progress);
                break;
            case UiComboBox combo:
                ApplyCombo(combo, spec.Combo);
                break;
            case UiList list when spec.NumItems > 0:
                list.NumItems = spec.NumItems;
                break;
        }

        foreach (var attached in spec.Components)
        {
            // With no factory set the result is null too, so each attached component is then
            // logged as an error and the object is returned without it.
            var component = registry.ComponentFactory?.Invoke(obj.Entity, attached.ClassName, attached.Fields);
            if (component is null)
            {
                runtime.Log.Error($"{attached.Place}: no engine component of class '{attached.ClassName}' can be made.");
            }
        }

        return obj;
    }

    /// <summary>
    /// A null in the spec means "not given" and leaves the button's value alone, so a child entry
    /// with only a title keeps the icon and mode from the component's description. The other Apply
    /// methods follow the same rule.
    /// </summary>
    private static void ApplyButton(UiButton button, ButtonSpec spec)
    {
        if (spec.Mode is { } mode)
        {
            button.Mode = mode;
        }

        if (spec.ChangeStateOnClick is { } change)
        {
            button.ChangeStateOnClick = change;
        }

        if (spec.Title is not null)
        {
            button.Title = spec.Title;
        }

        if (spec.Icon is not null)
        {
            button.Icon = spec.Icon;
        }

        if (spec.Selected is { } selected)
        {
            button.Selected = selected;
        }
    }

    private static void ApplyProgress(UiProgressBar bar, ProgressSpec spec)
    {
        if (spec.TitleType is { } type)
        {
            bar.TitleType = type;
        }

        // Max goes before Value, so that a value of 150 with a max of 200 is set on a bar that
        // already has its new range.
        if (spec.Max is { } max)
        {
            bar.Max = max;
        }

        if (spec.Value is { } value)
        {
            bar.Value = value;
        }
    }

    private static void ApplyCombo(UiComboBox combo, ComboSpec spec)
    {
        if (spec.Dropdown is not null)
        {
            combo.DropdownUrl = spec.Dropdown;
        }

        if (spec.Items is not null)
        {
            combo.Items = spec.Items;
        }

        if (spec.Values is not null)
        {
            combo.Values = spec.Values;
        }

        if (spec.VisibleItemCount is { } count)
        {
            combo.VisibleItemCount = count;
        }

        // The selection comes last, because its index refers to the items set above.
        if (spec.Selected is { } selected)
        {
            combo.SelectedIndex = selected;
        }
    }
}
