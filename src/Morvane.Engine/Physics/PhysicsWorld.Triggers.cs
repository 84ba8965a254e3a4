namespace Morvane.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Pair> pairs = [];
    private readonly List<Pair> previousPairs = [];
    private readonly List<TriggerEvent> events = [];
    private readonly List<ITriggerListener> listeners = [];
    private readonly List<Collider> candidates = [];

    private enum Phase : byte
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// Finds which triggers overlap which solid colliders now and tells both objects what started, went on and stopped.
    /// A collider that was switched off, deactivated or destroyed has left the world, so its pairs end here with an
    /// exit, told to every listener still switched on on either side. Two colliders that have never moved since they
    /// joined the world form no pair, so that scenery resting in a volume says nothing.
    /// </summary>
    private void RunTriggers()
    {
        pairs.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.isTrigger)
            {
                continue;
            }

            candidates.Clear();
            var b = trigger.worldBounds;
            CollectSolids(b.Min, b.Max, trigger, candidates);
            foreach (var other in candidates)
            {
                if ((trigger.hasMoved || other.hasMoved) && other.Entity != trigger.Entity && Shapes.Overlap(trigger, other))
                {
                    pairs.Add(new Pair(Key(trigger, other), trigger, other));
                }
            }
        }

        pairs.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        events.Clear();
        int p = 0, c = 0;
        while (p < previousPairs.Count || c < pairs.Count)
        {
            if (c >= pairs.Count || (p < previousPairs.Count && previousPairs[p].Key < pairs[c].Key))
            {
                events.Add(new TriggerEvent(Phase.Exit, previousPairs[p].Trigger, previousPairs[p].Other));
                p++;
            }
            else if (p >= previousPairs.Count || pairs[c].Key < previousPairs[p].Key)
            {
                events.Add(new TriggerEvent(Phase.Enter, pairs[c].Trigger, pairs[c].Other));
                c++;
            }
            else
            {
                events.Add(new TriggerEvent(Phase.Stay, pairs[c].Trigger, pairs[c].Other));
                p++;
                c++;
            }
        }

        previousPairs.Clear();
        previousPairs.AddRange(pairs);

        // Exits first, so that an object passing from one volume to the next leaves before it arrives.
        foreach (var phase in (ReadOnlySpan<Phase>)[Phase.Exit, Phase.Enter, Phase.Stay])
        {
            foreach (var e in events)
            {
                if (e.Phase == phase)
                {
                    Notify(e.Trigger.Entity, phase, e.Other);
                    Notify(e.Other.Entity, phase, e.Trigger);
                }
            }
        }
    }

    private static ulong Key(Collider trigger, Collider other) => ((ulong)(uint)trigger.worldId << 32) | (uint)other.worldId;

    private void Notify(Entity entity, Phase phase, Collider other)
    {
        if (entity.IsDestroyed || !entity.ActiveInHierarchy || !entity.HasTriggerListeners)
        {
            return;
        }

        listeners.Clear();
        entity.GetComponents(listeners);
        foreach (var listener in listeners)
        {
            if (listener is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case Phase.Enter:
                        listener.OnTriggerEnter(other);
                        break;
                    case Phase.Stay:
                        listener.OnTriggerStay(other);
                        break;
                    default:
                        listener.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                runtime.Log.Exception(ex, $"{listener.GetType().Name} on '{entity.Name}'");
            }
        }
    }

    private readonly record struct Pair(ulong Key, Collider Trigger, Collider Other);

    private readonly record struct TriggerEvent(Phase Phase, Collider Trigger, Collider Other);
}
