using System.Runtime.CompilerServices;
using System.Text;

namespace Morvane.Engine.Web;

internal enum WebRequestKind
{
    Get,
    GetFile,
    Head,
}

/// <summary>
/// One request under way: polled from the main thread (<see cref="IsDone"/>, <see cref="Progress"/>, ...),
/// yielded by a step-wise task, awaited, or given a completion callback. The transfer itself runs off the main thread.
/// </summary>
public sealed class WebRequest : IWaitable, IDisposable
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly TaskCompletionSource<WebRequest> finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource abort = new();
    private readonly Lock gate = new();
    private readonly Runtime runtime;
    private List<Action<WebRequest>>? callbacks;
    private IReadOnlyDictionary<string, string> headers = NoHeaders;
    private byte[] bytes = [];
    private string? error;
    private long received;
    private long total = -1;
    private int statusCode;
    private volatile bool done;

    internal WebRequest(Runtime runtime, WebRequestKind kind, string url, string? filePath, TimeSpan stallTimeout)
    {
        this.runtime = runtime;
        Kind = kind;
        Url = url;
        FilePath = filePath;
        StallTimeout = stallTimeout;
    }

    public string Url { get; }

    /// <summary>Where a download into a file ends up; null for other requests.</summary>
    public string? FilePath { get; }

    /// <summary>A transfer that receives nothing for this long fails.</summary>
    public TimeSpan StallTimeout { get; }

    public bool IsDone => done;

    /// <summary>Null while running and after success; the failure's text otherwise.</summary>
    public string? Error => done ? error : null;

    public bool Succeeded => done && error is null;

    /// <summary>The HTTP status of the answer; 0 before it arrives and for addresses that are not HTTP.</summary>
    public int StatusCode => Volatile.Read(ref statusCode);

    public long BytesReceived => Interlocked.Read(ref received);

    /// <summary>The size announced for the body, or −1 while it is not known.</summary>
    public long TotalBytes => Interlocked.Read(ref total);

    /// <summary>From 0 to 1: received over total; without a known total, 0 until the request ends well.</summary>
    public float Progress
    {
        get
        {
            if (Succeeded)
            {
                return 1f;
            }

            var size = TotalBytes;
            return size > 0 ? Math.Min(1f, (float)((double)BytesReceived / size)) : 0f;
        }
    }

    /// <summary>The answer's headers, the body's included, by case-insensitive name; empty until the answer arrives.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => Volatile.Read(ref headers);

    /// <summary>The body of a successful request into memory; empty otherwise.</summary>
    public byte[] Bytes => Succeeded ? bytes : [];

    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text
    {
        get
        {
            var body = Bytes.AsSpan();
            if (body.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                body = body[3..];
            }

            return Encoding.UTF8.GetString(body);
        }
    }

    /// <summary>Completes, off the main thread, when the request ends; for code that is not on the frame.</summary>
    public Task<WebRequest> Finished => finished.Task;

    internal WebRequestKind Kind { get; }

    internal CancellationToken AbortToken => abort.Token;

    /// <summary>Calls <paramref name="callback"/> on the main thread, early in the frame after the request ends.</summary>
    public void OnComplete(Action<WebRequest> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate)
        {
            if (!done)
            {
                (callbacks ??= []).Add(callback);
                return;
            }
        }

        runtime.Post(() => callback(this));
    }

    /// <summary>Lets main-thread code <c>await</c> the request; it resumes on the main thread.</summary>
    public Awaiter GetAwaiter() => new(this);

    /// <summary>Stops the transfer if it still runs; a download into a file leaves nothing behind.</summary>
    public void Dispose()
    {
        if (!done)
        {
            abort.Cancel();
        }
    }

    internal void Answered(int status, IReadOnlyDictionary<string, string> answerHeaders, long size)
    {
        Volatile.Write(ref statusCode, status);
        Volatile.Write(ref headers, answerHeaders);
        Interlocked.Exchange(ref total, size);
    }

    internal void Received(int count) => Interlocked.Add(ref received, count);

    internal void Succeed(byte[]? body) => Finish(body, null);

    internal void Fail(string text) => Finish(null, text);

    private void Finish(byte[]? body, string? failure)
    {
        List<Action<WebRequest>>? due;
        lock (gate)
        {
            if (done)
            {
                return;
            }

            bytes = body ?? [];
            error = failure;
            done = true;
            due = callbacks;
            callbacks = null;
        }

        if (due is not null)
        {
            foreach (var callback in due)
            {
                runtime.Post(() => callback(this));
            }
        }

        finished.TrySetResult(this);
    }

    public readonly struct Awaiter(WebRequest request) : INotifyCompletion
    {
        public bool IsCompleted => request.IsDone;

        public WebRequest GetResult() => request;

        public void OnCompleted(Action continuation) => request.OnComplete(_ => continuation());
    }
}
