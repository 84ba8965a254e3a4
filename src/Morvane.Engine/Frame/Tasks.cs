using System.Collections;

namespace Morvane.Engine.Frame;

/// <summary>A running step-wise task; yield it from another task to wait for its end.</summary>
public sealed class TaskHandle : IWaitable
{
    internal TaskHandle(Component owner) => Owner = owner;

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    internal Stack<IEnumerator> Frames { get; } = new();

    /// <summary>What the innermost routine last yielded and still waits on.</summary>
    internal object? Waiting { get; set; }

    internal bool AtEndOfFrame { get; set; }

    /// <summary>The frame in which the wait began; a wait never ends in that same frame's task phase.</summary>
    internal int WaitFrame { get; set; }
}

/// <summary>Runs step-wise tasks: each resumes when what it yielded is ready.</summary>
public sealed class TaskRunner
{
    private readonly Runtime runtime;
    private readonly List<TaskHandle> running = [];

    internal TaskRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    internal TaskHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new TaskHandle(owner);
        if (owner.IsDestroyed || !owner.Entity.ActiveInHierarchy)
        {
            runtime.Log.Warning($"A task cannot start on '{owner.Name}': the object is inactive or gone.");
            task.IsDone = true;
            return task;
        }

        task.Frames.Push(routine);
        running.Add(task);
        Step(task);
        return task;
    }

    internal void Stop(TaskHandle? task)
    {
        if (task is not null)
        {
            task.IsDone = true;
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (var t in running)
        {
            if (t.Owner == owner)
            {
                t.IsDone = true;
            }
        }
    }

    internal void StopAllOf(Entity entity)
    {
        foreach (var t in running)
        {
            if (t.Owner.Entity == entity)
            {
                t.IsDone = true;
            }
        }
    }

    /// <summary>Resumes every task whose wait is over; <paramref name="endOfFrame"/> picks the end-of-frame waiters.</summary>
    internal void Run(bool endOfFrame)
    {
        var count = running.Count;
        var ended = false;
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var task = running[i];
            if (task.IsDone || task.AtEndOfFrame != endOfFrame)
            {
                continue;
            }

            if ((endOfFrame || task.WaitFrame != runtime.Time.FrameCount) && Ready(task))
            {
                Step(task);
                ended |= task.IsDone;
            }
        }

        // A task that ended may be what another waits for: that one goes on in this same phase, as a nested routine
        // would. A task that has waited in this phase already does not go on again.
        while (ended)
        {
            ended = false;
            for (var i = 0; i < running.Count; i++)
            {
                var task = running[i];
                if (!task.IsDone && task.AtEndOfFrame == endOfFrame && task.WaitFrame != runtime.Time.FrameCount && Ready(task))
                {
                    Step(task);
                    ended |= task.IsDone;
                }
            }
        }

        running.RemoveAll(static t => t.IsDone);
    }

    private bool Ready(TaskHandle task) => task.Waiting switch
    {
        null => true,
        Wait w => w.Ready(runtime),
        IWaitable w => w.IsDone,
        _ => true,
    };

    private void Step(TaskHandle task)
    {
        while (!task.IsDone)
        {
            if (task.Owner.IsDestroyed)
            {
                task.IsDone = true;
                return;
            }

            var top = task.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                runtime.Log.Exception(ex, $"task on '{task.Owner.Name}'");
                task.IsDone = true;
                return;
            }

            if (!more)
            {
                task.Frames.Pop();
                if (task.Frames.Count == 0)
                {
                    task.IsDone = true;
                    return;
                }

                // The outer routine goes on at once from where it waited for this one.
                continue;
            }

            var yielded = top.Current;
            task.AtEndOfFrame = yielded is Wait.EndOfFrameWait;
            if (yielded is IEnumerator nested)
            {
                task.Frames.Push(nested);
                continue;
            }

            (yielded as Wait)?.Begin(runtime);
            task.Waiting = yielded;
            task.WaitFrame = runtime.Time.FrameCount;
            return;
        }
    }
}
