using Morvane.Engine.Web;

namespace Morvane.Core;

/// <summary>A job for the worker thread: "UpdateExtract" or "UpdateDownload" with its arguments.</summary>
[Lua.LuaExport]
public sealed class ThreadEvent
{
    /// <summary>A job with no kind and no arguments yet; the scripts fill both before they queue it.</summary>
    [Lua.LuaExport]
    public ThreadEvent()
    {
    }

    [Lua.LuaExport] public string Key = "";
    [Lua.LuaExport] public List<object?> evParams = [];
}

/// <summary>
/// One worker thread for the scripts' background jobs. Results reach the main thread in the order they arose, and only
/// there go to the callback of the latest job and to the facade.
/// </summary>
[Lua.LuaExport]
public sealed class ThreadManager : Manager, IUpdatable
{
    private readonly List<Download> downloads = [];
    private Thread? thread;
    private volatile bool stopping;

    public string currDownFile = "";

    private Queue State => Runtime.Local<Queue>();

    /// <summary>Queues a job; its results, and those of earlier jobs still running, go to <paramref name="func"/>.</summary>
    [Lua.LuaExport]
    public void AddEvent(ThreadEvent ev, Action<NotiData>? func)
    {
        var state = State;
        lock (state.Gate)
        {
            state.Callback = func;
            state.Events.Enqueue(ev);
        }
    }

    protected override void OnCreate()
    {
        var runtime = Runtime;
        thread = new Thread(() => WorkLoop(runtime)) { IsBackground = true, Name = "Worker" };
    }

    protected override void Start() => thread?.Start();

    protected override void OnDestroy()
    {
        stopping = true;
        if (thread is { IsAlive: true })
        {
            thread.Join(TimeSpan.FromSeconds(2));
        }

        foreach (var d in downloads)
        {
            d.Request.Dispose();
        }

        downloads.Clear();
    }

    void IUpdatable.Update()
    {
        for (var i = 0; i < downloads.Count; i++)
        {
            var d = downloads[i];
            var received = d.Request.BytesReceived;
            if (received != d.Reported)
            {
                d.Reported = received;
                Deliver(new NotiData(NotiConst.UPDATE_PROGRESS, received.ToString()));
            }

            if (!d.Request.IsDone)
            {
                continue;
            }

            downloads.RemoveAt(i--);
            if (d.Request.Succeeded)
            {
                // Each download reports its own file, whichever job came later.
                Deliver(new NotiData(NotiConst.UPDATE_DOWNLOAD, d.Path));
            }
        }
    }

    private void WorkLoop(Runtime runtime)
    {
        runtime.MakeCurrent();
        var state = runtime.Local<Queue>();
        while (!stopping && !runtime.IsDisposed)
        {
            lock (state.Gate)
            {
                if (state.Events.TryDequeue(out var ev))
                {
                    try
                    {
                        Run(runtime, ev);
                    }
                    catch (Exception ex)
                    {
                        Util.LogError(ex.Message);
                    }
                }
            }

            Thread.Sleep(1);
        }
    }

    private void Run(Runtime runtime, ThreadEvent ev)
    {
        switch (ev.Key)
        {
            case NotiConst.UPDATE_EXTRACT:
                Util.LogWarning("Thread evParams: >>" + ev.evParams.Count);
                runtime.Post(() => Deliver(new NotiData(NotiConst.UPDATE_DOWNLOAD, null)));
                break;
            case NotiConst.UPDATE_DOWNLOAD:
                var url = ev.evParams[0]?.ToString() ?? throw new ArgumentException("A download needs an address.");
                var path = ev.evParams[1]?.ToString() ?? throw new ArgumentException("A download needs a file.");
                var request = runtime.Web().GetFile(url, path);
                runtime.Post(() =>
                {
                    currDownFile = path;
                    downloads.Add(new Download(request, path));
                });
                break;
        }
    }

    private void Deliver(NotiData result)
    {
        Action<NotiData>? callback;
        var state = State;
        lock (state.Gate)
        {
            callback = state.Callback;
        }

        callback?.Invoke(result);
        facade.SendMessageCommand(result.evName, result.evParam);
    }

    private sealed class Download(WebRequest request, string path)
    {
        public WebRequest Request { get; } = request;

        public string Path { get; } = path;

        public long Reported { get; set; } = -1;
    }

    /// <summary>The job queue and the shared callback; they outlive the component, for the run.</summary>
    private sealed class Queue
    {
        public readonly Lock Gate = new();
        public readonly Queue<ThreadEvent> Events = new();
        public Action<NotiData>? Callback;
    }
}
