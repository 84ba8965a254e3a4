namespace Morvane.Engine.Web;

/// <summary>The run's web requests: one HTTP client, the default stall time-out, and every request still running.</summary>
public sealed class WebRequests : IDisposable
{
    /// <summary>How long a transfer may receive nothing before it fails, unless set otherwise.</summary>
    public static readonly TimeSpan DefaultStallTimeout = TimeSpan.FromSeconds(30);

    private readonly Runtime runtime;
    private readonly TimeProvider time;
    private readonly HttpClient client = Transfer.CreateClient();
    private readonly HashSet<WebRequest> running = [];
    private readonly Lock gate = new();
    private bool disposed;

    /// <param name="time">Where the stall time-out reads time; tests hand in one they move themselves.</param>
    public WebRequests(Runtime runtime, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>The stall time-out given to requests started from now on.</summary>
    public TimeSpan StallTimeout { get; set; } = DefaultStallTimeout;

    /// <summary>Fetches the address into memory.</summary>
    public WebRequest Get(string url) => Start(WebRequestKind.Get, url, null);

    /// <summary>Fetches the address into the file at <paramref name="path"/>, which appears only once the whole body has.</summary>
    public WebRequest GetFile(string url, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Start(WebRequestKind.GetFile, url, path);
    }

    /// <summary>Asks for the headers alone.</summary>
    public WebRequest Head(string url) => Start(WebRequestKind.Head, url, null);

    /// <summary>Stops every request still running; the run's end calls it.</summary>
    public void Dispose()
    {
        WebRequest[] left;
        lock (gate)
        {
            disposed = true;
            left = [.. running];
        }

        foreach (var request in left)
        {
            request.Dispose();
        }

        Task.WaitAll([.. left.Select(r => r.Finished)], TimeSpan.FromSeconds(5));
        client.Dispose();
    }

    private WebRequest Start(WebRequestKind kind, string url, string? path)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new WebRequest(runtime, kind, url, path, StallTimeout);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            running.Add(request);
        }

        _ = Task.Run(async () =>
        {
            try
            {
                await Transfer.RunAsync(request, client, time).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                // Whatever went wrong, the request must end, or its waiters wait for ever.
                request.Fail(ex.Message);
                runtime.Log.Exception(ex, $"web request {url}");
            }
            finally
            {
                lock (gate)
                {
                    running.Remove(request);
                }
            }
        });
        return request;
    }
}

public static class WebRuntimeExtensions
{
    /// <summary>The run's web requests, made on first use.</summary>
    public static WebRequests Web(this Runtime runtime) => runtime.Local(r => new WebRequests(r));
}
