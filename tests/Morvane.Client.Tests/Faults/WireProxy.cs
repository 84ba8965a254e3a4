using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Morvane.Net;

namespace Morvane.Client.Tests.Faults;

/// <summary>
/// A loopback hop between the client and the game server that forwards whole frames both ways. A test can put frames
/// of its own between the server's, read what the server sent, and cut the connection now or at a chosen message.
/// </summary>
internal sealed class WireProxy : IDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly int serverPort;
    private readonly Lock gate = new();
    private readonly List<byte[]> fromServer = [];
    private readonly List<int> fromClient = [];
    private Link? link;
    private int accepted;
    private int cuts;

    public WireProxy(int serverPort)
    {
        this.serverPort = serverPort;
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen();
        _ = AcceptAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndPoint!).Port;

    public string Address => $"127.0.0.1:{Port}";

    /// <summary>When set, the first server message for which it holds is not forwarded: the connection is cut instead.</summary>
    public Func<int, bool>? CutBeforeServerMessage { get; set; }

    /// <summary>When set, the first client message for which it holds is not forwarded: the connection is cut instead.</summary>
    public Func<int, bool>? CutBeforeClientMessage { get; set; }

    /// <summary>Connections accepted so far.</summary>
    public int Accepted => Volatile.Read(ref accepted);

    /// <summary>How many cuts the proxy has made, by a trigger or by <see cref="Cut"/>.</summary>
    public int Cuts => Volatile.Read(ref cuts);

    /// <summary>The messages (id and body) that the server sent, in order.</summary>
    public byte[][] FromServer
    {
        get
        {
            lock (gate)
            {
                return [.. fromServer];
            }
        }
    }

    /// <summary>The ids of the messages that the client sent, in order.</summary>
    public int[] FromClient
    {
        get
        {
            lock (gate)
            {
                return [.. fromClient];
            }
        }
    }

    public static int IdOf(ReadOnlySpan<byte> message) => message.Length < 2 ? -1 : BinaryPrimitives.ReadUInt16LittleEndian(message);

    /// <summary>Writes the messages to the client as frames, between two of the server's frames, and completes once written.</summary>
    public async Task InjectAsync(IReadOnlyList<byte[]> messages)
    {
        var current = link ?? throw new InvalidOperationException("No client is connected.");
        var length = 0;
        foreach (var m in messages)
        {
            length += WireFrame.HeaderLength + m.Length;
        }

        var bytes = new byte[length];
        var at = 0;
        foreach (var m in messages)
        {
            WireFrame.Write(m, bytes.AsSpan(at));
            at += WireFrame.HeaderLength + m.Length;
        }

        await current.ToClientAsync(bytes).ConfigureAwait(false);
    }

    /// <summary>Cuts the connection now: both sides see it closed.</summary>
    public void Cut()
    {
        var current = link;
        if (current is not null)
        {
            Interlocked.Increment(ref cuts);
            current.Close();
        }
    }

    public void Dispose()
    {
        listener.Dispose();
        link?.Close();
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptAsync().ConfigureAwait(false);
                client.NoDelay = true;
                var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                await server.ConnectAsync(IPAddress.Loopback, serverPort).ConfigureAwait(false);
                var next = new Link(client, server);
                link?.Close();
                link = next;
                Interlocked.Increment(ref accepted);
                _ = PumpAsync(next, fromServerSide: true);
                _ = PumpAsync(next, fromServerSide: false);
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // The proxy was disposed.
        }
    }

    /// <summary>Forwards one direction frame by frame until either side closes.</summary>
    private async Task PumpAsync(Link pair, bool fromServerSide)
    {
        var from = fromServerSide ? pair.Server : pair.Client;
        var cutter = new FrameCutter();
        var received = new byte[WireFrame.MaxMessageLength];
        try
        {
            while (true)
            {
                var n = await from.ReceiveAsync(received.AsMemory(), SocketFlags.None).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }

                cutter.Append(received.AsSpan(0, n));
                while (cutter.TryCut(out var message))
                {
                    var id = IdOf(message);
                    if (ShouldCut(id, fromServerSide))
                    {
                        Interlocked.Increment(ref cuts);
                        pair.Close();
                        return;
                    }

                    lock (gate)
                    {
                        if (fromServerSide)
                        {
                            fromServer.Add(message);
                        }
                        else
                        {
                            fromClient.Add(id);
                        }
                    }

                    var frame = WireFrame.Build(message);
                    if (fromServerSide)
                    {
                        await pair.ToClientAsync(frame).ConfigureAwait(false);
                    }
                    else
                    {
                        await pair.ToServerAsync(frame).ConfigureAwait(false);
                    }
                }
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // One side went away; the other is closed below.
        }

        pair.Close();
    }

    private bool ShouldCut(int id, bool fromServerSide)
    {
        lock (gate)
        {
            var trigger = fromServerSide ? CutBeforeServerMessage : CutBeforeClientMessage;
            if (trigger is null || !trigger(id))
            {
                return false;
            }

            // A trigger fires once.
            if (fromServerSide)
            {
                CutBeforeServerMessage = null;
            }
            else
            {
                CutBeforeClientMessage = null;
            }

            return true;
        }
    }

    /// <summary>One client's connection and the proxy's own connection to the server for it.</summary>
    private sealed class Link(Socket client, Socket server)
    {
        // Writes to the client come from the server's pump and from injections: one at a time, so frames stay whole.
        private readonly SemaphoreSlim toClient = new(1, 1);
        private readonly SemaphoreSlim toServer = new(1, 1);

        public Socket Client { get; } = client;

        public Socket Server { get; } = server;

        public Task ToClientAsync(byte[] bytes) => WriteAsync(Client, toClient, bytes);

        public Task ToServerAsync(byte[] bytes) => WriteAsync(Server, toServer, bytes);

        public void Close()
        {
            Shut(Client);
            Shut(Server);
        }

        private static void Shut(Socket socket)
        {
            try
            {
                socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                // Closed already.
            }

            socket.Dispose();
        }

        private static async Task WriteAsync(Socket socket, SemaphoreSlim turn, byte[] bytes)
        {
            await turn.WaitAsync().ConfigureAwait(false);
            try
            {
                for (var sent = 0; sent < bytes.Length;)
                {
                    sent += await socket.SendAsync(bytes.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
                }
            }
            finally
            {
                turn.Release();
            }
        }
    }
}
