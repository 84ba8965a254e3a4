/*
 * Compares the message classes, by reflection, with the .proto file that describes the scene
 * messages, so that neither can change without the other. Load parses the file into a descriptor,
 * and Classes collects the types marked as protobuf contracts. The tests then match names, ids,
 * field numbers, types and presence members. The per-message tests run once for each name that
 * Messages reads from the file, so a message added there is covered without further work.
 */
using System.Reflection;
using Google.Protobuf.Reflection;
using Morvane.Net;
using Morvane.Net.Scene;
using ProtoBuf;

namespace Morvane.Client.Tests.Net;

/// <summary>The message classes say exactly what the shipped statement of the scene messages says.</summary>
public class SceneProtoTests
{
    /// <summary>
    /// Loaded once for the class. An error in the .proto file makes this initializer throw, and the
    /// tests that use it then fail with a type initialization error that wraps the real cause.
    /// </summary>
    private static readonly FileDescriptorProto Proto = Load();

    private static FileDescriptorProto Load()
    {
        var set = new FileDescriptorSet();
        using (var reader = File.OpenText(SceneProto.FilePath))
        {
            set.Add(SceneProto.FileName, true, reader);
        }

        // Process resolves the type names and collects the errors, so it must run after Add and
        // before GetErrors. ElementType relies on the full names it fills in.
        set.Process();
        Assert.Empty(set.GetErrors());
        // Picked by name, because the set may also hold files that this one imports.
        return set.Files.Single(f => f.Name == SceneProto.FileName);
    }

    /// <summary>
    /// The contract attribute tells messages apart from other types in the namespace, such as the
    /// MessageType enum.
    /// </summary>
    private static readonly Type[] Classes =
        [.. typeof(CSPing).Assembly.GetTypes().Where(t => t.Namespace == typeof(CSPing).Namespace && t.IsDefined(typeof(ProtoContractAttribute)))];

    [Fact]
    public void Ships_one_statement_of_42_messages_in_the_scene_package()
    {
        Assert.Equal("scene", Proto.Package);
        Assert.Equal(42, Proto.MessageTypes.Count);
        // Comparing the sorted names shows both a message without a class and a class without a
        // message.
        Assert.Equal(Proto.MessageTypes.Select(m => m.Name).Order(), Classes.Select(c => c.Name).Order());
    }

    [Fact]
    public void The_ids_are_those_of_the_statement()
    {
        var ids = Proto.EnumTypes.Single(e => e.Name == nameof(MessageType)).Values.ToDictionary(v => v.Name, v => v.Number);
        Assert.Equal(31, ids.Count);
        // Both sides are sorted by name, so the order of declaration does not matter but each name
        // must have the same number.
        Assert.Equal(ids.OrderBy(p => p.Key), Enum.GetValues<MessageType>().ToDictionary(v => v.ToString(), v => (int)v).OrderBy(p => p.Key));
        // The ids run from 101 to 131 without gaps or repeats.
        Assert.Equal(Enumerable.Range(101, 31), ids.Values.Order());
    }

    /// <summary>
    /// Passes names rather than descriptors, so each message shows up as a test case of its own
    /// under a readable name.
    /// </summary>
    public static TheoryData<string> Messages => [.. Load().MessageTypes.Select(m => m.Name)];

    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_class_has_the_fields_rules_and_members_of_its_message(string name)
    {
        var message = Proto.MessageTypes.Single(m => m.Name == name);
        var type = Classes.Single(c => c.Name == name);
        Assert.True(type.IsSubclassOf(typeof(Extensible)), "keeps unknown fields");

        // Keyed by field number, as that is what the wire carries. Two properties with the same
        // number would make ToDictionary throw.
        var members = type.GetProperties()
            .Select(p => (Property: p, Member: p.GetCustomAttribute<ProtoMemberAttribute>()))
            .Where(p => p.Member is not null)
            .ToDictionary(p => p.Member!.Tag);
        Assert.Equal(message.Fields.Select(f => f.Number).Order(), members.Keys.Order());

        foreach (var field in message.Fields)
        {
            var (property, member) = members[field.Number];
            var where = $"{name}.{field.Name}";
            Assert.True(field.Name == property.Name, where);
            Assert.True((field.label == FieldDescriptorProto.Label.LabelRequired) == member!.IsRequired, where + " required");
            // Lists are written unpacked, one key per value, so a packed member would change the
            // bytes sent.
            Assert.False(member.IsPacked, where + " unpacked");
            Assert.Equal(DataFormat.Default, member.DataFormat);

            var element = ElementType(field);
            var presence = type.GetProperty(field.Name + "Specified");
            // Strings and messages are reference types and show absence as null; the other types
            // need Nullable for that.
            var isScalar = field.type is not (FieldDescriptorProto.Type.TypeString or FieldDescriptorProto.Type.TypeMessage);
            switch (field.label)
            {
                case FieldDescriptorProto.Label.LabelRepeated:
                    Assert.True(typeof(List<>).MakeGenericType(element) == property.PropertyType, where);
                    Assert.False(property.CanWrite, where + " has no setter");
                    Assert.Null(presence);
                    break;
                case FieldDescriptorProto.Label.LabelRequired:
                    Assert.True(element == property.PropertyType, where);
                    Assert.Null(presence);
                    break;
                // Optional messages need no presence members, since null already says absent. This
                // case must stand before the default, which expects those members for optional
                // scalars and strings.
                case FieldDescriptorProto.Label.LabelOptional when field.type == FieldDescriptorProto.Type.TypeMessage:
                    Assert.True(element == property.PropertyType, where);
                    Assert.Null(presence);
                    break;
                default:
                    Assert.True((isScalar ? typeof(Nullable<>).MakeGenericType(element) : element) == property.PropertyType, where);
                    // A missing Specified property makes the comparison false, so the failure
                    // names the field instead of throwing on null.
                    Assert.True(presence?.PropertyType == typeof(bool) && presence.CanWrite, where + "Specified");
                    Assert.True(type.GetMethod("ShouldSerialize" + field.Name, Type.EmptyTypes)?.ReturnType == typeof(bool), where);
                    Assert.NotNull(type.GetMethod("Reset" + field.Name, Type.EmptyTypes));
                    break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_new_object_holds_nothing_but_zeros_and_empty_lists(string name)
    {
        var instance = Activator.CreateInstance(Classes.Single(c => c.Name == name))!;
        foreach (var property in instance.GetType().GetProperties().Where(p => p.IsDefined(typeof(ProtoMemberAttribute))))
        {
            var value = property.GetValue(instance);
            // Lists come first, because they must be empty rather than equal to a default. A null
            // passes: it stands for an absent string, message or optional scalar.
            if (value is System.Collections.IList list)
            {
                Assert.Empty(list);
            }
            else if (value is not null)
            {
                // The value is boxed, so its runtime type is the plain one, int for example, and a
                // new instance of that is its zero.
                Assert.Equal(Activator.CreateInstance(value.GetType()), value);
            }
        }
    }

    /// <summary>
    /// The descriptor gives message types by full name with a leading dot, so the class Position is
    /// found as .scene.Position. A field type that is not listed throws, so a new one has to be
    /// added here on purpose.
    /// </summary>
    private static Type ElementType(FieldDescriptorProto field) => field.type switch
    {
        FieldDescriptorProto.Type.TypeInt32 => typeof(int),
        FieldDescriptorProto.Type.TypeInt64 => typeof(long),
        FieldDescriptorProto.Type.TypeFloat => typeof(float),
        FieldDescriptorProto.Type.TypeBool => typeof(bool),
        FieldDescriptorProto.Type.TypeString => typeof(string),
        FieldDescriptorProto.Type.TypeMessage => Classes.Single(c => "." + Proto.Package + "." + c.Name == field.TypeName),
        _ => throw new InvalidDataException($"{field.Name} has a type that the scene messages do not use: {field.type}."),
    };
}
