/*
 * Checks the Lua module pb against protobuf-net by letting one side write a message and the other
 * read it. Fixture loads Schema into a fresh machine, and the Pos and Unit classes describe the
 * same messages to the C# serializer. Bytes cross between the two as a Lua string held in a
 * global. The last two tests use pb alone, for absent and unknown fields and for bad input.
 */
using ProtoBuf;

namespace Morvane.Lua.Tests;

/// <summary>The "pb" module against an independent protocol-buffers serializer, both ways.</summary>
public sealed class ProtoTests
{
    /// <summary>
    /// Field numbers, types and encodings have to agree with the attributes on Pos and Unit below.
    /// Change both together, or the two serializers will disagree about the bytes and not about the
    /// module under test.
    /// </summary>
    private const string Schema = """
        syntax = "proto2";
        package scene;
        enum Kind { NONE = 0; HERO = 1; BOSS = 2; }
        message Pos { required float x = 1; required float y = 2; required float z = 3; }
        message Unit {
          required int64 uid = 1;
          optional string name = 2;
          optional Kind kind = 3 [default = HERO];
          repeated int32 buffs = 4 [packed = true];
          repeated Pos path = 5;
          optional sint32 delta = 6;
          optional bytes blob = 7;
          optional bool alive = 8;
          optional double hp = 9;
          map<string, int32> stats = 10;
          optional fixed64 stamp = 11;
          repeated string tags = 12;
        }
        """;

    [Fact]
    public void DecodesWhatAnotherSerializerWrote()
    {
        using var f = Fixture();
        // The values are picked for their edges: a uid too precise for a double, a negative and a
        // large packed integer, text outside ASCII and a blob with a zero byte. The second Pos
        // sets X alone, yet Y and Z are still written because they are required.
        var unit = new Unit
        {
            Uid = (1L << 60) + 1,
            Name = "岳飞",
            Kind = 2,
            Buffs = [3, -1, 70000],
            Path = [new Pos { X = 1, Y = 2, Z = 3 }, new Pos { X = -1 }],
            Delta = -5,
            Blob = [0, 255, 7],
            Alive = true,
            Hp = 12.5,
            Stats = new() { ["atk"] = 9 },
            Stamp = 42,
            Tags = ["a", "b"],
        };
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, unit);
        f.Lua.SetGlobal("bytes", stream.ToArray());
        f.Lua.DoString("u = require('pb').decode('scene.Unit', bytes)");
        // Read as a long and kept out of the joined text below, since passing through a double
        // would lose the final 1.
        Assert.Equal((1L << 60) + 1, f.Lua.Get<long>("u.uid"));
        // The enum arrives as its number 2, and the blob is compared by its length of 3 because it
        // holds bytes that are not text.
        Assert.Equal(
            "岳飞|2|3,-1,70000|1,2,3;-1,0,0|-5|3|true|12.5|9|42|a,b",
            f.Eval("""
                local path = {}
                for i, p in ipairs(u.path) do path[i] = p.x .. ',' .. p.y .. ',' .. p.z end
                return table.concat({ u.name, u.kind, table.concat(u.buffs, ','), table.concat(path, ';'), u.delta,
                  #u.blob, tostring(u.alive), u.hp, u.stats.atk, u.stamp, table.concat(u.tags, ',') }, '|')
                """));
    }

    [Fact]
    public void EncodesWhatAnotherSerializerReads()
    {
        using var f = Fixture();
        // Set from C# because a number literal in the script would be rounded to a double.
        f.Lua.SetGlobal("uid", (1L << 60) + 1);
        // Covers the looser forms a script may use: an enum value given by name, and whole numbers
        // as keys of a map declared with string keys. In the raw literal the escapes in blob reach
        // Lua untouched, which turns them into the bytes 0 and 255.
        f.Lua.DoString("""
            bytes = require('pb').encode('scene.Unit', {
              uid = uid, name = '岳飞', kind = 'BOSS', buffs = { 3, -1, 70000 },
              path = { { x = 1, y = 2, z = 3 } }, delta = -5, blob = '\0\255', alive = true, hp = 12.5,
              stats = { atk = 9, [7] = 1, [8] = 2 }, stamp = 42, tags = { 'a' },
            })
            """);
        var unit = Serializer.Deserialize<Unit>(new MemoryStream(f.Lua.Get<byte[]>("bytes")!));
        Assert.Equal((1L << 60) + 1, unit.Uid);
        Assert.Equal("岳飞", unit.Name);
        Assert.Equal(2, unit.Kind);
        Assert.Equal([3, -1, 70000], unit.Buffs);
        Assert.Equal(3, unit.Path.Single().Z);
        Assert.Equal(-5, unit.Delta);
        Assert.Equal(new byte[] { 0, 255 }, unit.Blob);
        Assert.True(unit.Alive);
        Assert.Equal(12.5, unit.Hp);
        Assert.Equal(9, unit.Stats["atk"]);
        // The number key 8 was written as the string "8", with no decimal part.
        Assert.Equal(2, unit.Stats["8"]);
        Assert.Equal(42UL, unit.Stamp);
        Assert.Equal(["a"], unit.Tags);
    }

    [Fact]
    public void MissingFieldsReadAsTheirDefaultsAndUnknownFieldsAreSkipped()
    {
        using var f = Fixture();
        // The bytes put in front of the encoded message form a field that Schema does not declare,
        // and decoding must step over it and still read uid. An unset kind gives 1 from the
        // declared default HERO, unset lists are empty tables, and a name outside the schema reads
        // as nil.
        Assert.Equal("0||1|0|0|false|nil", f.Eval("""
            local pb = require 'pb'
            local u = pb.decode('scene.Unit', '\232\7\1' .. pb.encode('scene.Unit', { uid = 0 }))
            return table.concat({ u.uid, u.name, u.kind, #u.buffs, #u.path, tostring(u.alive), tostring(u.missing) }, '|')
            """));
    }

    /// <summary>
    /// These are ordinary C# strings, so the backslashes are doubled for Lua to see its own
    /// escapes. The truncated field announces 9 bytes while just the two letters follow.
    /// </summary>
    [Theory]
    [InlineData("pb.load('message { broken')", "pb.load: ")]
    [InlineData("pb.encode('scene.Unit', { uid = 1, name = {} })", "scene.Unit.name: value must be a string, not a table")]
    [InlineData("pb.encode('scene.Unit', { uid = 1, kind = 'DRAGON' })", "scene.Unit.kind: 'DRAGON' is not a value of scene.Kind")]
    [InlineData("pb.encode('scene.Unit', { uid = 1, path = { { x = 'a' } } })", "scene.Pos.x: value must be a number, not a string")]
    [InlineData("pb.decode('scene.Unit', '\\18\\9ab')", "pb.decode: a field runs past the end of the message")]
    [InlineData("pb.decode('scene.Unit', '\\8')", "pb.decode: the message ends inside a number")]
    public void BadInputIsAScriptError(string call, string expected)
    {
        using var f = Fixture();
        // The call runs under pcall and e is its message. Lua puts the position in front of it, so
        // the check looks for the expected part inside the text.
        var message = (string)f.Eval($"local pb = require 'pb' local ok, e = pcall(function() {call} end) return e")!;
        Assert.Contains(expected, message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The schema travels as a global, which saves quoting it inside a script. It must be loaded
    /// before any encode or decode names scene.Unit. The caller owns the fixture and disposes it.
    /// </summary>
    private static LuaFixture Fixture()
    {
        var f = new LuaFixture();
        f.Lua.SetGlobal("schema", Schema);
        f.Lua.DoString("require('pb').load(schema, 'scene.proto')");
        return f;
    }

    /// <summary>
    /// IsRequired makes the serializer write a coordinate even when it is zero; otherwise it would
    /// leave out a field that the proto2 schema demands.
    /// </summary>
    [ProtoContract]
    public sealed class Pos
    {
        [ProtoMember(1, IsRequired = true)]
        public float X { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public float Y { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public float Z { get; set; }
    }

    [ProtoContract]
    public sealed class Unit
    {
        [ProtoMember(1, IsRequired = true)]
        public long Uid { get; set; }

        [ProtoMember(2)]
        public string Name { get; set; } = "";

        /// <summary>
        /// The serializer leaves out a value equal to the declared default, and the initializer
        /// puts 1 back when the field is absent on reading. Both have to match the default HERO in
        /// Schema.
        /// </summary>
        [ProtoMember(3)]
        [System.ComponentModel.DefaultValue(1)]
        public int Kind { get; set; } = 1;

        [ProtoMember(4, IsPacked = true)]
        public List<int> Buffs { get; set; } = [];

        [ProtoMember(5)]
        public List<Pos> Path { get; set; } = [];

        /// <summary>
        /// ZigZag is the encoding behind sint32; with the plain one, -5 would be read as a
        /// different number.
        /// </summary>
        [ProtoMember(6, DataFormat = DataFormat.ZigZag)]
        public int Delta { get; set; }

        [ProtoMember(7)]
        public byte[] Blob { get; set; } = [];

        [ProtoMember(8)]
        public bool Alive { get; set; }

        [ProtoMember(9)]
        public double Hp { get; set; }

        [ProtoMember(10)]
        public Dictionary<string, int> Stats { get; set; } = [];

        /// <summary>
        /// Matches fixed64, which takes eight bytes instead of a variable-length number.
        /// </summary>
        [ProtoMember(11, DataFormat = DataFormat.FixedSize)]
        public ulong Stamp { get; set; }

        [ProtoMember(12)]
        public List<string> Tags { get; set; } = [];
    }
}
