using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Morvane.Engine.Tests.Web;

/// <summary>
/// A bare HTTP server on 127.0.0.1 whose every answer is written by the test, byte by byte if need be,
/// so that stalls, cut-offs and missing lengths can be made on purpose.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;

    public LoopbackServer(Func<Exchange, Task> answer)
    {
        listener.Start();
        accepting = AcceptAsync(answer);
    }

    public string Url(string path = "/file") => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    /// <summary>Answers every request with the status and body, with or without a length.</summary>
    public static LoopbackServer Serving(byte[] body, int status = 200, bool withLength = true) =>
        new(async x =>
        {
            await x.WriteHeadAsync(status, withLength ? body.Length : null);
            if (x.Method != "HEAD")
            {
                await x.Stream.WriteAsync(body);
            }
        });

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptAsync(Func<Exchange, Task> answer)
    {
        var open = new List<Task>();
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var socket = await listener.AcceptTcpClientAsync(stop.Token);
                open.Add(ServeAsync(socket, answer));
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        await Task.WhenAll(open);
    }

    private static async Task ServeAsync(TcpClient socket, Func<Exchange, Task> answer)
    {
        using (socket)
        {
            try
            {
                var stream = socket.GetStream();
                var head = await ReadHeadAsync(stream);
                await answer(new Exchange(head.Split(' ')[0], stream));
            }
            catch (IOException)
            {
                // The client went away, which some tests make it do.
            }
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var text = new StringBuilder();
        var one = new byte[1];
        while (!text.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                throw new IOException("closed before the request ended");
            }

            text.Append((char)one[0]);
        }

        return text.ToString();
    }

    internal sealed class Exchange(string method, NetworkStream stream)
    {
        public string Method { get; } = method;

        public NetworkStream Stream { get; } = stream;

        /// <summary>Writes the status line and headers; without a length the body ends when the connection closes.</summary>
        public async Task WriteHeadAsync(int status, long? length, string extra = "")
        {
            var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : status == 404 ? "Not Found" : "Status")}\r\n"
                + "Connection: close\r\n"
                + (length is { } n ? $"Content-Length: {n}\r\n" : "")
                + extra
                + "\r\n";
            await Stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await Stream.FlushAsync();
        }
    }
}
