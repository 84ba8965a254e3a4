namespace Morvane.Sample.Server;

/// <summary>The command line of the sample's server: <c>--port N</c> (0 picks a free port) and <c>--content DIR</c>.</summary>
public sealed record ServerOptions
{
    public const string Usage =
        "usage: Morvane.Sample.Server [--port N] [--content DIR] [--http-port N]   (N from 0 to 65535; 0 picks a free port)";

    public int Port { get; init; }

    /// <summary>The packed content the launcher hands over; the game server itself reads none of it.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The port of the update server, which serves <see cref="ContentFolder"/>; none runs without it.</summary>
    public int? HttpPort { get; init; }

    public static bool TryParse(IReadOnlyList<string> args, out ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = new ServerOptions();
        if (args.Count % 2 != 0)
        {
            return false;
        }

        for (var i = 0; i < args.Count; i += 2)
        {
            switch (args[i])
            {
                case "--port" when int.TryParse(args[i + 1], out var port) && port is >= 0 and <= 65535:
                    options = options with { Port = port };
                    break;
                case "--http-port" when int.TryParse(args[i + 1], out var httpPort) && httpPort is >= 0 and <= 65535:
                    options = options with { HttpPort = httpPort };
                    break;
                case "--content":
                    options = options with { ContentFolder = args[i + 1] };
                    break;
                default:
                    return false;
            }
        }

        return options.HttpPort is null || options.ContentFolder is not null;
    }
}
