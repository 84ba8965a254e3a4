using Morvane.Core;
using Morvane.Hud;
using Morvane.Objects;

namespace Morvane.Client.Tests.Faults;

/// <summary>
/// What a session leaves in the client: the objects it built, their head bars and effects, the calls waiting to run
/// and the listeners on the bus. Two sessions over the same world count the same.
/// </summary>
internal sealed record WorldCensus(
    int Players,
    int Monsters,
    int Items,
    int Pets,
    string Built,
    int HeadBars,
    int BuffEffects,
    string Listeners,
    string DelayedCalls,
    int Records)
{
    private const string ModelChild = "model";

    public static WorldCensus Take(Runtime runtime)
    {
        var objects = LuaHelper.GetObjectManager()!;
        var heads = HeadInfoMgr.Instance;
        return new WorldCensus(
            objects.playerDic.Count,
            objects.monsterDic.Count,
            objects.itemDic.Count,
            objects.petDic.Count + objects.flyPetDic.Count,
            BuiltUnder(runtime),
            heads.playerHeadInfos.Count + heads.playerInfo.Count,
            objects.buffList.Count,
            string.Join(", ", Messenger.ListenerCounts().Select(c => c.Key + " " + c.Value)),
            string.Join(", ", runtime.DelayedCalls.Live().Order(StringComparer.Ordinal)),
            objects.playerDataDic.Count + objects.preBuffDataList.Count + objects.preObjectMoveDataDic.Count + objects.preLeaveObjectList.Count +
            objects.objectDestoryList.Count);
    }

    /// <summary>
    /// Whether the world has stopped building: nothing queued, no kind's build under way, every model and the main
    /// player's scene clone in, no load open, and no passing effect (an arrival's flash) still waiting to hide.
    /// </summary>
    public static bool Settled()
    {
        var objects = LuaHelper.GetObjectManager()!;
        return objects.bCanLoadModel && !objects.bLoadMonster && !objects.bLoadPlayer && !objects.bLoadItem &&
               objects.monsterDataList.Count == 0 && objects.playerDataList.Count == 0 && objects.itemDataList.Count == 0 &&
               LuaHelper.GetSceneManager()!.loadingView is null &&
               Modelled(objects.playerDic) && Modelled(objects.monsterDic) &&
               Modelled(objects.GetMainPlayerData().mySelf) && Modelled(objects.mainPlayerPoint?.Transform.Find(ObjectManager.ScenePlayerName)?.Entity) &&
               !Runtime.Current.DelayedCalls.Live().Exists(c => c.EndsWith(": " + Morvane.Actions.DelayHide.HideCall, StringComparison.Ordinal));
    }

    /// <summary>Whether every root has its model and its controller: a build gives its kind back before those assets arrive.</summary>
    private static bool Modelled(Dictionary<long, Entity> roots)
    {
        foreach (var root in roots.Values)
        {
            if (root.Exists() && !Modelled(root))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Modelled(Entity? root) =>
        root.Exists() && root.Transform.Find(ModelChild)?.Entity.GetComponent<Morvane.Actions.AnimatorController>() is not null;

    private static readonly string[] Points =
        [ObjectManager.MainPlayerPointName, ObjectManager.PlayerPointName, ObjectManager.MonsterPointName, ObjectManager.ItemPointName];

    /// <summary>The objects under every kind root of every scene, by name, so that a second root or a double shows.</summary>
    private static string BuiltUnder(Runtime runtime)
    {
        var built = new List<string>();
        foreach (var scene in runtime.Scenes.LoadedScenes.Append(runtime.Scenes.Kept))
        {
            foreach (var root in scene.Roots)
            {
                if (Array.IndexOf(Points, root.Name) >= 0)
                {
                    var names = new List<string>();
                    foreach (var child in root.Transform.Children)
                    {
                        names.Add(child.Entity.Name);
                    }

                    built.Add(root.Name + ": " + string.Join(" ", names.Order(StringComparer.Ordinal)));
                }
            }
        }

        return string.Join(", ", built.Order(StringComparer.Ordinal));
    }
}
