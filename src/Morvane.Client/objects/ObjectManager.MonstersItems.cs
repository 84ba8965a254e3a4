/*
 * Shows monsters and items again from their records, and shares out the models that a limited
 * number of other players may have. OnAddMonster and OnAddItem look first for a living root under
 * the record's uid, then for a hidden one of the same model, and otherwise queue the record. Reuse
 * moves a root to a new key in monsterDic or itemDic, so the key, the entity name and the uid on
 * its components have to change together. A uid in objectDestoryList is never shown by either
 * method. AdjustPlayerShowCount works on playerDic alone and leaves its result in curShowCount.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Hud;
using Morvane.World;

namespace Morvane.Objects;

/// <summary>Monsters and items entering view (shown again, reused under a new uid, or queued), and the shown-player budget.</summary>
public sealed partial class ObjectManager
{

    /// <summary>Table scales and offsets are stored in ten-thousandths.</summary>
    private const float TableScale = 10000f;

    /// <summary>
    /// Whichever way a root is found, it sits in monsterDic under record.uid before it is placed. A
    /// record without a usable root leaves through the queue, and nothing is shown yet.
    /// </summary>
    public void OnAddMonster(E_MonsterData record)
    {
        var uid = record.uid;
        // An entry may outlive its root, so a known uid alone does not prove there is something to
        // show.
        if (monsterDic.TryGetValue(uid, out var root) && root.Exists())
        {
            SetSide(root, record.enemy);
        }
        else if ((root = ReuseMonster(record)) is null)
        {
            // The uid leaves preLeaveObjectList before its record is queued, so no earlier entry
            // there meets the new record.
            preLeaveObjectList.Remove(uid);
            monsterDataList.Enqueue(record);
            return;
        }

        // A root due for the next clean-up is not activated, although its side, or after reuse its
        // whole identity, has been updated by now.
        if (objectDestoryList.Contains(uid))
        {
            return;
        }

        root.SetActive(true);
        root.Transform.Position = new Vector3(record.curPosX, record.curPosY, record.curPosZ);
        root.Transform.EulerAngles = new Vector3(0, record.angle, 0);
        // Sent once the root is active and placed, so a listener that looks the object up finds it
        // at its new position.
        Messenger.Broadcast(EventName.E_RebornObject, uid, record.hp);
        if (root.GetComponent<NavMeshAgent>() is { Enabled: false } agent)
        {
            // The agent is switched on after the move, so it starts from the new position.
            agent.Enabled = true;
        }
    }

    /// <summary>The first hidden monster built for the same model takes the new uid; none when there is none.</summary>
    private Entity? ReuseMonster(E_MonsterData record)
    {
        int modelId;
        using (var biology = Row(record.tempID, BiologyTable))
        {
            if (biology is null)
            {
                // Without a row there is no model id to match, and the caller queues the record.
                return null;
            }

            modelId = SceneManager.Int(biology, "model_id");
        }

        foreach (var (oldUid, root) in monsterDic)
        {
            // ActiveSelf is the root's own flag: only a root that was itself switched off is free
            // to be taken.
            if (!root.Exists() || root.ActiveSelf || root.GetComponent<Monster>() is not { } monster || monster.modelID != modelId)
            {
                continue;
            }

            monsterDic.Remove(oldUid);
            Retarget(root, monster, record, modelId);
            // Adding a key invalidates the running enumeration, so the method must return here
            // without another turn of the loop. The indexer also replaces a dead entry under the
            // new uid, where Add would throw.
            monsterDic[record.uid] = root;
            return root;
        }

        return null;
    }

    /// <summary>
    /// Rewrites what still describes the previous monster: the name, the model's scale, the side,
    /// the Monster fields and the uid and type on both controllers. Another component that stores
    /// the uid needs its own update here, or it keeps the old one.
    /// </summary>
    private static void Retarget(Entity root, Monster monster, E_MonsterData record, int modelId)
    {
        int type, threat, endure;
        float headOffset, scale;
        // ReuseMonster has already released its row, so the row is read again and its values are
        // copied out before this one is released too.
        using (var biology = Row(record.tempID, BiologyTable))
        {
            type = SceneManager.Int(biology, "type");
            threat = SceneManager.Int(biology, "threat_type");
            endure = SceneManager.Int(biology, "endure");
            headOffset = SceneManager.Int(biology, "headoffset") / TableScale;
            // The float divisor keeps the fraction: 12500 in the table becomes 1.25.
            scale = SceneManager.Int(biology, "scale") / TableScale;
        }

        string modelName;
        using (var model = Row(modelId, ModelTable))
        {
            modelName = SceneManager.Text(model, "model");
        }

        root.Name = modelName + "_" + record.uid;
        var modelChild = root.Transform.Find(ModelName);
        if (modelChild is not null)
        {
            modelChild.LocalScale = Vector3.One * scale;
            if (modelChild.Find(BuffPointName) is { } buffPoint)
            {
                // Whatever hangs under the buff point belongs to the previous monster, so it is
                // hidden before the root is shown.
                foreach (var child in buffPoint.Children)
                {
                    child.Entity.SetActive(false);
                }
            }
        }

        SetSide(root, record.enemy);
        // Read before objectType is overwritten below, because the ring test needs the old type
        // and the new one.
        var oldType = monster.objectType;
        var newType = (EnumType.ObjectType)type;
        // The ring goes when the type changes, even from one of these two types to the other; a
        // BOSS reused as a BOSS keeps it.
        if (oldType is EnumType.ObjectType.JY_MONSTER or EnumType.ObjectType.BOSS && newType != oldType &&
            root.Transform.Find(BossRingName + "(Clone)") is { } ring)
        {
            EngineObject.Destroy(ring.Entity);
        }

        monster.uid = record.uid;
        monster.tempID = record.tempID;
        monster.name = record.name ?? "";
        monster.hp = record.hp;
        monster.hpMax = record.hpMax;
        monster.objectType = newType;
        monster.groupType = record.enemy ? EnumType.GroupType.Enmity : EnumType.GroupType.Friend;
        monster.endure = endure;
        monster.headOffset = headOffset;
        monster.threat_type = threat;

        // The reused root is hidden, so its collider is looked for among hidden children as well.
        if (newType == EnumType.ObjectType.BUILD_MONSTER && root.GetComponentInChildren<BoxCollider>(includeInactive: true) is { } box)
        {
            box.Enabled = true;
        }

        if (root.GetComponentInChildren<MonsterAniController>(includeInactive: true) is { } controller)
        {
            controller.uid = record.uid;
            controller.objectType = newType;
        }

        if (root.GetComponent<PlayerMoveCtrl>() is { } move)
        {
            move.uid = record.uid;
            move.objectType = newType;
        }
    }

    /// <summary>
    /// Follows the same path as OnAddMonster, with the trigger set from record.state in place of
    /// the side.
    /// </summary>
    public void OnAddItem(E_ItemData record)
    {
        var uid = record.uid;
        if (!itemDic.TryGetValue(uid, out var root) || !root.Exists())
        {
            root = ReuseItem(record);
            if (root is null)
            {
                preLeaveObjectList.Remove(uid);
                itemDataList.Enqueue(record);
                return;
            }
        }

        if (objectDestoryList.Contains(uid))
        {
            return;
        }

        root.SetActive(true);
        if (root.GetComponent<CapsuleCollider>() is { } trigger)
        {
            trigger.Enabled = record.state;
        }

        root.Transform.Position = new Vector3(record.curPosX, record.curPosY, record.curPosZ);
    }

    /// <summary>
    /// Matches on the item row's model_drop, so different items that share a drop model can reuse
    /// each other's roots.
    /// </summary>
    private Entity? ReuseItem(E_ItemData record)
    {
        int modelDrop, quality;
        string name;
        using (var item = Row(record.tempID, ItemTable))
        {
            if (item is null)
            {
                return null;
            }

            modelDrop = SceneManager.Int(item, "model_drop");
            quality = SceneManager.Int(item, "quality");
            name = SceneManager.Text(item, "name");
        }

        foreach (var (oldUid, root) in itemDic)
        {
            if (!root.Exists() || root.ActiveSelf || root.GetComponent<Item>() is not { } unit || unit.modelID != modelDrop)
            {
                continue;
            }

            itemDic.Remove(oldUid);
            root.Name = modelDrop + "_" + record.uid;
            unit.uid = record.uid;
            unit.tempID = record.tempID;
            // The shown name depends on quality and count, so it is rebuilt even when the same
            // item comes back.
            unit.name = Util.ItemName(quality, name, record.itemNum);
            itemDic[record.uid] = root;
            return root;
        }

        return null;
    }

    /// <summary>
    /// Switches the trigger of an item that is already built; an unknown uid does nothing.
    /// </summary>
    public void OnChangeItem(long uid, bool state)
    {
        if (itemDic.TryGetValue(uid, out var root) && root.Exists() && root.GetComponent<CapsuleCollider>() is { } trigger)
        {
            trigger.Enabled = state;
        }
    }

    [Lua.LuaExport]
    public void ShowPlayerPet(long uid, bool bShow)
    {
        if (!playerDataDic.TryGetValue(uid, out var record))
        {
            return;
        }

        // An id of 0 in the show data means no pet, and an entity left in petDic is then not
        // touched.
        if (record.showData.petID != 0 && petDic.TryGetValue(uid, out var pet) && pet.Exists())
        {
            pet.SetActive(bShow);
        }

        if (record.showData.flyPetID != 0 && flyPetDic.TryGetValue(uid, out var flyPet) && flyPet.Exists())
        {
            flyPet.SetActive(bShow);
        }
    }

    /// <summary>
    /// Re-applies a new budget to the players in the scene: those at <see cref="showDistance"/> or farther are hidden,
    /// the first ones within it get their models, the rest keep only their head bars.
    /// </summary>
    [Lua.LuaExport]
    public void AdjustPlayerShowCount(int maxShowCount)
    {
        this.maxShowCount = maxShowCount;
        var count = 0;
        var own = OwnUid;
        var self = mainPlayerData.mySelf;
        foreach (var (uid, root) in playerDic)
        {
            // Hidden roots are passed over and take no place in the budget, so this method never
            // brings one back.
            if (uid == own || !root.Exists() || !root.ActiveSelf)
            {
                continue;
            }

            var controller = root.GetComponentInChildren<AnimatorController>(includeInactive: true);
            var mount = root.GetComponentInChildren<MountAniController>(includeInactive: true);
            if (self.Exists() && Vector3.Distance(root.Transform.Position, self.Transform.Position) >= showDistance)
            {
                root.SetActive(false);
            }
            else if (count < maxShowCount)
            {
                // The place is taken before the record is looked up, so a player without a record
                // counts too. With a budget of 2 and five players in range, the first two in
                // dictionary order are counted and the other three lose their models.
                count++;
                if (!playerDataDic.TryGetValue(uid, out var record))
                {
                    continue;
                }

                root.Transform.EulerAngles = new Vector3(0, record.angle, 0);
                if (controller is null)
                {
                    LoadPlayerModel(root, record, ComputePlayerModelId(record));
                }
                else
                {
                    controller.Entity.SetActive(true);
                    SetPlayerShowData(uid, record.showData);
                }
            }
            else
            {
                // Only the model and the mount are hidden; the root stays active, which keeps the
                // head bar visible.
                controller?.Entity.SetActive(false);
                mount?.Entity.SetActive(false);
            }
        }

        curShowCount = count;
    }

    /// <summary>
    /// Null also when there is no table manager. The caller disposes the row.
    /// </summary>
    private static Lua.LuaTable? Row(int id, string table) => LuaHelper.GetDataTableManager()?.GetData(id, table);
}
