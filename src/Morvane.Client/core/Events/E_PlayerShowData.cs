/*
 * Carries a partial update of a player, pairing most values with a Specified flag of their own.
 * Nothing here links the two: whoever writes a value must also set its flag, and whoever reads one
 * must test the flag first. As a struct it is copied whole on assignment, so a change to a copy
 * reaches E_PlayerData.showData only when the copy is stored back.
 */
namespace Morvane.Core;

/// <summary>A player's appearance and state; each optional value has a flag that says whether the last update carried it.</summary>
[Lua.LuaExport]
public struct E_PlayerShowData
{
    /// <summary>An empty block, every flag clear; a script fills what it means to change.</summary>
    [Lua.LuaExport]
    public E_PlayerShowData()
    {
    }

    /// <summary>
    /// The uid, bLingtong and bRobot have no flag, so a reader cannot tell a zero or false that was
    /// sent from one never filled in.
    /// </summary>
    [Lua.LuaExport] public long uid;
    [Lua.LuaExport] public byte bLingtong;
    [Lua.LuaExport] public bool bRobot;
    /// <summary>
    /// With hpSpecified true, an hp of 0 is a real zero; with it false, the same 0 says nothing
    /// about the player's health.
    /// </summary>
    [Lua.LuaExport] public long hp;
    [Lua.LuaExport] public bool hpSpecified;
    [Lua.LuaExport] public long hpMax;
    [Lua.LuaExport] public bool hpMaxSpecified;
    [Lua.LuaExport] public byte titleID;
    [Lua.LuaExport] public bool titleIDSpecified;
    [Lua.LuaExport] public byte weaponID;
    [Lua.LuaExport] public bool weaponIDSpecified;
    [Lua.LuaExport] public byte clothesID;
    [Lua.LuaExport] public bool clothesIDSpecified;
    [Lua.LuaExport] public byte rideID;
    [Lua.LuaExport] public bool rideIDSpecified;
    [Lua.LuaExport] public byte wingID;
    [Lua.LuaExport] public bool wingIDSpecified;
    [Lua.LuaExport] public byte pkState;
    [Lua.LuaExport] public bool pkStateSpecified;
    [Lua.LuaExport] public short pkValue;
    [Lua.LuaExport] public bool pkValueSpecified;
    /// <summary>
    /// Null is possible whether or not the flag is set: with the flag it is the carried value,
    /// without it there is no news of the name.
    /// </summary>
    [Lua.LuaExport] public string? bangpaiName;
    [Lua.LuaExport] public bool bangpaiNameSpecified;
    [Lua.LuaExport] public string? teamName;
    [Lua.LuaExport] public bool teamNameSpecified;
    [Lua.LuaExport] public float moveSpeed;
    [Lua.LuaExport] public bool moveSpeedSpecified;
    [Lua.LuaExport] public byte camp;
    [Lua.LuaExport] public bool campSpecified;
    [Lua.LuaExport] public byte shenFaID;
    [Lua.LuaExport] public bool shenFaIDSpecified;
    [Lua.LuaExport] public byte lingYuID;
    [Lua.LuaExport] public bool lingYuIDSpecified;
    [Lua.LuaExport] public byte fourGodKey;
    [Lua.LuaExport] public bool fourGodKeySpecified;
    [Lua.LuaExport] public byte realm;
    [Lua.LuaExport] public bool realmSpecified;
    [Lua.LuaExport] public bool weaponWaken;
    [Lua.LuaExport] public bool weaponWakenSpecified;
    [Lua.LuaExport] public string? spouseName;
    [Lua.LuaExport] public bool spouseNameSpecified;
    [Lua.LuaExport] public byte ringType;
    [Lua.LuaExport] public bool ringTypeSpecified;
    [Lua.LuaExport] public byte weddingStatus;
    [Lua.LuaExport] public bool weddingStatusSpecified;
    [Lua.LuaExport] public byte modelChangeID;
    [Lua.LuaExport] public bool modelChangeIDSpecified;
    [Lua.LuaExport] public byte vip;
    [Lua.LuaExport] public bool vipSpecified;
    /// <summary>
    /// The next three values, bPkState, bDazuo and receiveTime, have no flag either, and the first
    /// two are signed, from -128 to 127.
    /// </summary>
    [Lua.LuaExport] public sbyte bPkState;
    [Lua.LuaExport] public sbyte bDazuo;
    [Lua.LuaExport] public float receiveTime;
    [Lua.LuaExport] public byte faBaoID;
    [Lua.LuaExport] public bool faBaoIDSpecified;
    [Lua.LuaExport] public byte petID;
    [Lua.LuaExport] public bool petIDSpecified;
    [Lua.LuaExport] public byte xianTiID;
    [Lua.LuaExport] public bool xianTiIDSpecified;
    [Lua.LuaExport] public byte flyPetID;
    [Lua.LuaExport] public bool flyPetIDSpecified;
    [Lua.LuaExport] public byte shenYuKey;
    [Lua.LuaExport] public bool shenYuKeySpecified;
    [Lua.LuaExport] public bool bModel;
    /// <summary>
    /// Belongs to bModel although its name drops the "b", so code that builds flag names from value
    /// names must treat this pair separately.
    /// </summary>
    [Lua.LuaExport] public bool modelSpecified;
    [Lua.LuaExport] public byte zhenying;
    [Lua.LuaExport] public bool zhenyingSpecified;
    [Lua.LuaExport] public string? jieyiName;
    [Lua.LuaExport] public bool jieyiNameSpecified;
    [Lua.LuaExport] public byte guanzhi;
    [Lua.LuaExport] public bool guanzhiSpecified;
}
