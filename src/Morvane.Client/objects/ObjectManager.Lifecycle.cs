/*
 * Subscribes the object manager to game messages and runs its registry through scene loads,
 * in-place map switches and teardown. A scene change blocks building and empties the shared
 * dictionaries, queues and roots; the end of the load recreates the kind roots and loads the main
 * player; entering the scene then allows building, reads the pick-up constants and starts the
 * named repeating calls. An in-place switch skips that cycle: it removes monsters and items, keeps
 * the queues and lets building go on. The flag bCanLoadModel gates the creation tick throughout,
 * and the small helpers at the end make repeated setup and cleanup harmless.
 */
using Morvane.Core;
using Morvane.Engine.Storage;
using Morvane.Hud;
using Morvane.World;

namespace Morvane.Objects;

/// <summary>The event table, the kind roots and the registry's life across scene loads and in-place switches.</summary>
public sealed partial class ObjectManager
{
    public const string MainPlayerPointName = "MainPlayerPoint";
    public const string PlayerPointName = "PlayerPoint";
    public const string MonsterPointName = "MonsterPoint";
    public const string ItemPointName = "ItemPoint";
    public const string MagicPointName = "MagicPoint";

    /// <summary>
    /// These names are the keys by which the repeating calls are started, tested with IsInvoking
    /// and cancelled, so all three places must use the same constant.
    /// </summary>
    public const string ReqItemCall = "ReqItem";
    public const string HideSomethingCall = "HideSomething";

    public const string MaxShowCountKey = "MaxShowCount";
    public const string ConstantTable = "constantData";
    /// <summary>
    /// Row ids in the constants table; ConstantValue reads the "value" column of each.
    /// </summary>
    public const int SearchItemRadiusRow = 43;
    public const int GetItemCountRow = 44;
    public const int ReqItemIntervalRow = 49;

    /// <summary>Players per stored show level: 0 shows none, 1 six, 2 twelve.</summary>
    private const int PlayersPerShowLevel = 6;
    private const float HideSomethingPeriod = 2f;

    /// <summary>
    /// Read from the main player's record at each use, so comparisons follow the uid that the
    /// record holds at that moment.
    /// </summary>
    private long OwnUid => mainPlayerData.baseData.showData.uid;

    protected override void Start()
    {
        // With nothing stored the level is 1, so 1 × 6 = 6 other players may have a model. The key
        // carries the application prefix, unlike the bare ShadowToggleKey.
        maxShowCount = Runtime.Settings().GetInt(AppConst.AppPrefix + MaxShowCountKey, 1) * PlayersPerShowLevel;
        AddEvent();
    }

    protected override void OnDestroy()
    {
        // Listeners go first, so that no message can refill the collections once ClearData has
        // emptied them.
        RemoveEvent();
        ClearData();
        base.OnDestroy();
    }

    /// <summary>
    /// Each line here needs its twin in RemoveEvent with the same event name, type arguments and
    /// handler; a listener left out there would keep this manager subscribed after it is destroyed.
    /// </summary>
    private void AddEvent()
    {
        Messenger.AddListener<E_PlayerData>(EventName.E_AddPlayer, OnAddPlayer);
        Messenger.AddListener<long>(EventName.E_LeavePlayer, OnLeavePlayer);
        Messenger.AddListener<long>(EventName.E_RemovePlayer, OnRemovePlayer);
        Messenger.AddListener<E_MonsterData>(EventName.E_AddMonster, OnAddMonster);
        Messenger.AddListener<long>(EventName.E_LeaveMonster, OnLeaveMonster);
        Messenger.AddListener<E_ItemData>(EventName.E_AddItem, OnAddItem);
        Messenger.AddListener<long>(EventName.E_LeaveItem, OnLeaveItem);
        Messenger.AddListener<long, bool>(EventName.E_ChangeItem, OnChangeItem);
        Messenger.AddListener<E_ObjectMoveData>(EventName.E_ReceiveObjectMove, OnReceiveObjectMove);
        Messenger.AddListener<E_ObjectReliveData>(EventName.E_ReceiveObjectRelive, OnReceiveObjectRelive);
        Messenger.AddListener<E_PlayerShowData>(EventName.E_ReceivePlayerDataUpdate, OnReceivePlayerDataUpdate);
        Messenger.AddListener<E_ObjectDamageData>(EventName.E_ReceiveObjectDamage, OnReceiveObjectDamage);
        Messenger.AddListener<E_BuffData>(EventName.E_ReceiveBuffDataUpdate, OnReceiveBuffDataUpdate);
        Messenger.AddListener<long, ushort>(EventName.E_ReceiveBuffDelete, OnReceiveBuffDelete);
        Messenger.AddListener<int>(EventName.E_ChangeScene, OnChangeScene);
        Messenger.AddListener(EventName.E_LoadSceneEnd, OnLoadSceneEnd);
        Messenger.AddListener(EventName.E_EnterScene, OnEnterScene);
        Messenger.AddListener(EventName.E_AutoFightEnd, OnAutoFightEnd);
        Messenger.AddListener<bool>(EventName.E_MainPlayerRide, OnMainPlayerRide);
        Messenger.AddListener<long, Vector3>(EventName.E_SceneSetPos, OnSceneSetPos);
        Messenger.AddListener<long, EnumType.ObjectType, bool>(EventName.E_MonsterCampChange, OnMonsterCampChange);
        Messenger.AddListener<Entity>(EventName.E_ChangeTarget, OnChangeTarget);
    }

    private void RemoveEvent()
    {
        Messenger.RemoveListener<E_PlayerData>(EventName.E_AddPlayer, OnAddPlayer);
        Messenger.RemoveListener<long>(EventName.E_LeavePlayer, OnLeavePlayer);
        Messenger.RemoveListener<long>(EventName.E_RemovePlayer, OnRemovePlayer);
        Messenger.RemoveListener<E_MonsterData>(EventName.E_AddMonster, OnAddMonster);
        Messenger.RemoveListener<long>(EventName.E_LeaveMonster, OnLeaveMonster);
        Messenger.RemoveListener<E_ItemData>(EventName.E_AddItem, OnAddItem);
        Messenger.RemoveListener<long>(EventName.E_LeaveItem, OnLeaveItem);
        Messenger.RemoveListener<long, bool>(EventName.E_ChangeItem, OnChangeItem);
        Messenger.RemoveListener<E_ObjectMoveData>(EventName.E_ReceiveObjectMove, OnReceiveObjectMove);
        Messenger.RemoveListener<E_ObjectReliveData>(EventName.E_ReceiveObjectRelive, OnReceiveObjectRelive);
        Messenger.RemoveListener<E_PlayerShowData>(EventName.E_ReceivePlayerDataUpdate, OnReceivePlayerDataUpdate);
        Messenger.RemoveListener<E_ObjectDamageData>(EventName.E_ReceiveObjectDamage, OnReceiveObjectDamage);
        Messenger.RemoveListener<E_BuffData>(EventName.E_ReceiveBuffDataUpdate, OnReceiveBuffDataUpdate);
        Messenger.RemoveListener<long, ushort>(EventName.E_ReceiveBuffDelete, OnReceiveBuffDelete);
        Messenger.RemoveListener<int>(EventName.E_ChangeScene, OnChangeScene);
        Messenger.RemoveListener(EventName.E_LoadSceneEnd, OnLoadSceneEnd);
        Messenger.RemoveListener(EventName.E_EnterScene, OnEnterScene);
        Messenger.RemoveListener(EventName.E_AutoFightEnd, OnAutoFightEnd);
        Messenger.RemoveListener<bool>(EventName.E_MainPlayerRide, OnMainPlayerRide);
        Messenger.RemoveListener<long, Vector3>(EventName.E_SceneSetPos, OnSceneSetPos);
        Messenger.RemoveListener<long, EnumType.ObjectType, bool>(EventName.E_MonsterCampChange, OnMonsterCampChange);
        Messenger.RemoveListener<Entity>(EventName.E_ChangeTarget, OnChangeTarget);
    }

    public void OnChangeScene(int sceneID)
    {
        // Building is blocked before anything is cleared, and stays blocked until OnEnterScene or
        // HideObjectInAddScene allows it again. The flags are dropped because a build cut off by
        // the scene change might not give its kind back, which would stall that queue in the next
        // scene.
        bCanLoadModel = false;
        bLoadMonster = false;
        bLoadPlayer = false;
        bLoadItem = false;
        ClearData();
    }

    /// <summary>
    /// Runs on a scene change and on teardown. It empties the registry, the waiting records and the
    /// caches together, so that no uid from the old scene is still queued or counted against the
    /// model budget in the next one.
    /// </summary>
    public void ClearData()
    {
        playerDic.Clear();
        monsterDic.Clear();
        itemDic.Clear();
        petDic.Clear();
        flyPetDic.Clear();
        buffList.Clear();
        preLeaveObjectList.Clear();
        showPlayerModelList.Clear();
        reqItemUids.Clear();
        preBuffDataList.Clear();
        preObjectMoveDataDic.Clear();
        monsterDataList.Clear();
        playerDataList.Clear();
        itemDataList.Clear();
        playerDataDic.Clear();
        objectDestoryList.Clear();

        // The main player's record outlives the scene: only its model change, effects, companions
        // and selection are reset here.
        var record = mainPlayerData;
        record.baseData.showData.modelChangeID = 0;
        DestroyAndClear(ref record.renwuFx);
        DestroyAndClear(ref record.shengjiFx);
        DestroyAndClear(ref record.chuchangFx);
        DestroyAndClear(ref record.rideFx);
        DestroyAndClear(ref record.petObj);
        DestroyAndClear(ref record.flyPetObj);
        DestroyAndClear(ref record.lingtongObj);
        // The main player's own object is only switched off, whereas the pets and effects above
        // are destroyed and their references emptied.
        if (record.mySelf.Exists())
        {
            record.mySelf.SetActive(false);
        }

        record.selectUid = 0;
        // Roots built through CreateRoot are parented under these points, so they must be made
        // again by InitObjectPoint before anything is built.
        DestroyAndClear(ref mainPlayerPoint);
        DestroyAndClear(ref playerPoint);
        DestroyAndClear(ref monsterPoint);
        DestroyAndClear(ref itemPoint);
        DestroyAndClear(ref magicPoint);

        // Only a component on an object can hold named calls; a manager being torn down has none left to cancel.
        if (!IsDestroyed)
        {
            CancelIfRunning(ReqItemCall);
            CancelIfRunning(HideSomethingCall);
            CancelIfRunning(LoadModelCall);
        }
    }

    public void OnLoadSceneEnd()
    {
        // The kind roots come before the main player, because CreateRoot returns nothing when its
        // kind root is missing.
        InitObjectPoint();
        LoadMainPlayer();
    }

    /// <summary>Creates each kind root that is missing.</summary>
    public void InitObjectPoint()
    {
        EnsureRoot(ref mainPlayerPoint, MainPlayerPointName);
        EnsureRoot(ref playerPoint, PlayerPointName);
        EnsureRoot(ref monsterPoint, MonsterPointName);
        EnsureRoot(ref itemPoint, ItemPointName);
        EnsureRoot(ref magicPoint, MagicPointName);
    }

    public void OnEnterScene()
    {
        // From here LoadModel may drain the queues; records that arrived earlier have waited in
        // them.
        bCanLoadModel = true;
        searchItemRadius = ConstantValue(SearchItemRadiusRow);
        getItemCount = ConstantValue(GetItemCountRow);
        // The table value is divided by 1000, so a value of 500 gives a period of 0.5.
        reqItemInterval = ConstantValue(ReqItemIntervalRow) / 1000f;
        // A call that is already running keeps its old period. After OnChangeScene it has been
        // cancelled, so the value just read takes effect.
        if (!IsInvoking(ReqItemCall))
        {
            // A missing row reads as 0 and ends in the warning below, so a repeating call is never
            // started with a zero or negative period.
            if (reqItemInterval > 0)
            {
                Invoke(ReqItemCall, ReqItem, 0f, reqItemInterval);
            }
            else
            {
                Util.LogWarning(ConstantTable + " row " + ReqItemIntervalRow + " gives no pick-up period; items are not picked up by themselves");
            }
        }

        if (!IsInvoking(HideSomethingCall))
        {
            Invoke(HideSomethingCall, HideSomething, 0f, HideSomethingPeriod);
        }

        MainPlayerPlayChuchang();
        StartCreationTick();
    }

    /// <summary>Starts the creation tick unless it runs: builds that are allowed must have a tick to drain them.</summary>
    private void StartCreationTick()
    {
        if (!IsInvoking(LoadModelCall))
        {
            Invoke(LoadModelCall, LoadModel, LoadModelInterval, LoadModelInterval);
        }
    }

    /// <summary>
    /// The switch to a map inside the loaded scene: other players are hidden and kept, monsters and items go, and
    /// loading goes on with the queues, caches and timers as they are.
    /// </summary>
    [Lua.LuaExport]
    public void HideObjectInAddScene()
    {
        // Frees each kind even if a build is in flight. Tickets keep this sound: if build 7 is
        // still loading when build 8 takes the flag, GiveFlagBack for 7 finds 8 recorded and
        // leaves the flag alone.
        bLoadMonster = false;
        bLoadPlayer = false;
        bLoadItem = false;
        var own = OwnUid;
        var companion = mainPlayerData.lingtongUid;
        // The keys are copied first, so OnLeavePlayer may change the dictionary without breaking
        // the loop.
        foreach (var uid in playerDic.Keys.ToArray())
        {
            // The main player and its companion stay as they are across the switch.
            if (uid != own && uid != companion)
            {
                OnLeavePlayer(uid);
            }
        }

        foreach (var (uid, root) in monsterDic.ToArray())
        {
            // The leave handler runs while the object still exists; only then is the object
            // destroyed, whatever the handler did with it.
            OnLeaveMonster(uid);
            EngineObject.Destroy(root);
        }

        // Drops any entry that the leave handlers kept, so the dictionary holds no destroyed
        // roots.
        monsterDic.Clear();
        foreach (var (uid, root) in itemDic.ToArray())
        {
            OnLeaveItem(uid);
            EngineObject.Destroy(root);
        }

        itemDic.Clear();
        Util.UnloadUnusedAssets();
        bCanLoadModel = true;

        // A switch that follows a scene change (which stopped the tick) has no load end of its own to restart it.
        StartCreationTick();
    }

    /// <summary>No other player may take a model now; the main player's own companion is never refused.</summary>
    public bool IsShowPlayerModelFull(E_PlayerData data) =>
        showPlayerModelList.Count >= maxShowCount && data.ownerUid != OwnUid;

    /// <summary>Counts a player that gets or keeps a model against the budget, unless it never counts.</summary>
    public void AddShowPlayerModel(E_PlayerData data)
    {
        var uid = data.showData.uid;
        // A uid is listed once, so the count that IsShowPlayerModelFull compares is a number of
        // players: with a limit of 6 and six uids listed, the next one is refused. This method
        // does not test the limit itself.
        if (!IsOutsideModelBudget(data) && !showPlayerModelList.Contains(uid))
        {
            showPlayerModelList.Add(uid);
        }
    }

    /// <summary>A wedding guest of honour, a preview model and the own companion hold no slot.</summary>
    private bool IsOutsideModelBudget(E_PlayerData data) =>
        (SceneManager.sceneType == EnumType.SceneType.MarryScene && data.showData.weddingStatus == 2) ||
        data.showData.bModel ||
        data.ownerUid == OwnUid;

    /// <summary>
    /// Gives 0 with a warning when the row or the table manager is missing, so callers must cope
    /// with 0. The row is disposed on return, after its value has been read.
    /// </summary>
    private int ConstantValue(int row)
    {
        using var data = LuaHelper.GetDataTableManager()?.GetData(row, ConstantTable);
        if (data is null)
        {
            Util.LogWarning(ConstantTable + " has no row " + row);
            return 0;
        }

        return SceneManager.Int(data, "value");
    }

    private void CancelIfRunning(string call)
    {
        if (IsInvoking(call))
        {
            CancelInvoke(call);
        }
    }

    private static void EnsureRoot(ref Entity? root, string name)
    {
        // A root that still exists is kept with its children; a null or destroyed one is replaced.
        if (!root.Exists())
        {
            root = new Entity(name);
        }
    }

    private static void DestroyAndClear(ref Entity? obj)
    {
        if (obj.Exists())
        {
            EngineObject.Destroy(obj);
        }

        // Emptied through the ref even when the object had already gone, so the caller's field
        // never keeps a dead reference.
        obj = null;
    }

    /// <summary>
    /// Does nothing, without a warning, when there is no script manager or no function of that
    /// name.
    /// </summary>
    private void CallScript<T1, T2, T3, T4>(string func, T1 a1, T2 a2, T3 a3, T4 a4) =>
        LuaManager?.GetLuaFunction(func)?.Call(a1, a2, a3, a4);

    /// <summary>
    /// Null when the root carries no Player component, so callers must check.
    /// </summary>
    private static Player? PlayerOf(Entity root) => root.GetComponent<Player>();
}
