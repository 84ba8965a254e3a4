/*
 * Drives the object registry through server messages and client events on an ObjectWorld, and
 * reads back its queues, dictionaries, roots and timers. Before a scene is entered, arrivals and
 * moves are only stored; entering makes the kind roots and starts the timers. A full change clears
 * all of that until the next entry, while the in-place switch keeps the roots and the players.
 * Broadcasts take effect at once, but destroyed objects are gone only after a step, so the tests
 * step the world before they ask whether an object still exists.
 */
using Morvane.Client.Tests.Net;
using Morvane.Core;
using Morvane.Net.Scene;
using Morvane.Objects;

namespace Morvane.Client.Tests.Objects;

/// <summary>The registry's event table and its life across scene entries and changes.</summary>
public sealed class RegistryLifecycleTests : IDisposable
{
    private readonly ObjectWorld w = new();

    public void Dispose() => w.Dispose();

    private ObjectManager Objects => w.Objects;

    private static Position P(float x, float y, float z) => new() { posX = x, posY = y, posZ = z };

    /// <summary>
    /// The uid is set in the record and again in its show data, so both agree whichever of them a
    /// handler reads.
    /// </summary>
    private static ScenePlayerData Player(long uid) => new()
    {
        uid = uid,
        name = "p" + uid,
        job = 1,
        sex = 1,
        pos = P(1, 0, 1),
        playerShowData = new ScenePlayerShowData { uid = uid, hp = 50, hpMax = 100 },
    };

    /// <summary>The dispatcher's own messages reach every handler with the argument types it registered.</summary>
    private void DispatchEveryKind()
    {
        // The arrivals go first so that the later messages about 21, 31 and 41 name uids already
        // announced, and the leave messages come after everything that refers to them.
        Received.Dispatch(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, new SCObjectEnterScope
        {
            playerDataList = { Player(21) },
            monsterDataList = { new SceneMonsterData { uid = 31, tempID = 3001, curPos = P(0, 0, 0), hp = 5, hpMax = 10 } },
            itemDataList = { new SceneItemData { uid = 41, itemId = 4001, itemNum = 1, curPos = P(0, 0, 0) } },
        });
        // Uid 77 is never announced, so this move finds no object and has to wait in
        // preObjectMoveDataDic, where the test reads its angle of 10.
        Received.Dispatch(MessageType.SC_OBJECT_MOVE_TYPE, new SCObjectMove { moveData = new ObjectMoveData { uid = 77, pos = P(2, 0, 2), angle = 10 } });
        Received.Dispatch(MessageType.SC_OBJECT_DAMAGE_TYPE, new SCObjectDamage { objectDamageList = { new ObjectDamage { uid = 21, objecType = 100, hp = 7 } } });
        Received.Dispatch(MessageType.SC_PLAYER_RELIVE_TYPE, new SCPlayerRelive { reliveData = new ObjectReliveData { uid = 21, pos = P(0, 0, 0), hp = 9 } });
        Received.Dispatch(MessageType.SC_OBJECT_FIXED_POSITION_TYPE, new SCObjectFixPosition { uid = 21, pos = P(0, 0, 0) });
        Received.Dispatch(MessageType.SC_MONSTER_CAMP_CHANGED_TYPE, new SCMonsterCampChanged { uid = 31, enemy = true });
        Received.Dispatch(MessageType.SC_ITEM_OWNER_CHANGED_TYPE, new SCItemOwnerChanged { itemId = 41, state = true });
        Received.Dispatch(MessageType.SC_OBJECT_EXIT_SCOPE_TYPE, new SCObjectExitScope
        {
            exitObjectList = { new ExitObject { uid = 31, objecType = 1 }, new ExitObject { uid = 41, objecType = 98 } },
        });
        Received.Dispatch(MessageType.SC_EXIT_SCENE_TYPE, new SCExitScene { playerId = 21 });
        // These three come from the client and not from a server message; they cover handlers with
        // no argument, with a bool and with an Entity.
        Messenger.Broadcast(EventName.E_AutoFightEnd);
        Messenger.Broadcast(EventName.E_MainPlayerRide, true);
        Messenger.Broadcast(EventName.E_ChangeTarget, new Entity("nothing"));
    }

    [Fact]
    public void The_event_table_is_heard_while_the_manager_lives_and_let_go_when_it_is_destroyed()
    {
        // Before the scene is entered, arrivals queue and moves wait; a removal forgets the player's record.
        DispatchEveryKind();
        Assert.Equal(0, Objects.playerDataList.Count);
        Assert.False(Objects.playerDataDic.ContainsKey(21));
        Assert.Equal(0, Objects.monsterDataList.Count);
        Assert.Equal(0, Objects.itemDataList.Count);
        // Leaves are kept in the order they came: 31 and 41 from the scope message, then 21 from
        // the scene exit.
        Assert.Equal([31L, 41L, 21L], Objects.preLeaveObjectList);
        Assert.Equal(10f, Objects.preObjectMoveDataDic[77].angle);

        // Shows that an arrival alone does stay queued while the manager lives, so the absence of
        // 23 below can only come from the destroyed manager no longer listening.
        Received.Dispatch(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, new SCObjectEnterScope { playerDataList = { Player(22) } });
        Assert.Equal(1, Objects.playerDataList.Count);

        // Destroyed immediately, since a destruction put off to the end of the frame would leave
        // the listeners in place for the dispatch on the next line.
        EngineObject.DestroyImmediate(Objects);
        Received.Dispatch(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, new SCObjectEnterScope { playerDataList = { Player(23) } });
        Assert.False(Objects.playerDataDic.ContainsKey(23));

        // Every kind still dispatches without a listener of another shape left behind.
        DispatchEveryKind();
        Assert.DoesNotContain(w.World.Run.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Entering_makes_the_kind_roots_reads_the_constants_and_starts_each_timer_once()
    {
        w.EnterScene();
        var names = new[] { Objects.mainPlayerPoint, Objects.playerPoint, Objects.monsterPoint, Objects.itemPoint, Objects.magicPoint }
            .Select(e => e!.Name);
        Assert.Equal(["MainPlayerPoint", "PlayerPoint", "MonsterPoint", "ItemPoint", "MagicPoint"], names);
        Assert.True(Objects.bCanLoadModel);
        Assert.Equal((3, 5, 1f), (Objects.searchItemRadius, Objects.getItemCount, Objects.reqItemInterval));
        // IsInvoking tells that a call is pending but not how many, so the number of copies is
        // checked separately at the end.
        Assert.True(Objects.IsInvoking(ObjectManager.ReqItemCall));
        Assert.True(Objects.IsInvoking(ObjectManager.HideSomethingCall));
        Assert.True(Objects.IsInvoking(ObjectManager.LoadModelCall));

        // A second entry without a change keeps the same roots and adds no second copy of any timer.
        // Other listeners of the entry keep timers of their own, so the registry's are counted by cancelling them.
        var point = Objects.playerPoint;
        w.EnterScene();
        Assert.Same(point, Objects.playerPoint);
        var pending = w.World.Runtime.DelayedCalls.Count;
        Objects.CancelInvoke(ObjectManager.ReqItemCall);
        Objects.CancelInvoke(ObjectManager.HideSomethingCall);
        Objects.CancelInvoke(ObjectManager.LoadModelCall);
        // Cancelling by name takes away each pending copy of that call, so a timer doubled by the
        // second entry would make the difference 4 instead of 3.
        Assert.Equal(3, pending - w.World.Runtime.DelayedCalls.Count);
    }

    [Fact]
    public void A_scene_change_clears_everything_and_stops_loading_until_the_next_entry()
    {
        w.EnterScene();
        w.MainPlayer();
        Messenger.Broadcast(EventName.E_AddPlayer, ObjectWorld.PlayerRecord(21));
        // Player 21 becomes an object while 22 stays a queued record, so the change has both an
        // entry in playerDic and one in playerDataList to clear.
        var root = w.BuildPlayer(21);
        Messenger.Broadcast(EventName.E_AddPlayer, ObjectWorld.PlayerRecord(22));
        Objects.AddObjectDestoryList(5);
        // The target, the model change, the effect and the loading flag get values other than
        // their defaults, because a reset could not be seen otherwise.
        Objects.mainPlayerData.selectUid = 21;
        Objects.mainPlayerData.baseData.showData.modelChangeID = 3;
        var fx = new Entity("fx");
        Objects.mainPlayerData.shengjiFx = fx;
        Objects.bLoadPlayer = true;
        // Held here because the registry's own reference is null after the change, and the old
        // root must still be asked whether it exists.
        var points = Objects.playerPoint!;

        Messenger.Broadcast(EventName.E_ChangeScene, 2);
        Assert.False(Objects.bCanLoadModel || Objects.bLoadPlayer);
        Assert.Empty(Objects.playerDic);
        Assert.Empty(Objects.playerDataDic);
        Assert.Empty(Objects.showPlayerModelList);
        Assert.Empty(Objects.objectDestoryList);
        Assert.Equal(0, Objects.playerDataList.Count);
        Assert.Equal((0L, (byte)0), (Objects.mainPlayerData.selectUid, Objects.mainPlayerData.baseData.showData.modelChangeID));
        Assert.Null(Objects.mainPlayerData.shengjiFx);
        Assert.Null(Objects.playerPoint);
        Assert.False(Objects.IsInvoking(ObjectManager.LoadModelCall) || Objects.IsInvoking(ObjectManager.ReqItemCall));
        // The clearing stops short of the main player's identity: its own uid survives the change,
        // though the target and the model change are reset.
        Assert.Equal(ObjectWorld.Own, Objects.mainPlayerData.baseData.showData.uid);
        // Destruction completes with the step, so asking for the old root, the player and the
        // effect before it could still find them.
        w.World.Run.Step();
        Assert.False(points.Exists() || root.Exists() || fx.Exists());

        // Until the next entry a move for a uid without an object is kept, the last one alone.
        Messenger.Broadcast(EventName.E_ReceiveObjectMove, new E_ObjectMoveData { uid = 9, posX = 1 });
        Messenger.Broadcast(EventName.E_ReceiveObjectMove, new E_ObjectMoveData { uid = 9, posX = 2 });
        Assert.Equal(2f, Objects.preObjectMoveDataDic[9].posX);
        w.EnterScene();
        // After the entry, a move for a uid without an object is no longer stored, in contrast to
        // uid 9 above.
        Messenger.Broadcast(EventName.E_ReceiveObjectMove, new E_ObjectMoveData { uid = 10, posX = 1 });
        Assert.False(Objects.preObjectMoveDataDic.ContainsKey(10));
        Assert.True(Objects.playerPoint.Exists());
    }

    [Fact]
    public void The_in_place_switch_hides_other_players_drops_monsters_and_items_and_keeps_the_companion()
    {
        w.EnterScene();
        w.MainPlayer();
        Messenger.Broadcast(EventName.E_AddPlayer, ObjectWorld.PlayerRecord(21));
        var other = w.BuildPlayer(21);
        Messenger.Broadcast(EventName.E_AddPlayer, ObjectWorld.PlayerRecord(22, owner: ObjectWorld.Own));
        var companion = w.BuildPlayer(22);
        // Player 22 is owned by the main player and is its registered companion; that sets it
        // apart from 21, which the switch hides.
        Objects.mainPlayerData.lingtongUid = 22;
        var monster = w.Monster(31, 30, EnumType.ObjectType.MONSTER, active: true);
        var item = w.Item(41, 900, active: true);
        // Player 23 is never built, so it can show that the queue survives. The loading flags set
        // next imitate builds in flight, which the switch has to release.
        Messenger.Broadcast(EventName.E_AddPlayer, ObjectWorld.PlayerRecord(23));
        (Objects.bLoadMonster, Objects.bLoadPlayer, Objects.bLoadItem) = (true, true, true);

        ObjectWorld.Script("O:HideObjectInAddScene()");
        Assert.False(other.ActiveSelf);
        Assert.True(companion.ActiveSelf);
        Assert.True(Objects.mainPlayerData.mySelf!.ActiveSelf);
        // Hidden is not removed: 21 keeps its entry and its object, whereas monsters and items
        // lose theirs.
        Assert.Equal([21L, 22L, ObjectWorld.Own], Objects.playerDic.Keys.Order());
        Assert.Empty(Objects.monsterDic);
        Assert.Empty(Objects.itemDic);
        Assert.False(Objects.bLoadMonster || Objects.bLoadPlayer || Objects.bLoadItem);
        // Unlike a full change, the switch leaves loading allowed and its timer running, so the
        // queued 23 can still be built.
        Assert.True(Objects.bCanLoadModel);
        Assert.True(Objects.playerDataList.Contains(23));
        Assert.True(Objects.IsInvoking(ObjectManager.LoadModelCall));
        w.World.Run.Step();
        Assert.False(monster.Exists() || item.Exists());
        Assert.True(other.Exists());
    }
}
