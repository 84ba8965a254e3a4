/*
 * Carries a player's look and state, either nested in ScenePlayerData or alone in
 * SCPlayerDataChanged. Only uid and lingTong are required; each other value is nullable, and null
 * means that it is not in the block. Each optional value has the same three helpers: the Specified
 * property tests or clears it, ShouldSerialize reports that test to the serializer, and Reset
 * clears through the Specified setter. A receiver that merges a block into what it holds must skip
 * the null values, or it would erase data that did not change.
 */
using ProtoBuf;

namespace Morvane.Net.Scene;

/// <summary>A player's appearance and state; a block carries only the optional values that changed.</summary>
[ProtoContract]
public sealed class ScenePlayerShowData : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public long uid { get; set; }

    /// <summary>
    /// Not nullable and written each time, so a 0 here cannot mean "unchanged" as null does for the
    /// optional values.
    /// </summary>
    [ProtoMember(2, IsRequired = true)]
    public int lingTong { get; set; }

    /// <summary>
    /// An hp of 0 is a real value: hpSpecified is then true and 0 is sent. Only null leaves the
    /// field out.
    /// </summary>
    [ProtoMember(3)]
    public long? hp { get; set; }

    /// <summary>
    /// protobuf-net finds this property by its name, the member's name plus Specified, so renaming
    /// one without the other breaks the link.
    /// </summary>
    public bool hpSpecified
    {
        get => hp.HasValue;
        // With hp = 50, true keeps 50 and false gives null. With hp null, true leaves it null, and
        // hpSpecified still reads false.
        set => hp = value ? hp : null;
    }

    /// <summary>
    /// The name must be ShouldSerialize plus the exact member name, lower-case first letter
    /// included, for serializers that look for this pattern.
    /// </summary>
    public bool ShouldSerializehp() => hpSpecified;

    /// <summary>
    /// Leaves hpMax alone, as each value is present or absent by itself.
    /// </summary>
    public void Resethp() => hpSpecified = false;

    /// <summary>
    /// Can be absent while hp is present, so a reader needs the last known maximum to work out a
    /// ratio.
    /// </summary>
    [ProtoMember(4)]
    public long? hpMax { get; set; }

    public bool hpMaxSpecified
    {
        get => hpMax.HasValue;
        set => hpMax = value ? hpMax : null;
    }

    public bool ShouldSerializehpMax() => hpMaxSpecified;

    public void ResethpMax() => hpMaxSpecified = false;

    [ProtoMember(5)]
    public int? titleId { get; set; }

    public bool titleIdSpecified
    {
        get => titleId.HasValue;
        // Does not store the bool: presence is derived from titleId alone, so the two cannot
        // disagree.
        set => titleId = value ? titleId : null;
    }

    public bool ShouldSerializetitleId() => titleIdSpecified;

    public void ResettitleId() => titleIdSpecified = false;

    /// <summary>
    /// A weaponId of 0 is sent as 0, so it stays distinct from a weapon that is not mentioned.
    /// </summary>
    [ProtoMember(6)]
    public int? weaponId { get; set; }

    public bool weaponIdSpecified
    {
        get => weaponId.HasValue;
        set => weaponId = value ? weaponId : null;
    }

    public bool ShouldSerializeweaponId() => weaponIdSpecified;

    public void ResetweaponId() => weaponIdSpecified = false;

    [ProtoMember(7)]
    public int? clothesId { get; set; }

    public bool clothesIdSpecified
    {
        get => clothesId.HasValue;
        set => clothesId = value ? clothesId : null;
    }

    public bool ShouldSerializeclothesId() => clothesIdSpecified;

    public void ResetclothesId() => clothesIdSpecified = false;

    /// <summary>
    /// Independent of rideLevel: a block may carry either one without the other.
    /// </summary>
    [ProtoMember(8)]
    public int? rideId { get; set; }

    public bool rideIdSpecified
    {
        get => rideId.HasValue;
        set => rideId = value ? rideId : null;
    }

    public bool ShouldSerializerideId() => rideIdSpecified;

    public void ResetrideId() => rideIdSpecified = false;

    [ProtoMember(9)]
    public int? wingId { get; set; }

    public bool wingIdSpecified
    {
        get => wingId.HasValue;
        set => wingId = value ? wingId : null;
    }

    public bool ShouldSerializewingId() => wingIdSpecified;

    public void ResetwingId() => wingIdSpecified = false;

    [ProtoMember(10)]
    public int? rideLevel { get; set; }

    public bool rideLevelSpecified
    {
        get => rideLevel.HasValue;
        set => rideLevel = value ? rideLevel : null;
    }

    public bool ShouldSerializerideLevel() => rideLevelSpecified;

    public void ResetrideLevel() => rideLevelSpecified = false;

    /// <summary>
    /// A string has no HasValue, so null itself marks absence; an empty string counts as present
    /// and is sent.
    /// </summary>
    [ProtoMember(11)]
    public string? bangPaiName { get; set; }

    public bool bangPaiNameSpecified
    {
        get => bangPaiName is not null;
        // True cannot create a name: if bangPaiName is null it stays null.
        set => bangPaiName = value ? bangPaiName : null;
    }

    public bool ShouldSerializebangPaiName() => bangPaiNameSpecified;

    public void ResetbangPaiName() => bangPaiNameSpecified = false;

    [ProtoMember(12)]
    public int? pkState { get; set; }

    public bool pkStateSpecified
    {
        get => pkState.HasValue;
        set => pkState = value ? pkState : null;
    }

    public bool ShouldSerializepkState() => pkStateSpecified;

    public void ResetpkState() => pkStateSpecified = false;

    /// <summary>
    /// Sent apart from pkState, so a change of one does not force the other into the block.
    /// </summary>
    [ProtoMember(13)]
    public int? pkValue { get; set; }

    public bool pkValueSpecified
    {
        get => pkValue.HasValue;
        set => pkValue = value ? pkValue : null;
    }

    public bool ShouldSerializepkValue() => pkValueSpecified;

    public void ResetpkValue() => pkValueSpecified = false;

    /// <summary>
    /// An int here, whereas moveSpeed in the move messages is a float.
    /// </summary>
    [ProtoMember(14)]
    public int? speed { get; set; }

    public bool speedSpecified
    {
        get => speed.HasValue;
        set => speed = value ? speed : null;
    }

    public bool ShouldSerializespeed() => speedSpecified;

    public void Resetspeed() => speedSpecified = false;

    /// <summary>
    /// Field 15 is the last number whose header fits in one byte: 15 * 8 = 120, below 128.
    /// </summary>
    [ProtoMember(15)]
    public int? camp { get; set; }

    public bool campSpecified
    {
        get => camp.HasValue;
        set => camp = value ? camp : null;
    }

    public bool ShouldSerializecamp() => campSpecified;

    public void Resetcamp() => campSpecified = false;

    /// <summary>
    /// From field 16 on the header takes two bytes, since 16 * 8 = 128 no longer fits in seven
    /// bits.
    /// </summary>
    [ProtoMember(16)]
    public string? teamName { get; set; }

    public bool teamNameSpecified
    {
        // Tests for null only, so an empty teamName is present, and a receiver can tell it from a
        // name that was not sent.
        get => teamName is not null;
        set => teamName = value ? teamName : null;
    }

    public bool ShouldSerializeteamName() => teamNameSpecified;

    public void ResetteamName() => teamNameSpecified = false;

    [ProtoMember(17)]
    public int? shenFaId { get; set; }

    public bool shenFaIdSpecified
    {
        get => shenFaId.HasValue;
        set => shenFaId = value ? shenFaId : null;
    }

    public bool ShouldSerializeshenFaId() => shenFaIdSpecified;

    public void ResetshenFaId() => shenFaIdSpecified = false;

    [ProtoMember(18)]
    public int? lingYuId { get; set; }

    public bool lingYuIdSpecified
    {
        get => lingYuId.HasValue;
        set => lingYuId = value ? lingYuId : null;
    }

    public bool ShouldSerializelingYuId() => lingYuIdSpecified;

    public void ResetlingYuId() => lingYuIdSpecified = false;

    [ProtoMember(19)]
    public int? fourGodKey { get; set; }

    public bool fourGodKeySpecified
    {
        get => fourGodKey.HasValue;
        set => fourGodKey = value ? fourGodKey : null;
    }

    public bool ShouldSerializefourGodKey() => fourGodKeySpecified;

    public void ResetfourGodKey() => fourGodKeySpecified = false;

    /// <summary>
    /// False is a present value and is written; a reader that treats null as false would lose the
    /// difference between "not so" and "not sent".
    /// </summary>
    [ProtoMember(20)]
    public bool? weaponWaken { get; set; }

    public bool weaponWakenSpecified
    {
        get => weaponWaken.HasValue;
        set => weaponWaken = value ? weaponWaken : null;
    }

    public bool ShouldSerializeweaponWaken() => weaponWakenSpecified;

    public void ResetweaponWaken() => weaponWakenSpecified = false;

    [ProtoMember(21)]
    public int? realm { get; set; }

    public bool realmSpecified
    {
        get => realm.HasValue;
        set => realm = value ? realm : null;
    }

    public bool ShouldSerializerealm() => realmSpecified;

    public void Resetrealm() => realmSpecified = false;

    /// <summary>
    /// Follows the null rule of the other strings: clearing it with ResetspouseName omits the field
    /// and does not send an empty name.
    /// </summary>
    [ProtoMember(22)]
    public string? spouseName { get; set; }

    public bool spouseNameSpecified
    {
        get => spouseName is not null;
        set => spouseName = value ? spouseName : null;
    }

    public bool ShouldSerializespouseName() => spouseNameSpecified;

    public void ResetspouseName() => spouseNameSpecified = false;

    [ProtoMember(23)]
    public int? weddingStatus { get; set; }

    public bool weddingStatusSpecified
    {
        get => weddingStatus.HasValue;
        set => weddingStatus = value ? weddingStatus : null;
    }

    public bool ShouldSerializeweddingStatus() => weddingStatusSpecified;

    public void ResetweddingStatus() => weddingStatusSpecified = false;

    /// <summary>
    /// Nothing here ties modelId to isModel; each is sent or omitted by itself.
    /// </summary>
    [ProtoMember(24)]
    public int? modelId { get; set; }

    public bool modelIdSpecified
    {
        get => modelId.HasValue;
        set => modelId = value ? modelId : null;
    }

    public bool ShouldSerializemodelId() => modelIdSpecified;

    public void ResetmodelId() => modelIdSpecified = false;

    [ProtoMember(25)]
    public int? vip { get; set; }

    public bool vipSpecified
    {
        get => vip.HasValue;
        set => vip = value ? vip : null;
    }

    public bool ShouldSerializevip() => vipSpecified;

    public void Resetvip() => vipSpecified = false;

    [ProtoMember(26)]
    public int? ringType { get; set; }

    public bool ringTypeSpecified
    {
        get => ringType.HasValue;
        set => ringType = value ? ringType : null;
    }

    public bool ShouldSerializeringType() => ringTypeSpecified;

    public void ResetringType() => ringTypeSpecified = false;

    [ProtoMember(27)]
    public int? faBaoId { get; set; }

    public bool faBaoIdSpecified
    {
        get => faBaoId.HasValue;
        set => faBaoId = value ? faBaoId : null;
    }

    public bool ShouldSerializefaBaoId() => faBaoIdSpecified;

    public void ResetfaBaoId() => faBaoIdSpecified = false;

    /// <summary>
    /// Separate from flyPetId, which has its own field number and presence.
    /// </summary>
    [ProtoMember(28)]
    public int? petId { get; set; }

    public bool petIdSpecified
    {
        get => petId.HasValue;
        set => petId = value ? petId : null;
    }

    public bool ShouldSerializepetId() => petIdSpecified;

    public void ResetpetId() => petIdSpecified = false;

    [ProtoMember(29)]
    public int? xianTiId { get; set; }

    public bool xianTiIdSpecified
    {
        get => xianTiId.HasValue;
        set => xianTiId = value ? xianTiId : null;
    }

    public bool ShouldSerializexianTiId() => xianTiIdSpecified;

    public void ResetxianTiId() => xianTiIdSpecified = false;

    [ProtoMember(30)]
    public int? flyPetId { get; set; }

    public bool flyPetIdSpecified
    {
        get => flyPetId.HasValue;
        set => flyPetId = value ? flyPetId : null;
    }

    public bool ShouldSerializeflyPetId() => flyPetIdSpecified;

    public void ResetflyPetId() => flyPetIdSpecified = false;

    [ProtoMember(31)]
    public int? shenYuKey { get; set; }

    public bool shenYuKeySpecified
    {
        get => shenYuKey.HasValue;
        set => shenYuKey = value ? shenYuKey : null;
    }

    public bool ShouldSerializeshenYuKey() => shenYuKeySpecified;

    public void ResetshenYuKey() => shenYuKeySpecified = false;

    /// <summary>
    /// Test isModelSpecified before reading the value, because a missing isModel is null and not
    /// false.
    /// </summary>
    [ProtoMember(32)]
    public bool? isModel { get; set; }

    public bool isModelSpecified
    {
        get => isModel.HasValue;
        set => isModel = value ? isModel : null;
    }

    public bool ShouldSerializeisModel() => isModelSpecified;

    public void ResetisModel() => isModelSpecified = false;

    [ProtoMember(33)]
    public bool? isRobot { get; set; }

    public bool isRobotSpecified
    {
        get => isRobot.HasValue;
        // Assigning false here clears isRobot to null; to send false, assign it to isRobot itself.
        set => isRobot = value ? isRobot : null;
    }

    public bool ShouldSerializeisRobot() => isRobotSpecified;

    public void ResetisRobot() => isRobotSpecified = false;

    [ProtoMember(34)]
    public string? jieYiName { get; set; }

    public bool jieYiNameSpecified
    {
        get => jieYiName is not null;
        set => jieYiName = value ? jieYiName : null;
    }

    public bool ShouldSerializejieYiName() => jieYiNameSpecified;

    public void ResetjieYiName() => jieYiNameSpecified = false;

    [ProtoMember(35)]
    public int? zhenYing { get; set; }

    public bool zhenYingSpecified
    {
        get => zhenYing.HasValue;
        set => zhenYing = value ? zhenYing : null;
    }

    public bool ShouldSerializezhenYing() => zhenYingSpecified;

    public void ResetzhenYing() => zhenYingSpecified = false;

    /// <summary>
    /// Has the highest field number in this class; a new value needs an unused number, since a
    /// reused one would be read as the old member.
    /// </summary>
    [ProtoMember(36)]
    public int? guanZhi { get; set; }

    public bool guanZhiSpecified
    {
        get => guanZhi.HasValue;
        set => guanZhi = value ? guanZhi : null;
    }

    public bool ShouldSerializeguanZhi() => guanZhiSpecified;

    public void ResetguanZhi() => guanZhiSpecified = false;
}
