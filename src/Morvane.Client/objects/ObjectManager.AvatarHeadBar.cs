using Morvane.Hud;

namespace Morvane.Objects;

/// <summary>What the show data says of a player's name colour, camp, faction and name.</summary>
public sealed partial class ObjectManager
{
    /// <summary>PK values in this range, both ends included, make a red name.</summary>
    public const int RedNameMin = 1;
    public const int RedNameMax = 80;

    public static readonly Colour RedName = new(1, 0, 0, 1);
    public static readonly Colour OwnName = new(0, 1, 0, 1);
    public static readonly Colour OtherName = new(63 / 255f, 192 / 255f, 246 / 255f, 1);

    public void SetPlayerPk(long uid, short pkValue) => HeadInfoMgr.Instance.SetNameColor(uid, NameColour(uid, pkValue));

    internal Colour NameColour(long uid, short pkValue) =>
        pkValue is >= RedNameMin and <= RedNameMax ? RedName : IsMainPlayer(uid) ? OwnName : OtherName;

    [Lua.LuaExport]
    public void SetPlayerCamp(long uid, byte camp)
    {
        if (ShownPlayer(uid) is { } player)
        {
            player.camp = camp;
            player.SetPlayerTag();
        }
    }

    [Lua.LuaExport]
    public void SetPlayerZhenYing(long uid, byte zhenying)
    {
        if (ShownPlayer(uid) is { } player)
        {
            player.zhenying = zhenying;
            player.SetPlayerTag();
        }
    }

    [Lua.LuaExport]
    public void SetPlayerName(long uid, string name)
    {
        if (playerDic.TryGetValue(uid, out var root) && root.Exists() && root.ActiveSelf && root.GetComponent<Unit>() is { } unit)
        {
            unit.name = name;
            HeadInfoMgr.Instance.SetName(uid, name);
        }
    }

    /// <summary>The player component of a registered root that is shown, or none.</summary>
    private Player? ShownPlayer(long uid) =>
        playerDic.TryGetValue(uid, out var root) && root.Exists() && root.ActiveSelf ? root.GetComponent<Player>() : null;
}
