/*
 * Gives tests a TCP listener on the loopback address and helpers to act as the server by hand.
 * Constructing it binds and listens, a client connects to `Host` and `Port`, and `AcceptAsync`
 * returns the server's end, which the caller owns and passes to the static send and receive
 * helpers. Accepting and each single receive wait at most 60 seconds, so a silent peer ends in a
 * TimeoutException instead of a hanging test. `Hex` and `Message` build the bytes to send or
 * compare.
 */
using System.Net;
using System.Net.Sockets;
using Morvane.Net;

namespace Morvane.Client.Tests.Net;

/// <summary>A bare loopback listener, for a test that plays the server byte by byte.</summary>
internal sealed class Loopback : IDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public Loopback()
    {
        // Port 0 lets the system choose a free port, so tests running side by side do not collide;
        // `Port` reads the chosen number back.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Listening starts here, so a client can already connect before `AcceptAsync` is called.
        listener.Listen();
    }

    public const string Host = "127.0.0.1";

    public int Port => ((IPEndPoint)listener.LocalEndPoint!).Port;

    /// <summary>A port on which nothing listens.</summary>
    public static int ClosedPort()
    {
        using var probe = new Loopback();
        // The port is read before `using` disposes the listener; after that a connection attempt
        // finds nobody listening.
        return probe.Port;
    }

    public async Task<Socket> AcceptAsync()
    {
        var socket = await listener.AcceptAsync().WaitAsync(TimeSpan.FromSeconds(60));
        // Sends small writes at once instead of gathering them, which matters to tests that send a
        // frame in pieces.
        socket.NoDelay = true;
        return socket;
    }

    public void Dispose() => listener.Dispose();

    public static async Task SendAsync(Socket socket, byte[] bytes)
    {
        for (var sent = 0; sent < bytes.Length;)
        {
            // A send may take only part of the data, so the loop goes on from the first unsent
            // byte.
            sent += await socket.SendAsync(bytes.AsMemory(sent), SocketFlags.None);
        }
    }

    /// <summary>Reads whole messages until <paramref name="count"/> have come.</summary>
    public static async Task<List<byte[]>> ReceiveMessagesAsync(Socket socket, int count)
    {
        var messages = new List<byte[]>();
        var cutter = new FrameCutter();
        var received = new byte[WireFrame.MaxMessageLength];
        while (messages.Count < count)
        {
            var n = await socket.ReceiveAsync(received.AsMemory(), SocketFlags.None).AsTask().WaitAsync(TimeSpan.FromSeconds(60));
            // Zero bytes means the peer closed, so the result can be shorter than `count`. It can
            // also be longer, since all frames completed by the last read are returned: with a
            // count of 1, a read holding two frames returns both.
            if (n == 0)
            {
                break;
            }

            cutter.Append(received.AsSpan(0, n));
            while (cutter.TryCut(out var message))
            {
                messages.Add(message);
            }
        }

        return messages;
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes.</summary>
    public static async Task<byte[]> ReceiveBytesAsync(Socket socket, int count)
    {
        var bytes = new byte[count];
        for (var got = 0; got < count;)
        {
            // The slice ends at `count`, so later bytes stay in the socket for the next call.
            var n = await socket.ReceiveAsync(bytes.AsMemory(got), SocketFlags.None).AsTask().WaitAsync(TimeSpan.FromSeconds(60));
            if (n == 0)
            {
                throw new EndOfStreamException($"The peer closed after {got} of {count} bytes.");
            }

            got += n;
        }

        return bytes;
    }

    /// <summary>Reads until the peer closes; true when it did.</summary>
    public static async Task<bool> SeesCloseAsync(Socket socket)
    {
        var received = new byte[4096];
        try
        {
            // Incoming data is thrown away until a read returns zero. A peer that stays open leads
            // to a TimeoutException, not to false.
            while (await socket.ReceiveAsync(received.AsMemory(), SocketFlags.None).AsTask().WaitAsync(TimeSpan.FromSeconds(60)) > 0)
            {
            }

            return true;
        }
        catch (SocketException)
        {
            // A reset connection counts as closed too.
            return true;
        }
    }

    /// <summary>
    /// Spaces may be used to group the digits; they are removed before parsing.
    /// </summary>
    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    public static string Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);

    /// <summary>A message: the id, then the body.</summary>
    public static byte[] Message(ushort id, params byte[] body)
    {
        var message = new byte[2 + body.Length];
        // Low byte first, so id 150 becomes 96 00 and id 300 becomes 2C 01.
        message[0] = (byte)id;
        message[1] = (byte)(id >> 8);
        body.CopyTo(message, 2);
        return message;
    }
}
