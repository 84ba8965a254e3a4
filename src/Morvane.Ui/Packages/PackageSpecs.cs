/*
 * Plain data for a described component, with no behaviour and no checks on what is stored.
 * ComponentSpec is the root: it owns its ChildSpec list, and each child carries its own relations,
 * optional gear and attached components. Links between these objects are strings such as a
 * controller name or a relation target, not object references, so renaming one side silently
 * breaks the link. A nullable member keeps "not given" apart from zero, false or empty, while the
 * others start at a usable default.
 */
using System.Text.Json;
using Morvane.Ui.Text;
using Morvane.Ui.Transitions;
using Morvane.Ui.Widgets;

namespace Morvane.Ui.Packages;

/// <summary>A component as a package describes it; instances are built from it.</summary>
internal sealed class ComponentSpec
{
    public float Width { get; set; }

    public float Height { get; set; }

    public string Extension { get; set; } = "";

    public bool Opaque { get; set; } = true;

    public bool Clip { get; set; }

    public bool Batching { get; set; }

    public Vector2? Pivot { get; set; }

    /// <summary>
    /// Get-only, so the list is filled in place and is never null; a holder of the spec can still
    /// change its contents for everyone who shares it.
    /// </summary>
    public List<ControllerSpec> Controllers { get; } = [];

    public List<ChildSpec> Children { get; } = [];

    public List<TransitionSpec> Transitions { get; } = [];

    /// <summary>
    /// Starts as an empty spec rather than null, so a null check cannot tell whether button data
    /// was given; look at the members inside, which are all null until set.
    /// </summary>
    public ButtonSpec Button { get; set; } = new();

    public ProgressSpec Progress { get; set; } = new();

    public ComboSpec Combo { get; set; } = new();
}

/// <summary>
/// Record equality compares Pages by reference, so two specs with the same page names in separate
/// lists are not equal.
/// </summary>
internal sealed record ControllerSpec(string Name, List<string> Pages, int Selected);

internal sealed record RelationSpec(string Target, List<RelationType> Types);

/// <summary>
/// Pages are numbers here but strings in ControllerSpec, so the two lists cannot be compared
/// directly.
/// </summary>
internal sealed record GearSpec(string Controller, List<int> Pages);

internal sealed record TransitionSpec(string Name, List<TransitionItem> Items);

/// <summary>An engine component to put on a display object's engine object, by class name with field values.</summary>
internal sealed record AttachedComponentSpec(string ClassName, JsonElement Fields, string Place);

internal sealed class ButtonSpec
{
    public ButtonMode? Mode { get; set; }

    public string? Title { get; set; }

    public string? Icon { get; set; }

    /// <summary>
    /// Three states: null is not given, which differs from an explicit false.
    /// </summary>
    public bool? Selected { get; set; }

    public bool? ChangeStateOnClick { get; set; }

    public string? RelatedController { get; set; }

    public int? RelatedPage { get; set; }
}

internal sealed class ProgressSpec
{
    /// <summary>
    /// Held apart from Max, with nothing here that keeps it below Max.
    /// </summary>
    public double? Value { get; set; }

    public double? Max { get; set; }

    public ProgressTitle? TitleType { get; set; }
}

internal sealed class ComboSpec
{
    public string? Dropdown { get; set; }

    /// <summary>
    /// Null means no list was given, while an empty list is one given without entries. Nothing here
    /// ties its length to that of Values.
    /// </summary>
    public List<string>? Items { get; set; }

    public List<string>? Values { get; set; }

    public int? Selected { get; set; }

    public int? VisibleItemCount { get; set; }

    public string? Title { get; set; }
}

/// <summary>A child of a component as a package describes it.</summary>
internal sealed class ChildSpec
{
    public string Type { get; set; } = "";

    public string Name { get; set; } = "";

    public string Place { get; set; } = "";

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>
    /// Nullable, unlike the width of ComponentSpec, so a child without a size of its own differs
    /// from one that is zero wide.
    /// </summary>
    public float? Width { get; set; }

    public float? Height { get; set; }

    public Vector2? Pivot { get; set; }

    public bool Anchor { get; set; }

    /// <summary>
    /// Set explicitly because an unset Vector2 is zero, which would shrink the child to nothing.
    /// </summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    public float Rotation { get; set; }

    public float Alpha { get; set; } = 1f;

    public bool Visible { get; set; } = true;

    public bool? Touchable { get; set; }

    public bool Grayed { get; set; }

    public int SortingOrder { get; set; }

    public List<RelationSpec> Relations { get; } = [];

    public GearSpec? Gear { get; set; }

    public List<AttachedComponentSpec> Components { get; } = [];

    /// <summary>The item a picture or component child shows, as a URL.</summary>
    public string Source { get; set; } = "";

    public Colour Colour { get; set; } = Colour.White;

    // Loaders.
    public string Url { get; set; } = "";

    /// <summary>
    /// Without an initialiser this starts at the enum's zero value, so reordering LoaderFill can
    /// change the default.
    /// </summary>
    public LoaderFill Fill { get; set; }

    public AlignType Align { get; set; }

    public VerticalAlignType VerticalAlign { get; set; }

    public bool AutoSizeLoader { get; set; }

    // Texts.
    public string Text { get; set; } = "";

    /// <summary>
    /// Created anew for each child, so editing one child's format does not touch another's.
    /// </summary>
    public TextFormat Format { get; set; } = new();

    public AutoSizeType AutoSize { get; set; } = AutoSizeType.Both;

    public bool SingleLine { get; set; }

    public bool Markup { get; set; } = true;

    public int MaxLength { get; set; }

    public bool Editable { get; set; } = true;

    // Lists.
    public string DefaultItem { get; set; } = "";

    public ListLayout Layout { get; set; }

    public float LineGap { get; set; }

    public float ColumnGap { get; set; }

    public int NumItems { get; set; }

    public bool Clip { get; set; }

    // Component instances.
    public ButtonSpec Button { get; set; } = new();

    public ProgressSpec Progress { get; set; } = new();

    public ComboSpec Combo { get; set; } = new();
}
