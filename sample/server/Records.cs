/*
 * Turns the server's figures, monsters, ground items, buffs and blows into the message objects
 * that clients receive. Each method builds a new message from the state at the moment of the call
 * and changes nothing in the world, so callers update position, speed, health or side first.
 * Methods that carry buffs also take the current time, because clients are told the time left.
 */
using Morvane.Net.Scene;

namespace Morvane.Sample.Server;

/// <summary>The world's things as the scene messages carry them.</summary>
public static class Records
{
    public const int MoveNormal = 1;
    public const int MoveHit = 2;
    public const int MoveAttack = 3;

    /// <summary>
    /// Recovery goes with a negative damage value: a monster healed from 450 to 600 on arriving
    /// home is sent as -150.
    /// </summary>
    public const int DamageRecovery = 0;
    public const int DamageAttack = 1;
    public const int DamageCrit = 3;
    public const int DamagePet = 18;

    /// <summary>The whole show block: every value a client needs to draw the figure from nothing.</summary>
    public static ScenePlayerShowData ShowData(Figure f) => new()
    {
        uid = f.Uid,
        lingTong = 0,
        hp = f.Hp,
        hpMax = f.HpMax,
        titleId = f.Looks.Title,
        weaponId = f.Looks.Weapon,
        clothesId = f.Looks.Clothes,
        rideId = f.Looks.Ride,
        wingId = f.Looks.Wing,
        pkState = 0,
        pkValue = 0,
        speed = f.Looks.Speed,
        camp = 0,
        modelId = f.Looks.Model,
        petId = f.Looks.Pet,
        flyPetId = f.Looks.FlyPet,
        shenFaId = f.Looks.ShenFa,
        lingYuId = f.Looks.LingYu,
        xianTiId = f.Looks.XianTi,
        faBaoId = f.Looks.FaBao,
        isRobot = f is Wanderer,
    };

    /// <summary>
    /// Health has no field of its own here; it travels inside the show block.
    /// </summary>
    public static ScenePlayerData PlayerData(Figure f, double now)
    {
        var data = new ScenePlayerData
        {
            uid = f.Uid,
            job = f.Job,
            sex = f.Sex,
            name = f.Name,
            pos = Geometry.ToWire(f.Position),
            angle = f.Angle,
            playerShowData = ShowData(f),
            level = f.Level,
            ownerId = 0,
        };
        AddBuffs(data.buffList, f, now);
        return data;
    }

    /// <summary>
    /// The side sent is the current one, so a client that first sees a monster walking home gets it
    /// as friendly.
    /// </summary>
    public static SceneMonsterData MonsterData(Monster m, double now)
    {
        var data = new SceneMonsterData
        {
            uid = m.Uid,
            tempID = m.Template.TempId,
            curPos = Geometry.ToWire(m.Position),
            angle = m.Angle,
            hp = m.Hp,
            hpMax = m.Template.HpMax,
            enemy = m.Enemy,
            name = m.Template.Name,
        };
        AddBuffs(data.buffList, m, now);
        return data;
    }

    /// <summary>An item as <paramref name="viewer"/> sees it: it can pick it up only when it is free or its own.</summary>
    public static SceneItemData ItemData(GroundItem item, long viewer) => new()
    {
        uid = item.Uid,
        itemId = item.ItemId,
        itemNum = item.Count,
        curPos = Geometry.ToWire(item.Position),
        state = item.CanBeTakenBy(viewer),
    };

    /// <summary>
    /// Until and now must come from the same clock: a buff ending at 12.5 and told at 10 gives 2.5
    /// seconds, and one already past gives 0 instead of a negative time.
    /// </summary>
    public static ObjectBuffData BuffData(Walker owner, Buff buff, double now) => new()
    {
        uid = owner.Uid,
        objecType = owner.Kind,
        buffId = buff.Id,
        buffTime = (float)Math.Max(0, buff.Until - now),
    };

    /// <summary>
    /// The position sent is where the walker is heading, not where it stands, so destination and
    /// speed must be set before the call. A monster of speed 3.2 that gives up its chase is told
    /// with its home and 4.8.
    /// </summary>
    public static SCObjectMove Move(Walker w, int moveType, bool flag = false) => new()
    {
        moveData = new ObjectMoveData
        {
            uid = w.Uid,
            objecType = w.Kind,
            pos = Geometry.ToWire(w.Destination),
            moveSpeed = w.Speed,
            angle = w.Angle,
            moveType = moveType,
            flag = flag,
        },
    };

    /// <summary>
    /// Unlike in a move, the position is where the attacker stands now.
    /// </summary>
    public static ObjectAttackData Attack(Thing attacker, int kind, float angle, int skillId) => new()
    {
        uid = attacker.Uid,
        objecType = kind,
        pos = Geometry.ToWire(attacker.Position),
        angle = angle,
        skillId = skillId,
    };

    /// <summary>
    /// Fills the message's own list in place; an owner without buffs leaves it as it was.
    /// </summary>
    private static void AddBuffs(List<ObjectBuffData> list, Walker owner, double now)
    {
        foreach (var buff in owner.Buffs)
        {
            list.Add(BuffData(owner, buff, now));
        }
    }
}
