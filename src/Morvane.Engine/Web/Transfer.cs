/*
 * Carries one WebRequest from its address to its end. RunAsync chooses the HTTP or the file route;
 * both publish status, headers and size through Answered, then hand an open body to ReceiveAsync,
 * which copies it into a BodySink and ends the request. Expected failures become the request's
 * error text here, while others leave RunAsync for WebRequests.Start to turn into a failure.
 * WebRequest keeps only its first ending, so a later Fail cannot overwrite an earlier result.
 */
using System.Net;

namespace Morvane.Engine.Web;

/// <summary>Runs one request to its end on a pool thread: the address decides between HTTP and a local file.</summary>
internal static class Transfer
{
    private const int ChunkSize = 1 << 16;

    public static async Task RunAsync(WebRequest request, HttpClient client, TimeProvider time)
    {
        try
        {
            if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var address))
            {
                request.Fail($"Not an address: \"{request.Url}\"");
                return;
            }

            if (address.IsFile)
            {
                // LocalPath is the unescaped form, so %20 in the address becomes a space in the
                // path.
                await FromFileAsync(request, address.LocalPath).ConfigureAwait(false);
            }
            else if (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
            {
                await FromHttpAsync(request, address, client, time).ConfigureAwait(false);
            }
            else
            {
                request.Fail($"Unsupported address scheme \"{address.Scheme}\"");
            }
        }
        catch (OperationCanceledException) when (request.AbortToken.IsCancellationRequested)
        {
            // An abort wins over a stall at the same moment, because the stall handler in
            // FromHttpAsync steps aside once the abort token is set.
            request.Fail("Aborted");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            request.Fail(ex.Message);
        }
    }

    private static async Task FromHttpAsync(WebRequest request, Uri address, HttpClient client, TimeProvider time)
    {
        // The limit runs from here, so connecting and waiting for the headers count too. The watch
        // lives outside the try so that the catch filter can still read Stalled.
        using var watch = new StallWatch(request.StallTimeout, time, request.AbortToken);
        try
        {
            var method = request.Kind == WebRequestKind.Head ? HttpMethod.Head : HttpMethod.Get;
            using var message = new HttpRequestMessage(method, address);
            // Returning at the headers leaves the body to be streamed; otherwise it would be
            // buffered whole before the first Moved or Received.
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, watch.Token)
                .ConfigureAwait(false);
            watch.Moved();
            // A body without a Content-Length, such as a chunked one, gets −1, which turns off the
            // length check in ReceiveAsync.
            var size = response.Content.Headers.ContentLength ?? -1;
            // Comes before the status check so that a 404 still shows its code and headers.
            request.Answered((int)response.StatusCode, HeadersOf(response), size);
            if (!response.IsSuccessStatusCode)
            {
                request.Fail($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
                return;
            }

            if (request.Kind == WebRequestKind.Head)
            {
                request.Succeed(null);
                return;
            }

            var body = await response.Content.ReadAsStreamAsync(watch.Token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                await ReceiveAsync(request, body, size, watch).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (watch.Stalled && !request.AbortToken.IsCancellationRequested)
        {
            request.Fail($"No data for {request.StallTimeout.TotalSeconds:0.###} s");
        }
    }

    private static async Task FromFileAsync(WebRequest request, string path)
    {
        if (!File.Exists(path))
        {
            request.Fail($"No such file: {path}");
            return;
        }

        var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        await using (source.ConfigureAwait(false))
        {
            var size = source.Length;
            request.Answered(0, FileHeaders(path, size), size);
            if (request.Kind == WebRequestKind.Head)
            {
                request.Succeed(null);
                return;
            }

            // Reading a local file has no stall limit; only the request's abort token can stop it.
            await ReceiveAsync(request, source, size, watch: null).ConfigureAwait(false);
        }
    }

    private static async Task ReceiveAsync(WebRequest request, Stream source, long size, StallWatch? watch)
    {
        var token = watch?.Token ?? request.AbortToken;
        var sink = request.FilePath is null ? BodySink.InMemory() : BodySink.IntoFile(request.FilePath);
        await using (sink.ConfigureAwait(false))
        {
            var target = sink.Open(size);
            var buffer = new byte[ChunkSize];
            long got = 0;
            int n;
            while ((n = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                // Wound up before the write, so the time spent writing this chunk counts towards
                // the wait for the next.
                watch?.Moved();
                await target.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                got += n;
                request.Received(n);
            }

            // With 1000 bytes announced and 600 received the request fails, and returning without
            // a commit lets the sink's disposal delete the partial file.
            if (size >= 0 && got != size)
            {
                request.Fail($"Cut off after {got} of {size} bytes");
                return;
            }

            // The commit finishes before Succeed, so whoever sees the request done finds the file
            // in place. A move that fails with an IOException ends as the request's error.
            request.Succeed(await sink.CommitAsync().ConfigureAwait(false));
        }
    }

    private static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers)
        {
            all[name] = string.Join(", ", values);
        }

        // HttpClient keeps headers such as Content-Type and Content-Length apart from the rest, so
        // both sets are merged.
        foreach (var (name, values) in response.Content.Headers)
        {
            all[name] = string.Join(", ", values);
        }

        return all;
    }

    private static Dictionary<string, string> FileHeaders(string path, long size) =>
        new(StringComparer.OrdinalIgnoreCase)
        {
            ["Content-Length"] = size.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Last-Modified"] = File.GetLastWriteTimeUtc(path).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        };

    /// <summary>
    /// Decompression is off so that the bytes counted are the bytes sent and can be compared with
    /// Content-Length; a compressed body therefore arrives compressed.
    /// </summary>
    internal static HttpClient CreateClient() =>
        new(new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            // The stall watch, not a whole-request limit, ends transfers: a slow but moving download goes on.
            Timeout = Timeout.InfiniteTimeSpan,
        };
}
