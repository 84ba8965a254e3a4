/*
 * Runs web requests against a loopback server whose answers each test scripts, and against files
 * on disk. Transfers move on other threads, so a test waits with Until for a point in the middle
 * and with Done for the end. Stall time-outs follow the manual clock and pass when a test advances
 * it, while the 30-second limits of the two helpers are real time. Callbacks, awaits and engine
 * tasks get their results when the run is stepped.
 */
using System.Collections;
using System.Text;
using Morvane.Engine.Web;

namespace Morvane.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private static readonly TimeSpan Stall = TimeSpan.FromSeconds(5);
    private readonly TestRun run = new();
    private readonly ManualTimeProvider time = new();
    private readonly WebRequests web;

    public WebRequestTests() => web = new WebRequests(run.Runtime, time) { StallTimeout = Stall };

    public void Dispose()
    {
        // The requests were built on the run's runtime and write into its folder, so they are
        // disposed first.
        web.Dispose();
        run.Dispose();
    }

    private string Target => Path.Combine(run.Folder, "downloads", "package.zip");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_get_brings_the_whole_body_with_or_without_a_length(bool withLength)
    {
        var body = new byte[300_000];
        new Random(7).NextBytes(body);
        using var server = LoopbackServer.Serving(body, withLength: withLength);

        var request = await Done(web.Get(server.Url()));

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(body, request.Bytes);
        Assert.Equal(body.Length, request.BytesReceived);
        // Without a Content-Length the total stays -1 while the transfer runs to its end, yet
        // Progress still finishes at 1.
        Assert.Equal(withLength ? body.Length : -1, request.TotalBytes);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public async Task A_download_appears_under_its_name_only_once_it_is_whole()
    {
        var body = Encoding.ASCII.GetBytes(new string('x', 4000));
        // Holds back the last 3000 bytes, so the half-finished state stays still while it is
        // examined: 1000 of 4000 bytes is a progress of 0.25.
        var rest = new TaskCompletionSource();
        using var server = new LoopbackServer(async x =>
        {
            await x.WriteHeadAsync(200, body.Length);
            await x.Stream.WriteAsync(body.AsMemory(0, 1000));
            await rest.Task;
            await x.Stream.WriteAsync(body.AsMemory(1000));
        });

        var request = web.GetFile(server.Url(), Target);
        await Until(() => request.BytesReceived == 1000);
        Assert.False(request.IsDone);
        Assert.Equal(4000, request.TotalBytes);
        Assert.Equal(0.25f, request.Progress);
        Assert.False(File.Exists(Target));

        rest.SetResult();
        await Done(request);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(body, File.ReadAllBytes(Target));
        // The body went to the file, so none of it is kept in memory.
        Assert.Empty(request.Bytes);
        // The target is alone in its folder, so no temporary file was left beside it.
        Assert.Equal([Target], Directory.GetFiles(Path.GetDirectoryName(Target)!));
    }

    [Theory]
    [InlineData("not found", "404")]
    [InlineData("cut off", "")]
    public async Task A_failed_download_leaves_the_old_file_alone_and_no_error_page(string how, string inError)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllText(Target, "old");
        using var server = how == "not found"
            ? LoopbackServer.Serving(Encoding.ASCII.GetBytes("<html>no such file</html>"), status: 404)
            : new LoopbackServer(async x =>
            {
                // Promises 1000 bytes and sends 400. The server closes the connection when this
                // handler returns, so the client sees the body end 600 bytes early. The status
                // stays 200 because the head had already arrived.
                await x.WriteHeadAsync(200, 1000);
                await x.Stream.WriteAsync(new byte[400]);
            });

        var request = await Done(web.GetFile(server.Url(), Target));

        Assert.False(request.Succeeded);
        Assert.Contains(inError, request.Error);
        Assert.Equal(how == "not found" ? 404 : 200, request.StatusCode);
        // The error page or the partial body must not replace a file that was there before.
        Assert.Equal("old", File.ReadAllText(Target));
        Assert.Equal([Target], Directory.GetFiles(Path.GetDirectoryName(Target)!));
    }

    [Fact]
    public async Task A_transfer_that_receives_nothing_for_the_stall_time_fails()
    {
        // Keeps the connection open after 400 bytes, so the stall time is what ends the request,
        // not a closed socket.
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async x =>
        {
            await x.WriteHeadAsync(200, 1000);
            await x.Stream.WriteAsync(new byte[400]);
            await release.Task;
        });

        var request = web.GetFile(server.Url(), Target);
        await Until(() => request.BytesReceived == 400);
        // The clock goes to 4 s, short of the 5 s limit, and the next advance takes it to 6 s,
        // past it.
        time.Advance(Stall - TimeSpan.FromSeconds(1));
        Assert.False(request.IsDone);
        time.Advance(TimeSpan.FromSeconds(2));
        await Done(request);
        // Lets the server's handler return; otherwise disposing the server would wait up to five
        // seconds for it.
        release.SetResult();

        Assert.False(request.Succeeded);
        Assert.Contains("No data for 5 s", request.Error);
        // The folder may or may not have been created; what counts is that no partial file is in
        // it.
        Assert.False(Directory.Exists(Path.GetDirectoryName(Target)) && Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(Target)!).Any());
    }

    [Fact]
    public async Task A_slow_transfer_that_keeps_moving_is_not_cut()
    {
        const int Bytes = 8;
        // The server sends one byte per release, which ties each byte to one advance of the clock.
        var next = new SemaphoreSlim(0);
        using var server = new LoopbackServer(async x =>
        {
            await x.WriteHeadAsync(200, Bytes);
            for (var i = 0; i < Bytes; i++)
            {
                await next.WaitAsync();
                await x.Stream.WriteAsync(new[] { (byte)i });
                await x.Stream.FlushAsync();
            }
        });

        var request = web.Get(server.Url());
        await Until(() => request.TotalBytes == Bytes);
        // Eight gaps of 4 s make 32 s against a limit of 5 s, so the transfer survives only if
        // each received byte restarts the stall time.
        for (var i = 0; i < Bytes; i++)
        {
            // Each gap is shorter than the stall time; all of them together are far longer.
            time.Advance(Stall * 0.8);
            next.Release();
            // IsDone also ends the wait, so a request that was cut fails at the assertions below
            // with its own error rather than at the 30-second limit.
            await Until(() => request.BytesReceived == i + 1 || request.IsDone);
        }

        await Done(request);
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(Enumerable.Range(0, Bytes).Select(i => (byte)i), request.Bytes);
    }

    [Fact]
    public async Task A_head_request_reads_the_headers_and_no_body()
    {
        string? method = null;
        using var server = new LoopbackServer(async x =>
        {
            method = x.Method;
            // Announces 123456 bytes and sends none, as an answer to HEAD may, so the request must
            // finish without waiting for a body.
            await x.WriteHeadAsync(200, 123456, "X-Build: 42\r\n");
        });

        var request = await Done(web.Head(server.Url()));

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal("HEAD", method);
        // The server sent "Content-Length", so this lookup also shows that header names ignore
        // case.
        Assert.Equal("123456", request.ResponseHeaders["content-length"]);
        Assert.Equal("42", request.ResponseHeaders["X-Build"]);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public async Task File_addresses_serve_get_download_and_head()
    {
        var source = Path.Combine(run.Folder, "packed content", "zVersion", "version.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        // Three bytes of byte order mark and 13 characters make the 16 that the HEAD request
        // reports. Text drops the mark, while the downloaded copy keeps it.
        File.WriteAllBytes(source, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Version=1.0.2")]);
        // The path has an unescaped space and the address a query; both must still lead to the
        // file.
        var url = "file://" + source + "?v=1";

        var get = await Done(web.Get(url));
        var copy = await Done(web.GetFile(url, Target));
        var head = await Done(web.Head(url));
        var missing = await Done(web.Get("file://" + source + ".gone"));

        Assert.Equal("Version=1.0.2", get.Text);
        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(Target));
        Assert.Equal("16", head.ResponseHeaders["Content-Length"]);
        // A file has no HTTP status, so the code stays 0 even on success.
        Assert.Equal(0, head.StatusCode);
        Assert.False(missing.Succeeded);
        Assert.Contains("No such file", missing.Error);
    }

    [Fact]
    public async Task Disposing_a_running_download_stops_it_and_leaves_no_file()
    {
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async x =>
        {
            await x.WriteHeadAsync(200, 1000);
            await x.Stream.WriteAsync(new byte[100]);
            await release.Task;
        });

        var request = web.GetFile(server.Url(), Target);
        await Until(() => request.BytesReceived == 100);
        // Disposing must still complete Finished, with "Aborted" as the error, or the wait that
        // follows would time out.
        request.Dispose();
        await Done(request);
        release.SetResult();

        Assert.Equal("Aborted", request.Error);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Target)!));
    }

    /// <summary>
    /// An address that cannot be parsed, a scheme that is not supported and a connection that
    /// should be refused. Each must end as a finished request with an error.
    /// </summary>
    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("http://127.0.0.1:1/refused")]
    public async Task Bad_addresses_fail_without_throwing(string url)
    {
        var request = await Done(web.Get(url));

        Assert.False(request.Succeeded);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Empty(request.Bytes);
    }

    private sealed class Fetcher : Component
    {
        public WebRequest? Request;
        public int? ResumedOn;

        /// <summary>
        /// The runner holds the task at this yield until the request is done. Request must be set
        /// before the task starts.
        /// </summary>
        public IEnumerator Fetch()
        {
            yield return Request;
            ResumedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public async Task Callbacks_awaits_and_tasks_resume_on_the_main_thread()
    {
        using var server = LoopbackServer.Serving(Encoding.UTF8.GetBytes("hello"));
        var request = web.Get(server.Url());
        int? calledOn = null, awaitedOn = null, lateOn = null;
        string? text = null;
        request.OnComplete(r =>
        {
            calledOn = Environment.CurrentManagedThreadId;
            text = r.Text;
        });
        // Returns at its first await, so the method is left pending while the test goes on to
        // finish the request and step the frame.
        AwaitIt(request);
        var fetcher = new Entity("fetcher").AddComponent<Fetcher>();
        fetcher.Request = request;
        fetcher.StartTask(fetcher.Fetch());

        await Done(request);
        // The request has finished, but no frame has been stepped, so the callback must still be
        // waiting.
        Assert.Null(calledOn);

        // Whichever thread steps the frames is the main thread.
        var frameThread = Environment.CurrentManagedThreadId;
        run.Step();
        // A callback added after completion must run too, by the next step at the latest.
        request.OnComplete(_ => lateOn = Environment.CurrentManagedThreadId);
        run.Step();

        Assert.Equal("hello", text);
        Assert.All(new[] { calledOn, awaitedOn, fetcher.ResumedOn, lateOn }, id => Assert.Equal(frameThread, id));

        async void AwaitIt(WebRequest r)
        {
            await r;
            awaitedOn = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>
    /// Finished completes for failed and aborted requests as well, so a caller has to check
    /// Succeeded itself.
    /// </summary>
    private static async Task<WebRequest> Done(WebRequest request) =>
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(30));

    // Waits for another thread's progress; the limit only stops a broken test from hanging.
    private static async Task Until(Func<bool> condition)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, "the transfer made no progress");
            await Task.Delay(1);
        }
    }
}
