/*
 * Drives the socket client over real loopback TCP and checks two things: the events it posts to a
 * recording sink and the bytes the peer receives. A connection's life appears as a Connect event,
 * its messages in order, then one closing event whose kind depends on who ended it; a replaced
 * connection falls silent. Tests that check for the absence of later events first await
 * WhenAllEnded, since receiving happens in the background. The sink accumulates across reconnects,
 * so looping tests remember its count and look only at what came after.
 */
using System.Net.Sockets;
using Morvane.Net;
using static Morvane.Client.Tests.Net.Loopback;

namespace Morvane.Client.Tests.Net;

/// <summary>The socket client against a loopback peer that the test plays byte by byte.</summary>
public sealed class SocketClientTests : IDisposable
{
    private readonly Runtime run = new();
    private readonly RecordingSink sink = new();
    private readonly Loopback server = new();
    private readonly SocketClient client;

    public SocketClientTests()
    {
        client = new SocketClient(sink);
    }

    public void Dispose()
    {
        client.Close();
        server.Dispose();
        run.Dispose();
    }

    /// <summary>
    /// Pairs the client with an accepted peer socket. Accepting is started first, and the Connect
    /// event is awaited so that messages sent next are not dropped for want of a connection. The
    /// caller disposes the peer.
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
    /// Compares ordinally and ignores other log levels, so unrelated entries do not disturb the
    /// assertions.
    /// </summary>
    private string[] Warnings(string prefix) =>
        [.. run.Log.Recent.Where(l => l.Level == LogLevel.Warning && l.Text.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Text)];

    [Fact]
    public async Task Posts_connect_then_each_message_then_one_disconnect_when_the_server_closes()
    {
        using var peer = await ConnectAsync();
        Assert.True(client.IsConnected());

        // Both frames travel in one send, so the client may have to split them out of a single
        // read.
        await SendAsync(peer, [.. WireFrame.Build(Message(150, 1, 2)), .. WireFrame.Build(Message(101))]);
        // Three events: Connect and the two messages. Waiting here keeps the shutdown from racing
        // with their delivery.
        sink.WaitForCount(3);
        peer.Shutdown(SocketShutdown.Both);
        sink.WaitForId(Protocal.Disconnect);
        await client.WhenAllEnded();

        var events = sink.Snapshot();
        Assert.Equal([Protocal.Connect, 150, 101, Protocal.Disconnect], events.Select(e => e.Id));
        Assert.Empty(events[0].Data.ToBytes());
        // The id has already been consumed when an event is posted, so reading starts at the body:
        // bytes 1, 2 read little-endian give 0x0201. Message 101 has no body, so its first read
        // hits the end.
        Assert.Equal(0x0201, events[1].Data.ReadUShort());
        Assert.Throws<EndOfStreamException>(() => events[2].Data.ReadByte());
        Assert.Equal(Hex("0D00"), events[3].Data.ToBytes());
        Assert.Equal(1, sink.ConnectionsLost);
        Assert.False(client.IsConnected());
        Assert.Single(Warnings("[network]Connection was closed by the server:>bytesRead < 1 Distype:>Disconnect"));
    }

    [Fact]
    public async Task A_local_close_of_a_live_connection_posts_one_exception()
    {
        using var peer = await ConnectAsync();
        // A local close is reported as Exception, not Disconnect, and still counts as a lost
        // connection. IsConnected turns false before the background work has ended.
        client.Close();
        Assert.False(client.IsConnected());
        await client.WhenAllEnded();

        var events = sink.Snapshot();
        Assert.Equal([Protocal.Connect, Protocal.Exception], events.Select(e => e.Id));
        Assert.Equal(Hex("0C00"), events[1].Data.ToBytes());
        Assert.Equal(1, sink.ConnectionsLost);
        Assert.True(await SeesCloseAsync(peer));
    }

    [Fact]
    public async Task Connects_by_name()
    {
        // Accepts by hand because the connect helper dials the Host constant instead of a name.
        var accepting = server.AcceptAsync();
        client.ConnectServer("localhost", server.Port);
        using var peer = await accepting;
        Assert.Equal([Protocal.Connect], sink.WaitForCount(1).Select(e => e.Id));
        Assert.True(client.IsConnected());
    }

    /// <summary>
    /// No connection ever existed, so the failure has its own event and does not count as lost.
    /// </summary>
    [Fact]
    public async Task A_refused_connect_posts_one_server_close()
    {
        client.ConnectServer(Host, ClosedPort());
        await client.WhenAllEnded();

        var events = sink.Snapshot();
        Assert.Equal([Protocal.ServerColse], events.Select(e => e.Id));
        Assert.Empty(events[0].Data.ToBytes());
        Assert.Equal(0, sink.ConnectionsLost);
        Assert.False(client.IsConnected());
    }

    /// <summary>
    /// The ports lie just outside 0 to 65535. These failures surface within the call itself, which
    /// is why nothing is awaited before asserting.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(Host, -1)]
    [InlineData(Host, 65536)]
    public void A_connect_that_cannot_start_posts_nothing_and_warns(string? host, int port)
    {
        client.ConnectServer(host!, port);
        Assert.False(client.IsConnected());
        Assert.Equal(0, sink.Count);
        Assert.Single(run.Log.Recent, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public async Task Sending_without_a_connection_writes_nothing_and_closes_the_buffer()
    {
        var buffer = new ByteBuffer();
        buffer.WriteShort(101);
        client.SendMessage(buffer);
        // SendMessage takes ownership of the buffer and closes it even when there is nowhere to
        // send it; callers must not reuse it.
        Assert.Throws<ObjectDisposedException>(() => buffer.ToBytes());
        Assert.Equal(0, sink.Count);

        client.ConnectServer(Host, ClosedPort());
        await client.WhenAllEnded();
        // Writing after a failed connect is silent as well: the earlier closing event stays the
        // only one.
        client.WriteMessage(Message(101));
        Assert.Equal([Protocal.ServerColse], sink.Ids());
    }

    [Fact]
    public async Task Frames_go_out_whole_and_in_order_and_a_message_too_long_is_refused()
    {
        using var peer = await ConnectAsync();
        // Body sizes vary so that frame boundaries fall at different offsets: entry 150 has 4
        // index bytes plus 1050 % 1000 = 50 zeros. A message of exactly the maximum length is
        // appended to show that the limit is inclusive.
        var sent = Enumerable.Range(0, 500).Select(i => Message(150, [.. BitConverter.GetBytes(i), .. new byte[i * 7 % 1000]])).ToList();
        sent.Add(new byte[WireFrame.MaxMessageLength]);
        for (var i = 0; i < sent.Count; i++)
        {
            if (i == 250)
            {
                // The refusal comes mid-stream on purpose: messages after it must still arrive
                // intact, with nothing of the rejected one between them.
                Assert.Throws<ArgumentException>(() => client.WriteMessage(new byte[WireFrame.MaxMessageLength + 1]));
            }

            var buffer = new ByteBuffer();
            buffer.WriteShort(150);
            buffer.WriteInt(i);
            // Alternates the two sending paths, so the peer should see the buffer's message at
            // position 2 * i and the raw one at 2 * i + 1.
            client.SendMessage(buffer);
            client.WriteMessage(sent[i]);
        }

        var got = await ReceiveMessagesAsync(peer, sent.Count * 2);
        Assert.Equal(sent.Count * 2, got.Count);
        for (var i = 0; i < sent.Count; i++)
        {
            Assert.Equal(Message(150, BitConverter.GetBytes(i)), got[2 * i]);
            Assert.Equal(sent[i], got[2 * i + 1]);
        }
    }

    [Fact]
    public async Task Frames_split_at_every_byte_arrive_whole_and_in_order()
    {
        using var peer = await ConnectAsync();
        byte[][] sent = [Message(150, 1, 2, 3), Message(101), Message(300, 7, 7), Message(199, [.. new byte[200]])];
        // One send per byte lets reads end inside a length prefix, an id or a body, so the client
        // must keep partial frames between reads.
        foreach (var b in sent.SelectMany(m => WireFrame.Build(m)))
        {
            await SendAsync(peer, [b]);
        }

        var events = sink.WaitForCount(1 + sent.Length);
        Assert.Equal(sent.Select(m => (int)BitConverter.ToUInt16(m)), events.Skip(1).Select(e => e.Id));
        Assert.Equal(sent.Select(m => m[2..]), events.Skip(1).Select(e => Rest(e.Data)));
    }

    [Fact]
    public async Task Frames_joined_in_any_grouping_arrive_whole_and_in_order()
    {
        using var peer = await ConnectAsync();
        // A fixed seed makes the sizes and groupings the same on each run.
        var random = new Random(7);
        var sent = Enumerable.Range(0, 3000).Select(i => Message((ushort)(100 + i % 100), [.. new byte[random.Next(0, 2000)]])).ToArray();
        foreach (var m in sent)
        {
            // Skips the first two bytes, which hold the id compared later.
            random.NextBytes(m.AsSpan(2));
        }

        var stream = sent.SelectMany(m => WireFrame.Build(m)).ToArray();
        for (var at = 0; at < stream.Length;)
        {
            // Pieces of 1 to 8999 bytes can carry several frames or stop partway through one, even
            // inside its header.
            var size = Math.Min(stream.Length - at, random.Next(1, 9000));
            await SendAsync(peer, stream[at..(at + size)]);
            at += size;
        }

        var events = sink.WaitForCount(1 + sent.Length);
        Assert.Equal(sent.Select(m => (int)BitConverter.ToUInt16(m)), events.Skip(1).Select(e => e.Id));
        Assert.True(sent.Select(m => m[2..]).SequenceEqual(events.Skip(1).Select(e => Rest(e.Data)), ByteArrays.Comparer));
    }

    [Fact]
    public async Task Ids_outside_the_scene_range_are_noted_and_posted_all_the_same()
    {
        using var peer = await ConnectAsync();
        await SendAsync(peer, [.. WireFrame.Build(Message(150)), .. WireFrame.Build(Message(300))]);
        sink.WaitForCount(3);
        Assert.Equal([Protocal.Connect, 150, 300], sink.Ids());
        // Only 300 is noted. Its logged length is 2 because the id counts as part of the message
        // even when the body is empty.
        Assert.Equal(["----->> 消息ID: 300  msglen: 2"], Warnings("----->>"));
    }

    [Fact]
    public async Task A_message_without_an_id_ends_the_connection_after_the_ones_before_it()
    {
        using var peer = await ConnectAsync();
        // 0100FF declares a length of 1, too short for the two-byte id. Message 150 before it is
        // still delivered, while 151, although sent in the same batch, is not.
        await SendAsync(peer, [.. WireFrame.Build(Message(150, 1)), .. Hex("0100FF"), .. WireFrame.Build(Message(151))]);
        await client.WhenAllEnded();
        Assert.Equal([Protocal.Connect, 150, Protocal.Exception], sink.Ids());
        Assert.Equal(1, sink.ConnectionsLost);
    }

    [Fact]
    public async Task Random_or_truncated_bytes_from_the_server_end_in_one_closing_event()
    {
        var random = new Random(11);
        for (var round = 0; round < 40; round++)
        {
            // Earlier rounds stay in the sink, so this round's events begin at this index.
            var before = sink.Count;
            using var peer = await ConnectAsync();
            var bytes = new byte[random.Next(0, 5000)];
            random.NextBytes(bytes);
            if (round % 2 == 0)
            {
                // A valid stream cut off anywhere.
                bytes = [.. Enumerable.Range(0, 20).SelectMany(i => WireFrame.Build(Message(150, [.. new byte[i * 13]])))];
                // The cut may fall inside a frame or leave nothing at all; both must end as an
                // ordinary Disconnect.
                bytes = bytes[..random.Next(bytes.Length)];
            }

            await SendAsync(peer, bytes);
            // Closes only the sending half, so the client sees the end of the stream while the
            // peer socket stays open.
            peer.Shutdown(SocketShutdown.Send);
            sink.WaitUntil(e => e.Skip(before).Any(x => x.Id is Protocal.Exception or Protocal.Disconnect));
            await client.WhenAllEnded();

            // Random messages may carry any id; the connection's own events are the ones with writing buffers.
            var events = sink.Snapshot()[before..];
            var own = events.Where(e => IsConnectionEvent(e.Data)).Select(e => e.Id).ToArray();
            var ids = events.Select(e => e.Id).ToArray();
            // Noise may end either way: as Exception when the bytes break the framing, or as
            // Disconnect when the stream simply runs out. Exactly one closing event is allowed.
            Assert.True(own is [Protocal.Connect, Protocal.Exception or Protocal.Disconnect], string.Join(' ', ids));
            Assert.True(IsConnectionEvent(events[^1].Data));
            Assert.Equal(round + 1, sink.ConnectionsLost);
            if (round % 2 == 0)
            {
                Assert.Equal(Protocal.Disconnect, ids[^1]);
                Assert.All(ids[1..^1], id => Assert.Equal(150, id));
            }
        }
    }

    [Fact]
    public async Task A_server_that_stops_reading_never_holds_up_the_sender()
    {
        using var peer = await ConnectAsync();
        var frame = new byte[60000];
        const int count = 400;
        for (var i = 0; i < count; i++)
        {
            // The same array is overwritten for each message, so the client must have finished
            // with its contents before WriteMessage returns; otherwise numbers would repeat or
            // vanish. The counter covers the id bytes too, which is why it is read back from
            // offset 0. In all, 400 * 60000 = 24,000,000 bytes are queued before the peer reads
            // any.
            BitConverter.TryWriteBytes(frame, i);
            client.WriteMessage(frame);
        }

        // Every call above has returned while the peer read nothing; now it reads, and everything is there in order.
        Assert.True(client.IsConnected());
        var got = await ReceiveMessagesAsync(peer, count);
        Assert.Equal(Enumerable.Range(0, count), got.Select(m => BitConverter.ToInt32(m)));
        Assert.All(got, m => Assert.Equal(60000, m.Length));
    }

    [Fact]
    public async Task Sending_while_the_server_sends_loses_and_reorders_nothing_either_way()
    {
        using var peer = await ConnectAsync();
        const int count = 5000;
        // Runs alongside the client's own sends so that both directions are busy at the same time.
        var serverSends = Task.Run(async () =>
        {
            for (var i = 0; i < count; i++)
            {
                await SendAsync(peer, WireFrame.Build(Message(150, BitConverter.GetBytes(i))));
            }
        });

        for (var i = 0; i < count; i++)
        {
            client.WriteMessage(Message(151, BitConverter.GetBytes(i)));
        }

        var got = await ReceiveMessagesAsync(peer, count);
        // Awaited so that a failure in the sending task surfaces here and not as a missing event
        // later.
        await serverSends;
        var events = sink.WaitForCount(1 + count);
        Assert.Equal(Enumerable.Range(0, count), got.Select(m => BitConverter.ToInt32(m, 2)));
        Assert.Equal(Enumerable.Range(0, count), events.Skip(1).Select(e => e.Data.ReadInt()));
    }

    [Fact]
    public async Task Closing_while_the_server_sends_posts_one_exception_and_nothing_after_it()
    {
        for (var round = 0; round < 20; round++)
        {
            var before = sink.Count;
            using var peer = await ConnectAsync();
            using var flooding = new CancellationTokenSource();
            var flood = Task.Run(async () =>
            {
                var frame = WireFrame.Build(Message(150, [.. new byte[100]]));
                try
                {
                    while (!flooding.IsCancellationRequested)
                    {
                        await SendAsync(peer, frame);
                    }
                }
                catch (SocketException)
                {
                }
            });

            // Varies how far the stream has got when the close hits: 0, 20, 40, 60 or 80 messages
            // after Connect, so round 3 waits for 61 events.
            sink.WaitForCount(before + 1 + round % 5 * 20);
            client.Close();
            // The snapshot is taken only after the client's work has ended, so a message posted
            // after the Exception would be caught as the last id.
            await client.WhenAllEnded();
            await flooding.CancelAsync();
            await flood;

            var ids = sink.Ids()[before..];
            Assert.Equal(Protocal.Connect, ids[0]);
            Assert.Equal(Protocal.Exception, ids[^1]);
            Assert.All(ids[1..^1], id => Assert.Equal(150, id));
            Assert.Equal(round + 1, sink.ConnectionsLost);
        }
    }

    [Fact]
    public async Task Connecting_anew_silences_the_old_connection_and_leaves_the_new_one_whole()
    {
        using var markers = new MarkingServer();
        for (var round = 0; round < 30; round++)
        {
            client.ConnectServer(Host, markers.Port);
            // Every third round waits for a greeting, so some connections are replaced in
            // mid-stream and others possibly before they are established.
            if (round % 3 == 0)
            {
                sink.WaitForId(150, sink.Count);
            }
        }

        // Taken before the final connect; the slice checked below starts here.
        var mark = sink.Count;
        client.ConnectServer(Host, markers.Port);
        var events = sink.WaitForId(150, mark);
        client.WriteMessage(Message(151, 42));
        // The server answers 152 only after its stream is finished, so the slice holds the whole
        // run of numbered messages and not just its beginning.
        events = sink.WaitForId(152, mark)[mark..];

        // Everything posted since the last connect comes from that connection, whatever the old ones still had in flight.
        Assert.Equal(Protocal.Connect, events[0].Id);
        // Reading advances the buffer, so the greeting is consumed here and skipped in the check
        // that follows. That check also uses up the number in the last event, leaving the echoed
        // 42 as its next byte.
        var number = events[1].Data.ReadInt();
        Assert.Equal(150, events[1].Id);
        Assert.All(events[2..], e => Assert.Equal(number, e.Data.ReadInt()));
        Assert.Equal(42, events[^1].Data.ReadByte());
        // Replacing a connection does not count as losing it, unlike a close by either side.
        Assert.Equal(0, sink.ConnectionsLost);

        client.Close();
        await client.WhenAllEnded();
        Assert.Equal(Protocal.Exception, sink.Ids()[^1]);
        // Covers all the rounds: none of the replaced connections may have posted a closing event,
        // even late.
        Assert.DoesNotContain(sink.Ids()[..^1], id => id is Protocal.Exception or Protocal.Disconnect or Protocal.ServerColse);
    }

    /// <summary>
    /// The close races with the connect. Either it wins and nothing is posted, or the connection
    /// came up and gets both its events; a lone Connect or a lone Exception would be a broken
    /// pairing.
    /// </summary>
    [Fact]
    public async Task Connecting_and_closing_at_once_posts_nothing_or_a_whole_life()
    {
        for (var round = 0; round < 50; round++)
        {
            var before = sink.Count;
            client.ConnectServer(Host, server.Port);
            client.Close();
            await client.WhenAllEnded();
            var ids = sink.Ids()[before..];
            Assert.True(ids.Length == 0 || ids.SequenceEqual([Protocal.Connect, Protocal.Exception]), string.Join(' ', ids));
        }
    }

    /// <summary>
    /// Tells the client's own events from messages with the same id by the buffer's mode: ToBytes
    /// works on a writing buffer and throws on a reading one. Since ObjectDisposedException derives
    /// from InvalidOperationException, a closed buffer also yields false.
    /// </summary>
    private static bool IsConnectionEvent(ByteBuffer data)
    {
        try
        {
            data.ToBytes();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Drains the buffer to its end, so a second call on the same event would return an empty
    /// array.
    /// </summary>
    private static byte[] Rest(ByteBuffer data)
    {
        var rest = new List<byte>();
        while (true)
        {
            try
            {
                rest.Add(data.ReadByte());
            }
            catch (EndOfStreamException)
            {
                return [.. rest];
            }
        }
    }

    /// <summary>
    /// Greets every connection with its number (message 150), then streams messages 153 carrying the number, and
    /// answers a message 151 with 152: the number and the message's body.
    /// </summary>
    private sealed class MarkingServer : IDisposable
    {
        private readonly Loopback listener = new();
        /// <summary>
        /// Counts connections across tasks, hence the interlocked increment. The number only has to
        /// be unique; it is taken inside the serving task, so it need not follow the order of
        /// acceptance.
        /// </summary>
        private int accepted;

        public MarkingServer() => _ = Task.Run(AcceptAsync);

        public int Port => listener.Port;

        public void Dispose() => listener.Dispose();

        private async Task AcceptAsync()
        {
            while (true)
            {
                Socket peer;
                try
                {
                    peer = await listener.AcceptAsync();
                }
                catch (Exception ex) when (ex is SocketException or ObjectDisposedException or TimeoutException)
                {
                    // Disposing the listener makes the pending accept fail, which is how this loop
                    // ends.
                    return;
                }

                _ = Task.Run(() => ServeAsync(peer, Interlocked.Increment(ref accepted)));
            }
        }

        private static async Task ServeAsync(Socket peer, int number)
        {
            using (peer)
            {
                try
                {
                    var id = BitConverter.GetBytes(number);
                    await SendAsync(peer, WireFrame.Build(Message(150, id)));
                    var streaming = Task.Run(async () =>
                    {
                        // One block is 100 frames, each with the number and 20 zero bytes; sent 20
                        // times, that makes 2000 messages per connection.
                        var frames = Enumerable.Repeat(WireFrame.Build(Message(153, [.. id, .. new byte[20]])), 100).SelectMany(f => f).ToArray();
                        for (var i = 0; i < 20; i++)
                        {
                            await SendAsync(peer, frames);
                        }
                    });
                    foreach (var message in await ReceiveMessagesAsync(peer, 1))
                    {
                        // Waiting for the stream first keeps two sends from running on the socket
                        // at once and makes 152 the last message.
                        await streaming;
                        await SendAsync(peer, WireFrame.Build(Message(152, [.. id, .. message[2..]])));
                    }

                    // Holds the socket open until the client leaves. Returning earlier would
                    // dispose it, and the client would report a Disconnect of its own.
                    await SeesCloseAsync(peer);
                }
                catch (Exception ex) when (ex is SocketException or ObjectDisposedException or TimeoutException)
                {
                }
            }
        }
    }
}
