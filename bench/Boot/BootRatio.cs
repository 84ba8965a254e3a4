using System.Diagnostics;
using Raylib_cs;

namespace Morvane.Bench.Boot;

/// <summary>
/// boot_ratio: process start to the login screen, without the splash, of the published client, over process start to
/// the first frame of an empty raylib window; each is a fresh process, taken in turn, and the medians are compared.
/// </summary>
public static class BootRatio
{
    public const string Name = "boot_ratio";
    public const string EmptyWindowArgument = "--empty-window";

    private const int Runs = 5;

    public static double Measure()
    {
        // The client as it ships: published and compiled ahead of time by ./bench.sh.
        var desktop = Path.GetFullPath("out/publish/Morvane.Desktop.dll");
        var bench = Path.Combine(AppContext.BaseDirectory, "morvane-bench.dll");
        if (!File.Exists(desktop))
        {
            throw new InvalidOperationException($"{desktop} is missing: ./bench.sh builds it and writes its settings.");
        }

        var boots = new List<double>();
        var empties = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            boots.Add(TimeToReady(desktop));
            empties.Add(TimeToReady(bench, EmptyWindowArgument));
        }

        var boot = Median(boots);
        var empty = Median(empties);
        Console.Error.WriteLine($"{Name}: login screen after {boot:0} ms, empty window after {empty:0} ms (medians of {Runs})");
        return boot / empty;
    }

    /// <summary>The other side of the ratio, run as its own process: an empty window's first frame.</summary>
    public static int EmptyWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(1334, 750, "Morvane");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"ready {since.TotalMilliseconds:0}");
        Raylib.CloseWindow();
        return 0;
    }

    private static double TimeToReady(string dll, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? ready = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("ready ", StringComparison.Ordinal))
            {
                ready = line;
            }
        }

        process.WaitForExit();
        var number = ready?.Split(' ')[1];
        return number is not null && double.TryParse(number, out var ms)
            ? ms
            : throw new InvalidOperationException($"{Path.GetFileName(dll)} did not reach its ready point (exit {process.ExitCode}).");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
