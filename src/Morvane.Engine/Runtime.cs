namespace Morvane.Engine;

public enum PlatformKind
{
    Desktop,
    Editor,
    Android,
}

/// <summary>What a run of the engine is started with.</summary>
public sealed record RuntimeOptions
{
    public IClock Clock { get; init; } = new SystemClock();

    /// <summary>Seed of <see cref="Runtime.Random"/>; the same seed replays the same numbers.</summary>
    public int Seed { get; init; } = 1;

    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;

    /// <summary>Read-only content shipped with the application.</summary>
    public string StreamingAssetsPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The writable folder that survives restarts.</summary>
    public string PersistentDataPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "persistent");

    public string TemporaryCachePath { get; init; } = Path.Combine(Path.GetTempPath(), "morvane");
}

/// <summary>
/// One run of the engine: its clock, frame, scenes and every piece of process-wide state.
/// A new run is a clean world, which is what lets a test start from nothing.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> CurrentRun = new();
    private readonly Dictionary<Type, object> locals = [];

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Clock = Options.Clock;
        Random = new Random(Options.Seed);
        Time = new FrameTime(Clock.Now) { ClockReader = () => Clock.Now };
        MainThreadId = Environment.CurrentManagedThreadId;
        CurrentRun.Value = this;
        InitFrame();
        Scenes = new SceneSet(this);
    }

    /// <summary>The run on this flow of execution; threads and tasks started from it see it too.</summary>
    public static Runtime Current => CurrentRun.Value ?? throw new InvalidOperationException("No engine run on this thread.");

    public static Runtime? CurrentOrNull => CurrentRun.Value;

    public RuntimeOptions Options { get; }

    public IClock Clock { get; }

    public FrameTime Time { get; }

    public Random Random { get; }

    public EngineLog Log { get; } = new();

    public SceneSet Scenes { get; }

    public PlatformKind Platform => Options.Platform;

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public bool IsDisposed { get; private set; }

    /// <summary>Makes this run current on the calling flow, for a host that steps it from elsewhere.</summary>
    public void MakeCurrent() => CurrentRun.Value = this;

    /// <summary>The run's single instance of <typeparamref name="T"/>, made on first use.</summary>
    public T Local<T>()
        where T : class, new()
    {
        if (!locals.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            locals[typeof(T)] = value;
        }

        return (T)value;
    }

    /// <summary>The run's instance of <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T Local<T>(Func<Runtime, T> make)
        where T : class
    {
        if (!locals.TryGetValue(typeof(T), out var value))
        {
            value = make(this);
            locals[typeof(T)] = value;
        }

        return (T)value;
    }

    public bool TryGetLocal<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value)
        where T : class
    {
        if (locals.TryGetValue(typeof(T), out var found))
        {
            value = (T)found;
            return true;
        }

        value = null;
        return false;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        foreach (var local in locals.Values)
        {
            (local as IDisposable)?.Dispose();
        }

        Log.Dispose();
        if (CurrentRun.Value == this)
        {
            CurrentRun.Value = null;
        }
    }
}
