/*
 * Controls another process's X11 window from outside, by two routes: xdotool child processes find
 * the window and type into it, while the close request goes directly through libX11. WindowOf
 * yields the window id as decimal text, and PressEnter and Close take that text. Close opens its
 * own display connection for the one message and releases it even when sending fails.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Morvane.Desktop.Tests.Faults;

/// <summary>
/// Asks a client's window to close the way a window manager does when its close button is pressed: a WM_DELETE_WINDOW
/// message to the window. Keys go in through the system's own keyboard (xdotool).
/// </summary>
internal static partial class WindowCloser
{
    /// <summary>
    /// The X11 event type number of a client message, written at the start of the event.
    /// </summary>
    private const int ClientMessage = 33;

    /// <summary>The window of the process named Morvane, or none yet.</summary>
    public static string? WindowOf(int pid)
    {
        var found = Xdotool("search", "--pid", pid.ToString(), "--name", "^Morvane$");
        // The search prints one id per line; the first is taken, and empty output becomes null, so
        // a caller can ask again until the window is there.
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
    }

    public static void PressEnter(string window)
    {
        // Focus comes first and --sync waits for it, since the key that follows names no window
        // and goes to whichever has the focus.
        Xdotool("windowfocus", "--sync", window);
        Xdotool("key", "--clearmodifiers", "Return");
    }

    public static void Close(string window)
    {
        var display = OpenDisplay(Environment.GetEnvironmentVariable("DISPLAY") ?? "");
        if (display == 0)
        {
            throw new InvalidOperationException("The display cannot be opened.");
        }

        try
        {
            var id = nuint.Parse(window);
            // Atoms are numbers the X server gives to names, so they are looked up on this
            // connection; the 0 lets the server create a name that does not exist yet.
            var protocols = InternAtom(display, "WM_PROTOCOLS", 0);
            var delete = InternAtom(display, "WM_DELETE_WINDOW", 0);

            // An XClientMessageEvent in the 192 bytes of an XEvent, 64-bit layout.
            var e = new byte[192];
            // The offsets follow 8-byte alignment: type at 0, the sent flag at 16, display at 24,
            // window at 32, message type at 40, format at 48 and data from 56. The format 32 at
            // offset 48 declares 32-bit items, though on 64-bit systems Xlib keeps each in 8
            // bytes.
            BitConverter.TryWriteBytes(e.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(e.AsSpan(16), 1);
            BitConverter.TryWriteBytes(e.AsSpan(24), (long)display);
            BitConverter.TryWriteBytes(e.AsSpan(32), (ulong)id);
            BitConverter.TryWriteBytes(e.AsSpan(40), (ulong)protocols);
            BitConverter.TryWriteBytes(e.AsSpan(48), 32);
            BitConverter.TryWriteBytes(e.AsSpan(56), (ulong)delete);
            if (SendEvent(display, id, 0, 0, e) == 0)
            {
                throw new InvalidOperationException("The close message could not be sent.");
            }

            // Sending only queues the event in Xlib's buffer; the flush passes it to the server.
            _ = Flush(display);
        }
        finally
        {
            _ = CloseDisplay(display);
        }
    }

    private static string Xdotool(params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Output is read to its end before the wait, because a child blocked on a full pipe would
        // never exit.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint OpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(nint display);

    [LibraryImport("libX11.so.6", EntryPoint = "XInternAtom", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint InternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6", EntryPoint = "XSendEvent")]
    private static partial int SendEvent(nint display, nuint window, int propagate, nint mask, byte[] xevent);

    [LibraryImport("libX11.so.6", EntryPoint = "XFlush")]
    private static partial int Flush(nint display);
}
