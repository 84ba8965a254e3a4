using Morvane.Core;

namespace Morvane.Objects;

/// <summary>
/// The registry of every object the server reports in view, the main player's record, the build queues and the
/// five kind roots. Its behaviour is split by concern over the other ObjectManager files.
/// </summary>
[Lua.LuaExport]
public sealed partial class ObjectManager : Core.Manager
{
    /// <summary>One buff effect instance in the scene; its <c>EffectDelayHide</c> carries the owner uid.</summary>
    public struct BuffData
    {
        public int buffID;
        public Entity? obj;
    }

    public readonly Dictionary<long, Entity> playerDic = [];
    public readonly Dictionary<long, Entity> monsterDic = [];
    public readonly Dictionary<long, Entity> itemDic = [];
    public readonly Dictionary<long, E_PlayerData> playerDataDic = [];
    public readonly Dictionary<long, Entity> petDic = [];
    public readonly Dictionary<long, Entity> flyPetDic = [];
    public readonly List<E_BuffData> preBuffDataList = [];
    public readonly Dictionary<long, E_ObjectMoveData> preObjectMoveDataDic = [];
    public readonly List<long> preLeaveObjectList = [];
    public readonly UidQueue<E_PlayerData> playerDataList = new(static d => d.showData.uid);
    public readonly UidQueue<E_MonsterData> monsterDataList = new(static d => d.uid);
    public readonly UidQueue<E_ItemData> itemDataList = new(static d => d.uid);
    public readonly List<BuffData> buffList = [];
    public readonly List<long> reqItemUids = [];
    public readonly List<long> showPlayerModelList = [];

    public bool bCanLoadModel;
    public bool bLoadMonster;
    public bool bLoadPlayer;
    public bool bLoadItem;

    public Entity? mainPlayerPoint;
    public Entity? playerPoint;
    public Entity? monsterPoint;
    public Entity? itemPoint;
    public Entity? magicPoint;

    public int showDistance = 10;
    public int maxShowCount = 6;

    /// <summary>Players counted by the last budget pass; written for the record, read by nothing.</summary>
    public int curShowCount;

    public int searchItemRadius;
    public int getItemCount;
    public float reqItemInterval;

    /// <summary>The one target ring, moved from target to target once loaded.</summary>
    public Entity? targetEffectObj;

    /// <summary>The ring's asset is on its way; a selection meanwhile only names the target it will go to.</summary>
    private bool ringRequested;

    /// <summary>Where the ring goes when its asset arrives: the latest selection.</summary>
    private Entity? ringTarget;

    /// <summary>The collect or meditation play that waits for the main player to stand idle.</summary>
    private TaskHandle? delayPlayTask;
}
