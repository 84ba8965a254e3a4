using Morvane.Core;
namespace Morvane.Objects;

/// <summary>The main player's record as the enter-scene and damage messages set it, and the list of uids to destroy.</summary>
public sealed partial class ObjectManager
{
    public readonly MainPlayerData mainPlayerData = new();

    /// <summary>Uids of monsters and items whose roots go at the next clean-up instead of being kept hidden.</summary>
    public readonly List<long> objectDestoryList = [];

    [Lua.LuaExport]
    public MainPlayerData GetMainPlayerData() => mainPlayerData;

    [Lua.LuaExport]
    public bool IsMainPlayer(long uid) => uid == mainPlayerData.baseData.showData.uid;

    public void SetMainPlayerPos(Vector3 position)
    {
        var data = mainPlayerData.baseData;
        data.posX = position.X;
        data.posY = position.Y;
        data.posZ = position.Z;
    }

    public void SetMainPlayerAngle(float angle) => mainPlayerData.baseData.angle = angle;

    public void SetMainPlayerMainData(long uid, byte sex, byte job, string name, int level)
    {
        var data = mainPlayerData.baseData;
        data.showData.uid = uid;
        data.sex = sex;
        data.job = job;
        mainPlayerData.name = name;
        mainPlayerData.level = level;
    }

    public void SetMainPlayerShowData(E_PlayerShowData showData) => mainPlayerData.baseData.showData = showData;

    public void SetMainPlayerBuffData(List<E_BuffData> list) => mainPlayerData.baseData.buffDataList = list;

    public void SetMainPlayerHp(long hp) => mainPlayerData.baseData.showData.hp = hp;

    [Lua.LuaExport]
    public long GetMainPlayerHp() => mainPlayerData.baseData.showData.hp;

    [Lua.LuaExport]
    public long GetMainPlayerHpMax() => mainPlayerData.baseData.showData.hpMax;

    public void AddObjectDestoryList(long uid)
    {
        if (!objectDestoryList.Contains(uid))
        {
            objectDestoryList.Add(uid);
        }
    }

    public void RemoveObjectDestoryList(long uid) => objectDestoryList.Remove(uid);
}
