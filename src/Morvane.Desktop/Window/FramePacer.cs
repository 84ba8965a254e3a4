using System.Diagnostics;

namespace Morvane.Desktop.Window;

/// <summary>
/// Holds each frame to the run's target rate by waiting in short sleeps, polling the window between them
/// so that no key or click is lost while the frame waits.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double next;

    /// <summary>Waits out the rest of the frame at <paramref name="framesPerSecond"/> (none when it is 0 or less), calling <paramref name="poll"/> at least once.</summary>
    public void Wait(int framesPerSecond, Action poll)
    {
        poll();
        var now = watch.Elapsed.TotalSeconds;
        if (framesPerSecond <= 0)
        {
            next = now;
            return;
        }

        var period = 1.0 / framesPerSecond;

        // A frame that ran long starts the schedule again instead of rushing to catch up.
        next = next + period < now ? now : next + period;
        while ((now = watch.Elapsed.TotalSeconds) < next)
        {
            var left = next - now;
            if (left > 0.002)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.SpinWait(200);
            }

            poll();
        }
    }
}
