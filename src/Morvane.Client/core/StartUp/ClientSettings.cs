using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Core;

/// <summary>
/// What a build compiles in, read from "settings.json" beside the program: folders, version, update host, crash-report
/// id, channel id and platform kind. The desktop host reads it and hands it to <see cref="ClientBoot"/>.
/// </summary>
public sealed record ClientSettings
{
    public const string FileName = "settings.json";

    /// <summary>The packaged content folder (bundles, "files.txt", the version file).</summary>
    public string StreamingAssets { get; init; } = "";

    /// <summary>The folder of the built-in bundles: the first scenes and the resources found by name.</summary>
    public string Builtin { get; init; } = "";

    /// <summary>The writable folder that survives restarts.</summary>
    public string PersistentData { get; init; } = "";

    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;

    /// <summary>The short application name; lower-cased it names the data folder on devices.</summary>
    public string AppName { get; init; } = "qorv";

    /// <summary>The installed package's own version string.</summary>
    public string Version { get; init; } = "1.0.1";

    /// <summary>Host (and optional port) of the update server; the content lies under "/old/android/StreamingAssets/".</summary>
    public string UpdateHost { get; init; } = "127.0.0.1";

    /// <summary>Whether the start-up compares the installed content with the update server.</summary>
    public bool UpdateMode { get; init; }

    /// <summary>The crash-report service's application id: ten lowercase hexadecimal digits.</summary>
    public string CrashReportId { get; init; } = "0000000000";

    /// <summary>The build's channel id (<c>SDK_PLATFORM_ID</c>).</summary>
    public int ChannelId { get; init; } = 1;

    /// <summary>Whether the splash scene plays before the first scene.</summary>
    public bool Splash { get; init; } = true;

    /// <summary>The game server ("host:port") that the launcher started or was told of; the scripts connect to it.</summary>
    public string GameServer { get; init; } = "";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads the settings file; on failure <paramref name="problem"/> is one line that says what to do.</summary>
    public static ClientSettings? Load(string path, out string problem)
    {
        ClientSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<ClientSettings>(File.ReadAllText(path), Json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"Cannot read {path}: {ex.Message}. Run the program through ./run.sh, which writes it.";
            return null;
        }
        catch (JsonException ex)
        {
            problem = $"{path} is not valid: {ex.Message} Fix that line or delete the file and run ./run.sh again.";
            return null;
        }

        if (settings is null)
        {
            problem = $"{path} is empty. Run ./run.sh, which writes it.";
            return null;
        }

        problem = settings.Check() ?? "";
        return problem.Length == 0 ? settings : null;
    }

    /// <summary>The first bad setting as one line that says what to do, or none.</summary>
    public string? Check()
    {
        if (StreamingAssets.Length == 0 || !Directory.Exists(StreamingAssets))
        {
            return $"settings.json: \"streamingAssets\" ('{StreamingAssets}') must name the packed content folder; pack it with ./run.sh.";
        }

        if (Builtin.Length == 0 || !Directory.Exists(Builtin))
        {
            return $"settings.json: \"builtin\" ('{Builtin}') must name the packed built-in folder; pack it with ./run.sh.";
        }

        if (PersistentData.Length == 0)
        {
            return "settings.json: \"persistentData\" must name a writable folder.";
        }

        if (AppName.Length == 0 || !AppName.All(char.IsAsciiLetterOrDigit))
        {
            return $"settings.json: \"appName\" ('{AppName}') must be letters and digits only.";
        }

        if (!IsVersion(Version))
        {
            return $"settings.json: \"version\" ('{Version}') must be three numbers joined by dots, such as 1.0.1.";
        }

        if (UpdateHost.Length == 0 || !Uri.TryCreate("http://" + UpdateHost + "/", UriKind.Absolute, out var uri) ||
            uri.PathAndQuery != "/")
        {
            return $"settings.json: \"updateHost\" ('{UpdateHost}') must be a host name with an optional port, such as 127.0.0.1:8080.";
        }

        if (CrashReportId.Length != 10 || !CrashReportId.All(char.IsAsciiHexDigitLower))
        {
            return $"settings.json: \"crashReportId\" ('{CrashReportId}') must be ten lowercase hexadecimal digits.";
        }

        if (!Enum.IsDefined(typeof(Services.SDK_PLATFORM_ID), ChannelId))
        {
            return $"settings.json: \"channelId\" ({ChannelId}) is no channel; use 1 for a local build.";
        }

        return null;
    }

    internal static bool IsVersion(string text)
    {
        var parts = text.Split('.');
        return parts.Length == 3 && parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit));
    }
}
