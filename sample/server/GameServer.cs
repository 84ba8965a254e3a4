using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Morvane.Sample.Server;

/// <summary>
/// The sample's game server: TCP on loopback, any number of clients. Every message of every session, each closed
/// session and each step of the world's clock is handled on one logic loop, in arrival order; a message goes to the
/// handler registered for its id.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly Channel<LogicItem> inbound = Channel.CreateUnbounded<LogicItem>(new UnboundedChannelOptions { SingleReader = true });
    // Cancelled, never disposed: disposing the server a second time must find it still usable.
    private readonly CancellationTokenSource stopping = new();
    private readonly Lock gate = new();
    private readonly Dictionary<Session, Task> sessions = [];
    private readonly Action<string> log;
    private readonly int requestedPort;
    private readonly TimeSpan? tickInterval;

    // Touched on the logic loop only.
    private readonly World world;
    private Task accepting = Task.CompletedTask;
    private Task handling = Task.CompletedTask;
    private Task ticking = Task.CompletedTask;
    private int accepted;

    /// <summary>
    /// A server for <paramref name="port"/> on loopback, 0 for a free one; lines go to <paramref name="log"/>. The
    /// world keeps time by the wall clock unless <paramref name="settings"/> say otherwise.
    /// </summary>
    public GameServer(int port = 0, Action<string>? log = null, WorldSettings? settings = null)
    {
        settings ??= new WorldSettings();
        requestedPort = port;
        tickInterval = settings.TickInterval;
        this.log = log ?? Console.Error.WriteLine;
        world = new World(this.log, settings.Seed, settings.Inhabited);
        LoginHandlers.Register(Handlers, Accounts);
        KeepAliveHandlers.Register(Handlers);
        SceneHandlers.Register(Handlers, world);
        PlayHandlers.Register(Handlers, world);
    }

    public MessageHandlers Handlers { get; } = new();

    public Accounts Accounts { get; } = new();

    /// <summary>The port listened on, known once started.</summary>
    public int Port => ((IPEndPoint)listener.LocalEndPoint!).Port;

    /// <summary>The sessions open now.</summary>
    public IReadOnlyList<Session> Sessions
    {
        get
        {
            lock (gate)
            {
                return [.. sessions.Keys];
            }
        }
    }

    public void Start()
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, requestedPort));
        listener.Listen();
        accepting = AcceptAsync();
        handling = HandleAsync();
        if (tickInterval is { } interval)
        {
            ticking = TickAsync(interval, stopping.Token);
        }
    }

    /// <summary>Moves the world on by <paramref name="seconds"/> on the logic loop, after everything received before.</summary>
    public Task StepAsync(double seconds)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!inbound.Writer.TryWrite(new Advance(seconds, done)))
        {
            done.SetException(new ObjectDisposedException(nameof(GameServer)));
        }

        return done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        await ticking.ConfigureAwait(false);
        listener.Dispose();
        await accepting.ConfigureAwait(false);
        Task[] running;
        lock (gate)
        {
            foreach (var session in sessions.Keys)
            {
                session.Close();
            }

            running = [.. sessions.Values];
        }

        await Task.WhenAll(running).ConfigureAwait(false);
        inbound.Writer.TryComplete();
        await handling.ConfigureAwait(false);
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var socket = await listener.AcceptAsync().ConfigureAwait(false);
                socket.NoDelay = true;
                var session = new Session(socket, Interlocked.Increment(ref accepted));
                lock (gate)
                {
                    sessions[session] = RunSessionAsync(session);
                }
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // The listener was closed: the server stops.
        }
    }

    private async Task RunSessionAsync(Session session)
    {
        await Task.Yield();
        await session.RunAsync(inbound.Writer, log).ConfigureAwait(false);
        lock (gate)
        {
            sessions.Remove(session);
        }

        inbound.Writer.TryWrite(new Closed(session));
    }

    private async Task HandleAsync()
    {
        await foreach (var item in inbound.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            switch (item)
            {
                case Received received:
                    Handle(received);
                    break;
                case Closed closed:
                    Guard(() => world.Leave(closed.Session), $"session {closed.Session.Number}: leaving the world");
                    break;
                case Advance advance:
                    if (Guard(() => world.Advance(advance.Seconds), "the world's step"))
                    {
                        advance.Done?.SetResult();
                    }
                    else
                    {
                        advance.Done?.SetException(new InvalidOperationException("The world's step failed; the server's log says why."));
                    }

                    break;
            }
        }
    }

    private void Handle(Received received)
    {
        var (session, id, body) = received;
        // One line per message, so that a watcher of the log can tell what each client sent.
        log($"session {session.Number}: received {id}");
        if (!Handlers.TryGet(id, out var handler))
        {
            log($"session {session.Number}: no handler for message {id}");
            return;
        }

        try
        {
            handler(session, body);
        }
        catch (Exception ex)
        {
            log($"session {session.Number}: message {id} failed ({ex.Message}); closing");
            session.Close();
        }
    }

    /// <summary>Runs <paramref name="work"/>; a failure is logged and the loop goes on with the next item.</summary>
    private bool Guard(Action work, string what)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception ex)
        {
            log($"{what} failed: {ex}");
            return false;
        }
    }

    /// <summary>Steps the world by the wall clock until the server stops.</summary>
    private async Task TickAsync(TimeSpan interval, CancellationToken stop)
    {
        using var timer = new PeriodicTimer(interval);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        try
        {
            while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
            {
                var now = clock.Elapsed;
                inbound.Writer.TryWrite(new Advance((now - last).TotalSeconds, null));
                last = now;
            }
        }
        catch (OperationCanceledException)
        {
            // The server stops.
        }
    }
}
