using System.Runtime.CompilerServices;

namespace Morvane.Objects;

/// <summary>
/// The latest asset request of each avatar slot (a mount, a hand, a wing, a point, the clothes), so that an older
/// asset that arrives after a newer one is dropped instead of landing beside it.
/// </summary>
internal sealed class AvatarSlots
{
    private readonly ConditionalWeakTable<Entity, Dictionary<string, int>> tickets = [];

    /// <summary>Starts a request on the slot and returns its ticket; every earlier ticket of the slot is stale from now on.</summary>
    public int Take(Entity holder, string slot)
    {
        var slots = tickets.GetOrCreateValue(holder);
        slots.TryGetValue(slot, out var last);
        slots[slot] = ++last;
        return last;
    }

    /// <summary>True while the holder exists and no later request was made on the slot.</summary>
    public bool IsLatest(Entity holder, string slot, int ticket) =>
        holder.Exists() && tickets.TryGetValue(holder, out var slots) && slots.TryGetValue(slot, out var last) && last == ticket;
}
