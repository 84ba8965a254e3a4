using Morvane.Net.Scene;

namespace Morvane.Sample.Server;

/// <summary>Drops: a killed monster leaves an item that only its killer may take for a while, then anyone.</summary>
public sealed partial class World
{
    /// <summary>How long a drop is its killer's alone.</summary>
    public const double OwnedSeconds = 10;

    /// <summary>How long a drop lies before it vanishes.</summary>
    public const double DropSeconds = 60;

    /// <summary>A player picks up what lies this close to it.</summary>
    public const float PickRange = 4f;

    private const float DropScatter = 1f;

    private void Drop(Monster m, Hero killer)
    {
        var angle = random.NextDouble() * Math.PI * 2;
        var spread = (float)(random.NextDouble() * DropScatter);
        var at = m.Position + new Vector3(MathF.Cos((float)angle) * spread, 0, MathF.Sin((float)angle) * spread);
        var item = new GroundItem(nextItemUid++, m.MapId, at, Maps.DropItem, 1 + random.Next(3), killer.Uid, Now + OwnedSeconds, Now + DropSeconds);
        items.Add(item);
        things.Add(item.Uid, item);
    }

    private void StepItems()
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.Freed && Now >= item.FreeAt)
            {
                item.Freed = true;
                var free = new SCItemOwnerChanged { itemId = item.Uid, state = true };
                foreach (var hero in heroes.Values)
                {
                    if (hero.Uid != item.OwnerUid && hero.Seen.ContainsKey(item.Uid))
                    {
                        Tell(hero, MessageType.SC_ITEM_OWNER_CHANGED_TYPE, free);
                    }
                }
            }

            if (Now >= item.ExpiresAt)
            {
                items.RemoveAt(i);
                things.Remove(item.Uid);
            }
        }
    }

    /// <summary>The player asks for the items near it: it gets those that lie in reach and are its to take.</summary>
    public void PickUp(Hero hero, CSItemGet ask)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentNullException.ThrowIfNull(ask);
        if (hero.IsDead)
        {
            return;
        }

        var got = new SCItemGet();
        foreach (var uid in ask.ItemId)
        {
            if (things.GetValueOrDefault(uid) is GroundItem item && item.MapId == hero.MapId && item.CanBeTakenBy(hero.Uid)
                && Geometry.FlatDistance(item.Position, hero.Position) <= PickRange)
            {
                items.Remove(item);
                things.Remove(uid);
                hero.Seen.Remove(uid);
                got.ItemId.Add(uid);
            }
        }

        if (got.ItemId.Count == 0)
        {
            log($"session {hero.Session.Number}: none of {ask.ItemId.Count} asked items can be picked up");
            return;
        }

        Tell(hero, MessageType.SC_ITEM_GET_TYPE, got);
        RefreshViews();
    }
}
