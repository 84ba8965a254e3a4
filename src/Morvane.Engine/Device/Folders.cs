namespace Morvane.Engine.Device;

/// <summary>The run's three folders, as full paths without a trailing separator.</summary>
public sealed class Folders
{
    internal Folders(RuntimeOptions options)
    {
        StreamingAssets = Normalise(options.StreamingAssetsPath);
        PersistentData = Normalise(options.PersistentDataPath);
        TemporaryCache = Normalise(options.TemporaryCachePath);
    }

    /// <summary>Read-only content shipped with the application.</summary>
    public string StreamingAssets { get; }

    /// <summary>The writable folder that survives restarts; made on first use.</summary>
    public string PersistentData
    {
        get
        {
            Directory.CreateDirectory(field);
            return field;
        }
    }

    /// <summary>A writable folder the system may empty between runs; made on first use.</summary>
    public string TemporaryCache
    {
        get
        {
            Directory.CreateDirectory(field);
            return field;
        }
    }

    private static string Normalise(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
}
