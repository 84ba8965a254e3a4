using System.Net.Sockets;
using System.Threading.Channels;
using Morvane.Net;
using Morvane.Net.Scene;
using ProtoBuf;

namespace Morvane.Sample.Server;

/// <summary>
/// One client's connection and what the server knows of it. Its messages go to the server's logic loop; what the
/// server sends it queues and writes in order, so a client that stops reading holds up nobody else.
/// </summary>
public sealed class Session
{
    private readonly Socket socket;
    private readonly Channel<byte[]> outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });

    internal Session(Socket socket, int number)
    {
        this.socket = socket;
        Number = number;
    }

    /// <summary>Counts the server's connections from 1, in the order they were accepted.</summary>
    public int Number { get; }

    /// <summary>The account that logged in on this connection, if any.</summary>
    public string? Account { get; set; }

    public long Uid { get; set; }

    /// <summary>Queues the buffer's bytes as one framed message and closes the buffer.</summary>
    public void Send(ByteBuffer message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var frame = WireFrame.Build(message.ToBytes());
        message.Close();
        outgoing.Writer.TryWrite(frame);
    }

    /// <summary>Queues a scene message: its id, then its encoding behind a 16-bit length.</summary>
    public void SendScene<T>(MessageType id, T message)
        where T : IExtensible
    {
        var encoding = ProtobufSerilizer.Serialize(message) ?? throw new InvalidOperationException($"{typeof(T).Name} did not encode.");
        var buffer = new ByteBuffer();
        buffer.WriteShort((ushort)id);
        buffer.WriteBytesInPb(encoding);
        Send(buffer);
    }

    /// <summary>Ends the connection; what is still queued is dropped.</summary>
    public void Close()
    {
        outgoing.Writer.TryComplete();
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // Already closed by either side.
        }

        socket.Dispose();
    }

    /// <summary>Reads messages into <paramref name="inbound"/> and writes the queued frames until the connection ends.</summary>
    internal async Task RunAsync(ChannelWriter<LogicItem> inbound, Action<string> log)
    {
        var writing = WriteAsync();
        try
        {
            await ReadAsync(inbound, log).ConfigureAwait(false);
        }
        finally
        {
            Close();
            await writing.ConfigureAwait(false);
        }
    }

    private async Task ReadAsync(ChannelWriter<LogicItem> inbound, Action<string> log)
    {
        var received = new byte[WireFrame.MaxMessageLength];
        var cutter = new FrameCutter();
        try
        {
            int count;
            while ((count = await socket.ReceiveAsync(received.AsMemory(), SocketFlags.None).ConfigureAwait(false)) > 0)
            {
                cutter.Append(received.AsSpan(0, count));
                while (cutter.TryCut(out var message))
                {
                    if (message.Length < 2)
                    {
                        log($"session {Number}: a message without an id; closing");
                        return;
                    }

                    var body = new ByteBuffer(message);
                    await inbound.WriteAsync(new Received(this, body.ReadUShort(), body)).ConfigureAwait(false);
                }
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or ChannelClosedException)
        {
            // The connection or the server ended; either way this session is over.
        }
    }

    private async Task WriteAsync()
    {
        try
        {
            await foreach (var frame in outgoing.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                for (var sent = 0; sent < frame.Length;)
                {
                    sent += await socket.SendAsync(frame.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
                }
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // The connection is gone; the read side ends the session.
        }
    }
}

/// <summary>Work for the server's logic loop.</summary>
internal abstract record LogicItem;

/// <summary>A message of a session.</summary>
internal sealed record Received(Session Session, int Id, ByteBuffer Body) : LogicItem;

/// <summary>A session whose connection has ended.</summary>
internal sealed record Closed(Session Session) : LogicItem;

/// <summary>Time for the world to move on; <see cref="Done"/> hears when it has.</summary>
internal sealed record Advance(double Seconds, TaskCompletionSource? Done) : LogicItem;
