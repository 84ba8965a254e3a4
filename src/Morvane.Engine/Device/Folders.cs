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

    /// <summary>The writable folder that survives restarts; made when first asked for.</summary>
    public string PersistentData => Made(field);

    /// <summary>A writable folder the system may empty between runs; made when first asked for.</summary>
    public string TemporaryCache => Made(field);

    private static string Made(string folder)
    {
        // Cheap when the folder is there already, and it may have been removed since the last call.
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string Normalise(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
}
