/*
 * Merges a partial update of a player's visible state into the record the client already has. Each
 * optional value goes through a helper that overwrites the field only when the block carries it
 * and returns that presence, which the caller stores as the field's flag. The helpers differ by
 * type: Low8 narrows integers to a byte, while the two Take overloads store values and strings
 * unchanged.
 */
using Morvane.Core;
using Morvane.Net.Scene;

namespace Morvane.Net;

public sealed partial class DataProcess
{
    /// <summary>
    /// Folds one show-data block into a record: every flag becomes the block's presence, so consumers see what this
    /// block brought, and a value the block lacks keeps the record's value. Widths are cut to the field, never refused.
    /// </summary>
    internal static E_PlayerShowData PlayerShowDataUpdate(E_PlayerShowData e_playerShowData, ScenePlayerShowData scenePlayerShowData)
    {
        var r = e_playerShowData;
        var b = scenePlayerShowData;
        r.uid = b.uid;
        r.bLingtong = unchecked((byte)b.lingTong);
        // Unlike the values below, this one sets no flag here, so an absent value just leaves the
        // earlier answer standing.
        if (b.isRobot is { } robot)
        {
            r.bRobot = robot;
        }

        // With 500 in the record and no hp in the block, hp stays 500 but its flag turns false,
        // even if an earlier block had set it.
        r.hpSpecified = Take(b.hp, ref r.hp);
        r.hpMaxSpecified = Take(b.hpMax, ref r.hpMax);
        r.titleIDSpecified = Low8(b.titleId, ref r.titleID);
        r.weaponIDSpecified = Low8(b.weaponId, ref r.weaponID);
        r.clothesIDSpecified = Low8(b.clothesId, ref r.clothesID);
        r.rideIDSpecified = Low8(b.rideId, ref r.rideID);
        r.wingIDSpecified = Low8(b.wingId, ref r.wingID);
        r.bangpaiNameSpecified = Take(b.bangPaiName, ref r.bangpaiName);
        r.pkStateSpecified = Low8(b.pkState, ref r.pkState);
        r.pkValueSpecified = b.pkValue.HasValue;
        // Only the low 16 bits survive, read as signed: 40000 becomes -25536.
        if (b.pkValue is { } pkValue)
        {
            r.pkValue = unchecked((short)pkValue);
        }

        r.moveSpeedSpecified = b.speed.HasValue;
        // The block carries speed in thousandths, so 4500 becomes 4.5; dividing by a double keeps
        // the fraction.
        if (b.speed is { } speed)
        {
            r.moveSpeed = (float)(speed / 1000.0);
        }

        r.campSpecified = Low8(b.camp, ref r.camp);
        r.teamNameSpecified = Take(b.teamName, ref r.teamName);
        r.shenFaIDSpecified = Low8(b.shenFaId, ref r.shenFaID);
        r.lingYuIDSpecified = Low8(b.lingYuId, ref r.lingYuID);
        r.fourGodKeySpecified = Low8(b.fourGodKey, ref r.fourGodKey);
        r.weaponWakenSpecified = Take(b.weaponWaken, ref r.weaponWaken);
        r.realmSpecified = Low8(b.realm, ref r.realm);
        r.spouseNameSpecified = Take(b.spouseName, ref r.spouseName);
        r.weddingStatusSpecified = Low8(b.weddingStatus, ref r.weddingStatus);
        r.modelChangeIDSpecified = Low8(b.modelId, ref r.modelChangeID);
        r.vipSpecified = Low8(b.vip, ref r.vip);
        r.ringTypeSpecified = Low8(b.ringType, ref r.ringType);
        r.faBaoIDSpecified = Low8(b.faBaoId, ref r.faBaoID);
        r.petIDSpecified = Low8(b.petId, ref r.petID);
        r.xianTiIDSpecified = Low8(b.xianTiId, ref r.xianTiID);
        r.flyPetIDSpecified = Low8(b.flyPetId, ref r.flyPetID);
        r.shenYuKeySpecified = Low8(b.shenYuKey, ref r.shenYuKey);
        r.modelSpecified = Take(b.isModel, ref r.bModel);
        r.jieyiNameSpecified = Take(b.jieYiName, ref r.jieyiName);
        r.zhenyingSpecified = Low8(b.zhenYing, ref r.zhenying);
        r.guanzhiSpecified = Low8(b.guanZhi, ref r.guanzhi);
        // Stamped on every merge, even when the block brings no optional value.
        r.receiveTime = Runtime.Current.Time.RealTimeSinceStartup;
        return r;
    }

    /// <summary>
    /// Presence does not depend on the value: 0 overwrites the field and returns true. Unchecked
    /// keeps the low 8 bits without throwing, so 300 is stored as 44 and -1 as 255.
    /// </summary>
    private static bool Low8(int? value, ref byte field)
    {
        if (value is { } v)
        {
            field = unchecked((byte)v);
        }

        return value.HasValue;
    }

    private static bool Take<T>(T? value, ref T field)
        where T : struct
    {
        if (value is { } v)
        {
            field = v;
        }

        return value.HasValue;
    }

    /// <summary>
    /// Strings need their own overload because the generic one accepts only value types. Null alone
    /// means absent; an empty string replaces the old text and counts as present.
    /// </summary>
    private static bool Take(string? value, ref string? field)
    {
        if (value is not null)
        {
            field = value;
        }

        return value is not null;
    }
}
