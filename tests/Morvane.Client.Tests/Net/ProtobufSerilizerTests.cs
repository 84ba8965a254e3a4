/*
 * Pins down how the serializer treats good, broken and missing input: exact bytes for a message,
 * and null with a single log line for a failure. Tests that expect failures open a Runtime first,
 * because the lines are read back from its log.
 */
using CsCheck;
using Morvane.Net;
using Morvane.Net.Scene;
using static Morvane.Client.Tests.Net.Loopback;

namespace Morvane.Client.Tests.Net;

public class ProtobufSerilizerTests
{
    private static string[] Lines(Runtime run, string prefix) =>
        [.. run.Log.Recent.Select(l => l.Text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal))];

    [Fact]
    public void Encodes_exactly_the_message_and_nothing_for_an_empty_one()
    {
        Assert.Equal([0x08, 0x03], ProtobufSerilizer.Serialize(new CSEnterPortal { portalId = 3 }));
        Assert.Empty(ProtobufSerilizer.Serialize(new CSSceneHeartBeat())!);
    }

    /// <summary>
    /// Each input breaks the wire format in its own way: a tag without its value, a length of 5
    /// with no bytes behind it, field number 0, a varint that never ends, and a group that is never
    /// closed.
    /// </summary>
    [Theory]
    [InlineData("08")]
    [InlineData("0A05")]
    [InlineData("00")]
    [InlineData("0880")]
    [InlineData("0B")]
    public void Input_that_is_no_encoding_gives_nothing_and_one_line(string hex)
    {
        using var run = new Runtime();
        Assert.Null(ProtobufSerilizer.DeSerialize<SCObjectBattle>(Hex(hex)));
        Assert.Single(Lines(run, "反序列化失败: "));
    }

    [Fact]
    public void No_input_gives_nothing_and_one_line()
    {
        using var run = new Runtime();
        Assert.Null(ProtobufSerilizer.DeSerialize<SCObjectBattle>(null));
        Assert.Single(Lines(run, "反序列化失败: "));
    }

    [Fact]
    public void A_failure_to_encode_gives_nothing_and_one_line()
    {
        using var run = new Runtime();
        var scope = new SCObjectEnterScope();
        // A null entry in a repeated field cannot be encoded, which forces the failure.
        scope.playerDataList.Add(null!);
        Assert.Null(ProtobufSerilizer.Serialize(scope));
        Assert.Single(Lines(run, "序列化失败: "));
    }

    [Fact]
    public void Random_bytes_decode_or_fail_quietly()
    {
        using var run = new Runtime();
        // Nothing is asserted on the results; an exception that escapes the serializer is what
        // fails the sample.
        Gen.Byte.Array[0, 64].Sample(bytes =>
        {
            ProtobufSerilizer.DeSerialize<SCObjectEnterScope>(bytes);
            ProtobufSerilizer.DeSerialize<SCEnterScene>(bytes);
            ProtobufSerilizer.DeSerialize<SCObjectDamage>(bytes);
        });
    }
}
