using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Rendering;

namespace Morvane.Hud;

/// <summary>
/// Identity and HP of a character or object that the registry or the spawner puts in the scene, on its root.
/// Builders write the fields after adding the component; the head bar, the action controllers and the state hooks
/// read them.
/// </summary>
[Lua.LuaExport]
public partial class Unit : Component, IUnitHealth
{
    [Lua.LuaExport] public long uid;
    [Lua.LuaExport] public byte sex;
    [Lua.LuaExport] public byte job;
    [Lua.LuaExport] public EnumType.ObjectType objectType;
    [Lua.LuaExport] public EnumType.GroupType groupType;
    [Lua.LuaExport] public long hp;
    [Lua.LuaExport] public long hpMax;

    /// <summary>Configuration row of monsters and NPCs; for players 1 alone, 0 as a companion.</summary>
    [Lua.LuaExport] public int tempID;
    [Lua.LuaExport] public int modelID;
    [Lua.LuaExport] public byte titleID;
    [Lua.LuaExport] public byte vip;
    [Lua.LuaExport] public string name = "";
    [Lua.LuaExport] public byte camp;
    [Lua.LuaExport] public float moveSpeed;

    /// <summary>Non-zero: hits do not play the hit reaction.</summary>
    [Lua.LuaExport] public int endure;
    [Lua.LuaExport] public float headOffset = 1;

    /// <summary>The unit's head bar; kept when the bar is released, so that a later one can replace it.</summary>
    public HeadInfo? headInfo;

    /// <summary>Cached for the rim-light flash.</summary>
    public SkinnedMeshRenderer? renderer;

    /// <summary>Looked up on the same object when the unit first runs.</summary>
    public BlobShadow? blobShadow;

    /// <summary>The renderer's shader saved before the first flash.</summary>
    public string? originalShader;

    public AnimatorController? aniCtrl;

    /// <summary>Seeded from the clock when the unit first runs; draws the shares of split hits.</summary>
    public Random? rd;

    /// <summary>Hit effect object that the builder attaches; shown on every hit that has a skill.</summary>
    public Entity? hitFx;

    /// <summary>The unit currently owns a registered head bar.</summary>
    public bool bInitHeadInfo;

    long IUnitHealth.hp => hp;
}

/// <summary>The main player, other players and companions; the fields mirror the player's show data.</summary>
[Lua.LuaExport]
public partial class Player : Unit
{
    [Lua.LuaExport] public byte weaponID;
    [Lua.LuaExport] public byte clothesID = 1;
    [Lua.LuaExport] public byte rideID;
    [Lua.LuaExport] public byte wingID;
    [Lua.LuaExport] public byte pkState;
    [Lua.LuaExport] public short pkValue;
    [Lua.LuaExport] public byte rideLevel = 1;
    [Lua.LuaExport] public byte shenFaID;
    [Lua.LuaExport] public byte lingYuID;
    [Lua.LuaExport] public byte xianTiID;
    [Lua.LuaExport] public byte modelChangeID;
    [Lua.LuaExport] public byte fourGodKey;
    [Lua.LuaExport] public byte realm;
    [Lua.LuaExport] public string spouseName = "";
    [Lua.LuaExport] public byte ringType;
    [Lua.LuaExport] public string bangpaiName = "";
    [Lua.LuaExport] public string teamName = "";
    [Lua.LuaExport] public byte faBaoID;
    [Lua.LuaExport] public byte petID;
    [Lua.LuaExport] public byte flyPetID;
    [Lua.LuaExport] public byte shenYuKey;

    /// <summary>A UI model preview: never gets a head bar.</summary>
    [Lua.LuaExport] public bool bModel;
    [Lua.LuaExport] public byte zhenying;
    [Lua.LuaExport] public string jieyiName = "";
    [Lua.LuaExport] public byte guanzhi;

    /// <summary>The shield effect object, or none.</summary>
    public Entity? hudunObj;
}

/// <summary>Monsters, bosses, building monsters, fight NPCs and the like.</summary>
[Lua.LuaExport]
public partial class Monster : Unit
{
    /// <summary>Selects the name colour of the head bar.</summary>
    [Lua.LuaExport] public int threat_type;
}

[Lua.LuaExport]
public partial class Pet : Unit;

/// <summary>Static NPCs, collectables and portals placed by the spawner.</summary>
[Lua.LuaExport]
public partial class Npc : Unit;

[Lua.LuaExport]
public partial class Item : Unit;
