using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Morvane.Bench;

/// <summary>Keeps standard output for the figures and points everything else written to it at standard error.</summary>
internal static partial class FigureOutput
{
    private const int StandardOutput = 1;
    private const int StandardError = 2;

    /// <summary>A writer on the original standard output; from now on the process's own writes to it reach standard error.</summary>
    public static TextWriter TakeStandardOutput()
    {
        var figures = Console.Out;
        if (!OperatingSystem.IsWindows())
        {
            // The script machine prints through the C library, past the runtime's console, so the descriptor itself moves.
            var kept = Dup(StandardOutput);
            if (kept >= 0 && Dup2(StandardError, StandardOutput) >= 0)
            {
                var stream = new FileStream(new SafeFileHandle(kept, ownsHandle: true), FileAccess.Write);
                figures = new StreamWriter(stream) { AutoFlush = true };
            }
        }

        Console.SetOut(Console.Error);
        return figures;
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int oldFd, int newFd);
}
