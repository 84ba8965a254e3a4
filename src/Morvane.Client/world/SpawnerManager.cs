using Morvane.Core;

namespace Morvane.World;

/// <summary>
/// Places the static population of a map that the configuration lists (NPCs, story triggers, portals and
/// collectables): one build per kind at a time on a 0.2 s tick, shown within 20 units of the main player.
/// </summary>
[Lua.LuaExport]
public sealed partial class SpawnerManager : Core.Manager
{
    /// <summary>One row of a map's spawn table; <see cref="modelID"/> holds the row's template id.</summary>
    public struct SpawnerData
    {
        public int modelID;
        public int groupID;
        public Vector3 pos;
        public float angle;
    }

    public const string LoadModelCall = "LoadModel";
    public const string ShowModelByDistanceCall = "ShowModelByDistance";
    public const float BuildPeriod = 0.2f;
    public const float DistancePeriod = 1f;
    public const float ShowDistance = 20f;

    public Entity? mainPlayerObj;
    public readonly Dictionary<int, List<Entity>> spawnerObjects = [];

    /// <summary>Patrol points by group and index, from the map's patrol rows; an NPC of a group with point 1 walks to it and back.</summary>
    public readonly Dictionary<int, Dictionary<int, Vector3>> patrolPos = [];
    public Entity? npcObjPoint;
    public Entity? transObjPoint;
    public Entity? collectObjPoint;
    public bool bLoadNpc;
    public bool bLoadTransfer;
    public bool bLoadCollect;
    public int sceneID;
    public readonly Queue<SpawnerData> npcSpawnerData = new();
    public readonly Queue<SpawnerData> transferSpawnerData = new();
    public readonly Queue<SpawnerData> collectSpawnerData = new();

    protected override void Start()
    {
        base.Start();
        Messenger.AddListener<int>(EventName.E_ChangeScene, OnChangeScene);
        Messenger.AddListener(EventName.E_EnterScene, OnEnterScene);
    }

    protected override void OnDestroy()
    {
        ClearData();
        Messenger.RemoveListener<int>(EventName.E_ChangeScene, OnChangeScene);
        Messenger.RemoveListener(EventName.E_EnterScene, OnEnterScene);
        base.OnDestroy();
    }

    /// <summary>Any scene change, back to login included: the outgoing map's lists and queues are dropped.</summary>
    public void OnChangeScene(int id)
    {
        bLoadNpc = false;
        bLoadTransfer = false;
        bLoadCollect = false;
        ClearData();
    }

    public void OnEnterScene()
    {
        StartLoadModel();

        // An entry without a scene change between (the switch in place) restarts the two calls rather than doubling them.
        CancelInvoke(LoadModelCall);
        CancelInvoke(ShowModelByDistanceCall);
        Invoke(LoadModelCall, LoadModel, BuildPeriod, BuildPeriod);
        Invoke(ShowModelByDistanceCall, ShowModelByDistance, 0f, DistancePeriod);
    }

    public void ClearData()
    {
        patrolPos.Clear();
        spawnerObjects.Clear();
        npcSpawnerData.Clear();
        transferSpawnerData.Clear();
        collectSpawnerData.Clear();
        StopAllTasks();
        CancelInvoke(LoadModelCall);
        CancelInvoke(ShowModelByDistanceCall);
    }

    /// <summary>Shows the portal root when it exists.</summary>
    [Lua.LuaExport]
    public void ShowTransObjPoint()
    {
        if (transObjPoint.Exists())
        {
            transObjPoint.SetActive(true);
        }
    }

    /// <summary>Kept for the scripts that call it; spawned objects are listed by their builds alone.</summary>
    [Lua.LuaExport]
    public void AddSpawnerObject(Entity? obj)
    {
    }
}
