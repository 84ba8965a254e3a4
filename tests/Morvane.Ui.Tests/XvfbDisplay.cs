using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Morvane.Ui.Tests;

/// <summary>A virtual X display of its own for the windowed tests; started once, stopped at the end.</summary>
public sealed partial class XvfbDisplay : IDisposable
{
    private const string Program = "/usr/bin/Xvfb";
    private readonly Process? server;

    public XvfbDisplay()
    {
        if (!IsInstalled)
        {
            return;
        }

        // A display number no other run is likely to hold.
        var number = 90 + (Environment.ProcessId % 400);
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
        {
            number++;
        }

        server = Process.Start(new ProcessStartInfo(Program, $":{number} -screen 0 2100x1200x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        server!.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var socket = $"/tmp/.X11-unix/X{number}";
        for (var i = 0; i < 200 && !File.Exists(socket); i++)
        {
            Thread.Sleep(25);
        }

        // The native window library reads the process's own environment, which the managed one does not change.
        _ = SetEnv("DISPLAY", $":{number}", 1);
        Name = $":{number}";
    }

    public static bool IsInstalled => File.Exists(Program);

    public string Name { get; } = "";

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(2000);
        }

        server?.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

/// <summary>A test that needs a window; skipped only where Xvfb is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XvfbDisplay.IsInstalled)
        {
            Skip = "Xvfb is not installed.";
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "window";
}
