/*
 * Takes components from creation through enabling and start into three per-frame lists, and runs
 * those lists on request. Enable calls OnEnable, then registers a component that has already
 * started or queues one that has not; RunStarts empties that queue, calls Start and registers what
 * is still on. No component therefore gets an update hook before its Start was called. An
 * exception from a hook is logged and the other components go on.
 */
namespace Morvane.Engine.Frame;

/// <summary>Calls the component hooks of a run in the engine's order and keeps the per-frame lists.</summary>
public sealed class Hooks
{
    private static readonly Action<IUpdatable> RunUpdate = static u => u.Update();
    private static readonly Action<ILateUpdatable> RunLate = static u => u.LateUpdate();
    private static readonly Action<IFixedUpdatable> RunFixed = static u => u.FixedUpdate();

    private readonly EngineLog log;
    private readonly List<Component> pendingStarts = [];
    private readonly HookList<IUpdatable> updates = new(static c => c.UpdateSlot, static (c, s) => c.UpdateSlot = s);
    private readonly HookList<ILateUpdatable> lates = new(static c => c.LateSlot, static (c, s) => c.LateSlot = s);
    private readonly HookList<IFixedUpdatable> fixeds = new(static c => c.FixedSlot, static (c, s) => c.FixedSlot = s);

    internal Hooks(EngineLog log) => this.log = log;

    public int UpdateCount => updates.Count;

    internal void Created(Component c) => Guard(c, "OnCreate", static c => c.RunCreate());

    internal void Destroyed(Component c) => Guard(c, "OnDestroy", static c => c.RunDestroy());

    internal void Enable(Component c)
    {
        c.HooksLive = true;
        Guard(c, "OnEnable", static c => c.RunEnable());
        // OnEnable can itself switch the component off; going on would queue or register one that
        // is off.
        if (!c.HooksLive)
        {
            return;
        }

        if (c.Started)
        {
            Register(c);
        }
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            pendingStarts.Add(c);
        }
    }

    /// <summary>
    /// A pending start stays queued here: RunStarts passes over it while it is off, and StartQueued
    /// keeps a re-enable from queuing it twice.
    /// </summary>
    internal void Disable(Component c)
    {
        c.HooksLive = false;
        updates.Remove(c);
        lates.Remove(c);
        fixeds.Remove(c);
        Guard(c, "OnDisable", static c => c.RunDisable());
    }

    /// <summary>Start hooks of every component that is on and has not started; the rest wait.</summary>
    internal void RunStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        // A Start hook may enable more components and so grow pendingStarts; the copy keeps this
        // loop valid and leaves them for the next call.
        var batch = pendingStarts.ToArray();
        pendingStarts.Clear();
        foreach (var c in batch)
        {
            // Cleared even for a component that is off, because Enable queues it again only when
            // this is false.
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started)
            {
                continue;
            }

            if (!c.HooksLive)
            {
                // Started later, when it is switched on again.
                continue;
            }

            // Set before the hook: if Start switches the component off and on, Enable registers it
            // rather than queuing a second Start, and Register below then adds nothing, as
            // HookList ignores a member that has a slot.
            c.Started = true;
            Guard(c, "Start", static c => c.RunStart());
            if (c.HooksLive)
            {
                Register(c);
            }
        }
    }

    internal void RunUpdates() => updates.ForEach(RunUpdate, log);

    internal void RunLateUpdates() => lates.ForEach(RunLate, log);

    internal void RunFixedUpdates() => fixeds.ForEach(RunFixed, log);

    private void Register(Component c)
    {
        if (c is IUpdatable)
        {
            updates.Add(c);
        }

        if (c is ILateUpdatable)
        {
            lates.Add(c);
        }

        if (c is IFixedUpdatable)
        {
            fixeds.Add(c);
        }
    }

    private void Guard(Component c, string hook, Action<Component> run)
    {
        try
        {
            run(c);
        }
        catch (Exception ex)
        {
            log.Exception(ex, $"{c.GetType().Name}.{hook} on '{c.Name}'");
        }
    }
}
