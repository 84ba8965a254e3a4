using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Morvane.Desktop.Tests;

/// <summary>
/// A display for window tests: the one the tests were started on, or an Xvfb server started for them and
/// stopped when they end.
/// </summary>
internal static partial class Display
{
    private static readonly Lazy<string?> Problem = new(Start);
    private static Process? server;

    /// <summary>Why window tests cannot run here, or none when they can.</summary>
    public static string? Unavailable => Problem.Value;

    private static string? Start()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            return "Window tests need a display or Xvfb, and neither is here (install the xvfb package).";
        }

        for (var n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1600x900x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var waited = Stopwatch.StartNew();
            while (!File.Exists(socket) && !p.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }

            if (p.HasExited || !File.Exists(socket))
            {
                p.Dispose();
                continue;
            }

            server = p;
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => Stop();

            // The window library reads the process environment, not .NET's copy of it.
            _ = SetEnv("DISPLAY", $":{n}", 1);
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            return null;
        }

        return "Xvfb would not start on any display from :90 to :139.";
    }

    private static void Stop()
    {
        try
        {
            if (server is { HasExited: false })
            {
                server.Kill();
                server.WaitForExit(2000);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

/// <summary>A test that opens the window: skipped, saying why, only where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(string? needs = null)
    {
        if (Display.Unavailable is { } why)
        {
            Skip = why;
        }
        else if (needs is not null && !File.Exists(needs))
        {
            Skip = $"This window test needs {needs}, which is not installed.";
        }
    }
}

/// <summary>Window tests share one display and one window at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
