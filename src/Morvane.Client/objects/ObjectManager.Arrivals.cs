/*
 * Applies notices about players, monsters and items to their root objects and cached records. A
 * player with no root yet is queued in playerDataList, while one with a root is switched on again
 * and moved to the record's position. Leaving hides the root but keeps it in its dictionary, so a
 * return can reuse it; OnRemovePlayer goes further and destroys the player and its pets. While
 * bCanLoadModel is false, departures and moves are also noted by uid in preLeaveObjectList and
 * preObjectMoveDataDic.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Hud;
using Morvane.World;

namespace Morvane.Objects;

/// <summary>Players arriving, leaving, moving, reviving and changing hp; monsters and items leaving or changing side.</summary>
public sealed partial class ObjectManager
{
    public const string AddPkListFunc = "MainCtrl.AddPkList";
    public const string RemovePkListFunc = "MainCtrl.RemovePkList";
    public const string ChangeModelName = "changeModel";

    /// <summary>The show data's transformation id that makes the next show data apply it again.</summary>
    private const byte ReapplyModelChange = 255;

    public void OnAddPlayer(E_PlayerData record)
    {
        var uid = record.showData.uid;
        if (uid == OwnUid)
        {
            return;
        }

        // Stored before any branch, so the newest record is cached whether the root is built,
        // queued or hidden.
        playerDataDic[uid] = record;
        if (Globals.Instance.bShowPkList && IsCanAddPkList(record.showData))
        {
            Util.CallMethod(AddPkListFunc, uid);
        }

        if (!playerDic.TryGetValue(uid, out var root))
        {
            // A uid that comes back before it was built is built from this record after all.
            preLeaveObjectList.Remove(uid);
            playerDataList.Enqueue(record);
            return;
        }

        if (!root.Exists())
        {
            return;
        }

        root.SetActive(true);
        root.Transform.Position = new Vector3(record.posX, record.posY, record.posZ);
        root.Transform.EulerAngles = new Vector3(0, record.angle, 0);
        // Inactive children are searched too, because an earlier pass through the branch below may
        // have hidden the model and the mount.
        var controller = root.GetComponentInChildren<AnimatorController>(includeInactive: true);
        var mount = root.GetComponentInChildren<MountAniController>(includeInactive: true);
        // When the model display is full, the root stays active and just its model, mount and pets
        // are hidden, so the player still has a position and a head bar.
        if (IsShowPlayerModelFull(record))
        {
            controller?.Entity.SetActive(false);
            mount?.Entity.SetActive(false);
            HidePets(uid);
        }
        else
        {
            AddShowPlayerModel(record);
            // A root can exist without a model; the model is then loaded now, otherwise the one
            // already there is shown again.
            if (controller is null)
            {
                LoadPlayerModel(root, record, ComputePlayerModelId(record));
            }
            else
            {
                ShowModel(uid, record, controller, mount);
            }
        }

        if (PlayerOf(root) is { } player)
        {
            player.SetPlayerTag();
            player.UpdateHp(player.hp, EnumType.DamageType.ATTACK, 0);
            player.ShowHeadOther();
        }
    }

    /// <summary>A known player's model comes back with its mount, pets, show data and buffs.</summary>
    private void ShowModel(long uid, E_PlayerData record, AnimatorController controller, MountAniController? mount)
    {
        controller.Entity.SetActive(true);
        // The record decides, not the mount object: a mount left over from an earlier ride stays
        // hidden when rideID is 0.
        if (mount is not null && record.showData.rideID != 0)
        {
            mount.Entity.SetActive(true);
            controller.PlayRide();
            mount.PlayIdle();
        }

        if (record.showData.petID != 0 && petDic.TryGetValue(uid, out var pet) && pet.Exists() && !pet.ActiveSelf)
        {
            pet.SetActive(true);
        }

        if (record.showData.flyPetID != 0 && flyPetDic.TryGetValue(uid, out var flyPet) && flyPet.Exists() && !flyPet.ActiveSelf)
        {
            flyPet.SetActive(true);
        }

        // Runs after the model is switched on, and applies whatever changed in the show data while
        // the player was out of view.
        SetPlayerShowData(uid, record.showData);
        LoadBuff(uid, record.buffDataList);
    }

    public void OnLeavePlayer(long uid)
    {
        if (uid == OwnUid)
        {
            return;
        }

        if (Globals.Instance.bShowPkList)
        {
            Util.CallMethod(RemovePkListFunc, uid);
        }

        // A root that is already hidden skips this block, so a repeated leave does not touch the
        // display list or the transformation again.
        if (playerDic.TryGetValue(uid, out var root) && root.Exists() && root.ActiveSelf)
        {
            // The uid gives up its place in the display list, except for a record with
            // weddingStatus 2 in the marriage scene or one owned by the main player. Without a
            // cached record the list is left as it is.
            if (playerDataDic.TryGetValue(uid, out var cached) &&
                !(SceneManager.sceneType == EnumType.SceneType.MarryScene && cached.showData.weddingStatus == 2) &&
                cached.ownerUid != OwnUid)
            {
                showPlayerModelList.Remove(uid);
            }

            if (PlayerOf(root) is { modelChangeID: not 0 } player)
            {
                // A player who leaves with transformation 3 keeps 255 here, so the 3 in its next
                // show data counts as a change and is applied again. A player with 0 never enters
                // this block.
                player.modelChangeID = ReapplyModelChange;
                root.Transform.Find(ChangeModelName)?.Entity.SetActive(false);
            }

            root.SetActive(false);
        }

        HidePets(uid);
        LeftView(uid);
        // Drops a record that is still queued, so a player who left before being built is not
        // built afterwards. The entry in playerDataDic stays until OnRemovePlayer.
        playerDataList.Remove(uid);
        HideBuffEffects(uid);
        preObjectMoveDataDic.Remove(uid);
    }

    /// <summary>
    /// Same pattern as for players: the root is hidden and stays in monsterDic, and a queued record
    /// is dropped so that it is not built later.
    /// </summary>
    public void OnLeaveMonster(long uid)
    {
        if (monsterDic.TryGetValue(uid, out var root) && root.Exists())
        {
            root.SetActive(false);
        }

        LeftView(uid);
        monsterDataList.Remove(uid);
        HideBuffEffects(uid);
        preObjectMoveDataDic.Remove(uid);
    }

    public void OnLeaveItem(long uid)
    {
        if (itemDic.TryGetValue(uid, out var root) && root.Exists())
        {
            root.SetActive(false);
        }

        LeftView(uid);
        itemDataList.Remove(uid);
    }

    /// <summary>Remembers a departure while nothing may be built, so that a build already under way drops it.</summary>
    private void LeftView(long uid)
    {
        // The uid is kept at most once, so the single Remove in OnAddPlayer is enough to cancel
        // the departure.
        if (!bCanLoadModel && !preLeaveObjectList.Contains(uid))
        {
            preLeaveObjectList.Add(uid);
        }
    }

    private void HidePets(long uid)
    {
        if (petDic.TryGetValue(uid, out var pet) && pet.Exists() && pet.ActiveSelf)
        {
            pet.SetActive(false);
        }

        if (flyPetDic.TryGetValue(uid, out var flyPet) && flyPet.Exists() && flyPet.ActiveSelf)
        {
            flyPet.SetActive(false);
        }
    }

    /// <summary>Buff effects that the uid carries are put away with their head-bar icons; the pool keeps them.</summary>
    private void HideBuffEffects(long uid)
    {
        foreach (var buff in buffList)
        {
            // Passes over effects already destroyed, those without an EffectDelayHide, and those
            // carried by another uid.
            if (!buff.obj.Exists() || buff.obj.GetComponent<EffectDelayHide>() is not { } hide || hide.useUID != uid)
            {
                continue;
            }

            buff.obj.SetActive(false);
            hide.Hide();
            HeadInfoMgr.Instance?.SetBuffIcon(uid, buff.buffID, false);
        }
    }

    public void OnRemovePlayer(long uid)
    {
        // Must come first: it reads the root and the cached record that the following lines
        // remove.
        OnLeavePlayer(uid);
        DestroyEntry(playerDic, uid);
        DestroyEntry(petDic, uid);
        DestroyEntry(flyPetDic, uid);
        playerDataDic.Remove(uid);
    }

    private static void DestroyEntry(Dictionary<long, Entity> dic, long uid)
    {
        // The entry goes even when its object no longer exists; an unknown uid does nothing.
        if (dic.Remove(uid, out var obj) && obj.Exists())
        {
            EngineObject.Destroy(obj);
        }
    }

    public void OnReceiveObjectMove(E_ObjectMoveData move)
    {
        if (!bCanLoadModel)
        {
            // A later move overwrites the earlier one, so two moves of the same uid leave just the
            // second position to apply.
            preObjectMoveDataDic[move.uid] = move;
        }
    }

    public void OnReceiveObjectRelive(E_ObjectReliveData relive)
    {
        var uid = relive.uid;
        var position = new Vector3(relive.posX, relive.posY, relive.posZ);
        if (uid == OwnUid)
        {
            // The main player's hp goes to its record even when its object is not built yet, and
            // the event is broadcast either way. For other players a missing root ends the method
            // before the broadcast.
            mainPlayerData.baseData.showData.hp = relive.hp;
            if (mainPlayerData.mySelf.Exists())
            {
                mainPlayerData.mySelf.Transform.Position = position;
            }

            Messenger.Broadcast(EventName.E_RebornObject, uid, relive.hp);
            return;
        }

        if (!playerDic.TryGetValue(uid, out var root) || !root.Exists())
        {
            return;
        }

        root.Transform.Position = position;
        // The root has to be active before the next call, because SetPlayerHp ignores an inactive
        // one and the new hp would be lost.
        root.SetActive(true);
        SetPlayerHp(uid, relive.hp, relive.hpMax);
        Messenger.Broadcast(EventName.E_RebornObject, uid, relive.hp);
    }

    public void SetPlayerHp(long uid, long hp, long hpMax)
    {
        if (uid == OwnUid)
        {
            mainPlayerData.baseData.showData.hp = hp;
            mainPlayerData.baseData.showData.hpMax = hpMax;
            return;
        }

        if (!playerDic.TryGetValue(uid, out var root) || !root.Exists() || !root.ActiveSelf || PlayerOf(root) is not { } player)
        {
            return;
        }

        player.hp = hp;
        // A maximum of 0 or less means no new maximum: hp 50 with hpMax 0 on a player with a
        // maximum of 100 gives 50 of 100.
        if (hpMax > 0)
        {
            player.hpMax = hpMax;
        }
    }

    public void OnReceiveObjectDamage(E_ObjectDamageData damage)
    {
        if (playerDataDic.TryGetValue(damage.uid, out var cached))
        {
            // The value is the hp that remains, not the loss, so it replaces the cached one. The
            // Player component is not touched here.
            cached.showData.hp = damage.hp;
        }
    }

    public void OnSceneSetPos(long uid, Vector3 position)
    {
        if (uid == OwnUid)
        {
            SetMainPlayerPos(position);
        }
        else if (playerDic.TryGetValue(uid, out var root) && root.Exists())
        {
            root.Transform.Position = position;
        }
    }

    public void OnMonsterCampChange(long uid, EnumType.ObjectType objectType, bool enemy)
    {
        if (!monsterDic.TryGetValue(uid, out var root) || !root.Exists())
        {
            return;
        }

        // The side is set first, so that SetHeadInfo runs with the new tag and group already in
        // place.
        SetSide(root, enemy);
        root.GetComponent<Monster>()?.SetHeadInfo();
    }

    /// <summary>Tags a monster's root and its unit as enemy or friend.</summary>
    private static void SetSide(Entity root, bool enemy)
    {
        root.Tag = enemy ? GameTags.Enmity : GameTags.Friend;
        if (root.GetComponent<Monster>() is { } monster)
        {
            monster.groupType = enemy ? EnumType.GroupType.Enmity : EnumType.GroupType.Friend;
        }
    }
}
