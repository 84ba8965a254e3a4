/*
 * Gives code that takes a TimeProvider timers that fire inside Advance, on the thread that calls
 * it. The clock is an offset that starts at zero, and Change turns a due time into a point on it.
 * One lock guards the clock, the timer list and the due points.
 */
namespace Morvane.Engine.Tests.Web;

/// <summary>Time that moves only when the test says, so that a time-out is reached without waiting for it.</summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    private readonly Lock gate = new();
    private readonly List<ManualTimer> timers = [];
    private TimeSpan now;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        List<ManualTimer> due;
        lock (gate)
        {
            now += by;
            due = timers.Where(t => t.Due is { } at && at <= now).ToList();
            foreach (var timer in due)
            {
                // Cleared before firing, so that a callback which calls Change keeps its new due
                // point. The period is ignored: a timer fires once per Change.
                timer.Due = null;
            }
        }

        // Callbacks run outside the lock, so one that waits for another thread using a timer
        // cannot deadlock.
        foreach (var timer in due)
        {
            timer.Fire();
        }
    }

    private sealed class ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public TimeSpan? Due { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner.gate)
            {
                Due = dueTime == Timeout.InfiniteTimeSpan ? null : owner.now + dueTime;
                if (!owner.timers.Contains(this))
                {
                    owner.timers.Add(this);
                }
            }

            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (owner.gate)
            {
                owner.timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
