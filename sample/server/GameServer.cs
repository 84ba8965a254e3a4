using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Morvane.Sample.Server;

/// <summary>
/// The sample's game server: TCP on loopback, any number of clients. Every message of every session is handled on
/// one logic loop, in arrival order, by the handler registered for its id.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly Channel<Inbound> inbound = Channel.CreateUnbounded<Inbound>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Lock gate = new();
    private readonly Dictionary<Session, Task> sessions = [];
    private readonly Action<string> log;
    private readonly int requestedPort;
    private Task accepting = Task.CompletedTask;
    private Task handling = Task.CompletedTask;
    private int accepted;

    /// <summary>A server for <paramref name="port"/> on loopback, 0 for a free one; lines go to <paramref name="log"/>.</summary>
    public GameServer(int port = 0, Action<string>? log = null)
    {
        requestedPort = port;
        this.log = log ?? Console.Error.WriteLine;
        LoginHandlers.Register(Handlers, Accounts);
        KeepAliveHandlers.Register(Handlers);
        SceneHandlers.Register(Handlers);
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
    }

    public async ValueTask DisposeAsync()
    {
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
    }

    private async Task HandleAsync()
    {
        await foreach (var (session, id, body) in inbound.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (!Handlers.TryGet(id, out var handler))
            {
                log($"session {session.Number}: no handler for message {id}");
                continue;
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
    }
}
