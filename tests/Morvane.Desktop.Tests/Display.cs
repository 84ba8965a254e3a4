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

    /// <summary>A connection held for the process's life, so that the server outlives each window and not the tests.</summary>
    private static nint keeper;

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

        // The server picks a free display and names it; it ends when its last client, this process, goes.
        var p = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -terminate -screen 0 1600x900x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var number))
        {
            Stop(p);
            return "Xvfb did not start.";
        }

        server = p;
        var display = $":{number}";

        // The window library reads the process environment, not .NET's copy of it.
        _ = SetEnv("DISPLAY", display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", display);
        try
        {
            keeper = OpenDisplay(display);
        }
        catch (DllNotFoundException)
        {
        }

        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Stop(server);
        return null;
    }

    private static void Stop(Process? p)
    {
        // A polite end lets the server take its lock file away.
        if (p is { HasExited: false })
        {
            _ = Kill(p.Id, 15);
            p.WaitForExit(2000);
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint OpenDisplay(string name);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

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
