using System.Net;
using System.Net.Sockets;

namespace Morvane.Net;

/// <summary>
/// One connect attempt of the socket client and, once established, its reads and writes. Everything it does
/// concerns this connection alone, so a connection that has been replaced can never disturb its successor.
/// </summary>
internal sealed class SocketConnection
{
    private readonly SocketClient owner;
    private readonly ISocketEventSink sink;
    private readonly Socket socket;

    // Guards the phase, the outgoing queue and every post, so that nothing is posted once the owner has let go.
    private readonly Lock gate = new();
    private readonly Queue<byte[]> outgoing = new();
    private Phase phase = Phase.Connecting;
    private bool sending;

    public SocketConnection(SocketClient owner, ISocketEventSink sink, Socket socket)
    {
        this.owner = owner;
        this.sink = sink;
        this.socket = socket;
    }

    private enum Phase
    {
        /// <summary>The connect is outstanding.</summary>
        Connecting,

        /// <summary>One read is always outstanding; received messages are posted.</summary>
        Connected,

        /// <summary>Closed by the owner while connected: the failing read posts the one closing event.</summary>
        Closed,

        /// <summary>Replaced, or closed before it was established: posts nothing more.</summary>
        Silenced,

        /// <summary>Its last event, if any, is posted.</summary>
        Ended,
    }

    public bool IsConnected
    {
        get
        {
            lock (gate)
            {
                return phase == Phase.Connected && socket.Connected;
            }
        }
    }

    /// <summary>Connects, then reads until the connection ends; completes when it has ended.</summary>
    public Task Run(IPAddress[] addresses, int port) => Task.Run(() => RunAsync(addresses, port));

    /// <summary>Frames the message and queues it behind the frames not yet written; dropped unless connected.</summary>
    public void Send(ReadOnlySpan<byte> message)
    {
        lock (gate)
        {
            if (phase != Phase.Connected)
            {
                return;
            }

            outgoing.Enqueue(WireFrame.Build(message));
            if (sending)
            {
                return;
            }

            sending = true;
        }

        _ = WriteQueuedAsync();
    }

    /// <summary>Closes the connection; a live one reports its end once its outstanding read fails.</summary>
    public void Close() => Shut(Phase.Closed);

    /// <summary>Closes the connection without reporting anything more.</summary>
    public void Silence() => Shut(Phase.Silenced);

    private void Shut(Phase closing)
    {
        lock (gate)
        {
            phase = phase switch
            {
                Phase.Connecting => Phase.Silenced,
                Phase.Connected => closing,
                _ => phase,
            };
            outgoing.Clear();
        }

        socket.Dispose();
    }

    private async Task RunAsync(IPAddress[] addresses, int port)
    {
        try
        {
            try
            {
                await socket.ConnectAsync(addresses, port).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                ConnectFailed(ex);
                return;
            }

            lock (gate)
            {
                if (phase != Phase.Connecting)
                {
                    return;
                }

                phase = Phase.Connected;
                sink.AddEvent(Protocal.Connect, new ByteBuffer());
            }

            await ReadAsync().ConfigureAwait(false);
        }
        finally
        {
            owner.RunEnded();
        }
    }

    private void ConnectFailed(Exception ex)
    {
        lock (gate)
        {
            if (phase != Phase.Connecting)
            {
                return;
            }

            phase = Phase.Ended;
            sink.AddEvent(Protocal.ServerColse, new ByteBuffer());
        }

        owner.Release(this);
        socket.Dispose();
        NetLog.Warning(ex.Message);
    }

    private async Task ReadAsync()
    {
        // Zero before every read: only the bytes of the last read are ever set, and they are cleared after it.
        var received = new byte[SocketClient.MAX_READ];
        var cutter = new FrameCutter();
        DisType cause;
        string reason;
        try
        {
            while (true)
            {
                var count = await socket.ReceiveAsync(received.AsMemory(), SocketFlags.None).ConfigureAwait(false);
                if (count < 1)
                {
                    (cause, reason) = (DisType.Disconnect, "bytesRead < 1");
                    break;
                }

                cutter.Append(received.AsSpan(0, count));
                while (cutter.TryCut(out var message))
                {
                    HandOff(message);
                }

                received.AsSpan(0, count).Clear();
            }
        }
        catch (Exception ex)
        {
            (cause, reason) = (DisType.Exception, ex.Message);
        }

        Disconnected(cause, reason);
    }

    private void HandOff(byte[] message)
    {
        var buffer = new ByteBuffer(message);
        int id = buffer.ReadUShort();
        if (id is < 100 or > 200)
        {
            NetLog.Warning($"----->> 消息ID: {id}  msglen: {message.Length}");
        }

        lock (gate)
        {
            if (phase == Phase.Connected)
            {
                sink.AddEvent(id, buffer);
            }
        }
    }

    private void Disconnected(DisType cause, string reason)
    {
        owner.Release(this);
        socket.Dispose();
        lock (gate)
        {
            var reports = phase is Phase.Connected or Phase.Closed;
            if (phase == Phase.Closed)
            {
                cause = DisType.Exception;
            }

            phase = Phase.Ended;
            outgoing.Clear();
            if (!reports)
            {
                return;
            }

            var id = cause == DisType.Exception ? Protocal.Exception : Protocal.Disconnect;
            var buffer = new ByteBuffer();
            buffer.WriteShort((ushort)id);
            sink.AddEvent(id, buffer);
        }

        NetLog.Warning($"[network]Connection was closed by the server:>{reason} Distype:>{cause}");
        sink.OnConnectionLost();
    }

    private async Task WriteQueuedAsync()
    {
        while (true)
        {
            byte[]? frame;
            lock (gate)
            {
                if (phase != Phase.Connected || !outgoing.TryDequeue(out frame))
                {
                    sending = false;
                    return;
                }
            }

            try
            {
                for (var sent = 0; sent < frame.Length;)
                {
                    sent += await socket.SendAsync(frame.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
                }
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                WriteFailed(ex);
                return;
            }
        }
    }

    private void WriteFailed(Exception ex)
    {
        bool live;
        lock (gate)
        {
            live = phase == Phase.Connected;
            outgoing.Clear();
            sending = false;
        }

        // A failed write ends nothing by itself: the read side notices a broken connection.
        if (live)
        {
            NetLog.Warning("OnWrite--->>>" + ex.Message);
        }
    }
}
