/*
 * Turns events on the static `Messenger` bus into lines of text, so a test can compare a whole
 * dispatch with a list of strings. The constructor subscribes one listener per event; each formats
 * its arguments and passes the line to `Add`, which appends it to `Seen` in the order of arrival.
 * Create it before the dispatch under test, since earlier events are not caught. The line formats
 * are matched literally in `DataProcessTests`, so the two must change together.
 */
using System.Globalization;
using Morvane.Core;

namespace Morvane.Client.Tests.Net;

/// <summary>Every scene event of the bus and every call of the scripts' socket handler, written down in order.</summary>
internal sealed class DispatchRecorder
{
    /// <summary>
    /// Each listener's type arguments mirror what its event carries. Lines are formatted during the
    /// event, so later changes to the data object do not alter what was recorded.
    /// </summary>
    public DispatchRecorder()
    {
        Messenger.AddListener(EventName.E_ReceivePingPong, () => Add("E_ReceivePingPong"));
        Messenger.AddListener<int>(EventName.E_ChangeScene, id => Add($"E_ChangeScene {id}"));
        Messenger.AddListener<E_PlayerData>(EventName.E_AddPlayer, p =>
            Add($"E_AddPlayer {p.showData.uid} {p.name} job={p.job} pos=({p.posX},{p.posY},{p.posZ}) owner={p.ownerUid} buffs={Buffs(p.buffDataList)} hp={Hp(p.showData)}"));
        Messenger.AddListener<E_MonsterData>(EventName.E_AddMonster, m =>
            Add($"E_AddMonster {m.uid} temp={m.tempID} hp={m.hp}/{m.hpMax} {m.name} buffs={Buffs(m.buffDataList)}"));
        Messenger.AddListener<E_ItemData>(EventName.E_AddItem, i => Add($"E_AddItem {i.uid} temp={i.tempID} n={i.itemNum} state={i.state}"));
        Messenger.AddListener<long>(EventName.E_LeavePlayer, uid => Add($"E_LeavePlayer {uid}"));
        Messenger.AddListener<long>(EventName.E_LeaveMonster, uid => Add($"E_LeaveMonster {uid}"));
        Messenger.AddListener<long>(EventName.E_LeaveItem, uid => Add($"E_LeaveItem {uid}"));
        Messenger.AddListener<E_ObjectMoveData>(EventName.E_ReceiveObjectMove, m =>
            Add($"E_ReceiveObjectMove {m.uid} type={m.objectType} pos=({m.posX},{m.posY},{m.posZ}) speed={m.moveSpeed} angle={m.angle} move={m.moveType} flag={m.flag} cur=({m.curPosX},{m.curPosY},{m.curPosZ})"));
        Messenger.AddListener<E_ObjectAttackData>(EventName.E_ReceiveObjectAttack, a =>
            Add($"E_ReceiveObjectAttack {a.uid} type={a.objectType} pos=({a.posX},{a.posY},{a.posZ}) angle={a.angle} skill={a.skillID}"));
        Messenger.AddListener<E_ObjectDamageData>(EventName.E_ReceiveObjectDamage, d =>
            Add($"E_ReceiveObjectDamage {d.uid} type={d.objectType} kind={d.damageType} hpType={d.hpType} hp={d.hp} change={d.hpChange} skill={d.skillID} attacker={d.attackerUid}"));
        Messenger.AddListener<E_BuffData>(EventName.E_ReceiveBuffDataUpdate, b =>
            Add($"E_ReceiveBuffDataUpdate {b.uid} type={b.objectType} buff={b.buffID} time={b.buffTime}"));
        Messenger.AddListener<bool>(EventName.E_ReceiveBattleState, on => Add($"E_ReceiveBattleState {on}"));
        Messenger.AddListener<E_PlayerShowData>(EventName.E_ReceivePlayerDataUpdate, s => Add($"E_ReceivePlayerDataUpdate {s.uid} hp={Hp(s)}"));
        Messenger.AddListener<E_ObjectReliveData>(EventName.E_ReceiveObjectRelive, r =>
            Add($"E_ReceiveObjectRelive {r.uid} scene={r.sceneID} pos=({r.posX},{r.posY},{r.posZ}) hp={r.hp}/{r.hpMax}"));
        Messenger.AddListener<long, ushort>(EventName.E_ReceiveBuffDelete, (uid, buff) => Add($"E_ReceiveBuffDelete {uid} {buff}"));
        // The recorded text is spelled differently from the event's constant, and the expected
        // line in the tests uses the recorded spelling.
        Messenger.AddListener<long>(EventName.E_RemovePlayer, uid => Add($"E_RemovPlayer {uid}"));
        Messenger.AddListener<long, Vector3>(EventName.E_SceneSetPos, (uid, p) => Add($"E_SceneSetPos {uid} ({p.X},{p.Y},{p.Z})"));
        // The type prints as its enum name here, such as MONSTER, whereas the move, attack, damage
        // and buff lines print it as a number.
        Messenger.AddListener<long, EnumType.ObjectType, bool>(EventName.E_MonsterCampChange, (uid, type, enemy) =>
            Add($"E_MonsterCampChange {uid} {type} {enemy}"));
        Messenger.AddListener<long, bool>(EventName.E_ChangeItem, (uid, state) => Add($"E_ChangeItem {uid} {state}"));
    }

    /// <summary>
    /// The live list, which nothing here clears: a test that dispatches several messages sees the
    /// lines of all of them.
    /// </summary>
    public List<string> Seen { get; } = [];

    public void Add(string line) => Seen.Add(line);

    /// <summary>
    /// Prints ids, not a count. A null list gives "none" and an empty list an empty text, so the
    /// two stay distinguishable; ids 1 and 7 would give "1,7".
    /// </summary>
    private static string Buffs(List<E_BuffData>? list) =>
        list is null ? "none" : string.Join(",", list.Select(b => b.buffID.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Prints "-" when the message carried no hp, which keeps it apart from an hp of 0 that was
    /// really sent.
    /// </summary>
    private static string Hp(E_PlayerShowData s) => s.hpSpecified ? s.hp.ToString(CultureInfo.InvariantCulture) : "-";
}
