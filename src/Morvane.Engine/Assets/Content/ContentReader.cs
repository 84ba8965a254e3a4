/*
 * Turns parsed JSON into trees of entities, and into plain data objects, by reflection over public
 * members. ReadTemplate and ReadScene call ReadNode, which recurses through children and hands
 * components to ReadComponent; Fill finds the member for a JSON field and Convert makes its value,
 * calling Fill again for nested records. References between objects of the tree wait in nodeRefs
 * until the tree under a root is complete, and ResolveNodeRefs then sets them. A place such as
 * "$.roots[0].children[2].position" is passed down beside the JSON, so that a ContentException can
 * name the spot.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Morvane.Engine.Assets.Content;

/// <summary>
/// Reads the JSON of templates and scenes into template objects: each node names its components by class and sets
/// their public fields. Asset references read <c>{"bundle":…,"asset":…,"part":…}</c>; references inside the tree read
/// <c>{"node":"path/below/root"}</c>. With no resolver (when checking content) references are checked for shape only.
/// </summary>
public sealed class ContentReader
{
    private readonly string file;
    /// <summary>
    /// Null when content is only checked: Convert then leaves asset fields null, and ReadNode puts
    /// an empty entity in place of an instanced template.
    /// </summary>
    private readonly IAssetResolver? resolver;
    /// <summary>
    /// Fill queues tree references here because a path may name an object that has not been read
    /// yet. ReadTemplate and ReadScene drain the list; Fill called on its own queues without
    /// setting.
    /// </summary>
    private readonly List<(object Target, MemberInfo Member, string Path, string Place)> nodeRefs = [];

    public ContentReader(string file, IAssetResolver? resolver)
    {
        this.file = file;
        this.resolver = resolver;
    }

    /// <summary>Asset references met while reading, for the packer's dependency list.</summary>
    public List<AssetReference> References { get; } = [];

    /// <summary>
    /// Reads one tree; the default name applies when the root has no "name". Node paths are looked
    /// up only after ReadNode returns, when the components and children they may point at exist.
    /// </summary>
    public Entity ReadTemplate(JsonElement node, string defaultName)
    {
        var root = ReadNode(node, defaultName, "$");
        ResolveNodeRefs(root);
        return root;
    }

    public SceneAsset ReadScene(JsonElement scene, string name)
    {
        var roots = new List<Entity>();
        // A scene without "roots" is valid and gives an empty list; a "roots" that is not a list
        // fails.
        if (scene.TryGetProperty("roots", out var list))
        {
            var i = 0;
            foreach (var n in Array(list, "$.roots"))
            {
                var root = ReadNode(n, $"Object {i}", $"$.roots[{i}]");
                // Resolved before the next root is read, so a path is looked up below its own root
                // and cannot reach an object under another.
                ResolveNodeRefs(root);
                roots.Add(root);
                i++;
            }
        }

        return new SceneAsset(name, roots);
    }

    /// <summary>
    /// Builds the entity first, then applies its own settings, then adds components, then children.
    /// For an instance this order puts the node's settings over the copied ones, and its components
    /// and children are added to the copy.
    /// </summary>
    private Entity ReadNode(JsonElement node, string defaultName, string place)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw Fail(place, "an object node must be a JSON object");
        }

        var name = node.TryGetProperty("name", out var n) ? Text(n, place + ".name") : defaultName;
        Entity entity;
        if (node.TryGetProperty("instance", out var inst))
        {
            // A node that copies another template, then takes this node's own settings on top.
            var reference = ReadReference(inst, place + ".instance");
            var template = resolver?.Resolve(reference) as Template;
            // A missing template is an error only when there is a resolver to ask. Without one,
            // the empty entity made below lets the rest of the node still be checked.
            if (resolver is not null && template is null)
            {
                throw Fail(place + ".instance", $"no template {reference}");
            }

            entity = template is null ? Entity.CreateTemplate(name) : TemplateCopy.Of(template.Root, name);
        }
        else
        {
            entity = Entity.CreateTemplate(name);
        }

        // A field that is left out keeps the value the entity already has, which for an instance
        // is the one copied from its template.
        foreach (var p in node.EnumerateObject())
        {
            var at = $"{place}.{p.Name}";
            switch (p.Name)
            {
                // Read outside this loop, but listed so that they do not fall through to the
                // unknown field error.
                case "name" or "instance" or "components" or "children":
                    break;
                case "tag":
                    entity.Tag = Text(p.Value, at);
                    break;
                case "layer":
                    // A number is used as the layer index as it stands; text goes through the
                    // layer table and fails if the name is unknown.
                    entity.Layer = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetInt32() : LayerNames.Index(Text(p.Value, at), at, file);
                    break;
                case "active":
                    entity.SetActive(p.Value.GetBoolean());
                    break;
                case "position":
                    entity.Transform.LocalPosition = (Vector3)Convert(p.Value, typeof(Vector3), at)!;
                    break;
                case "rotation":
                    entity.Transform.LocalRotation = (Quaternion)Convert(p.Value, typeof(Quaternion), at)!;
                    break;
                case "scale":
                    entity.Transform.LocalScale = (Vector3)Convert(p.Value, typeof(Vector3), at)!;
                    break;
                default:
                    throw Fail(at, $"unknown node field '{p.Name}'");
            }
        }

        if (node.TryGetProperty("components", out var components))
        {
            var i = 0;
            foreach (var c in Array(components, place + ".components"))
            {
                // The component is filled before it is attached, so its plain fields already hold
                // their values when AddComponent runs; its references into the tree are set later.
                entity.AddComponent(ReadComponent(c, $"{place}.components[{i++}]"));
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            var i = 0;
            foreach (var c in Array(children, place + ".children"))
            {
                // A child without a "name" is called after its position in the list, so the third
                // one becomes "Object 2". Node paths can use that name.
                var child = ReadNode(c, $"Object {i}", $"{place}.children[{i}]");
                // The position, rotation and scale just read are local to the parent, so they must
                // stay as they are when the child is attached.
                child.Transform.SetParent(entity.Transform, worldPositionStays: false);
                i++;
            }
        }

        return entity;
    }

    /// <summary>
    /// Finds the class by its "type" text, makes it with its parameterless constructor and fills it
    /// from the same JSON object. "type" is skipped in Fill because it names the class and is not a
    /// member to set.
    /// </summary>
    private Component ReadComponent(JsonElement c, string place)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName))
        {
            throw Fail(place, "a component needs a \"type\"");
        }

        var type = ComponentTypes.Find(Text(typeName, place + ".type")) ??
                   throw Fail(place + ".type", $"unknown component '{typeName.GetString()}'");
        var component = (Component)Activator.CreateInstance(type)!;
        Fill(component, c, place, skip: "type");
        return component;
    }

    /// <summary>Sets the public fields (and settable properties) of <paramref name="target"/> from a JSON object.</summary>
    public void Fill(object target, JsonElement obj, string place, string? skip = null)
    {
        var type = target.GetType();
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Name == skip)
            {
                continue;
            }

            var at = $"{place}.{p.Name}";
            // An unknown name stops the reading instead of being ignored, so a misspelt field
            // shows up with its place.
            var member = MemberOf(type, p.Name) ?? throw Fail(at, $"{type.Name} has no public field '{p.Name}'");
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            // An object with a "node" property is taken as a tree reference whatever the member's
            // type, so a nested record or dictionary cannot use that key at its top level. The
            // member's type is checked now; the path is looked up later.
            if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("node", out var nodePath))
            {
                if (!IsTreeType(memberType))
                {
                    throw Fail(at, $"'{p.Name}' cannot hold an object of the tree");
                }

                nodeRefs.Add((target, member, Text(nodePath, at + ".node"), at));
                continue;
            }

            Set(target, member, Convert(p.Value, memberType, at));
        }
    }

    /// <summary>
    /// Gives conversion errors a place. ContentException is not among the caught types, so a
    /// failure deeper down keeps its more exact place: a bad second item in a list reports "[1]",
    /// not the list.
    /// </summary>
    private object? Convert(JsonElement v, Type type, string place)
    {
        try
        {
            return ConvertUnchecked(v, type, place);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException or JsonException)
        {
            throw Fail(place, $"expected {Describe(type)}: {ex.Message}");
        }
    }

    /// <summary>
    /// Picks the conversion by the member's type, from the narrow cases to the general ones. The
    /// order matters: null and the known types must be handled before the last case, which would
    /// otherwise try to fill them as plain records.
    /// </summary>
    private object? ConvertUnchecked(JsonElement v, Type type, string place)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return v.ValueKind == JsonValueKind.Null ? null : Convert(v, nullable, place);
        }

        // Null clears a member of a reference type, be it text, an asset or a list. For a value
        // type it goes on to the cases below.
        if (v.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return null;
        }

        if (type == typeof(string))
        {
            return Text(v, place);
        }

        if (type == typeof(bool))
        {
            return v.GetBoolean();
        }

        if (type == typeof(int))
        {
            return v.GetInt32();
        }

        if (type == typeof(long))
        {
            return v.GetInt64();
        }

        if (type == typeof(float))
        {
            return v.GetSingle();
        }

        if (type == typeof(double))
        {
            return v.GetDouble();
        }

        if (type == typeof(byte))
        {
            return v.GetByte();
        }

        if (type.IsEnum)
        {
            // A number is turned into the enum without checking that a member has that value; a
            // name must match in upper and lower case.
            return v.ValueKind == JsonValueKind.Number
                ? Enum.ToObject(type, v.GetInt32())
                : Enum.TryParse(type, Text(v, place), ignoreCase: false, out var e) ? e : throw Fail(place, $"'{v.GetString()}' is not a {type.Name}");
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            // Vectors take missing numbers as 0 and ignore extra ones, so a Vector3 from [2] is
            // (2, 0, 0). Rotations are strict: three numbers are angles in degrees, four are a
            // quaternion that is normalised here, and another count fails.
            var n = Numbers(v, place);
            return type == typeof(Vector2) ? new Vector2(At(n, 0), At(n, 1))
                : type == typeof(Vector3) ? new Vector3(At(n, 0), At(n, 1), At(n, 2))
                : type == typeof(Vector4) ? new Vector4(At(n, 0), At(n, 1), At(n, 2), At(n, 3))
                : n.Length == 3 ? Angles.FromEuler(n[0], n[1], n[2])
                : n.Length == 4 ? Quaternion.Normalize(new Quaternion(n[0], n[1], n[2], n[3]))
                : throw Fail(place, "a rotation is [x, y, z] in degrees or [x, y, z, w]");
        }

        if (type == typeof(Colour))
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                return Colour.TryParseHex(v.GetString(), out var c) ? c : throw Fail(place, $"'{v.GetString()}' is not a colour");
            }

            var n = Numbers(v, place);
            // Colour parts that are left out are 0, but alpha is 1: [1, 0.5] gives (1, 0.5, 0, 1).
            return new Colour(At(n, 0), At(n, 1), At(n, 2), n.Length > 3 ? n[3] : 1f);
        }

        if (typeof(Asset).IsAssignableFrom(type))
        {
            var reference = ReadReference(v, place);
            // Recorded before the resolver is looked at, so the list is also filled when content
            // is only checked.
            References.Add(reference);
            if (resolver is null)
            {
                return null;
            }

            var asset = resolver.Resolve(reference);
            // An asset the resolver does not find leaves the member null, while one of the wrong
            // type is an error.
            return asset is null || type.IsInstanceOfType(asset) ? asset : throw Fail(place, $"{reference} is a {asset.GetType().Name}, not a {type.Name}");
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = Array(v, place).ToArray();
            // Written with its namespace because the plain name means this class's own Array
            // method here.
            var array = System.Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                array.SetValue(Convert(items[i], element, $"{place}[{i}]"), i);
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            var i = 0;
            foreach (var item in Array(v, place))
            {
                list.Add(Convert(item, element, $"{place}[{i++}]"));
            }

            return list;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            var element = type.GetGenericArguments()[1];
            var map = (IDictionary)Activator.CreateInstance(type)!;
            if (v.ValueKind != JsonValueKind.Object)
            {
                throw Fail(place, "expected an object");
            }

            foreach (var p in v.EnumerateObject())
            {
                // Set through the indexer, so when a key appears twice the later value replaces
                // the earlier one.
                map[p.Name] = Convert(p.Value, element, $"{place}.{p.Name}");
            }

            return map;
        }

        // Needs a public parameterless constructor; for a struct, reflection finds one only if it
        // is declared. Engine objects are kept out, so content can point at them but not make them
        // inside a field.
        if (v.ValueKind == JsonValueKind.Object && !typeof(EngineObject).IsAssignableFrom(type) &&
            type.GetConstructor(Type.EmptyTypes) is not null && (type.IsClass || type.IsValueType))
        {
            // Plain records of data (an action's list of timings) are made and filled field by field.
            var obj = Activator.CreateInstance(type)!;
            // A struct stays boxed in obj while Fill sets its members by reflection, so the values
            // land in the box that is returned.
            Fill(obj, v, place);
            return obj;
        }

        throw Fail(place, $"content cannot set a {Describe(type)}");
    }

    /// <summary>
    /// Checks shape only and does not ask the resolver. "bundle" and "asset" are required text;
    /// "part" may be left out and is then null.
    /// </summary>
    private AssetReference ReadReference(JsonElement v, string place)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("bundle", out var b) || !v.TryGetProperty("asset", out var a))
        {
            throw Fail(place, "an asset reference is {\"bundle\": …, \"asset\": …}");
        }

        var part = v.TryGetProperty("part", out var p) ? Text(p, place + ".part") : null;
        return new AssetReference(Text(b, place + ".bundle"), Text(a, place + ".asset"), part);
    }

    /// <summary>
    /// Sets the queued references once the tree stands. An empty path means the root itself; other
    /// paths are searched from the root, not from the object that holds the reference.
    /// </summary>
    private void ResolveNodeRefs(Entity root)
    {
        foreach (var (target, member, path, place) in nodeRefs)
        {
            var t = path.Length == 0 ? root.Transform : root.Transform.Find(path) ?? throw Fail(place, $"no object '{path}' below the root");
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            // A member of a component type gets the first component on the found object that fits
            // it, so a base class may match a derived one. None that fits is an error.
            object? value = type == typeof(Transform) ? t
                : type == typeof(Entity) ? t.Entity
                : typeof(Component).IsAssignableFrom(type) ? t.Entity.Components.FirstOrDefault(type.IsInstanceOfType) ??
                    throw Fail(place, $"'{path}' has no {type.Name}")
                : throw Fail(place, $"cannot point a {type.Name} at an object");
            Set(target, member, value);
        }

        nodeRefs.Clear();
    }

    /// <summary>
    /// Looks for a public instance field that is not readonly, then for a property with a public
    /// setter. Names must match in case, and null makes Fill report the field as unknown.
    /// </summary>
    private static MemberInfo? MemberOf(Type type, string name)
    {
        if (type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false } field)
        {
            return field;
        }

        return type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { SetMethod.IsPublic: true } prop ? prop : null;
    }

    private static bool IsTreeType(Type t) => t == typeof(Entity) || typeof(Component).IsAssignableFrom(t);

    private static void Set(object target, MemberInfo member, object? value)
    {
        if (member is FieldInfo f)
        {
            f.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)member).SetValue(target, value);
        }
    }

    private JsonElement.ArrayEnumerator Array(JsonElement v, string place) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw Fail(place, "expected a list");

    private float[] Numbers(JsonElement v, string place)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Fail(place, "expected a list of numbers");
        }

        var list = new List<float>();
        foreach (var x in v.EnumerateArray())
        {
            list.Add(x.GetSingle());
        }

        return [.. list];
    }

    /// <summary>
    /// Reads past the end as 0, which lets short lists stand for vectors.
    /// </summary>
    private static float At(float[] n, int i) => i < n.Length ? n[i] : 0f;

    private string Text(JsonElement v, string place) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(place, "expected text");

    private static string Describe(Type t) => t.Name;

    private ContentException Fail(string place, string message) => new(file, place, message);

    /// <summary>Copies a template tree into a new template without running hooks.</summary>
    private static class TemplateCopy
    {
        public static Entity Of(Entity source, string name)
        {
            var copy = EngineObject.InstantiateTemplate(source, name);
            return copy;
        }
    }
}

/// <summary>Layer names as content uses them, from the run's layer table.</summary>
internal static class LayerNames
{
    /// <summary>
    /// A negative index from the layer table means the name is not known, and becomes an error at
    /// the place given.
    /// </summary>
    public static int Index(string name, string place, string file)
    {
        var layer = Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new ContentException(file, place, $"unknown layer '{name}'");
    }
}
