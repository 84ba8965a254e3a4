using System.Runtime.InteropServices;

namespace Morvane.Sample.Server;

/// <summary>Runs the sample's game server on loopback until it is interrupted; prints the port it listens on.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!TryReadPort(args, out var port))
        {
            await Console.Error.WriteLineAsync("usage: Morvane.Sample.Server [--port N]   (N from 0 to 65535; 0 picks a free port)");
            return 2;
        }

        await using var server = new GameServer(port);
        server.Start();
        Console.WriteLine(server.Port);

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

    private static bool TryReadPort(string[] args, out int port)
    {
        port = 0;
        if (args.Length == 0)
        {
            return true;
        }

        return args.Length == 2 && args[0] == "--port" && int.TryParse(args[1], out port) && port is >= 0 and <= 65535;
    }
}
