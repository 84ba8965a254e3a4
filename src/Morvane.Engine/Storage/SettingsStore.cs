using Morvane.Engine.Device;

namespace Morvane.Engine.Storage;

/// <summary>
/// The key-value settings store: ints, floats and strings under text keys, kept in one JSON file in the
/// persistent folder. A read of a missing key, or of a key that holds another kind, gives the fallback.
/// Changes reach the disk on <see cref="Save"/> and when the run ends.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "preferences.json";

    /// <summary>A file that cannot be read is renamed with this suffix and the store starts empty.</summary>
    public const string DamagedSuffix = ".damaged";

    private readonly Lock gate = new();
    private readonly EngineLog log;
    private readonly Dictionary<string, StoredValue> values;
    private bool dirty;

    public SettingsStore(string path, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        values = Load();
    }

    public string Path { get; }

    public int GetInt(string key, int fallback = 0) =>
        TryGet(key, StoredKind.Int, out var value) ? value.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        TryGet(key, StoredKind.Float, out var value) ? value.Float : fallback;

    public string GetString(string key, string fallback = "") =>
        TryGet(key, StoredKind.String, out var value) ? value.Text! : fallback;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            dirty |= values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= values.Count > 0;
            values.Clear();
        }
    }

    /// <summary>Writes the values if they changed; a failure is logged and the next save tries again.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (gate)
        {
            if (!dirty)
            {
                return;
            }

            bytes = SettingsFile.Encode(values);
            dirty = false;
        }

        try
        {
            AtomicFile.WriteAllBytes(Path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (gate)
            {
                dirty = true;
            }

            log.Error($"Could not save the settings to {Path}: {ex.Message}");
        }
    }

    public void Dispose() => Save();

    private bool TryGet(string key, StoredKind kind, out StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!values.TryGetValue(key, out var old) || old != value)
            {
                values[key] = value;
                dirty = true;
            }
        }
    }

    private Dictionary<string, StoredValue> Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        }

        try
        {
            return SettingsFile.Decode(bytes);
        }
        catch (FormatException ex)
        {
            var aside = Path + DamagedSuffix;
            try
            {
                File.Move(Path, aside, overwrite: true);
                log.Warning($"The stored settings could not be read ({ex.Message}); kept them as {aside} and started from the defaults.");
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The stored settings could not be read ({ex.Message}) nor set aside ({moveFailure.Message}); started from the defaults.");
            }

            return new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        }
    }
}

public static class SettingsRuntimeExtensions
{
    /// <summary>The run's settings store, read from the persistent folder on first use.</summary>
    public static SettingsStore Settings(this Runtime runtime) =>
        runtime.Local(r => new SettingsStore(
            System.IO.Path.Combine(r.Device().Folders.PersistentData, SettingsStore.FileName), r.Log));
}
