using Morvane.Client.Tests.Net;
using Morvane.Client.Tests.World;
using Morvane.Core;
using Morvane.Hud;
using Morvane.Net.Scene;
using Morvane.Objects;
using WorldSettings = Morvane.Sample.Server.WorldSettings;

namespace Morvane.Client.Tests.Objects;

/// <summary>The registry on the real road: login, a full scene change and an in-place switch, against the sample server.</summary>
public sealed class SceneRoadTests : IDisposable
{
    // Maps without wanderers or monsters, so that what is queued is what the test sends.
    private readonly SceneRoad road = new(settings: new WorldSettings { Inhabited = false });

    public void Dispose() => road.Dispose();

    private static ObjectManager Objects => LuaHelper.GetObjectManager()!;

    private static Entity Monster(long uid)
    {
        var root = new Entity("monster_" + uid);
        root.Transform.SetParent(Objects.monsterPoint!.Transform);
        root.AddComponent<Monster>().uid = uid;
        Objects.monsterDic[uid] = root;
        return root;
    }

    [Fact]
    public void Each_map_gets_fresh_kind_roots_and_one_set_of_timers_and_an_in_place_switch_keeps_them()
    {
        road.LogIn();
        Assert.True(Objects.bCanLoadModel);
        // Map 1 is entered at its entry.
        Assert.Equal(new Vector3(0, 0, -6), Objects.GetMainPlayerData().pos);
        var meadow = Objects.playerPoint!;
        var monster = Monster(31);
        Assert.True(Objects.IsInvoking(ObjectManager.LoadModelCall));

        // The cave shares the meadow's scene: monsters go, the roots and timers stay.
        road.World.StepUntil(() => road.Scene("map_meadow_cave") is { IsLoaded: true }, "the additive part");
        road.World.Run.Step();

        // A player build in flight holds the arrival in the queue until the switch.
        Objects.bLoadPlayer = true;
        Received.Dispatch(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, new SCObjectEnterScope
        {
            playerDataList =
            {
                new ScenePlayerData
                {
                    uid = 21, name = "p", job = 1, sex = 1, pos = new Position(),
                    playerShowData = new ScenePlayerShowData { uid = 21, hp = 5, hpMax = 5 },
                },
            },
        });
        LuaHelper.GetNetManager()!.SendChangeScene(3);
        road.World.StepUntil(() => Morvane.World.SceneManager.sceneID == 3, "the switch to the cave");
        road.World.Run.Step();
        Assert.False(monster.Exists());
        Assert.Empty(Objects.monsterDic);
        Assert.Same(meadow, Objects.playerPoint);
        Assert.True(Objects.bCanLoadModel);

        // The switch keeps the queued player and frees the kinds, so it is still queued or now being built.
        Assert.True(Objects.playerDataList.Contains(21) || Objects.playerDic.ContainsKey(21), "player 21 was dropped");

        // Map 2 is a full change: everything goes, and the new map has new roots and the same timers, once each.
        road.Events.Clear();
        LuaHelper.GetNetManager()!.SendChangeScene(2);
        road.World.StepUntil(() => road.Count("E_EnterScene") == 1, "map 2 entered");
        Assert.False(meadow.Exists());
        Assert.True(Objects.playerPoint.Exists());
        Assert.Equal(0, Objects.playerDataList.Count);
        Assert.True(Objects.IsInvoking(ObjectManager.ReqItemCall) && Objects.IsInvoking(ObjectManager.HideSomethingCall));

        // Other parts of the client keep timers of their own, so the registry's are counted by cancelling them.
        var pending = road.World.Runtime.DelayedCalls.Count;
        Objects.CancelInvoke(ObjectManager.ReqItemCall);
        Objects.CancelInvoke(ObjectManager.HideSomethingCall);
        Objects.CancelInvoke(ObjectManager.LoadModelCall);
        Assert.Equal(3, pending - road.World.Runtime.DelayedCalls.Count);
    }
}
