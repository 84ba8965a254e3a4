/*
 * Plain value records for what happens to scene objects: arrivals, buffs, moves, attacks, damage
 * and revival. They hold no logic and check nothing, so the code that fills one is responsible for
 * its fields agreeing. Assigning a record copies its fields, but a copied list field still refers
 * to the same list.
 */
namespace Morvane.Core;

/// <summary>A monster arriving in view.</summary>
public struct E_MonsterData
{
    public long uid;
    public int tempID;
    public float curPosX;
    public float curPosY;
    public float curPosZ;
    public long hp;
    public long hpMax;
    public byte buffCount;
    /// <summary>
    /// Null until someone assigns it, and independent of buffCount; a reader should not index the
    /// list by that count without checking both.
    /// </summary>
    public List<E_BuffData>? buffDataList;
    public float angle;
    public bool enemy;
    public string? name;
}

/// <summary>A ground item arriving in view.</summary>
public struct E_ItemData
{
    public long uid;
    public int tempID;
    public int itemNum;
    public float curPosX;
    public float curPosY;
    public float curPosZ;
    public bool state;
}

/// <summary>One buff of one object.</summary>
public struct E_BuffData
{
    public long uid;
    /// <summary>
    /// A signed byte holds the whole span of EnumType.ObjectType, from -1 to 104.
    /// </summary>
    public sbyte objectType;
    public ushort buffID;
    public float buffTime;
    public float receiveTime;
}

/// <summary>A move, sent or received.</summary>
public struct E_ObjectMoveData
{
    public long uid;
    public sbyte objectType;
    public float posX;
    public float posY;
    public float posZ;
    public float moveSpeed;
    public float angle;
    public sbyte moveType;
    public bool flag;
    /// <summary>
    /// A second position, stored apart from posX, posY and posZ; setting one leaves the other
    /// unchanged.
    /// </summary>
    public float curPosX;
    public float curPosY;
    public float curPosZ;
}

/// <summary>An attack, sent or received.</summary>
public struct E_ObjectAttackData
{
    public long uid;
    public sbyte objectType;
    public float posX;
    public float posY;
    public float posZ;
    public float angle;
    public ushort skillID;
}

/// <summary>Damage to one object.</summary>
public struct E_ObjectDamageData
{
    public long uid;
    public sbyte objectType;
    public sbyte damageType;
    public sbyte hpType;
    public long hp;
    public long hpChange;
    public ushort skillID;
    public long attackerUid;
}

/// <summary>An object brought back to life.</summary>
public struct E_ObjectReliveData
{
    public short sceneID;
    public long uid;
    public float posX;
    public float posY;
    public float posZ;
    public long hp;
    public long hpMax;
}
