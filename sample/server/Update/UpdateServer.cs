using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Morvane.Sample.Server.Update;

/// <summary>
/// Serves a packed content folder over loopback HTTP/1.1 for the client's update: GET and HEAD, the "?v=" query
/// ignored, nothing outside the folder. The content lies under <see cref="PathPrefix"/>, where the client looks.
/// </summary>
public sealed class UpdateServer : IAsyncDisposable
{
    public const string PathPrefix = "/old/android/StreamingAssets/";

    private const int MaxRequestLine = 8192;
    private readonly TcpListener listener;
    private readonly string root;
    private readonly CancellationTokenSource stop = new();
    private Task? accepting;

    public UpdateServer(string contentFolder, int port = 0)
    {
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentFolder)) + Path.DirectorySeparatorChar;
        listener = new TcpListener(IPAddress.Loopback, port);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The host and port the client's settings name as its update host.</summary>
    public string Host => "127.0.0.1:" + Port;

    /// <summary>Bodies go out at about this many bytes a second, so that a slow line can be played on loopback; 0 sends at once.</summary>
    public int BytesPerSecond { get; init; }

    /// <summary>Requests answered so far, as "METHOD path", oldest first.</summary>
    public List<string> Requests { get; } = [];

    public void Start()
    {
        listener.Start();
        accepting = AcceptAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        if (accepting is not null)
        {
            try
            {
                await accepting;
            }
            catch (OperationCanceledException)
            {
            }
        }

        stop.Dispose();
    }

    /// <summary>The file a request path names, or none when it is outside the folder or not a file.</summary>
    public string? Resolve(string requestPath)
    {
        var query = requestPath.IndexOf('?', StringComparison.Ordinal);
        var path = query >= 0 ? requestPath[..query] : requestPath;
        if (!path.StartsWith(PathPrefix, StringComparison.Ordinal))
        {
            return null;
        }

        string relative;
        try
        {
            relative = Uri.UnescapeDataString(path[PathPrefix.Length..]);
        }
        catch (UriFormatException)
        {
            return null;
        }

        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains('\0') || relative.Split('/').Any(p => p is ".." or "."))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream);
                var parts = head?.Split(' ');
                if (parts is not { Length: 3 } || parts[0] is not ("GET" or "HEAD"))
                {
                    await WriteAsync(stream, 400, "Bad Request", [], head: false);
                    return;
                }

                lock (Requests)
                {
                    Requests.Add(parts[0] + " " + parts[1]);
                }

                var file = Resolve(parts[1]);
                if (file is null)
                {
                    await WriteAsync(stream, 404, "Not Found", Encoding.UTF8.GetBytes("not found"), parts[0] == "HEAD");
                    return;
                }

                await WriteAsync(stream, 200, "OK", await File.ReadAllBytesAsync(file, stop.Token), parts[0] == "HEAD");
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException)
            {
            }
        }
    }

    /// <summary>The request line; the headers after it are read and dropped.</summary>
    private async Task<string?> ReadHeadAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < MaxRequestLine)
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
            {
                return null;
            }

            bytes.Add(one[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
            {
                var text = Encoding.ASCII.GetString([.. bytes]);
                return text[..text.IndexOf('\r', StringComparison.Ordinal)];
            }
        }

        return null;
    }

    private async Task WriteAsync(NetworkStream stream, int status, string reason, byte[] body, bool head)
    {
        var header = $"HTTP/1.1 {status} {reason}\r\nContent-Length: {body.Length}\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
        if (head)
        {
            return;
        }

        if (BytesPerSecond <= 0)
        {
            await stream.WriteAsync(body, stop.Token);
            return;
        }

        // Twenty slices a second at the chosen rate.
        var slice = Math.Max(1, BytesPerSecond / 20);
        for (var sent = 0; sent < body.Length; sent += slice)
        {
            await stream.WriteAsync(body.AsMemory(sent, Math.Min(slice, body.Length - sent)), stop.Token);
            await Task.Delay(50, stop.Token);
        }
    }
}
