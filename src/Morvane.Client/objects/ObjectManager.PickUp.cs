using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Physics;
using Morvane.Hud;

namespace Morvane.Objects;

/// <summary>The automatic pick-up: every period, asks the server for the nearest ground items around the main player.</summary>
public sealed partial class ObjectManager
{
    private readonly List<Collider> itemsInReach = [];

    /// <summary>Run only as the repeating call <see cref="ReqItemCall"/>.</summary>
    public void ReqItem()
    {
        var self = mainPlayerData.mySelf;
        if (!self.Exists() || mainPlayerData.baseData.showData.weddingStatus != 0 || itemDic.Count == 0)
        {
            return;
        }

        Physics.OverlapSphere(GetMainPlayerPos(), searchItemRadius, itemsInReach, 1 << GameLayers.Layer(GameLayers.Item));
        reqItemUids.Clear();

        // At least one item is asked for, whatever the configured count.
        var most = Math.Max(getItemCount, 1);
        foreach (var collider in itemsInReach)
        {
            if (!collider.Entity.ActiveInHierarchy || collider.Entity.GetComponent<Item>() is not { } item)
            {
                continue;
            }

            reqItemUids.Add(item.uid);
            if (reqItemUids.Count >= most)
            {
                break;
            }
        }

        itemsInReach.Clear();
        if (reqItemUids.Count > 0)
        {
            LuaHelper.GetNetManager()?.SendGetItem(reqItemUids);
        }
    }
}
