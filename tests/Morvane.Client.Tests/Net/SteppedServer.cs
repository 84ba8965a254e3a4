using Morvane.Sample.Server;

namespace Morvane.Client.Tests.Net;

/// <summary>
/// The sample server on loopback with its world stepped by hand, its log lines kept, and the players that joined it
/// checked for well-formed traffic and closed at the end.
/// </summary>
internal sealed class SteppedServer : IAsyncDisposable
{
    private readonly Runtime run = new();
    private readonly List<string> lines = [];
    private readonly List<WorldPlayer> players = [];

    public SteppedServer(int seed)
    {
        Server = new GameServer(0, line =>
        {
            lock (lines)
            {
                lines.Add(line);
            }
        }, WorldSettings.Manual(seed));
        Server.Start();
    }

    public GameServer Server { get; }

    public WorldPlayer Join(string account, int map = 1)
    {
        var player = WorldPlayer.Join(Server, account, map);
        players.Add(player);
        return player;
    }

    /// <summary>Whether the server has logged a line containing <paramref name="text"/>.</summary>
    public bool Logged(string text)
    {
        lock (lines)
        {
            return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var p in players)
        {
            p.AssertWellFormed();
            p.Dispose();
        }

        await Server.DisposeAsync();
        run.Dispose();
    }
}
