using System.Runtime.InteropServices;

namespace Morvane.Sample.Server;

/// <summary>Runs the sample's game server on loopback until it is interrupted; prints the port it listens on.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (!ServerOptions.TryParse(args, out var options))
        {
            await Console.Error.WriteLineAsync(ServerOptions.Usage);
            return 2;
        }

        await using var server = new GameServer(options.Port);
        server.Start();
        Console.WriteLine(server.Port);
        await using var updates = StartUpdateServer(options);

        var stop = new TaskCompletionSource();
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.TrySetResult();
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;
        return 0;
    }

    /// <summary>The update server over the content folder, when an HTTP port is asked for; its port follows the game server's.</summary>
    private static Update.UpdateServer? StartUpdateServer(ServerOptions options)
    {
        if (options is not { HttpPort: { } port, ContentFolder: { } folder })
        {
            return null;
        }

        var server = new Update.UpdateServer(folder, port);
        server.Start();
        Console.WriteLine(server.Port);
        return server;
    }
}
