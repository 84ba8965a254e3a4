/*
 * Parses and checks a package description and builds the UiPackage with its items, atlas pages and
 * specs. Read works in phases whose order matters: it loads the pictures and sets fonts and
 * components aside, packs the atlas, registers the items set aside, and only then reads their
 * contents, which may refer to pictures and to other items. ReadComponent reads controllers, then
 * children, then transitions, so that names can be checked against what is already there. The
 * first fault ends the read with a UiPackageException that names its place. ObjectBuilder later
 * turns the specs into objects.
 */
using System.Text.Json;
using Morvane.Ui.Drawing;
using Morvane.Ui.Text;
using Morvane.Ui.Transitions;
using Morvane.Ui.Widgets;

namespace Morvane.Ui.Packages;

/// <summary>Reads a package from its files: "package.json" and the pictures it names (the format: README.md).</summary>
internal static class PackageReader
{
    public const string IndexFile = "package.json";

    /// <summary>
    /// Cloned so that it does not depend on the parsed document; it stands in for the "fields" of
    /// an attached component that gives none.
    /// </summary>
    private static readonly JsonElement NoFields = JsonDocument.Parse("{}").RootElement.Clone();

    /// <summary>
    /// The accepted child types, compared with their case. A new type also needs its own fields in
    /// ReadChild and a case in ObjectBuilder, whose default would otherwise make a model holder of
    /// it.
    /// </summary>
    private static readonly string[] ChildTypes = ["image", "loader", "text", "input", "component", "list", "holder"];

    public static UiPackage Read(IPackageFiles files)
    {
        var bytes = files.ReadDescription() ?? throw new UiPackageException($"{files.Location}: there is no {IndexFile}.");
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are allowed because the description is written by hand
            // as well as by tools; strict JSON would refuse both.
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new UiPackageException($"{files.Location}/{IndexFile}: not JSON ({ex.Message}).");
        }

        // The document is disposed when this block ends, so nothing that outlives the read may
        // hold one of its elements. Strings and numbers are copied out, and the fields of attached
        // components are cloned for this reason.
        using (doc)
        {
            var file = $"{files.Location}/{IndexFile}";
            var root = new JsonFields(doc.RootElement, file, "name", "items");
            var name = root.RequiredString("name");
            if (name.Length == 0 || name.Contains('/'))
            {
                throw new UiPackageException($"{file}.name: a package name is not empty and has no '/'.");
            }

            var package = new UiPackage(name, files.Location);
            if (root.Get("items") is not { ValueKind: JsonValueKind.Object } items)
            {
                throw new UiPackageException($"{file}.items: an object of items by name is expected.");
            }

            // Pictures wait here until all are known, because the atlas is packed in one go.
            var pictures = new List<(PackageItem Item, Texture Source, Scale9Grid? Grid)>();
            // Fonts and components wait here with their fields: they need packed pictures and the
            // names of all items, which may stand further down in the file.
            var later = new List<(PackageItem Item, JsonFields Fields)>();
            foreach (var entry in items.EnumerateObject())
            {
                var place = $"{file}.items.{entry.Name}";
                // The kind is tested first because TryGetProperty throws on anything but an
                // object.
                if (entry.Value.ValueKind != JsonValueKind.Object || !entry.Value.TryGetProperty("type", out var typeValue))
                {
                    throw new UiPackageException($"{place}: an item with a \"type\" is expected.");
                }

                switch (typeValue.GetString())
                {
                    case "image":
                        var image = new JsonFields(entry.Value, place, "type", "file", "grid");
                        var item = new PackageItem(package, entry.Name, PackageItemKind.Image);
                        var path = image.RequiredString("file");
                        Texture? texture;
                        try
                        {
                            // A missing picture comes back as null and a broken one throws; both
                            // are turned into a package fault that names the field.
                            texture = files.ReadPicture(path);
                        }
                        catch (Engine.Assets.Content.ContentException ex)
                        {
                            throw new UiPackageException($"{image.At("file")}: {ex.Message}");
                        }

                        if (texture is null)
                        {
                            throw new UiPackageException($"{image.At("file")}: the picture '{path}' is not in the package.");
                        }

                        Scale9Grid? grid = null;
                        if (image.Get("grid") is { } g)
                        {
                            // Four numbers in the order left, top, right, bottom. The casts drop
                            // any fraction, so 4.9 becomes 4.
                            var m = image.Numbers(g, "grid", 4);
                            grid = new Scale9Grid((int)m[0], (int)m[1], (int)m[2], (int)m[3]);
                        }

                        // The item is registered at once, but its Picture stays null until the
                        // atlas is packed below.
                        pictures.Add((item, texture, grid));
                        package.Add(item);
                        break;
                    case "font":
                        // Building the JsonFields here already refuses unknown fields; the values
                        // are read in the last loop.
                        later.Add((new PackageItem(package, entry.Name, PackageItemKind.Font), new JsonFields(entry.Value, place, "type", "glyphs", "size", "lineHeight", "spacing")));
                        break;
                    case "component":
                        later.Add((new PackageItem(package, entry.Name, PackageItemKind.Component), new JsonFields(
                            entry.Value, place, "type", "width", "height", "extension", "opaque", "clip", "batching", "pivot",
                            "controllers", "children", "transitions", "button", "progressBar", "comboBox")));
                        break;
                    default:
                        throw new UiPackageException($"{place}.type: one of image, font, component is expected.");
                }
            }

            package.Pages = AtlasBuilder.Pack(package.Name, pictures);
            // Registers every waiting item before any is read, so that a component can name one
            // that comes later in the file, or even itself; ObjectBuilder limits the depth for
            // that case. Add replaces an item of the same name, so the last one added stays.
            foreach (var (item, fields) in later)
            {
                package.Add(item);
            }

            foreach (var (item, fields) in later)
            {
                if (item.Kind == PackageItemKind.Font)
                {
                    item.Font = ReadFont(package, item, fields);
                }
                else
                {
                    item.Component = ReadComponent(package, fields);
                }
            }

            return package;
        }
    }

    /// <summary>
    /// Makes a bitmap font from pictures of the same package, so it can run only after the atlas
    /// has set each item's Picture. The glyphs are collected first and added afterwards, because
    /// the font's default size is the height of the tallest one.
    /// </summary>
    private static BitmapFont ReadFont(UiPackage package, PackageItem item, JsonFields f)
    {
        if (f.Get("glyphs") is not { ValueKind: JsonValueKind.Object } glyphs)
        {
            throw new UiPackageException($"{f.At("glyphs")}: an object of pictures by character is expected.");
        }

        var chosen = new List<(int Codepoint, UiPicture Picture)>();
        var tallest = 0;
        foreach (var g in glyphs.EnumerateObject())
        {
            var runes = g.Name.EnumerateRunes();
            // Counts whole Unicode characters, not UTF-16 units: an emoji made of a surrogate pair
            // is two units but one character and passes, while "ab" or a letter followed by a
            // combining accent is refused.
            if (g.Name.Length == 0 || !runes.MoveNext() || runes.MoveNext())
            {
                throw new UiPackageException($"{f.At("glyphs")}.{g.Name}: one character is expected as the key.");
            }

            // A font or component item has no Picture, so naming one here fails just like an
            // unknown name.
            var picture = g.Value.ValueKind == JsonValueKind.String ? package.GetItem(g.Value.GetString()!)?.Picture : null;
            if (picture is null)
            {
                throw new UiPackageException($"{f.At("glyphs")}.{g.Name}: the name of a picture of this package is expected.");
            }

            chosen.Add((System.Text.Rune.GetRuneAt(g.Name, 0).Value, picture));
            tallest = Math.Max(tallest, picture.Height);
        }

        // Glyphs 18 and 24 pixels high give a size of 24 and, without a "lineHeight", a line
        // height of 24. With a "size" of 32 the line height defaults to 32 instead. With no glyphs
        // the size falls back to 0.
        var size = f.Float("size", tallest);
        var font = new BitmapFont(item.Url, size, f.Float("lineHeight", size), f.Float("spacing"));
        foreach (var (c, p) in chosen)
        {
            font.Add(c, p);
        }

        return font;
    }

    /// <summary>
    /// Reads one component description without resolving it to objects. Only names inside the
    /// component and plain item names of this package are checked here.
    /// </summary>
    private static ComponentSpec ReadComponent(UiPackage package, JsonFields f)
    {
        var spec = new ComponentSpec
        {
            Width = f.Float("width"),
            Height = f.Float("height"),
            Extension = f.String("extension"),
            Opaque = f.Bool("opaque", true),
            Clip = f.Bool("clip"),
            Batching = f.Bool("batching"),
            Pivot = f.Has("pivot") ? f.Vector2("pivot", Vector2.Zero) : null,
        };

        // The empty string stands for a plain component. An unknown name has to be refused here,
        // since ObjectBuilder would quietly make a plain component of it.
        if (spec.Extension is not ("" or "button" or "progressBar" or "comboBox"))
        {
            throw new UiPackageException($"{f.At("extension")}: one of button, progressBar, comboBox is expected.");
        }

        foreach (var (e, place) in f.Array("controllers"))
        {
            var c = new JsonFields(e, place, "name", "pages", "selected");
            var pages = c.Strings("pages");
            var selected = c.Int("selected");
            // With three pages the indices 0 to 2 pass. Without pages the index is not checked,
            // and ObjectBuilder does not use it then.
            if (pages.Count > 0 && (selected < 0 || selected >= pages.Count))
            {
                throw new UiPackageException($"{c.At("selected")}: a page index below {pages.Count} is expected.");
            }

            spec.Controllers.Add(new ControllerSpec(c.RequiredString("name"), pages, selected));
        }

        // The three sections are read whatever the extension is, so their faults are reported even
        // when ObjectBuilder has no use for the section. The related controller and page are not
        // in this list: they belong to a button placed as a child, where the parent's controllers
        // are known.
        if (f.Get("button") is { } button)
        {
            spec.Button = ReadButton(new JsonFields(button, f.At("button"), "mode", "title", "icon", "selected", "changeStateOnClick"));
        }

        if (f.Get("progressBar") is { } progress)
        {
            spec.Progress = ReadProgress(new JsonFields(progress, f.At("progressBar"), "value", "max", "titleType"));
        }

        if (f.Get("comboBox") is { } combo)
        {
            spec.Combo = ReadCombo(package, new JsonFields(combo, f.At("comboBox"), "dropdown", "items", "values", "selected", "visibleItemCount", "title"));
        }

        foreach (var (e, place) in f.Array("children"))
        {
            spec.Children.Add(ReadChild(package, e, place));
        }

        // A separate pass, because a relation may name a sibling that is read after it. It also
        // needs the controllers read above.
        foreach (var child in spec.Children)
        {
            CheckChild(spec, child);
        }

        // Transitions come after the children, as their targets are checked against them.
        foreach (var (e, place) in f.Array("transitions"))
        {
            spec.Transitions.Add(ReadTransition(spec, e, place));
        }

        return spec;
    }

    private static ChildSpec ReadChild(UiPackage package, JsonElement e, string place)
    {
        // The type is read by hand, before the JsonFields is made, because the list of allowed
        // fields depends on it. Anything that is not an object, or has no type, gives an empty
        // string and fails the next test.
        var type = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
        if (Array.IndexOf(ChildTypes, type) < 0)
        {
            throw new UiPackageException($"{place}.type: one of {string.Join(", ", ChildTypes)} is expected.");
        }

        string[] common =
        [
            "type", "name", "x", "y", "width", "height", "pivot", "anchor", "scale", "rotation", "alpha", "visible", "touchable",
            "grayed", "sortingOrder", "relations", "gear", "components",
        ];
        // Each type accepts only its own fields besides the common ones, so a "url" on an image is
        // reported instead of being ignored.
        string[] own = type switch
        {
            "image" => ["src", "color"],
            "loader" => ["url", "fill", "align", "valign", "color", "autoSize"],
            "text" => TextFields,
            "input" => [.. TextFields, "maxLength", "editable"],
            "component" => ["src", "title", "icon", "button", "progressBar", "comboBox"],
            "list" => ["defaultItem", "layout", "lineGap", "columnGap", "numItems", "clip"],
            _ => [],
        };
        var f = new JsonFields(e, place, [.. common, .. own]);
        // Fields whose absence means something are read as nullable: without a width or height the
        // object keeps its own size, and without "touchable" it keeps its own setting. The others
        // get the default that ObjectBuilder then applies as it stands.
        var spec = new ChildSpec
        {
            Type = type,
            Place = place,
            Name = f.String("name"),
            X = f.Float("x"),
            Y = f.Float("y"),
            Width = f.OptionalFloat("width"),
            Height = f.OptionalFloat("height"),
            Pivot = f.Has("pivot") ? f.Vector2("pivot", Vector2.Zero) : null,
            Anchor = f.Bool("anchor"),
            Scale = f.Vector2("scale", Vector2.One),
            Rotation = f.Float("rotation"),
            Alpha = f.Float("alpha", 1f),
            Visible = f.Bool("visible", true),
            Touchable = f.OptionalBool("touchable"),
            Grayed = f.Bool("grayed"),
            SortingOrder = f.Int("sortingOrder"),
        };

        // One entry ties the child to one target with any number of relation types. An absent
        // target is read as empty, which means the parent; a name is checked later, in CheckChild.
        foreach (var (r, rp) in f.Array("relations"))
        {
            var rf = new JsonFields(r, rp, "target", "types");
            var types = new List<RelationType>();
            foreach (var name in rf.Strings("types"))
            {
                types.Add(Enum.TryParse<RelationType>(name, ignoreCase: true, out var rt)
                    ? rt
                    : throw new UiPackageException($"{rp}.types: '{name}' is not one of {string.Join(", ", Enum.GetNames<RelationType>())}."));
            }

            spec.Relations.Add(new RelationSpec(rf.String("target"), types));
        }

        if (f.Get("gear") is { } gear)
        {
            var gf = new JsonFields(gear, f.At("gear"), "controller", "pages");
            var pages = new List<int>();
            // Only the kind of each page is checked here; whether the controller has that page is
            // checked in CheckChild.
            foreach (var (p, pp) in gf.Array("pages"))
            {
                pages.Add(p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var pi) ? pi : throw new UiPackageException($"{pp}: a page index is expected."));
            }

            spec.Gear = new GearSpec(gf.RequiredString("controller"), pages);
        }

        foreach (var (c, cp) in f.Array("components"))
        {
            var cf = new JsonFields(c, cp, "class", "fields");
            // Cloned because the spec lives on after the document is disposed, and the component
            // factory gets these fields each time an object is built.
            var fields = cf.Get("fields") is { } given ? given.Clone() : NoFields;
            spec.Components.Add(new AttachedComponentSpec(cf.RequiredString("class"), fields, cp));
        }

        switch (type)
        {
            case "image":
                spec.Source = ItemUrl(package, f, "src", PackageItemKind.Image, required: true);
                spec.Colour = f.Colour("color", Colour.White);
                break;
            case "loader":
                spec.Url = f.String("url");
                spec.Fill = f.Enum("fill", LoaderFill.None);
                spec.Align = f.Enum("align", AlignType.Left);
                spec.VerticalAlign = f.Enum("valign", VerticalAlignType.Top);
                spec.Colour = f.Colour("color", Colour.White);
                spec.AutoSizeLoader = f.Bool("autoSize");
                break;
            case "text":
            case "input":
                // Reads the fields that both types share, with the defaults of a plain text. The
                // lines below read two of them again, because an input has other defaults: no auto
                // size and a single line. A value that is given comes out the same both times.
                ReadText(spec, f);
                if (type == "input")
                {
                    spec.MaxLength = f.Int("maxLength");
                    spec.Editable = f.Bool("editable", true);
                    spec.AutoSize = f.Enum("autoSize", AutoSizeType.None);
                    spec.SingleLine = f.Bool("singleLine", true);
                }

                break;
            case "component":
                spec.Source = ItemUrl(package, f, "src", PackageItemKind.Component, required: true);
                if (f.Get("button") is { } b)
                {
                    spec.Button = ReadButton(new JsonFields(b, f.At("button"), "mode", "title", "icon", "selected", "changeStateOnClick", "relatedController", "relatedPage"));
                }

                // A short form of the button's title. It is read after the "button" section, so it
                // wins when both are given, and it works without that section.
                if (f.Has("title"))
                {
                    spec.Button.Title = f.String("title");
                    spec.Combo.Title = spec.Button.Title;
                }

                // The same short form for the icon, which also wins over the one in the "button"
                // section.
                if (f.Has("icon"))
                {
                    spec.Button.Icon = f.String("icon");
                }

                if (f.Get("progressBar") is { } p)
                {
                    spec.Progress = ReadProgress(new JsonFields(p, f.At("progressBar"), "value", "max", "titleType"));
                }

                if (f.Get("comboBox") is { } c)
                {
                    spec.Combo = ReadCombo(package, new JsonFields(c, f.At("comboBox"), "dropdown", "items", "values", "selected", "visibleItemCount", "title"));
                }

                break;
            case "list":
                // An absent item is stored as an empty string, not as null.
                spec.DefaultItem = f.Has("defaultItem") ? ItemUrl(package, f, "defaultItem", PackageItemKind.Component, required: false) : "";
                spec.Layout = f.Enum("layout", ListLayout.SingleColumn);
                spec.LineGap = f.Float("lineGap");
                spec.ColumnGap = f.Float("columnGap");
                spec.NumItems = f.Int("numItems");
                spec.Clip = f.Bool("clip");
                break;
        }

        return spec;
    }

    /// <summary>
    /// Shared by "text" and "input", so a field added here is accepted for both, and ReadText is
    /// the place to read it.
    /// </summary>
    private static readonly string[] TextFields =
    [
        "text", "font", "size", "color", "bold", "outline", "letterSpacing", "lineSpacing", "align", "valign", "autoSize",
        "singleLine", "markup",
    ];

    /// <summary>
    /// Fills the text part of a child's spec. The format is built apart and stored whole, and the
    /// defaults given here apply to each field that is absent.
    /// </summary>
    private static void ReadText(ChildSpec spec, JsonFields f)
    {
        var format = new TextFormat
        {
            Font = f.String("font"),
            Size = f.Float("size", TextFormat.DefaultSize),
            Colour = f.Colour("color", Colour.Black),
            Bold = f.Bool("bold"),
            LetterSpacing = f.Float("letterSpacing"),
            LineSpacing = f.Float("lineSpacing", 3f),
            Align = f.Enum("align", AlignType.Left),
            VerticalAlign = f.Enum("valign", VerticalAlignType.Top),
        };
        // Without an "outline" the format keeps its own outline values; an empty object is enough
        // to ask for a black one of width 1.
        if (f.Get("outline") is { } outline)
        {
            var of = new JsonFields(outline, f.At("outline"), "width", "color");
            format.OutlineWidth = of.Float("width", 1f);
            format.OutlineColour = of.Colour("color", Colour.Black);
        }

        spec.Format = format;
        spec.Text = f.String("text");
        spec.AutoSize = f.Enum("autoSize", AutoSizeType.Both);
        spec.SingleLine = f.Bool("singleLine");
        spec.Markup = f.Bool("markup", true);
    }

    /// <summary>
    /// Serves both a component's own section and a child's. Each absent field stays null, which
    /// ObjectBuilder takes as "leave as it is", so a child can override a single value of the
    /// component it places.
    /// </summary>
    private static ButtonSpec ReadButton(JsonFields f) => new()
    {
        Mode = f.OptionalEnum<ButtonMode>("mode"),
        Title = f.Has("title") ? f.String("title") : null,
        Icon = f.Has("icon") ? f.String("icon") : null,
        Selected = f.OptionalBool("selected"),
        ChangeStateOnClick = f.OptionalBool("changeStateOnClick"),
        RelatedController = f.Has("relatedController") ? f.String("relatedController") : null,
        RelatedPage = f.OptionalInt("relatedPage"),
    };

    private static ProgressSpec ReadProgress(JsonFields f) => new()
    {
        Value = f.OptionalFloat("value"),
        Max = f.OptionalFloat("max"),
        TitleType = f.OptionalEnum<ProgressTitle>("titleType"),
    };

    /// <summary>
    /// An absent list is null and keeps the combo box's own items, while an empty list is kept as
    /// given and replaces them. This is why Has is asked before Strings.
    /// </summary>
    private static ComboSpec ReadCombo(UiPackage package, JsonFields f) => new()
    {
        Dropdown = f.Has("dropdown") ? ItemUrl(package, f, "dropdown", PackageItemKind.Component, required: false) : null,
        Items = f.Has("items") ? f.Strings("items") : null,
        Values = f.Has("values") ? f.Strings("values") : null,
        Selected = f.OptionalInt("selected"),
        VisibleItemCount = f.OptionalInt("visibleItemCount"),
        Title = f.Has("title") ? f.String("title") : null,
    };

    /// <summary>An item reference as a URL: a name of this package (checked now) or a URL (checked when used).</summary>
    private static string ItemUrl(UiPackage package, JsonFields f, string key, PackageItemKind kind, bool required)
    {
        var value = required ? f.RequiredString(key) : f.String(key);
        if (value.Length == 0 || value.StartsWith(UiPackages.UrlPrefix, StringComparison.Ordinal))
        {
            return value;
        }

        var item = package.GetItem(value);
        // The kind must match too, so an image can't be named where a component is expected. The
        // lookup relies on Read having registered all items first.
        if (item is null || item.Kind != kind)
        {
            throw new UiPackageException($"{f.At(key)}: '{value}' is no {kind.ToString().ToLowerInvariant()} of package '{package.Name}'.");
        }

        return item.Url;
    }

    /// <summary>
    /// Checks the names that a child uses against its owner: siblings for relations, controllers
    /// and their pages for the gear, and the button's related controller. It must run when the
    /// owner's controllers and children are complete. Finding these faults here gives them a place
    /// in the file, which ObjectBuilder could no longer name so exactly.
    /// </summary>
    private static void CheckChild(ComponentSpec owner, ChildSpec child)
    {
        foreach (var r in child.Relations)
        {
            if (r.Target.Length > 0 && !owner.Children.Exists(c => c.Name == r.Target))
            {
                throw new UiPackageException($"{child.Place}.relations: no sibling is named '{r.Target}'.");
            }
        }

        if (child.Gear is { } gear)
        {
            var controller = owner.Controllers.Find(c => c.Name == gear.Controller)
                ?? throw new UiPackageException($"{child.Place}.gear.controller: the component has no controller '{gear.Controller}'.");
            foreach (var page in gear.Pages)
            {
                // A controller without pages has a count of 0, so any page listed for it is
                // refused.
                if (page < 0 || page >= controller.Pages.Count)
                {
                    throw new UiPackageException($"{child.Place}.gear.pages: controller '{gear.Controller}' has no page {page}.");
                }
            }
        }

        if (child.Button.RelatedController is { Length: > 0 } related && !owner.Controllers.Exists(c => c.Name == related))
        {
            throw new UiPackageException($"{child.Place}.button.relatedController: the component has no controller '{related}'.");
        }
    }

    private static TransitionSpec ReadTransition(ComponentSpec owner, JsonElement e, string place)
    {
        var f = new JsonFields(e, place, "name", "items");
        var items = new List<TransitionItem>();
        foreach (var (ie, ip) in f.Array("items"))
        {
            var i = new JsonFields(ie, ip, "time", "target", "property", "duration", "from", "to", "ease");
            var target = i.String("target");
            // A target can be a path with dots. For "panel.icon" only "panel" is checked, as the
            // rest lies inside that child, whose component may be in another package or not read
            // yet. An empty target passes.
            var first = target.Split('.')[0];
            if (target.Length > 0 && !owner.Children.Exists(c => c.Name == first))
            {
                throw new UiPackageException($"{ip}.target: the component has no child '{first}'.");
            }

            var property = i.Enum("property", TransitionProperty.XY);
            var duration = i.Float("duration");
            var to = Value(i, "to", property, required: true);
            // An item without a duration has no course to run from a start to an end, so its start
            // is simply its end value and "from" may be left out. With a duration above 0 both are
            // required.
            var from = duration > 0f ? Value(i, "from", property, required: true) : to;
            items.Add(new TransitionItem(i.Float("time"), target, property, duration, from, to, i.Enum("ease", Ease.Linear)));
        }

        return new TransitionSpec(f.RequiredString("name"), items);
    }

    /// <summary>
    /// Packs the value of any property into one Vector4, so that a transition item has a single
    /// shape. A position of [10, 20] becomes (10, 20, 0, 0), a colour fills all four parts, and a
    /// single number goes first with zeros after it. Whoever reads the vector needs the property to
    /// know which parts count.
    /// </summary>
    private static Vector4 Value(JsonFields f, string key, TransitionProperty property, bool required)
    {
        if (f.Get(key) is not { } v)
        {
            return required ? throw new UiPackageException($"{f.Place}: the field '{key}' is missing.") : Vector4.Zero;
        }

        switch (property)
        {
            case TransitionProperty.XY:
            case TransitionProperty.Scale:
                var two = f.Numbers(v, key, 2);
                return new Vector4(two[0], two[1], 0, 0);
            case TransitionProperty.Colour:
                // Reads the field again by its key to parse the hex string. The white fallback
                // can't come into play, because the field was found above.
                var c = f.Colour(key, Colour.White);
                return new Vector4(c.R, c.G, c.B, c.A);
            default:
                // With a count of 1, a bare number and a list of one number are both accepted.
                return new Vector4(f.Numbers(v, key, 1)[0], 0, 0, 0);
        }
    }
}
