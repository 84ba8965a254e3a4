/*
 * Turns an exception into a text file in one folder, either when a caller asks or, between Install
 * and Dispose, when the process raises an unhandled or unobserved one. Both event handlers reach
 * Report through ReportQuietly. The field gate guards the id and the two flags, while writing
 * covers the file work, so a slow write does not hold up Setup or Trace. The id is read anew for
 * each report, so Setup may come before or after Install.
 */
using System.Globalization;
using System.Text;
using Morvane.Engine.Storage;

namespace Morvane.Engine.Device;

/// <summary>
/// Writes each report as a text file of its own: time, application id and the exception with its stack.
/// The file is written beside its place and renamed, so a report that a dying process cut short does not exist.
/// </summary>
public sealed class CrashFileReporter : ICrashReporter, IDisposable
{
    public const string FolderName = "crashes";

    private readonly Lock gate = new();
    private readonly Lock writing = new();
    private readonly EngineLog log;
    private string applicationId = "";
    private bool debug;
    private bool installed;

    public CrashFileReporter(string folder, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        // Made absolute once, so a later change of the current directory does not move the
        // reports.
        Folder = Path.GetFullPath(folder);
        this.log = log;
    }

    public string Folder { get; }

    public void Setup(string applicationId, bool debug)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationId);
        lock (gate)
        {
            this.applicationId = applicationId;
            this.debug = debug;
        }

        Trace($"crash reports set up for {applicationId}, written to {Folder}");
    }

    public void Install()
    {
        lock (gate)
        {
            if (installed)
            {
                return;
            }

            // Set before subscribing, so a second call returns early and one exception does not
            // give two reports.
            installed = true;
        }

        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
        Trace("crash reports catch unhandled exceptions");
    }

    public string Report(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var now = DateTime.UtcNow;
        string id;
        lock (gate)
        {
            id = applicationId;
        }

        var text = new StringBuilder()
            .Append("time: ").AppendLine(now.ToString("O", CultureInfo.InvariantCulture))
            .Append("application: ").AppendLine(id.Length == 0 ? "(not set up)" : id)
            .Append("process: ").AppendLine(Environment.ProcessId.ToString(CultureInfo.InvariantCulture))
            .AppendLine()
            .AppendLine(exception.ToString())
            .ToString();
        string path;
        // Picking the name and writing the file are one step: two threads in the same millisecond
        // could otherwise both find the same name free.
        lock (writing)
        {
            path = FreePath(now);
            AtomicFile.WriteAllText(path, text);
        }

        Trace($"crash report written to {path}");
        return path;
    }

    /// <summary>Stops catching unhandled exceptions; the run's end calls it.</summary>
    public void Dispose()
    {
        // The events are static and hold this object through its handlers, so it stays reachable
        // until they are removed. Install may be called again afterwards.
        lock (gate)
        {
            if (!installed)
            {
                return;
            }

            installed = false;
        }

        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex)
        {
            ReportQuietly(ex);
        }
    }

    /// <summary>
    /// Raised only when a faulted task is finalized, so the report's time can be well after the
    /// failure.
    /// </summary>
    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e) => ReportQuietly(e.Exception);

    // Inside a failure handler a second failure must not hide the first.
    private void ReportQuietly(Exception ex)
    {
        // Only these file failures end in the log; a direct caller of Report gets them thrown.
        try
        {
            Report(ex);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write a crash report to {Folder}: {failure.Message}");
        }
    }

    /// <summary>
    /// Call with writing held. Within one millisecond the first report gets the bare stem, the
    /// second ends in "-2.txt", the third in "-3.txt".
    /// </summary>
    private string FreePath(DateTime now)
    {
        var stem = Path.Combine(Folder, "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture));
        var path = stem + ".txt";
        for (var n = 2; File.Exists(path); n++)
        {
            path = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt";
        }

        return path;
    }

    private void Trace(string text)
    {
        // Copied out so that the log is not called under the lock.
        bool on;
        lock (gate)
        {
            on = debug;
        }

        if (on)
        {
            log.Info(text);
        }
    }
}
