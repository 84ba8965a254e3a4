/*
 * Turns .proto texts into linked tables of messages, fields and enums, and works out the numeric
 * defaults of fields. ProtoSchema.Load parses a text together with the ones loaded before, builds
 * the ProtoMessage and ProtoEnum objects under their full names, then makes a second pass that
 * joins fields to the types they name. Find hands out a message by full name, and the Message and
 * Enum links on its fields lead on to further types. Those links, and IsMap, mean something only
 * after the second pass.
 */
using System.Globalization;
using Google.Protobuf.Reflection;

namespace Morvane.Lua.Proto;

internal enum ProtoKind
{
    Double,
    Float,
    Int32,
    Int64,
    UInt32,
    UInt64,
    SInt32,
    SInt64,
    Fixed32,
    Fixed64,
    SFixed32,
    SFixed64,
    Bool,
    String,
    Bytes,
    Enum,
    Message,
}

internal sealed class ProtoEnum(string fullName)
{
    public string FullName { get; } = fullName;

    public Dictionary<string, int> ByName { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Number of the first declared value, used when a field has no default text; with RED = 3
    /// declared before BLUE = 1 it is 3, not the lowest number.
    /// </summary>
    public int First { get; set; }
}

internal sealed class ProtoField
{
    public required string Name { get; init; }

    public required int Number { get; init; }

    public required ProtoKind Kind { get; init; }

    public required bool Repeated { get; init; }

    /// <summary>
    /// Comes from the packed option or the syntax alone, so a proto3 string field holds true here
    /// too; test it together with Repeated and Packable.
    /// </summary>
    public required bool Packed { get; init; }

    public string? TypeName { get; init; }

    public string? DefaultText { get; init; }

    public ProtoMessage? Message { get; set; }

    public ProtoEnum? Enum { get; set; }

    /// <summary>
    /// A map field is parsed as a repeated message field whose type is a nested entry message, so
    /// this stays false until Message has been linked.
    /// </summary>
    public bool IsMap => Repeated && Message is { IsMapEntry: true };

    /// <summary>Whether values of this kind may arrive packed: every scalar but strings, bytes and messages.</summary>
    public bool Packable => Kind is not (ProtoKind.String or ProtoKind.Bytes or ProtoKind.Message);
}

internal sealed class ProtoMessage(string fullName, bool isMapEntry)
{
    public string FullName { get; } = fullName;

    public bool IsMapEntry { get; } = isMapEntry;

    public List<ProtoField> Fields { get; } = [];

    public Dictionary<int, ProtoField> ByNumber { get; } = [];
}

/// <summary>The message types of every .proto text loaded into one machine, walked from their parsed descriptors.</summary>
internal sealed class ProtoSchema
{
    private readonly Dictionary<string, ProtoMessage> messages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ProtoEnum> enums = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Text)> sources = [];

    /// <summary>Parses a .proto text (imports among texts loaded before are resolved); throws with every error.</summary>
    public void Load(string text, string name)
    {
        var set = new FileDescriptorSet { AllowNameOnlyImport = true };
        foreach (var (n, t) in sources)
        {
            set.Add(n, false, new StringReader(t));
        }

        set.Add(name, true, new StringReader(text));
        set.Process();
        // Errors are checked before the tables or the source list change, so a text that fails to
        // parse leaves the schema as it was. Warnings are ignored.
        var errors = set.GetErrors().Where(e => e.IsError).ToList();
        if (errors.Count > 0)
        {
            throw new LuaBindingException(string.Join("; ", errors.Select(e => $"{name}:{e.LineNumber}: {e.Message}")));
        }

        sources.RemoveAll(s => s.Name == name);
        sources.Add((name, text));
        // The set also holds the earlier texts, so their messages are built anew and replace the
        // old objects; a ProtoMessage obtained before this call is not updated.
        foreach (var file in set.Files)
        {
            var prefix = string.IsNullOrEmpty(file.Package) ? "" : file.Package + ".";
            foreach (var e in file.EnumTypes)
            {
                AddEnum(prefix, e);
            }

            var proto3 = file.Syntax == "proto3";
            foreach (var m in file.MessageTypes)
            {
                AddMessage(prefix, m, proto3);
            }
        }

        // Linking waits until the types are registered, because a field may name a type declared
        // later or in another text.
        foreach (var message in messages.Values)
        {
            foreach (var field in message.Fields)
            {
                // The dictionary keys have no leading dot, so .game.Item is looked up as
                // game.Item; a name that is not found leaves the link null.
                var type = field.TypeName?.TrimStart('.');
                if (field.Kind == ProtoKind.Message && type is not null)
                {
                    field.Message = messages.GetValueOrDefault(type);
                }
                else if (field.Kind == ProtoKind.Enum && type is not null)
                {
                    field.Enum = enums.GetValueOrDefault(type);
                }
            }
        }
    }

    public ProtoMessage Find(string name) =>
        messages.TryGetValue(name.TrimStart('.'), out var message)
            ? message
            : throw new LuaBindingException($"no message type '{name}' has been loaded");

    private void AddEnum(string prefix, EnumDescriptorProto descriptor)
    {
        var e = new ProtoEnum(prefix + descriptor.Name);
        foreach (var value in descriptor.Values)
        {
            e.ByName[value.Name] = value.Number;
        }

        e.First = descriptor.Values.Count > 0 ? descriptor.Values[0].Number : 0;
        enums[e.FullName] = e;
    }

    private void AddMessage(string prefix, DescriptorProto descriptor, bool proto3)
    {
        var fullName = prefix + descriptor.Name;
        var message = new ProtoMessage(fullName, descriptor.Options?.MapEntry ?? false);
        foreach (var f in descriptor.Fields)
        {
            // An explicit packed option wins over the syntax: in proto3 a field without the option
            // gets Packed true, and one with packed = false gets false.
            var field = new ProtoField
            {
                Name = f.Name,
                Number = f.Number,
                Kind = KindOf(f.type),
                Repeated = f.label == FieldDescriptorProto.Label.LabelRepeated,
                Packed = f.Options is { } options && options.ShouldSerializePacked() ? options.Packed : proto3,
                TypeName = f.TypeName,
                DefaultText = f.DefaultValue,
            };
            message.Fields.Add(field);
            message.ByNumber[field.Number] = field;
        }

        messages[fullName] = message;
        foreach (var e in descriptor.EnumTypes)
        {
            AddEnum(fullName + ".", e);
        }

        // The parent's full name becomes the prefix, so Inner inside game.Outer is stored as
        // game.Outer.Inner. Map entry messages arrive by this path too.
        foreach (var nested in descriptor.NestedTypes)
        {
            AddMessage(fullName + ".", nested, proto3);
        }
    }

    /// <summary>
    /// Group fields have no arm of their own and end in the exception.
    /// </summary>
    private static ProtoKind KindOf(FieldDescriptorProto.Type type) => type switch
    {
        FieldDescriptorProto.Type.TypeDouble => ProtoKind.Double,
        FieldDescriptorProto.Type.TypeFloat => ProtoKind.Float,
        FieldDescriptorProto.Type.TypeInt64 => ProtoKind.Int64,
        FieldDescriptorProto.Type.TypeUint64 => ProtoKind.UInt64,
        FieldDescriptorProto.Type.TypeInt32 => ProtoKind.Int32,
        FieldDescriptorProto.Type.TypeFixed64 => ProtoKind.Fixed64,
        FieldDescriptorProto.Type.TypeFixed32 => ProtoKind.Fixed32,
        FieldDescriptorProto.Type.TypeBool => ProtoKind.Bool,
        FieldDescriptorProto.Type.TypeString => ProtoKind.String,
        FieldDescriptorProto.Type.TypeMessage => ProtoKind.Message,
        FieldDescriptorProto.Type.TypeBytes => ProtoKind.Bytes,
        FieldDescriptorProto.Type.TypeUint32 => ProtoKind.UInt32,
        FieldDescriptorProto.Type.TypeEnum => ProtoKind.Enum,
        FieldDescriptorProto.Type.TypeSfixed32 => ProtoKind.SFixed32,
        FieldDescriptorProto.Type.TypeSfixed64 => ProtoKind.SFixed64,
        FieldDescriptorProto.Type.TypeSint32 => ProtoKind.SInt32,
        FieldDescriptorProto.Type.TypeSint64 => ProtoKind.SInt64,
        _ => throw new LuaBindingException($"field type {type} is not supported"),
    };
}

internal static class ProtoDefaults
{
    /// <summary>
    /// Expects a numeric or enum field, since default text that is not a number makes double.Parse
    /// throw.
    /// </summary>
    public static double Number(ProtoField field)
    {
        if (string.IsNullOrEmpty(field.DefaultText))
        {
            return field.Kind == ProtoKind.Enum && field.Enum is { } e ? e.First : 0;
        }

        if (field.Kind == ProtoKind.Enum)
        {
            // An enum that was not linked and a value name it does not contain both give 0.
            return field.Enum?.ByName.GetValueOrDefault(field.DefaultText) ?? 0;
        }

        // The invariant culture keeps 1.5 meaning one and a half on machines whose decimal sign is
        // a comma.
        return field.DefaultText switch
        {
            "inf" => double.PositiveInfinity,
            "-inf" => double.NegativeInfinity,
            "nan" => double.NaN,
            _ => double.Parse(field.DefaultText, CultureInfo.InvariantCulture),
        };
    }
}
