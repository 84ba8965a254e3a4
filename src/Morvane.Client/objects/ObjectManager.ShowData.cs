/*
 * Brings one player's avatar, head bar and cached record up to date from a partial block, in which
 * a Specified flag marks a value as present. PlayerShowDataUpdate takes a block through
 * SetPlayerShowData, which acts on differences from the Player component, then through
 * MergeShowData, which writes into the record in playerDataDic. That record, read through
 * LastShowData, fills in some values a block leaves out. Later steps read hp, rideID, zhenying and
 * ringType as earlier steps left them, so their order matters. A step that finds no model ends the
 * block before touching its own copy, so the value still counts as changed next time.
 */
using Morvane.Core;
using Morvane.Hud;
using Morvane.World;

namespace Morvane.Objects;

/// <summary>
/// A player's show data applied to its scene object: each value the block carries and the player's copy lacks
/// goes to the copy, then to the avatar or the head bar, in a fixed order.
/// </summary>
public sealed partial class ObjectManager
{
    /// <summary>The copy's transformation id that makes the next block set the transformation, whatever it says.</summary>
    public const byte ForceModelChange = 255;

    private const byte WeddingOn = 1;
    private const byte WeddingShown = 2;

    /// <summary>
    /// Compares the block with the Player component, not with the cached record, and merges nothing
    /// into that record itself; PlayerShowDataUpdate does that afterwards.
    /// </summary>
    [Lua.LuaExport]
    public void SetPlayerShowData(long uid, E_PlayerShowData playerShowData)
    {
        var d = playerShowData;
        var last = LastShowData(uid);
        var heads = HeadInfoMgr.Instance;
        // In the wedding scene this status only sets the spouse name on the head bar, so it is
        // handled before the root is looked up and leaves the Player copy untouched. A name or
        // ring type the block omits comes from the cached record.
        if (SceneManager.sceneType == EnumType.SceneType.MarryScene && d.weddingStatusSpecified && d.weddingStatus == WeddingShown)
        {
            heads.SetSpouseName(uid, d.spouseNameSpecified ? d.spouseName ?? "" : last.spouseName ?? "", d.ringTypeSpecified ? d.ringType : last.ringType);
            return;
        }

        // Without an existing, active root nothing is applied here, though PlayerShowDataUpdate
        // still merges the block into the record.
        if (!playerDic.TryGetValue(uid, out var root) || !root.Exists() || !root.ActiveSelf)
        {
            return;
        }

        // Hides the root but lets the rest of this block apply. Later blocks stop at the
        // ActiveSelf check above until the root is active again.
        if (d.weddingStatusSpecified && d.weddingStatus == WeddingOn)
        {
            root.SetActive(false);
        }

        if (root.GetComponent<Player>() is not { } p)
        {
            return;
        }

        var bLingtong = d.bLingtong == 1;
        // A change in either value refreshes the display, and both are stored before UpdateHp
        // runs. A maximum of 0 or less is not stored: at 80 of 100, a block with hp 50 and hpMax 0
        // leaves the copy at 50 of 100.
        if ((d.hpSpecified && d.hp != p.hp) || (d.hpMaxSpecified && d.hpMax != p.hpMax))
        {
            if (d.hpSpecified)
            {
                p.hp = d.hp;
            }

            if (d.hpMaxSpecified && d.hpMax > 0)
            {
                p.hpMax = d.hpMax;
            }

            p.UpdateHp(p.hp, EnumType.DamageType.ATTACK, 0);
        }

        if (d.rideIDSpecified && d.rideID != p.rideID)
        {
            if (FindPlayerModel(root) is not { } model)
            {
                return;
            }

            p.rideID = d.rideID;
            // bDead reads hp as the step above left it, so a block carrying both hp 0 and a new
            // ride passes true.
            SetPlayeRide(root, FirstController(model.Entity), uid, d.rideID, bLingtong, bDead: p.hp == 0);
        }

        if (d.weaponIDSpecified && d.weaponID != p.weaponID)
        {
            p.weaponID = d.weaponID;
            // The block may carry a new weapon without weaponWaken, in which case the cached
            // record's value is passed.
            SetPlayerWeapon(root, ModelController(root), uid, p.job, 0, d.weaponID, d.weaponWakenSpecified ? d.weaponWaken : last.weaponWaken, bLingtong);
        }

        if (d.wingIDSpecified && d.wingID != p.wingID)
        {
            p.wingID = d.wingID;
            SetPlayerWing(root, ModelController(root), uid, d.wingID, bLingtong);
        }

        if (d.clothesIDSpecified && d.clothesID != p.clothesID)
        {
            p.clothesID = d.clothesID;
            SetPlayerClothes(root, p.job, p.sex, d.clothesID, bLingtong, bUseUI: false, callback: null);
        }

        // ApplyPkType takes no uid, so another player's pkState must not reach it; for other
        // players the copy keeps its old value as well.
        if (d.pkStateSpecified && d.pkState != p.pkState && IsMainPlayer(uid))
        {
            p.pkState = d.pkState;
            SceneManager.ApplyPkType(d.pkState);
        }

        if (d.pkValueSpecified && d.pkValue != p.pkValue)
        {
            p.pkValue = d.pkValue;
            SetPlayerPk(uid, d.pkValue);
        }

        if (d.campSpecified && d.camp != p.camp)
        {
            p.camp = d.camp;
            SetPlayerCamp(uid, d.camp);
            heads.SetCamp(uid, d.camp);
        }

        if (d.zhenyingSpecified && d.zhenying != p.zhenying)
        {
            p.zhenying = d.zhenying;
            SetPlayerZhenYing(uid, d.zhenying);
            heads.SetZhenYing(uid, d.zhenying);
            // SetGuanZhi takes the zhenying too, so a guanzhi sent along is passed on even if
            // unchanged. Going from zhenying 1, guanzhi 3 to a block with 2 and 3, the head bar
            // gets 3 with 2 here, and the check that follows finds 3 equal to 3 and does nothing.
            if (d.guanzhiSpecified)
            {
                p.guanzhi = d.guanzhi;
                heads.SetGuanZhi(uid, d.guanzhi, d.zhenying);
            }
        }

        if (d.guanzhiSpecified && d.guanzhi != p.guanzhi)
        {
            // The office's badge is named by its faction too: the block's when it carries one, else the player's own.
            p.guanzhi = d.guanzhi;
            heads.SetGuanZhi(uid, d.guanzhi, p.zhenying);
        }

        if (d.titleIDSpecified && d.titleID != p.titleID)
        {
            p.titleID = d.titleID;
            heads.SetTitle(uid, d.titleID);
        }

        if (TextChanged(d.bangpaiNameSpecified, d.bangpaiName, p.bangpaiName))
        {
            // A null name is stored as an empty one, which keeps the copy non-null; TextChanged
            // reports no change against a null copy.
            p.bangpaiName = d.bangpaiName ?? "";
            heads.SetBangpaiName(uid, p.bangpaiName);
        }

        if (TextChanged(d.teamNameSpecified, d.teamName, p.teamName))
        {
            p.teamName = d.teamName ?? "";
            heads.SetTeamName(uid, p.teamName);
        }

        // Stored ahead of the spouse step, which hands p.ringType to the head bar; in the reverse
        // order a block with both would send the new name with the old ring type.
        if (d.ringTypeSpecified && d.ringType != p.ringType)
        {
            p.ringType = d.ringType;
        }

        if (TextChanged(d.spouseNameSpecified, d.spouseName, p.spouseName))
        {
            p.spouseName = d.spouseName ?? "";
            heads.SetSpouseName(uid, p.spouseName, p.ringType);
        }

        if (TextChanged(d.jieyiNameSpecified, d.jieyiName, p.jieyiName))
        {
            p.jieyiName = d.jieyiName ?? "";
            heads.SetJieYiName(uid, p.jieyiName);
        }

        if (d.fourGodKeySpecified && d.fourGodKey != p.fourGodKey)
        {
            p.fourGodKey = d.fourGodKey;
            heads.SetFourGodKey(uid, d.fourGodKey);
        }

        if (d.shenYuKeySpecified && d.shenYuKey != p.shenYuKey)
        {
            p.shenYuKey = d.shenYuKey;
            heads.SetShenYuKey(uid, d.shenYuKey);
        }

        // The chain stops at the first step that returns false, so if lingYu finds no model,
        // xianTi and faBao are not tried. Each id is passed by ref so that the step writes the
        // field of p itself.
        if (!ApplyAccessory(root, uid, p, d.shenFaIDSpecified, d.shenFaID, ref p.shenFaID, SetPlayerShenFa, bLingtong)
            || !ApplyAccessory(root, uid, p, d.lingYuIDSpecified, d.lingYuID, ref p.lingYuID, SetPlayerLingYu, bLingtong)
            || !ApplyAccessory(root, uid, p, d.xianTiIDSpecified, d.xianTiID, ref p.xianTiID, SetPlayerXianTi, bLingtong)
            || !ApplyAccessory(root, uid, p, d.faBaoIDSpecified, d.faBaoID, ref p.faBaoID, SetPlayerFaBao, bLingtong))
        {
            return;
        }

        if (d.petIDSpecified && d.petID != p.petID)
        {
            if (FindPlayerModel(root) is null)
            {
                return;
            }

            // The call takes the old and the new id, so the copy is overwritten only afterwards;
            // storing first would pass the new id twice.
            SetPlayerPet(uid, p.petID, d.petID, bFlyPet: false, root);
            p.petID = d.petID;
        }

        if (d.flyPetIDSpecified && d.flyPetID != p.flyPetID)
        {
            if (FindPlayerModel(root) is null)
            {
                return;
            }

            SetPlayerPet(uid, p.flyPetID, d.flyPetID, bFlyPet: true, root);
            p.flyPetID = d.flyPetID;
        }

        if (p.modelChangeID == ForceModelChange || (d.modelChangeIDSpecified && d.modelChangeID != p.modelChangeID))
        {
            if (FindPlayerModel(root) is not { } model)
            {
                return;
            }

            // After a departure the block may not say: the player's own last value stands.
            var change = d.modelChangeIDSpecified ? d.modelChangeID : last.modelChangeID == ForceModelChange ? (byte)0 : last.modelChangeID;
            // With 255 in the copy and a block that is silent, a cached 7 gives 7, while a cached
            // 255 or no record gives 0. Storing that result clears the 255, so later blocks are
            // compared by value again.
            p.modelChangeID = change;
            SetPlayerModelChange(model, root, uid, change);
        }

        if (d.vipSpecified && d.vip != p.vip)
        {
            p.vip = d.vip;
            heads.SetVip(uid, d.vip);
        }
    }

    public void OnReceivePlayerDataUpdate(E_PlayerShowData playerShowData) => PlayerShowDataUpdate(playerShowData);

    /// <summary>Applies a partial block to the scene, then merges what it carries into the player's cached record.</summary>
    public void PlayerShowDataUpdate(E_PlayerShowData playerShowData)
    {
        SetPlayerShowData(playerShowData.uid, playerShowData);
        // Reached even when the scene step returned early, so a hidden or absent player still has
        // current values for later fallbacks. A uid without a record gets none created.
        if (playerDataDic.TryGetValue(playerShowData.uid, out var record))
        {
            MergeShowData(ref record.showData, playerShowData);
        }
    }

    /// <summary>Copies every value that <paramref name="from"/> carries; the record's own flags stay as they are.</summary>
    private static void MergeShowData(ref E_PlayerShowData to, in E_PlayerShowData from)
    {
        // The flag decides, not the value: a carried 0 or null overwrites the record, and an
        // omitted value leaves it alone. moveSpeed and realm are kept here although
        // SetPlayerShowData does not read them. A new value needs its own line here, or the record
        // goes stale.
        if (from.hpSpecified) to.hp = from.hp;
        if (from.hpMaxSpecified) to.hpMax = from.hpMax;
        if (from.titleIDSpecified) to.titleID = from.titleID;
        if (from.weaponIDSpecified) to.weaponID = from.weaponID;
        if (from.clothesIDSpecified) to.clothesID = from.clothesID;
        if (from.rideIDSpecified) to.rideID = from.rideID;
        if (from.wingIDSpecified) to.wingID = from.wingID;
        if (from.bangpaiNameSpecified) to.bangpaiName = from.bangpaiName;
        if (from.teamNameSpecified) to.teamName = from.teamName;
        if (from.moveSpeedSpecified) to.moveSpeed = from.moveSpeed;
        if (from.pkStateSpecified) to.pkState = from.pkState;
        if (from.pkValueSpecified) to.pkValue = from.pkValue;
        if (from.campSpecified) to.camp = from.camp;
        if (from.shenFaIDSpecified) to.shenFaID = from.shenFaID;
        if (from.lingYuIDSpecified) to.lingYuID = from.lingYuID;
        if (from.fourGodKeySpecified) to.fourGodKey = from.fourGodKey;
        if (from.weaponWakenSpecified) to.weaponWaken = from.weaponWaken;
        if (from.realmSpecified) to.realm = from.realm;
        if (from.spouseNameSpecified) to.spouseName = from.spouseName;
        if (from.weddingStatusSpecified) to.weddingStatus = from.weddingStatus;
        if (from.modelChangeIDSpecified) to.modelChangeID = from.modelChangeID;
        if (from.vipSpecified) to.vip = from.vip;
        if (from.ringTypeSpecified) to.ringType = from.ringType;
        if (from.faBaoIDSpecified) to.faBaoID = from.faBaoID;
        if (from.petIDSpecified) to.petID = from.petID;
        if (from.xianTiIDSpecified) to.xianTiID = from.xianTiID;
        if (from.flyPetIDSpecified) to.flyPetID = from.flyPetID;
        if (from.shenYuKeySpecified) to.shenYuKey = from.shenYuKey;
        if (from.modelSpecified) to.bModel = from.bModel;
        if (from.zhenyingSpecified) to.zhenying = from.zhenying;
        if (from.jieyiNameSpecified) to.jieyiName = from.jieyiName;
        if (from.guanzhiSpecified) to.guanzhi = from.guanzhi;
    }

    /// <summary>The player's last known show data: its cached record's, or nothing for a player never cached.</summary>
    private E_PlayerShowData LastShowData(long uid) => playerDataDic.TryGetValue(uid, out var record) ? record.showData : default;

    /// <summary>
    /// Null text counts as empty: null against "Ab" is a change, null against an empty copy is not.
    /// </summary>
    private static bool TextChanged(bool specified, string? text, string? copy) => specified && copy is not null && (text ?? "") != copy;

    /// <summary>One attachment step; false when the root has no model, which ends the block there.</summary>
    private static bool ApplyAccessory(Entity root, long uid, Player p, bool specified, byte id, ref byte copy, Action<Transform?, long, byte, byte, bool> set, bool bLingtong)
    {
        // True means the caller may go on to the next attachment, also when there was nothing to
        // do.
        if (!specified || id == copy)
        {
            return true;
        }

        if (FindPlayerModel(root) is not { } model)
        {
            return false;
        }

        // Written only once a model is found, so a failed step leaves the old id and can be
        // retried by a later block.
        copy = id;
        set(model, uid, id, p.rideID, bLingtong);
        return true;
    }
}
