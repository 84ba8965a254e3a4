/*
 * Holds shared helpers for actions: finding a target, listing colliders, turning a transform,
 * thinning out effects and looking up animator state paths. FindNearestTargetInRadius runs Nearest
 * over layer masks in order of preference and passes each result through Found, which broadcasts a
 * hit, so a search also announces a new target to listeners. The search list and the path table
 * come from Runtime.Current.Local and not from static fields, so these calls need a current
 * runtime.
 */
using Morvane.Core;
using Morvane.Engine.Device;
using Morvane.Engine.Particles;
using Morvane.Engine.Physics;

namespace Morvane.Actions;

/// <summary>Target search, sphere queries, turning, the effect-quality switch and the state-path table.</summary>
public static class GameTool
{
    /// <summary>
    /// Starting bound for Nearest: a hit farther away than this is not chosen, whatever the search
    /// radius.
    /// </summary>
    private const float NoBound = 9999f;

    /// <summary>Every action state type that has a state in the graphs, with its path.</summary>
    public static IReadOnlyDictionary<EnumType.AniStateType, string> animatorStateNameDic => Runtime.Current.Local<StateTable>().Paths;

    /// <summary>
    /// A type without an entry gives an empty string and no exception, so callers have to allow for
    /// it.
    /// </summary>
    public static string GetAnimatorStateName(EnumType.AniStateType type) =>
        Runtime.Current.Local<StateTable>().Paths.TryGetValue(type, out var path) ? path : "";

    /// <summary>The nearest opponent around <paramref name="trans"/>, players first when the switch says so; announced as the new target.</summary>
    public static Entity? FindNearestTargetInRadius(Transform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        var g = Globals.Instance;
        // With the switch on, a player in range wins even over a nearer monster.
        if (g.bSelectPlayerFirst && Found(Nearest(trans, GameLayers.Mask(GameLayers.Player))) is { } first)
        {
            return first;
        }

        // Players come last here: the right side of ?? runs only when no monster or building
        // qualified, so at most one target is broadcast.
        return Found(Nearest(trans, GameLayers.Mask(GameLayers.Monster, GameLayers.Build)))
               ?? Found(Nearest(trans, GameLayers.Mask(GameLayers.Player)));
    }

    /// <summary>The colliders around <paramref name="trans"/>: players and NPCs for friends, else players and monsters.</summary>
    public static Collider[] FindNearestObjects(Transform trans, bool bFriend, float radius)
    {
        ArgumentNullException.ThrowIfNull(trans);
        // Unlike Nearest, this applies no tag filter, so the array can include a collider of trans
        // itself when it is on one of these layers.
        var mask = bFriend ? GameLayers.Mask(GameLayers.Player, GameLayers.Npc) : GameLayers.Mask(GameLayers.Player, GameLayers.Monster);
        return Physics.OverlapSphere(trans.Position, radius, mask);
    }

    public static void LookAtTarget(Transform? myTrans, Transform? tarTrans, bool isSmoothRotation)
    {
        if (myTrans.Exists() && tarTrans.Exists())
        {
            LookAtTarget(myTrans, tarTrans.Position, isSmoothRotation);
        }
    }

    /// <summary>Turns about the vertical axis toward a point, at once or smoothly.</summary>
    public static void LookAtTarget(Transform? myTrans, Vector3 tarPos, bool isSmoothRotation)
    {
        if (!myTrans.Exists())
        {
            return;
        }

        // Dropping the height difference keeps the turn upright. A point straight above or below
        // leaves no direction, and the rotation then stays as it is.
        var flat = tarPos - myTrans.Position;
        flat.Y = 0f;
        if (flat == Vector3.Zero)
        {
            return;
        }

        var look = Angles.LookRotation(flat);
        // The smooth turn covers a share of the remaining angle per frame: 0.02 seconds give 0.4,
        // and from 0.05 seconds on the clamp makes it the whole turn.
        myTrans.Rotation = isSmoothRotation
            ? Quaternion.Slerp(myTrans.Rotation, look, Math.Clamp(Runtime.Current.Time.DeltaTime * 20f, 0f, 1f))
            : look;
    }

    /// <summary>At the lowest quality only the first particle system of an effect stays on.</summary>
    public static void OptimizeEffect(Entity? obj)
    {
        if (!obj.Exists())
        {
            return;
        }

        // Works both ways: a call at a higher level switches the systems on again. Finding them
        // then depends on includeInactive, as they were turned off before.
        var on = obj.Runtime.Device().Quality.Level > 0;
        var systems = new List<ParticleSystem>();
        obj.GetComponentsInChildren(systems, includeInactive: true);
        for (var i = 1; i < systems.Count; i++)
        {
            systems[i].Entity.SetActive(on);
        }
    }

    private static Entity? Found(Entity? target)
    {
        // A failed search broadcasts nothing, so listeners are not told to drop their current
        // target.
        if (target is not null)
        {
            Messenger.Broadcast(EventName.E_ChangeTarget, target);
        }

        return target;
    }

    private static Entity? Nearest(Transform trans, int mask)
    {
        // The list is reused to spare an allocation per search. It is cleared before the query to
        // drop old hits and afterwards to let go of the colliders, so nothing in the loop may
        // start another search.
        var hits = Runtime.Current.Local<SearchScratch>().Hits;
        hits.Clear();
        var here = trans.Position;
        Physics.OverlapSphere(here, Globals.Instance.searchRadius, hits, mask);
        var ownTag = trans.Entity.Tag;
        Entity? best = null;
        var bound = NoBound;
        foreach (var c in hits)
        {
            var e = c.Entity;
            // Sides are told apart by tag alone: a candidate must be active, tagged, and tagged
            // differently from the searcher, which also rules out the searcher's own entity.
            if (!e.ActiveInHierarchy || e.Tag == GameTags.Untagged || e.Tag == ownTag)
            {
                continue;
            }

            var d = Vector3.Distance(c.Transform.Position, here);
            // The bound shrinks with each closer hit, and a tie goes to the later one: distances
            // 5, 3, 3 choose the third.
            if (d <= bound)
            {
                bound = d;
                best = e;
            }
        }

        hits.Clear();
        return best;
    }

    private sealed class SearchScratch
    {
        public readonly List<Collider> Hits = [];
    }

    private sealed class StateTable
    {
        public readonly Dictionary<EnumType.AniStateType, string> Paths;

        public StateTable()
        {
            // The paths are read from Globals once, when the table is built, so later changes
            // there do not reach it. A new action state needs an entry below, or
            // GetAnimatorStateName answers with an empty string.
            var g = Globals.Instance;
            Paths = new()
            {
                [EnumType.AniStateType.Idle] = g.idle,
                [EnumType.AniStateType.Idle02] = g.idle02,
                [EnumType.AniStateType.Run] = g.run,
                [EnumType.AniStateType.Rush] = g.rush,
                [EnumType.AniStateType.Dazuo] = g.dazuo,
                [EnumType.AniStateType.Dead] = g.dead,
                [EnumType.AniStateType.Ride_idle] = g.ride_idle,
                [EnumType.AniStateType.Ride_run] = g.ride_run,
                [EnumType.AniStateType.Collect] = g.collect,
                [EnumType.AniStateType.Attack01] = g.attack01,
                [EnumType.AniStateType.Attack02] = g.attack02,
                [EnumType.AniStateType.Attack03] = g.attack03,
                [EnumType.AniStateType.Attack04] = g.attack04,
                [EnumType.AniStateType.Skill00] = g.skill00,
                [EnumType.AniStateType.Skill01] = g.skill01,
                [EnumType.AniStateType.Skill02] = g.skill02,
                [EnumType.AniStateType.Skill03] = g.skill03,
                [EnumType.AniStateType.Skill04] = g.skill04,
                [EnumType.AniStateType.Skill05] = g.skill05,
                [EnumType.AniStateType.Skill06] = g.skill06,
                [EnumType.AniStateType.Skill07] = g.skill07,
                [EnumType.AniStateType.Skill08] = g.skill08,
                [EnumType.AniStateType.Skill09] = g.skill09,
                [EnumType.AniStateType.Skill10] = g.skill10,
                [EnumType.AniStateType.Hit] = g.hit,
                [EnumType.AniStateType.Hit_FuKong] = g.hit_fukong,
                [EnumType.AniStateType.Hit_Up] = g.hit_up,
                [EnumType.AniStateType.Jump] = g.jump,
                [EnumType.AniStateType.Idle03] = g.idle03,
            };
        }
    }
}
