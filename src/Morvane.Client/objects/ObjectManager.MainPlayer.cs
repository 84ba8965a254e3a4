using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Navigation;

namespace Morvane.Objects;

/// <summary>The main player's record as the server sets it, the queries by uid, and the main player's switches.</summary>
public sealed partial class ObjectManager
{
    public const string OnRideFunc = "MainCtrl.OnRide";
    public const string ShowAutoFightFunc = "MainCtrl.ShowAutoFight";

    /// <summary>Uids of monsters and items whose roots go at the next clean-up instead of being kept hidden.</summary>
    public readonly List<long> objectDestoryList = [];

    public readonly MainPlayerData mainPlayerData = new();

    /// <summary>The main player's record: its target and its show data as the server last sent them.</summary>
    [Lua.LuaExport]
    public MainPlayerData GetMainPlayerData() => mainPlayerData;

    public bool IsMainPlayer(long uid) => uid == OwnUid;

    /// <summary>The spawn position; the root goes there too once it is built.</summary>
    public void SetMainPlayerPos(Vector3 position)
    {
        mainPlayerData.pos = position;
        if (mainPlayerData.mySelf.Exists())
        {
            mainPlayerData.mySelf.Transform.Position = position;
        }
    }

    [Lua.LuaExport]
    public Vector3 GetMainPlayerPos() => mainPlayerData.mySelf.Exists() ? mainPlayerData.mySelf.Transform.Position : Vector3.Zero;

    public void SetMainPlayerAngle(float angle)
    {
        mainPlayerData.angle = angle;
        if (mainPlayerData.mySelf.Exists())
        {
            mainPlayerData.mySelf.Transform.EulerAngles = new Vector3(0, angle, 0);
        }
    }

    [Lua.LuaExport]
    public void SetMainPlayerMainData(long uid, byte sex, byte job, string name, int level)
    {
        var data = mainPlayerData.baseData;
        data.showData.uid = uid;
        data.sex = sex;
        data.job = job;
        mainPlayerData.name = name;
        mainPlayerData.level = level;
        Globals.Instance.playerLevel = level;
    }

    public void SetMainPlayerShowData(E_PlayerShowData showData) => mainPlayerData.baseData.showData = showData;

    /// <summary>Takes the list itself over, so later changes to it are the record's.</summary>
    public void SetMainPlayerBuffData(List<E_BuffData> list) => mainPlayerData.baseData.buffDataList = list;

    public void SetMainPlayerHp(long hp) => mainPlayerData.baseData.showData.hp = hp;

    [Lua.LuaExport]
    public void SetMainPlayerHp(long hp, long hpMax) => SetPlayerHp(OwnUid, hp, hpMax);

    /// <summary>What the main player's unit reports; a maximum of 0 is no news.</summary>
    public void SetMainPlayerDataHp(long hp, long hpMax)
    {
        mainPlayerData.baseData.showData.hp = hp;
        if (hpMax > 0)
        {
            mainPlayerData.baseData.showData.hpMax = hpMax;
        }
    }

    [Lua.LuaExport]
    public long GetMainPlayerHp() => mainPlayerData.baseData.showData.hp;

    [Lua.LuaExport]
    public long GetMainPlayerHpMax() => mainPlayerData.baseData.showData.hpMax;

    public Entity? GetPlayer(long uid) => playerDic.GetValueOrDefault(uid);

    [Lua.LuaExport]
    public Entity? GetMonster(long uid) => monsterDic.GetValueOrDefault(uid);

    [Lua.LuaExport]
    public Vector3 GetPlayerPos(long uid) => ShownPosition(playerDic, uid);

    [Lua.LuaExport]
    public Vector3 GetMonsterPos(long uid) => ShownPosition(monsterDic, uid);

    private static Vector3 ShownPosition(Dictionary<long, Entity> dic, long uid) =>
        dic.TryGetValue(uid, out var root) && root.Exists() && root.ActiveInHierarchy ? root.Transform.Position : Vector3.Zero;

    [Lua.LuaExport]
    public string GetPlayerName(long uid) => playerDataDic.TryGetValue(uid, out var record) ? record.name ?? "" : "";

    /// <summary>A player's hp as a share of its maximum; 0 for an unknown player or one without a maximum.</summary>
    [Lua.LuaExport]
    public float GetPlayerHpProgress(long uid)
    {
        if (!playerDataDic.TryGetValue(uid, out var record) || record.showData.hpMax == 0)
        {
            return 0f;
        }

        return (float)((double)record.showData.hp / record.showData.hpMax);
    }

    [Lua.LuaExport]
    public bool IsMainPlayerCanAction() =>
        MainController<AnimatorController>() is { } controller && (controller.IsIdle() || controller.IsRun());

    /// <summary>True while the main player is transformed or in a wedding.</summary>
    [Lua.LuaExport]
    public bool MainPlayerDoNoting() =>
        mainPlayerData.baseData.showData.modelChangeID != 0 || mainPlayerData.baseData.showData.weddingStatus != 0;

    [Lua.LuaExport]
    public void MainPlayerPlayLevelUp(int level) => Show(mainPlayerData.shengjiFx);

    [Lua.LuaExport]
    public void MainPlayerPlayTaskComplete() => Show(mainPlayerData.renwuFx);

    /// <summary>A one-shot effect still showing is left to finish rather than restarted.</summary>
    private static void Show(Entity? effect)
    {
        if (effect.Exists())
        {
            effect.SetActive(true);
        }
    }

    [Lua.LuaExport]
    public void AddMainPlayerSkillID(ushort skillID) => MainController<MainPlayerAniController>()?.AddSkillID(skillID);

    [Lua.LuaExport]
    public void RemoveMainPlayerSkillID(ushort skillID) => MainController<MainPlayerAniController>()?.RemoveSkillID(skillID);

    /// <summary>Gets the main player off its mount when it rides, and returns its controller either way.</summary>
    public MainPlayerAniController? InterruptMainPlayerRide()
    {
        if (!mainPlayerData.mySelf.Exists())
        {
            return null;
        }

        var controller = MainController<MainPlayerAniController>();
        if (mainPlayerData.baseData.showData.rideID != 0)
        {
            SetMainPlayerRide(0, controller);
            Net.ScriptCall.Run(OnRideFunc);
        }

        return controller;
    }

    public void OnMainPlayerRide(bool bRide)
    {
        var riding = mainPlayerData.baseData.showData.rideID != 0;
        if (bRide == riding)
        {
            return;
        }

        if (!bRide && MainController<AnimatorController>() is { } controller)
        {
            SetMainPlayerRide(0, controller);
        }

        Net.ScriptCall.Run(OnRideFunc);
    }

    [Lua.LuaExport]
    public void SetPlayerAutoFight(long uid, bool bAuto)
    {
        if (!playerDic.TryGetValue(uid, out var root) || !root.Exists() ||
            root.GetComponentInChildren<AnimatorController>(includeInactive: true) is not { } controller)
        {
            return;
        }

        controller.SetAuto(bAuto);
        if (uid == OwnUid)
        {
            Util.CallMethod(ShowAutoFightFunc, bAuto);
        }
    }

    public void OnAutoFightEnd() => SetPlayerAutoFight(OwnUid, false);

    /// <summary>Toggles the main player's auto-fight, dismounting first.</summary>
    [Lua.LuaExport]
    public void SetMainPlayerAutoFight()
    {
        if (!mainPlayerData.mySelf.Exists() || InterruptMainPlayerRide() is not { } controller)
        {
            return;
        }

        SetPlayerAutoFight(OwnUid, !controller.bAuto);
        if (controller.bAuto)
        {
            Messenger.Broadcast(EventName.E_AutoFightStart);
        }
    }

    [Lua.LuaExport]
    public void SetMainPlayerStopPathfinding()
    {
        if (!mainPlayerData.mySelf.Exists())
        {
            return;
        }

        if (mainPlayerData.mySelf.GetComponent<NavMeshAgent>() is { } agent)
        {
            agent.Enabled = false;
        }

        Messenger.Broadcast(EventName.E_NavMeshEnd, true);
    }

    /// <summary>The first controller of that kind on the main player's root or below, hidden ones included.</summary>
    private T? MainController<T>()
        where T : class =>
        mainPlayerData.mySelf.Exists() ? mainPlayerData.mySelf.GetComponentInChildren<T>(includeInactive: true) : null;

    public void AddObjectDestoryList(long uid)
    {
        if (!objectDestoryList.Contains(uid))
        {
            objectDestoryList.Add(uid);
        }
    }

    public void RemoveObjectDestoryList(long uid) => objectDestoryList.Remove(uid);
}
