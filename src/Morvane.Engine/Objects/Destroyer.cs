namespace Morvane.Engine.Objects;

/// <summary>Destruction waits for the end of the frame (or its delay); this holds what waits.</summary>
internal sealed class Destroyer(Runtime runtime)
{
    private readonly List<(EngineObject Target, float Due)> pending = [];

    // Kept between frames: most frames something waits for a later time and nothing is due.
    private readonly List<EngineObject> dueNow = [];

    public void Schedule(EngineObject target, float delay)
    {
        var due = delay <= 0f ? float.NegativeInfinity : runtime.Time.GameTime + delay;
        pending.Add((target, due));
    }

    /// <summary>Runs every destruction whose time has come, in the order asked.</summary>
    public void RunDue()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var now = runtime.Time.GameTime;
        var w = 0;
        for (var r = 0; r < pending.Count; r++)
        {
            if (pending[r].Due <= now)
            {
                dueNow.Add(pending[r].Target);
            }
            else
            {
                pending[w++] = pending[r];
            }
        }

        pending.RemoveRange(w, pending.Count - w);

        // A destruction may ask for more; those join the pending list for a later frame.
        try
        {
            foreach (var target in dueNow)
            {
                EngineObject.DestroyImmediate(target);
            }
        }
        finally
        {
            dueNow.Clear();
        }
    }

    public static void DestroyEntity(Entity entity)
    {
        if (entity.IsDestroyed)
        {
            return;
        }

        var tree = new List<Entity>();
        Collect(entity, tree);
        foreach (var e in tree)
        {
            foreach (var c in e.Components.ToArray())
            {
                if (c.HooksLive)
                {
                    e.Runtime.Hooks.Disable(c);
                }
            }
        }

        foreach (var e in tree)
        {
            // A destroyed hook may have destroyed part of the tree already.
            if (e.IsDestroyed)
            {
                continue;
            }

            e.Runtime.Tasks.StopAllOf(e);
            foreach (var c in e.Components.ToArray())
            {
                if (c.IsDestroyed)
                {
                    continue;
                }

                e.Runtime.DelayedCalls.Cancel(c, null);
                if (!e.IsTemplate)
                {
                    e.Runtime.Hooks.Destroyed(c);
                }

                c.MarkDestroyed();
            }

            e.MarkDestroyed();
        }

        if (entity.Transform.Parent is null)
        {
            entity.LeaveRoots();
        }

        entity.Transform.DetachFromParent();
    }

    public static void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        var owner = component.Entity;
        if (component.HooksLive)
        {
            owner.Runtime.Hooks.Disable(component);
        }

        owner.Runtime.Tasks.StopAll(component);
        owner.Runtime.DelayedCalls.Cancel(component, null);
        if (!owner.IsTemplate)
        {
            owner.Runtime.Hooks.Destroyed(component);
        }

        component.MarkDestroyed();
        owner.RemoveComponent(component);
    }

    private static void Collect(Entity entity, List<Entity> into)
    {
        into.Add(entity);
        foreach (var child in entity.Transform.Children)
        {
            Collect(child.Entity, into);
        }
    }
}
