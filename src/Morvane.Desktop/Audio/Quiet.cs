using System.Runtime.InteropServices;

namespace Morvane.Desktop.Audio;

/// <summary>
/// Runs native set-up with standard output and error pointed at nothing, so that the sound system's own
/// chatter (ALSA's complaints on a machine without a device among it) stays out of the game's output.
/// </summary>
internal static partial class Quiet
{
    private const int StandardOutput = 1;
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void Run(Action action)
    {
        if (OperatingSystem.IsWindows())
        {
            action();
            return;
        }

        Console.Out.Flush();
        Console.Error.Flush();
        _ = Flush(IntPtr.Zero);
        var savedOut = Dup(StandardOutput);
        var savedError = Dup(StandardError);
        var nothing = Open("/dev/null", WriteOnly);
        if (savedOut < 0 || savedError < 0 || nothing < 0)
        {
            Release(savedOut, savedError, nothing);
            action();
            return;
        }

        try
        {
            _ = Dup2(nothing, StandardOutput);
            _ = Dup2(nothing, StandardError);
            action();
        }
        finally
        {
            // What native code buffered while it was quiet must not come out afterwards.
            _ = Flush(IntPtr.Zero);
            _ = Dup2(savedOut, StandardOutput);
            _ = Dup2(savedError, StandardError);
            Release(savedOut, savedError, nothing);
        }
    }

    private static void Release(params ReadOnlySpan<int> descriptors)
    {
        foreach (var fd in descriptors)
        {
            if (fd >= 0)
            {
                _ = Close(fd);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Flush(IntPtr stream);
}
