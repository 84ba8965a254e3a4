using Morvane.Client.Tests.World;
using Morvane.Core;
using Morvane.Objects;
using WorldSettings = Morvane.Sample.Server.WorldSettings;

namespace Morvane.Client.Tests.Objects;

/// <summary>
/// The sample logged into map 1 through the sample server (its maps without wanderers or monsters), with the main player built, and records put in the
/// build queues as the registry puts them there. Extra configuration rows go into the scripts' tables.
/// </summary>
internal sealed class BuildWorld : IDisposable
{
    public const long Hero = 10001;

    // The map to itself: what the tests build is all there is.
    private readonly SceneRoad road = new(settings: new WorldSettings { Inhabited = false });

    public BuildWorld()
    {
        road.LogIn();
        Step(2);
    }

    public static ObjectManager ObjectMgr => LuaHelper.GetObjectManager()!;

    public Core.ClientWorld World => road.World;

    public static Lua.LuaState Lua => SceneRoad.Lua;

    public void Dispose() => road.Dispose();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            road.World.Run.Step();
        }
    }

    public void StepUntil(Func<bool> condition, string what) => road.World.StepUntil(condition, what, frames: 600);

    /// <summary>Steps until every kind's build has given its flag back and the queues are empty, then a few frames more.</summary>
    public void Settle()
    {
        var o = ObjectMgr;
        StepUntil(() => !o.bLoadMonster && !o.bLoadPlayer && !o.bLoadItem
                        && o.monsterDataList.Count == 0 && o.playerDataList.Count == 0 && o.itemDataList.Count == 0, "the queues drained");
        Step(10);
    }

    /// <summary>Adds a row to a configuration table of the scripts, as a Lua table constructor's body.</summary>
    public static void AddRow(string table, int id, string fields) =>
        Lua.DoString($"local t = DataTableManager.GetAllData('{table}'); t[{id}] = {{ id = {id}, {fields} }}");

    public static E_PlayerData Player(long uid, byte job = 2, byte sex = 2, byte clothes = 1, long owner = 0, Vector3 at = default) => new()
    {
        showData = new E_PlayerShowData { uid = uid, hp = 800, hpMax = 1000, clothesID = clothes, teamName = "", bangpaiName = "" },
        name = "p" + uid,
        job = job,
        sex = sex,
        posX = at.X,
        posY = at.Y,
        posZ = at.Z,
        angle = 90,
        ownerUid = owner,
    };

    /// <summary>Caches and queues a player record, as an arrival does.</summary>
    public static void Queue(E_PlayerData data)
    {
        ObjectMgr.playerDataDic[data.showData.uid] = data;
        ObjectMgr.playerDataList.Enqueue(data);
    }

    public static void Queue(long uid, int tempID, bool enemy = true, Vector3 at = default) =>
        ObjectMgr.monsterDataList.Enqueue(new E_MonsterData
        {
            uid = uid,
            tempID = tempID,
            hp = 500,
            hpMax = 600,
            enemy = enemy,
            name = "m" + uid,
            angle = 45,
            curPosX = at.X,
            curPosY = at.Y,
            curPosZ = at.Z,
        });

    public static void QueueItem(long uid, int tempID, bool state = true, Vector3 at = default) =>
        ObjectMgr.itemDataList.Enqueue(new E_ItemData { uid = uid, tempID = tempID, itemNum = 2, state = state, curPosX = at.X, curPosY = at.Y, curPosZ = at.Z });

    public bool Logged(string text)
    {
        lock (road.World.Run.Lines)
        {
            return road.World.Run.Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));
        }
    }
}
