using Morvane.Net.Scene;

namespace Morvane.Sample.Server;

/// <summary>What each player's client is shown: things on its map come into view near it and leave it farther out.</summary>
public sealed partial class World
{
    /// <summary>A thing this close comes into view.</summary>
    public const float EnterRange = 24f;

    /// <summary>A thing in view leaves it beyond this distance; the gap keeps a thing at the edge from flickering.</summary>
    public const float LeaveRange = 28f;

    // Keeps each enter message far below the frame's size limit whatever the crowd.
    private const int MostPerEnterMessage = 16;

    private readonly List<Walker> arrivingWalkers = [];
    private readonly List<ExitObject> leaving = [];

    /// <summary>Tells every player what came into its view and what left it since the last time.</summary>
    private void RefreshViews()
    {
        foreach (var hero in heroes.Values)
        {
            if (IsHere(hero))
            {
                RefreshView(hero);
            }
        }
    }

    /// <summary>
    /// Tells the player that all it saw has left its view. A map that shares the loaded scene is switched to in place,
    /// and the client keeps what it showed unless told.
    /// </summary>
    private static void ClearView(Hero hero)
    {
        if (hero.Seen.Count == 0)
        {
            return;
        }

        var exit = new SCObjectExitScope();
        foreach (var (uid, kind) in hero.Seen)
        {
            exit.exitObjectList.Add(new ExitObject { uid = uid, objecType = kind });
        }

        hero.Seen.Clear();
        Tell(hero, MessageType.SC_OBJECT_EXIT_SCOPE_TYPE, exit);
    }

    private void RefreshView(Hero hero)
    {
        leaving.Clear();
        foreach (var (uid, kind) in hero.Seen)
        {
            if (!things.TryGetValue(uid, out var thing) || !thing.Present || thing.MapId != hero.MapId
                || Geometry.FlatDistance(thing.Position, hero.Position) > LeaveRange)
            {
                leaving.Add(new ExitObject { uid = uid, objecType = kind });
            }
        }

        if (leaving.Count > 0)
        {
            var exit = new SCObjectExitScope();
            foreach (var gone in leaving)
            {
                hero.Seen.Remove(gone.uid);
                exit.exitObjectList.Add(gone);
            }

            Tell(hero, MessageType.SC_OBJECT_EXIT_SCOPE_TYPE, exit);
        }

        arrivingWalkers.Clear();
        var enter = new SCObjectEnterScope();
        var count = 0;
        foreach (var thing in things.Values)
        {
            if (thing == hero || !thing.Showable || thing.MapId != hero.MapId || hero.Seen.ContainsKey(thing.Uid)
                || Geometry.FlatDistance(thing.Position, hero.Position) > EnterRange)
            {
                continue;
            }

            hero.Seen.Add(thing.Uid, thing.Kind);
            switch (thing)
            {
                case Figure figure:
                    enter.playerDataList.Add(Records.PlayerData(figure, Now));
                    break;
                case Monster monster:
                    enter.monsterDataList.Add(Records.MonsterData(monster, Now));
                    break;
                case GroundItem item:
                    enter.itemDataList.Add(Records.ItemData(item, hero.Uid));
                    break;
            }

            if (thing is Walker { IsMoving: true } walker)
            {
                arrivingWalkers.Add(walker);
            }

            if (++count == MostPerEnterMessage)
            {
                Tell(hero, MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, enter);
                enter = new SCObjectEnterScope();
                count = 0;
            }
        }

        if (count > 0)
        {
            Tell(hero, MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, enter);
        }

        // A newcomer that is on its way somewhere is shown walking there.
        foreach (var walker in arrivingWalkers)
        {
            Tell(hero, MessageType.SC_OBJECT_MOVE_TYPE, Records.Move(walker, Records.MoveNormal));
        }
    }
}
