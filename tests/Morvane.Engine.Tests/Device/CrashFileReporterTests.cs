/*
 * Checks that the crash reporter writes each exception handed to it into a separate file, and that
 * after Install it also picks up exceptions from tasks nobody observed. A test takes the reporter
 * from its own TestRun runtime, calls Setup before Install or Report, then looks at the files in
 * Folder or at the lines the run logged.
 */
using System.Runtime.CompilerServices;
using Morvane.Engine.Device;

namespace Morvane.Engine.Tests.Device;

public sealed class CrashFileReporterTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    private string Folder => Path.Combine(run.Runtime.Device().Folders.PersistentData, CrashFileReporter.FolderName);

    /// <summary>
    /// Really throws and catches, because an exception that is only constructed has no stack trace.
    /// Inlining is off so that this method keeps its own frame and its name appears in the report.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("the bus met a wrong type");
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }

    [Fact]
    public void A_report_is_a_file_of_its_own_with_time_id_and_stack()
    {
        var reporter = run.Runtime.CrashReporter();
        reporter.Setup("0a1b2c3d4e", debug: false);

        var first = reporter.Report(Thrown());
        var second = reporter.Report(Thrown());

        Assert.NotEqual(first, second);
        Assert.Equal(Folder, Path.GetDirectoryName(first));
        var text = File.ReadAllText(first);
        Assert.Contains("application: 0a1b2c3d4e", text);
        Assert.Contains($"time: {DateTime.UtcNow:yyyy-MM-dd}", text);
        Assert.Contains("InvalidOperationException: the bus met a wrong type", text);
        Assert.Contains(nameof(Thrown), text);
        Assert.Empty(run.Lines);
        Assert.Equal(2, Directory.GetFiles(Folder).Length);
    }

    [Fact]
    public void In_debug_each_step_is_logged()
    {
        var reporter = run.Runtime.CrashReporter();
        reporter.Setup("0a1b2c3d4e", debug: true);
        reporter.Install();
        var path = reporter.Report(Thrown());

        // Setup, Install and Report log one line each, and the last one names the file just
        // written.
        Assert.Equal(3, run.Lines.Count);
        Assert.Contains(path, run.Lines[^1].Text);
    }

    [Fact]
    public void Once_installed_an_exception_nobody_observed_is_reported()
    {
        var reporter = run.Runtime.CrashReporter();
        reporter.Setup("0a1b2c3d4e", debug: false);
        reporter.Install();

        LoseAFaultedTask();

        // A lost task is noticed only when the collector finalizes it, which one collection may not do.
        var reported = false;
        for (var i = 0; i < 50 && !reported; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The folder may not exist until a first report is written, and GetFiles throws on a
            // missing folder, so existence is tested first.
            reported = Directory.Exists(Folder) && Directory.GetFiles(Folder)
                .Any(file => File.ReadAllText(file).Contains("lost in a task", StringComparison.Ordinal));
        }

        Assert.True(reported, "the lost task's exception was not reported");
    }

    /// <summary>
    /// Kept out of line so that no reference to the task lingers in the test's own frame, which
    /// could stop the collector from finalizing it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoseAFaultedTask()
    {
        // Waiting on the handle lets the task finish without observing its exception; Wait() would
        // rethrow it and mark it as observed.
        var task = Task.Run(() => throw new InvalidOperationException("lost in a task"));
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }
}
