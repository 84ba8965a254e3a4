using System.Text.Json;

namespace Morvane.Desktop;

/// <summary>What the launcher adds to "settings.json" for the desktop host alone: whether to play the tour, where its pictures go and which server log it reads.</summary>
public sealed record LaunchOptions
{
    public bool Tour { get; init; }

    public string Screenshots { get; init; } = "";

    /// <summary>The sample server's log, where the tour reads what the server received; empty when the server is another.</summary>
    public string ServerLog { get; init; } = "";

    /// <summary>Ends the run once the login screen shows, printing how long after the process began that was.</summary>
    public bool StopAtLogin { get; init; }

    /// <summary>The UI font file; empty finds the Chinese font the system installed.</summary>
    public string UiFont { get; init; } = "";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The host's options from the settings file; a file the client has read already cannot fail here but in its types.</summary>
    public static LaunchOptions Read(string path, out string problem)
    {
        problem = "";
        try
        {
            return JsonSerializer.Deserialize<LaunchOptions>(File.ReadAllText(path), Json) ?? new LaunchOptions();
        }
        catch (JsonException ex)
        {
            problem = $"{path}: \"tour\", \"screenshots\", \"serverLog\" or \"uiFont\" has the wrong kind of value: {ex.Message}";
            return new LaunchOptions();
        }
    }
}
