using Morvane.Actions;
using Morvane.Core;
using Morvane.Hud;
using Morvane.World;

namespace Morvane.Objects;

/// <summary>The main player's target with its ring and info panels, the far-target check, and the PK list.</summary>
public sealed partial class ObjectManager
{
    public const string ShowPersonInfoFunc = "MainCtrl.ShowPersonInfo";
    public const string ShowBossInfoFunc = "MainCtrl.ShowBossInfo";
    public const string HideAllInfoFunc = "MainCtrl.HideAllInfo";
    public const string HidePersonInfoFunc = "MainCtrl.HidePersonInfo";
    public const string HideBossInfoFunc = "MainCtrl.HideBossInfo";
    public const string RingFolder = "effect/changjing/";
    public const string RingAsset = "fx_mubiaoquan";

    /// <summary>Most players offered to the scripts' PK list each time it opens.</summary>
    private const int PkListOffer = 5;

    public void OnChangeTarget(Entity target)
    {
        if (!target.Exists())
        {
            return;
        }

        var unit = target.GetComponent<Unit>() ?? target.Transform.Parent?.Entity.GetComponent<Unit>();
        if (unit is not null)
        {
            SetSelectUID(unit.uid);
        }
    }

    [Lua.LuaExport]
    public void SetSelectUID(long uid)
    {
        Entity? found = null;
        var sceneType = SceneManager.sceneType;
        if (playerDic.TryGetValue(uid, out var player))
        {
            if (!player.Exists() || uid == OwnUid)
            {
                return;
            }

            playerDataDic.TryGetValue(uid, out var record);
            if (record is { ownerUid: > 0 })
            {
                return;
            }

            mainPlayerData.selectUid = uid;
            found = player;
            if (sceneType is not (EnumType.SceneType.PVPScene or EnumType.SceneType.ShenShouScene))
            {
                Util.CallMethod(ShowPersonInfoFunc, uid);
                if (Globals.Instance.bShowPkList && record is not null && IsCanAddPkList(record.showData))
                {
                    Util.CallMethod(AddPkListFunc, uid);
                }
            }
        }
        else if (monsterDic.TryGetValue(uid, out var monsterRoot) && monsterRoot.Exists())
        {
            mainPlayerData.selectUid = uid;
            found = monsterRoot;
            if (monsterRoot.GetComponent<Monster>() is { objectType: EnumType.ObjectType.JY_MONSTER or EnumType.ObjectType.BOSS } monster &&
                sceneType != EnumType.SceneType.ShenShouScene)
            {
                CallScript(ShowBossInfoFunc, uid, monster.tempID, monster.hp, monster.hpMax);
            }
            else
            {
                Net.ScriptCall.Run(HideAllInfoFunc);
            }
        }

        if (found is not null)
        {
            SetMainPlayerTarget(found);
            ShowMuBiaoQuan(found);
        }
    }

    /// <summary>Points the main player's action controller and its automatic fighting at the target, or at nothing.</summary>
    public void SetMainPlayerTarget(Entity? target)
    {
        if (MainController<MainPlayerAniController>() is { } controller)
        {
            controller.curTarget = target;
        }

        if (mainPlayerData.mySelf.Exists() && mainPlayerData.mySelf.GetComponent<AIManager>() is { } ai)
        {
            ai.curTarget = target;
        }
    }

    /// <summary>
    /// Puts the one target ring under the target. Its asset is asked for once at a time: a selection made while it is
    /// on its way only moves where it will go, so two early selections still make one ring.
    /// </summary>
    public void ShowMuBiaoQuan(Entity target)
    {
        if (targetEffectObj.Exists())
        {
            PlaceRing(target);
            return;
        }

        ringTarget = target;
        if (ringRequested || LuaHelper.GetResManager() is not { } resources)
        {
            return;
        }

        ringRequested = true;
        resources.LoadPrefab(RingFolder, RingAsset, OnRingLoaded, () => ringRequested = false);
    }

    private void OnRingLoaded(Asset asset)
    {
        ringRequested = false;
        if (!targetEffectObj.Exists() && asset is Template template)
        {
            targetEffectObj = EngineObject.Instantiate(template.Root);
        }

        var target = ringTarget;
        ringTarget = null;
        if (target is not null)
        {
            PlaceRing(target);
        }
    }

    private void PlaceRing(Entity target)
    {
        var ring = targetEffectObj;
        if (!target.Exists() || !ring.Exists())
        {
            return;
        }

        ring.Transform.SetParent(target.Transform, worldPositionStays: true);
        ring.Transform.LocalPosition = Vector3.Zero;
        if (!ring.ActiveSelf)
        {
            ring.SetActive(true);
        }
    }

    /// <summary>Drops the target when it is the given uid; the ring is hidden where it hangs.</summary>
    public void ResetMainPlayerTarget(long uid)
    {
        if (mainPlayerData.selectUid <= 0 || mainPlayerData.selectUid != uid)
        {
            return;
        }

        SetMainPlayerTarget(null);
        mainPlayerData.selectUid = 0;
        if (targetEffectObj.Exists() && targetEffectObj.ActiveSelf)
        {
            targetEffectObj.SetActive(false);
        }
    }

    /// <summary>The 2-second check that lets go of a target that has moved out of reach.</summary>
    public void HideSomething()
    {
        var uid = mainPlayerData.selectUid;
        var self = mainPlayerData.mySelf;
        if (uid <= 0 || !self.Exists())
        {
            return;
        }

        string hidePanel;
        if (playerDic.TryGetValue(uid, out var target))
        {
            hidePanel = HidePersonInfoFunc;
        }
        else if (monsterDic.TryGetValue(uid, out target))
        {
            hidePanel = HideBossInfoFunc;
        }
        else
        {
            return;
        }

        if (!target.Exists())
        {
            return;
        }

        if (Vector3.Distance(self.Transform.Position, target.Transform.Position) > Globals.Instance.targetDistance)
        {
            Net.ScriptCall.Run(hidePanel);
            ResetMainPlayerTarget(uid);
        }
    }

    /// <summary>Whether the PK mode lets the main player fight this player; robots and companions never.</summary>
    public bool IsCanAddPkList(E_PlayerShowData d)
    {
        if (d.bRobot || d.bLingtong == 1)
        {
            return false;
        }

        var own = mainPlayerData.baseData.showData;
        return Globals.Instance.pkType switch
        {
            EnumType.PKType.ALL => true,
            EnumType.PKType.TEAM => !string.Equals(d.teamName, own.teamName, StringComparison.Ordinal),
            EnumType.PKType.BANGPAI => !string.Equals(d.bangpaiName, own.bangpaiName, StringComparison.Ordinal),
            EnumType.PKType.FIGHTCITY => d.camp != own.camp,
            _ => false,
        };
    }

    /// <summary>Opens or closes the scripts' PK list; opening offers it the first few players it may fight.</summary>
    [Lua.LuaExport]
    public void ShowPkList(bool bShow)
    {
        Globals.Instance.bShowPkList = bShow;
        if (!bShow)
        {
            return;
        }

        var count = 0;
        var own = OwnUid;
        foreach (var (uid, record) in playerDataDic)
        {
            if (uid == own || !IsCanAddPkList(record.showData))
            {
                continue;
            }

            if (playerDic.TryGetValue(uid, out var root) && root.Exists() && !root.ActiveSelf)
            {
                continue;
            }

            if (++count > PkListOffer)
            {
                break;
            }

            Util.CallMethod(AddPkListFunc, uid);
        }
    }
}
