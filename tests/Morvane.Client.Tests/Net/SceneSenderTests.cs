/*
 * Checks the exact bytes that each sender call in the table puts on the wire, using a real
 * loopback connection. A fresh fixture is built per test: the sender writes through the socket
 * client, and the accepted peer socket reads what arrives. Tests must go through the connect
 * helper first, because a client without a connection writes nothing. A ping or heartbeat sent
 * afterwards acts as an end marker, so surplus, missing or leaked bytes show up as a shift.
 */
using System.Net.Sockets;
using Morvane.Net;
using Morvane.Net.Scene;
using static Morvane.Client.Tests.Net.Loopback;

namespace Morvane.Client.Tests.Net;

/// <summary>What each scene message sent by the client looks like on the wire.</summary>
public sealed class SceneSenderTests : IDisposable
{
    private readonly Runtime run = new();
    private readonly RecordingSink sink = new();
    private readonly Loopback server = new();
    private readonly SocketClient client;
    private readonly SceneSender sender;

    public SceneSenderTests()
    {
        client = new SocketClient(sink);
        sender = new SceneSender(client);
    }

    public void Dispose()
    {
        // The client closes before the listener it talks to, and the runtime whose log the tests
        // read goes last.
        client.Close();
        server.Dispose();
        run.Dispose();
    }

    /// <summary>
    /// Accepting starts before the connect, and the wait for the Connect event ensures the client
    /// regards itself as connected before a test sends. The caller owns the returned socket.
    /// </summary>
    private async Task<Socket> ConnectAsync()
    {
        var accepting = server.AcceptAsync();
        client.ConnectServer(Host, server.Port);
        var peer = await accepting;
        sink.WaitForId(Protocal.Connect);
        return peer;
    }

    /// <summary>
    /// Numbers are little-endian: a length that leaves out its own two bytes, the id, the body
    /// length, then a protobuf body. For "items", 0900 is 9 = 2 + 2 + 5, 7600 is id 118, and 300 is
    /// the varint AC02 (0x2C + 2 * 128). A position at or within 1e-6 of the origin is left out of
    /// a scene change, so those rows match the plain one.
    /// </summary>
    public static TheoryData<string, Action<SceneSender>, string> Frames => new()
    {
        { "ping", s => s.SendPingPong(), "0400 6500 0000" },
        { "portal", s => s.SendEnterPortal(5), "0600 7D00 0200 0805" },
        { "heartbeat", s => s.SendHeartBeat(), "0400 8000 0000" },
        { "reload", s => s.SendReloadScene(), "0400 7F00 0000" },
        { "scene", s => s.SendChangeScene(7), "0600 6700 0200 0807" },
        { "scene at the origin", s => s.SendChangeScene(7, Vector3.Zero), "0600 6700 0200 0807" },
        { "scene near the origin", s => s.SendChangeScene(7, new Vector3(1e-6f, 0, 0)), "0600 6700 0200 0807" },
        { "scene at a place", s => s.SendChangeScene(7, new Vector3(0, 0, 1)), "1700 6700 1300 0807 120F 0D00000000 1500000000 1D0000803F" },
        { "world scene", s => s.SendChangeWorldScene(2), "0600 7C00 0200 0802" },
        { "relive", s => s.SendRelive(2, false), "0800 7300 0400 0802 1000" },
        { "no items", s => s.SendGetItem([]), "0400 7600 0000" },
        { "items", s => s.SendGetItem([7, 300]), "0900 7600 0500 0807 08AC02" },
        {
            "attack",
            s => s.SendPlayerAttack(42, new Vector3(1.0f, 0.0f, 2.5f), 90.0f, 1001),
            "1F00 6D00 1B00 0A0F0D0000803F15000000001D00002040 150000B442 18E907 202A"
        },
        {
            "pet attack, without a uid",
            s => s.SendPetAttack(new Vector3(1.0f, 0.0f, 2.5f), 90.0f, 1001, 4),
            "1F00 8200 1B00 0A0F0D0000803F15000000001D00002040 150000B442 18E907 2004"
        },
        {
            "move, always a run",
            s => s.SendObjectMove(42, new Vector3(1, 0, 0), 5.0f, 0.0f, true, new Vector3(0, 0, 2)),
            "3600 6B00 3200 0A0F0D0000803F15000000001D00000000 150000A040 1D00000000 2001 282A 3001 3A0F0D0000000015000000001D00000040"
        },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public async Task Each_message_leaves_as_its_frame(string what, Action<SceneSender> send, string hex)
    {
        var expected = Hex(hex);
        using var peer = await ConnectAsync();
        send(sender);
        // The six bytes of this ping must follow the expected frame directly; an overlong or short
        // frame would displace them.
        sender.SendPingPong();
        var got = await ReceiveBytesAsync(peer, expected.Length + 6);
        Assert.True(Hex(expected) == Hex(got.AsSpan(0, expected.Length)), $"{what}: {Hex(got)}");
        Assert.Equal(Hex("040065000000"), got[expected.Length..]);
    }

    [Fact]
    public async Task A_message_that_cannot_be_encoded_is_not_sent()
    {
        using var peer = await ConnectAsync();
        var broken = new SCObjectEnterScope();
        // A null list element makes serialization fail. The heartbeat then has to be the first
        // thing the peer reads, which shows that not even a partial frame went out and that the
        // connection still works.
        broken.playerDataList.Add(null!);
        sender.Send(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, broken);
        sender.SendHeartBeat();
        Assert.Equal(Hex("040080000000"), await ReceiveBytesAsync(peer, 6));
        Assert.Single(run.Log.Recent, l => l.Text.StartsWith("序列化失败: ", StringComparison.Ordinal));
    }
}
