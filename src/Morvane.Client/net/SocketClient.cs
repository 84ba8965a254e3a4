using System.Net;
using System.Net.Sockets;

namespace Morvane.Net;

/// <summary>
/// The client's one TCP connection to the game server. It writes each message as one frame, cuts the server's
/// stream back into messages, and posts every message and every change of the connection to its sink.
/// Its operations run on the main thread; the connection's own work runs on the socket's I/O threads.
/// Sending never waits for the server: frames queue behind the ones being written, whole and in order.
/// </summary>
public sealed class SocketClient
{
    /// <summary>The size of every read.</summary>
    public const int MAX_READ = 65535;

    private const int SocketTimeoutMs = 1000;

    private readonly ISocketEventSink sink;
    private readonly Lock gate = new();
    private SocketConnection? client;
    private int running;
    private TaskCompletionSource? allEnded;

    public SocketClient(ISocketEventSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        this.sink = sink;
    }

    /// <summary>Notes the platform and the address in the engine's error log, then connects.</summary>
    public void SendConnect(string host, int port, string? platformId)
    {
        if (platformId is not null)
        {
            NetLog.EngineError(platformId);
        }

        NetLog.EngineError(host);
        ConnectServer(host, port);
    }

    /// <summary>
    /// Starts a connection; the name lookup waits for its answer. A connection still open is closed first and
    /// posts nothing more.
    /// </summary>
    public void ConnectServer(string host, int port)
    {
        Take()?.Silence();
        try
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(port, IPEndPoint.MinPort);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
            var addresses = Dns.GetHostAddresses(host);
            if (addresses.Length == 0)
            {
                NetLog.EngineError("[network]host invalid");
                return;
            }

            var family = addresses[0].AddressFamily == AddressFamily.InterNetworkV6
                ? AddressFamily.InterNetworkV6
                : AddressFamily.InterNetwork;
            var socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp)
            {
                SendTimeout = SocketTimeoutMs,
                ReceiveTimeout = SocketTimeoutMs,
                NoDelay = true,
            };

            // An IPv6 socket reaches IPv4 addresses as well; an IPv4 one only those.
            if (family == AddressFamily.InterNetworkV6)
            {
                socket.DualMode = true;
            }
            else
            {
                addresses = Array.FindAll(addresses, a => a.AddressFamily == AddressFamily.InterNetwork);
            }

            var connection = new SocketConnection(this, sink, socket);
            lock (gate)
            {
                client = connection;
                running++;
            }

            connection.Run(addresses, port);
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException)
        {
            Close();
            NetLog.Warning(ex.Message);
        }
    }

    /// <summary>Writes the buffer's bytes as one message, then closes the buffer, whether or not it was sent.</summary>
    public void SendMessage(ByteBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        try
        {
            WriteMessage(buffer.Written());
        }
        finally
        {
            buffer.Close();
        }
    }

    /// <inheritdoc cref="WriteMessage(ReadOnlySpan{byte})"/>
    public void WriteMessage(byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        WriteMessage((ReadOnlySpan<byte>)message);
    }

    /// <summary>
    /// Frames and writes one message. Without a live connection it is dropped silently; a message too long for a
    /// frame is refused with an error.
    /// </summary>
    public void WriteMessage(ReadOnlySpan<byte> message)
    {
        WireFrame.CheckLength(message.Length);
        SocketConnection? connection;
        lock (gate)
        {
            connection = client;
        }

        connection?.Send(message);
    }

    public bool IsConnected()
    {
        lock (gate)
        {
            return client?.IsConnected == true;
        }
    }

    /// <summary>Closes the connection; a live one then posts <see cref="Protocal.Exception"/> once.</summary>
    public void Close() => Take()?.Close();

    /// <summary>Completes once every connection that this client started has ended and posted its last event.</summary>
    internal Task WhenAllEnded()
    {
        lock (gate)
        {
            if (running == 0)
            {
                return Task.CompletedTask;
            }

            allEnded ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return allEnded.Task;
        }
    }

    /// <summary>Drops the handle when it still names <paramref name="connection"/>; a newer one is left alone.</summary>
    internal void Release(SocketConnection connection)
    {
        lock (gate)
        {
            if (client == connection)
            {
                client = null;
            }
        }
    }

    internal void RunEnded()
    {
        TaskCompletionSource? ended = null;
        lock (gate)
        {
            if (--running == 0)
            {
                (ended, allEnded) = (allEnded, null);
            }
        }

        ended?.TrySetResult();
    }

    private SocketConnection? Take()
    {
        lock (gate)
        {
            var current = client;
            client = null;
            return current;
        }
    }
}
