/*
 * Turns messages about the objects around the player into bus events: entering and leaving view,
 * moves, attacks, damage, buffs, revival and position corrections. Positions, angles, speeds and
 * buff times are checked before they reach an event, and a failed check logs and ends the message.
 * Where the object manager must know of a change, it is told before the broadcast, and that step
 * is skipped when there is no manager. Ids and types are narrowed with unchecked casts, so an
 * oversized value wraps instead of throwing.
 */
using Morvane.Core;
using Morvane.Net.Scene;
using static Morvane.Core.EnumType;

namespace Morvane.Net;

public sealed partial class DataProcess
{
    private const sbyte HpTypeHp = 1;

    /// <summary>
    /// Players, monsters and items are handled in that order, one entry at a time, and a return in
    /// any loop ends the whole message. If the second monster has a bad position, all players and
    /// the first monster have already been broadcast, while the remaining monsters and all items
    /// are dropped.
    /// </summary>
    private void EnterScope(SCObjectEnterScope m)
    {
        foreach (var p in m.playerDataList)
        {
            if (p.playerShowData is null)
            {
                Abandon("enter-view message", "player " + p.uid + " has no show data");
                return;
            }

            if (!TryPosition(p.pos, "enter-view message", out var pos) || !Finite(p.angle, "enter-view message", "an angle") || !FiniteBuffs(p.buffList))
            {
                return;
            }

            var data = new E_PlayerData
            {
                name = p.name,
                sex = unchecked((byte)p.sex),
                job = unchecked((byte)p.job),
                posX = pos.X,
                posY = pos.Y,
                posZ = pos.Z,
                angle = p.angle,
                ownerUid = p.ownerId,
                buffDataList = p.buffList.Count > 0 ? BuffList(p.buffList) : null,
            };
            // Merging comes after this player's checks because it overwrites the stored show data;
            // a rejected player must leave those values alone.
            data.showData = Merge(p.playerShowData);
            Messenger.Broadcast(EventName.E_AddPlayer, data);
        }

        foreach (var e in m.monsterDataList)
        {
            if (!TryPosition(e.curPos, "enter-view message", out var pos) || !Finite(e.angle, "enter-view message", "an angle") || !FiniteBuffs(e.buffList))
            {
                return;
            }

            var data = new E_MonsterData
            {
                uid = e.uid,
                tempID = e.tempID,
                curPosX = pos.X,
                curPosY = pos.Y,
                curPosZ = pos.Z,
                angle = e.angle,
                hp = e.hp,
                hpMax = e.hpMax,
                enemy = e.enemy,
                name = e.name,
                buffDataList = e.buffList.Count > 0 ? BuffList(e.buffList) : null,
            };
            // Damage puts a monster on the destroy list when its HP reaches 0. One that enters
            // view alive under the same uid is taken off again before listeners hear of it; one
            // with no HP left keeps its entry.
            if (data.hp > 0)
            {
                Objects?.RemoveObjectDestoryList(data.uid);
            }

            Messenger.Broadcast(EventName.E_AddMonster, data);
        }

        foreach (var e in m.itemDataList)
        {
            if (!TryPosition(e.curPos, "enter-view message", out var pos))
            {
                return;
            }

            Messenger.Broadcast(EventName.E_AddItem, new E_ItemData
            {
                uid = e.uid,
                tempID = e.itemId,
                itemNum = e.itemNum,
                curPosX = pos.X,
                curPosY = pos.Y,
                curPosZ = pos.Z,
                state = e.state,
            });
        }
    }

    private static void ExitScope(SCObjectExitScope m)
    {
        foreach (var e in m.exitObjectList)
        {
            // The middle case covers the whole range from FUNCTION_NPC to END_MONSTER, both ends
            // included. Types outside the three cases are ignored without a log line.
            switch (e.objecType)
            {
                case (int)ObjectType.PLAYER:
                    Messenger.Broadcast(EventName.E_LeavePlayer, e.uid);
                    break;
                case >= (int)ObjectType.FUNCTION_NPC and <= (int)ObjectType.END_MONSTER:
                    Messenger.Broadcast(EventName.E_LeaveMonster, e.uid);
                    break;
                case (int)ObjectType.ITEM:
                    // The uid is on the destroy list before the leave event goes out, so listeners
                    // already find it there.
                    Objects?.AddObjectDestoryList(e.uid);
                    Messenger.Broadcast(EventName.E_LeaveItem, e.uid);
                    break;
                default:
                    break;
            }
        }
    }

    private static void Move(SCObjectMove m)
    {
        const string what = "move message";
        if (m.moveData is not { } d)
        {
            Abandon(what, "no move data");
            return;
        }

        // The checks stop at the first failure, so a bad message logs one reason, even if several
        // values are unusable.
        if (!TryPosition(d.pos, what, out var pos) || !Finite(d.angle, what, "an angle") || !Finite(d.moveSpeed, what, "a speed"))
        {
            return;
        }

        // A move without the optional flag is an ordinary move, not a lost message.
        Messenger.Broadcast(EventName.E_ReceiveObjectMove, new E_ObjectMoveData
        {
            uid = d.uid,
            objectType = unchecked((sbyte)d.objecType),
            posX = pos.X,
            posY = pos.Y,
            posZ = pos.Z,
            moveSpeed = d.moveSpeed,
            angle = d.angle,
            moveType = unchecked((sbyte)d.moveType),
            flag = d.flag ?? false,
        });
    }

    private static void Attack(SCObjectAttack m)
    {
        const string what = "attack message";
        if (m.attackData is not { } d)
        {
            Abandon(what, "no attack data");
            return;
        }

        if (!TryPosition(d.pos, what, out var pos) || !Finite(d.angle, what, "an angle"))
        {
            return;
        }

        Messenger.Broadcast(EventName.E_ReceiveObjectAttack, new E_ObjectAttackData
        {
            uid = d.uid,
            objectType = unchecked((sbyte)d.objecType),
            posX = pos.X,
            posY = pos.Y,
            posZ = pos.Z,
            angle = d.angle,
            skillID = unchecked((ushort)d.skillId),
        });
    }

    private static void Damage(SCObjectDamage m)
    {
        // One skill id serves every entry of the list. The cast keeps the low 16 bits: 65,537
        // becomes 1.
        var skillID = unchecked((ushort)m.skillId);
        foreach (var e in m.objectDamageList)
        {
            // The message carries the damage as an amount and the event carries it as a change, so
            // the sign is flipped: 120 damage gives an hpChange of -120. The negation is
            // unchecked, so the lowest value wraps to itself instead of throwing.
            var data = new E_ObjectDamageData
            {
                uid = e.uid,
                objectType = unchecked((sbyte)e.objecType),
                damageType = unchecked((sbyte)e.damageType),
                hpType = HpTypeHp,
                hp = e.hp,
                hpChange = unchecked(-e.damageVal),
                skillID = skillID,

                // Damage with no attacker named (a trap, a poison) is still damage.
                attackerUid = e.attackId ?? 0,
            };
            var objects = Objects;
            // The main player's HP is stored before the broadcast, so a listener that asks the
            // manager sees the new value.
            if (objects is not null && objects.IsMainPlayer(data.uid))
            {
                objects.SetMainPlayerHp(data.hp);
            }

            // Only an HP of exactly 0 counts here, and only for the same type range that ExitScope
            // treats as monsters; a player's uid is not added.
            if (data.hp == 0 && data.objectType is >= (sbyte)ObjectType.FUNCTION_NPC and <= (sbyte)ObjectType.END_MONSTER)
            {
                objects?.AddObjectDestoryList(data.uid);
            }

            Messenger.Broadcast(EventName.E_ReceiveObjectDamage, data);
        }
    }

    private static void Buffs(SCObjectBuff m)
    {
        // The whole list is checked before the first broadcast, so one bad time drops all of its
        // buffs rather than leaving some applied.
        if (!FiniteBuffs(m.objectBuffList))
        {
            return;
        }

        foreach (var b in m.objectBuffList)
        {
            Messenger.Broadcast(EventName.E_ReceiveBuffDataUpdate, Buff(b));
        }
    }

    private static void BuffsRemoved(SCObjectBuffRemove m)
    {
        foreach (var b in m.objectBuffList)
        {
            // The buff id is narrowed exactly as in Buff, so a removal names the same id that
            // listeners received when the buff was added.
            Messenger.Broadcast(EventName.E_ReceiveBuffDelete, b.uid, unchecked((ushort)b.buffId));
        }
    }

    private static void ItemsTaken(SCItemGet m)
    {
        foreach (var id in m.ItemId)
        {
            // Raises the same event as an item leaving view, but without a destroy-list entry.
            Messenger.Broadcast(EventName.E_LeaveItem, id);
        }
    }

    private static void Relive(SCPlayerRelive m)
    {
        const string what = "relive message";
        if (m.reliveData is not { } d)
        {
            Abandon(what, "no relive data");
            return;
        }

        if (!TryPosition(d.pos, what, out var pos))
        {
            return;
        }

        Messenger.Broadcast(EventName.E_ReceiveObjectRelive, new E_ObjectReliveData
        {
            sceneID = unchecked((short)d.sceneId),
            uid = d.uid,
            posX = pos.X,
            posY = pos.Y,
            posZ = pos.Z,
            hp = d.hp,
            hpMax = d.hpMax,
        });
    }

    private static void FixPosition(SCObjectFixPosition m)
    {
        // Needs no else branch: TryPosition has already logged why the position was refused.
        if (TryPosition(m.pos, "fix-position message", out var pos))
        {
            Messenger.Broadcast(EventName.E_SceneSetPos, m.uid, pos);
        }
    }

    /// <summary>Whether every buff's time can be counted down.</summary>
    private static bool FiniteBuffs(List<ObjectBuffData> entries)
    {
        // Buff copies the time unchecked, so callers run this before converting a list. An empty
        // list passes.
        foreach (var b in entries)
        {
            if (!Finite(b.buffTime, "buff list", "a buff time"))
            {
                return false;
            }
        }

        return true;
    }

    private static List<E_BuffData> BuffList(List<ObjectBuffData> entries)
    {
        var list = new List<E_BuffData>(entries.Count);
        foreach (var b in entries)
        {
            list.Add(Buff(b));
        }

        return list;
    }

    /// <summary>
    /// The message holds only the buff's time, so the local clock is read at conversion to let a
    /// reader work out how much has passed since receipt. Converting later would shift that
    /// starting point.
    /// </summary>
    private static E_BuffData Buff(ObjectBuffData b) => new()
    {
        uid = b.uid,
        objectType = unchecked((sbyte)b.objecType),
        buffID = unchecked((ushort)b.buffId),
        buffTime = b.buffTime,
        receiveTime = Runtime.Current.Time.RealTimeSinceStartup,
    };
}
