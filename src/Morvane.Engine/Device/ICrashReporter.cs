namespace Morvane.Engine.Device;

/// <summary>Where the client sends the exceptions that end it, and the ones it wants known.</summary>
public interface ICrashReporter
{
    /// <summary>Names the application in every report; with <paramref name="debug"/>, each step is logged too.</summary>
    void Setup(string applicationId, bool debug);

    /// <summary>From now on every unhandled exception of the process is reported before it ends.</summary>
    void Install();

    /// <summary>Records one exception; returns where the report went.</summary>
    string Report(Exception exception);
}

public static class CrashReporterRuntimeExtensions
{
    /// <summary>The run's crash reporter: crash files in the persistent folder.</summary>
    public static ICrashReporter CrashReporter(this Runtime runtime) =>
        runtime.Local<ICrashReporter>(r => new CrashFileReporter(Path.Combine(r.Device().Folders.PersistentData, CrashFileReporter.FolderName), r.Log));
}
