/*
 * Broadcasts the messages a server would send and checks what the object manager's queues,
 * dictionaries and entities hold afterwards. xUnit makes a new instance for each test, so the
 * constructor enters a scene with a main player before the test body runs, and Dispose releases
 * that world. Arrive sends a record to the manager, and for an unknown uid the record waits in a
 * queue until w.BuildPlayer turns it into a root. Tests therefore call Arrive before BuildPlayer,
 * and a later Leave and Arrive work on the root that already exists.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Hud;
using Morvane.Objects;
using Morvane.World;

namespace Morvane.Client.Tests.Objects;

/// <summary>Players arriving, leaving, coming back and changing hp; the build queues; the model budget.</summary>
public sealed class ArrivalTests : IDisposable
{
    private readonly ObjectWorld w = new();

    public ArrivalTests()
    {
        w.EnterScene();
        w.MainPlayer();
    }

    public void Dispose() => w.Dispose();

    private ObjectManager Objects => w.Objects;

    private static void Arrive(E_PlayerData record) => Messenger.Broadcast(EventName.E_AddPlayer, record);

    private static void Leave(long uid) => Messenger.Broadcast(EventName.E_LeavePlayer, uid);

    [Fact]
    public void The_queue_builds_a_uid_once_from_its_latest_record_and_never_one_that_left()
    {
        // Uid 21 arrives twice with 22 in between. The count of 2 and the head named "latest" show
        // that the second record replaces the first in its old place instead of going to the back.
        Arrive(ObjectWorld.PlayerRecord(21, name: "first"));
        Arrive(ObjectWorld.PlayerRecord(22));
        Arrive(ObjectWorld.PlayerRecord(21, name: "latest"));
        Assert.Equal(2, Objects.playerDataList.Count);
        // Taking the head out leaves 22 as the sole entry, so the departure that follows must
        // bring the count to zero.
        Assert.True(Objects.playerDataList.TryDequeue(out var head));
        Assert.Equal((21L, "latest"), (head.showData.uid, head.name));

        Leave(22);
        Assert.Equal(0, Objects.playerDataList.Count);
        // While building is allowed, dropping the queued record is enough and the uid isn't
        // remembered as departed.
        Assert.Empty(Objects.preLeaveObjectList);

        Messenger.Broadcast(EventName.E_AddMonster, new E_MonsterData { uid = 31, tempID = 3003, hp = 1 });
        Messenger.Broadcast(EventName.E_AddMonster, new E_MonsterData { uid = 31, tempID = 3003, hp = 2 });
        Messenger.Broadcast(EventName.E_AddItem, new E_ItemData { uid = 41, tempID = 4001 });
        // Tuple elements are evaluated from left to right, so the count of 1 is read before
        // Dequeue removes the record, whose hp of 2 shows that the later one was kept.
        Assert.Equal((1, 2L), (Objects.monsterDataList.Count, Objects.monsterDataList.Dequeue().hp));
        Messenger.Broadcast(EventName.E_LeaveItem, 41L);
        Assert.Equal(0, Objects.itemDataList.Count);

        // While nothing may be built a departure is remembered as well, and a return takes it back.
        Messenger.Broadcast(EventName.E_ChangeScene, 2);
        Arrive(ObjectWorld.PlayerRecord(23));
        Leave(23);
        Assert.Equal([23L], Objects.preLeaveObjectList);
        Arrive(ObjectWorld.PlayerRecord(23));
        Assert.Empty(Objects.preLeaveObjectList);
        Assert.True(Objects.playerDataList.Contains(23));
    }

    [Fact]
    public void The_main_players_own_uid_changes_nothing()
    {
        // The reference is kept so that Assert.Same can tell an untouched record from a
        // replacement with the same uid.
        var record = Objects.mainPlayerData.baseData;
        Arrive(ObjectWorld.PlayerRecord(ObjectWorld.Own, name: "impostor"));
        Assert.Same(record, Objects.playerDataDic[ObjectWorld.Own]);
        Assert.Equal(0, Objects.playerDataList.Count);
        Leave(ObjectWorld.Own);
        Assert.True(Objects.mainPlayerData.mySelf!.ActiveSelf);
    }

    [Fact]
    public void A_player_that_leaves_is_hidden_and_kept_and_shown_again_in_place_when_it_returns()
    {
        Arrive(ObjectWorld.PlayerRecord(21));
        var root = w.BuildPlayer(21);
        var pet = new Entity("pet");
        // The pet is registered by hand, since no pet is loaded here; the departure has to reach
        // it through its owner's uid.
        Objects.petDic[21] = pet;
        var transformed = new Entity(ObjectManager.ChangeModelName);
        // A child with this name and a non-zero modelChangeID make the player look transformed at
        // the moment it leaves.
        transformed.Transform.SetParent(root.Transform, false);
        root.GetComponent<Player>()!.modelChangeID = 4;

        Leave(21);
        // ActiveSelf ignores the parents, so the transformation model must have been switched off
        // itself and not merely be hidden along with the root.
        Assert.False(root.ActiveSelf || pet.ActiveSelf || transformed.ActiveSelf);
        Assert.Equal(255, root.GetComponent<Player>()!.modelChangeID);
        Assert.Empty(Objects.showPlayerModelList);
        // The root stays registered while hidden, which is what lets a return reuse it; its model
        // slot has already been given up.
        Assert.Same(root, Objects.GetPlayer(21));
        Assert.Equal(Vector3.Zero, Objects.GetPlayerPos(21));

        var back = ObjectWorld.PlayerRecord(21, new Vector3(4, 0, 3));
        back.angle = 90;
        back.showData.petID = 2;
        // No BuildPlayer follows: the return itself has to show the root, move and turn it, bring
        // back the pet and take a slot again.
        Arrive(back);
        Assert.True(root.ActiveSelf && pet.ActiveSelf);
        Assert.Equal(new Vector3(4, 0, 3), Objects.GetPlayerPos(21));
        Assert.Equal(90f, root.Transform.EulerAngles.Y, 3);
        Assert.Equal([21L], Objects.showPlayerModelList);
        // A return to an existing root bypasses the build queue, which would otherwise build a
        // second root for the uid.
        Assert.Equal(0, Objects.playerDataList.Count);
        Assert.Same(back, Objects.playerDataDic[21]);
    }

    [Fact]
    public void A_root_built_without_a_model_takes_a_slot_on_its_next_arrival_and_stays_the_same_root()
    {
        Arrive(ObjectWorld.PlayerRecord(21));
        var root = w.BuildPlayer(21, withModel: false);
        Leave(21);
        Arrive(ObjectWorld.PlayerRecord(21, new Vector3(2, 0, 0)));
        Assert.Same(root, Objects.GetPlayer(21));
        Assert.True(root.ActiveSelf);
        // The slot is taken by the return although the root has no model yet, and the empty queue
        // shows that no rebuild of the root was asked for.
        Assert.Equal([21L], Objects.showPlayerModelList);
        Assert.Equal(0, Objects.playerDataList.Count);
    }

    [Fact]
    public void Departures_put_away_the_buff_effects_the_uid_carries_and_no_others()
    {
        var silenced = new List<(bool On, long Uid)>();
        Messenger.AddListener<bool, ushort, long>(EventName.E_SkillSilence, (on, _, uid) => silenced.Add((on, uid)));
        // Registers a silencing buff effect carried by the given uid. bSilence is set before
        // SetHideTime, so the flag is in place when the timer starts.
        ObjectManager.BuffData Effect(long uid)
        {
            var fx = new Entity("buff_" + uid);
            var hide = fx.AddComponent<EffectDelayHide>();
            hide.bSilence = true;
            hide.SetHideTime(5, uid, 7, false);
            var buff = new ObjectManager.BuffData { buffID = 7, obj = fx };
            Objects.buffList.Add(buff);
            return buff;
        }

        var player = Effect(21);
        var monster = Effect(31);
        var other = Effect(32);
        // Drops whatever the setup broadcast, so that the list holds just what the departures
        // send.
        silenced.Clear();
        Leave(21);
        Messenger.Broadcast(EventName.E_LeaveMonster, 31L);
        Assert.False(player.obj!.ActiveSelf || monster.obj!.ActiveSelf);
        Assert.True(other.obj!.ActiveSelf);
        // Putting an effect away also lifts its silence: one false for the player and then one for
        // the monster, in the order they left.
        Assert.Equal([(false, 21L), (false, 31L)], silenced);
        // The effects are hidden, not removed, so the list still has its three entries.
        Assert.Equal(3, Objects.buffList.Count);
    }

    [Fact]
    public void A_full_budget_leaves_head_bars_but_hides_models_and_never_refuses_the_own_companion()
    {
        Objects.maxShowCount = 1;
        Arrive(ObjectWorld.PlayerRecord(21));
        w.BuildPlayer(21);
        Arrive(ObjectWorld.PlayerRecord(22));
        var second = w.BuildPlayer(22);
        Arrive(ObjectWorld.PlayerRecord(23, owner: ObjectWorld.Own));
        var companion = w.BuildPlayer(23);
        // Both built players are listed even with a budget of 1, while 23, owned by the main
        // player, is shown without an entry.
        Assert.Equal([21L, 22L], Objects.showPlayerModelList);

        Leave(22);
        Leave(23);
        // Uid 99, which has no root here, takes over the place of 21. The list then has one entry
        // against a budget of 1 and is full when 22 returns.
        Objects.showPlayerModelList.Remove(21);
        Objects.showPlayerModelList.Add(99);
        Arrive(ObjectWorld.PlayerRecord(22));
        Arrive(ObjectWorld.PlayerRecord(23, owner: ObjectWorld.Own));
        Assert.True(second.ActiveSelf);
        // The root stays on for its head bar while the model's own entity is off, hence the search
        // through inactive children.
        Assert.False(second.GetComponentInChildren<AnimatorController>(includeInactive: true)!.Entity.ActiveSelf);
        Assert.True(companion.GetComponentInChildren<AnimatorController>(includeInactive: true)!.Entity.ActiveInHierarchy);
        Assert.Equal([99L], Objects.showPlayerModelList);
    }

    [Fact]
    public void A_stored_show_level_of_zero_gives_no_budget()
    {
        // The setting has to be stored before the new manager starts, and the manager made by the
        // fixture can't show it because it already has its count.
        Engine.Storage.SettingsRuntimeExtensions.Settings(w.World.Runtime).SetInt(AppConst.AppPrefix + ObjectManager.MaxShowCountKey, 0);
        var fresh = new Entity("fresh").AddComponent<ObjectManager>();
        fresh.SetMainPlayerMainData(ObjectWorld.Own, 1, 1, "hero", 1);
        w.World.Run.Step();
        Assert.Equal(0, fresh.maxShowCount);
        Assert.True(fresh.IsShowPlayerModelFull(ObjectWorld.PlayerRecord(21)));
        // Even with no budget the main player's companion is let through, where the stranger above
        // is refused.
        Assert.False(fresh.IsShowPlayerModelFull(ObjectWorld.PlayerRecord(22, owner: ObjectWorld.Own)));
        EngineObject.DestroyImmediate(fresh.Entity);
        Assert.Equal(6, Objects.maxShowCount);
    }

    [Fact]
    public void In_a_wedding_the_couple_takes_no_slot_and_frees_none()
    {
        SceneManager.sceneType = EnumType.SceneType.MarryScene;
        var couple = ObjectWorld.PlayerRecord(21);
        couple.showData.weddingStatus = 2;
        Arrive(couple);
        w.BuildPlayer(21);
        Assert.Empty(Objects.showPlayerModelList);
        // The uid is put in by hand to test the other direction: were the departure to free a
        // slot, this entry would be gone.
        Objects.showPlayerModelList.Add(21);
        Leave(21);
        Assert.Equal([21L], Objects.showPlayerModelList);
    }

    [Fact]
    public void Revival_hp_damage_and_position_fixes_follow_the_server()
    {
        var reborn = new List<(long, long)>();
        Messenger.AddListener<long, long>(EventName.E_RebornObject, (uid, hp) => reborn.Add((uid, hp)));
        // Nobody has uid 77, so this revival must pass without a reborn event; the list below
        // holds the main player's alone.
        Messenger.Broadcast(EventName.E_ReceiveObjectRelive, new E_ObjectReliveData { uid = 77, hp = 5 });
        Messenger.Broadcast(EventName.E_ReceiveObjectRelive, new E_ObjectReliveData { uid = ObjectWorld.Own, posX = 2, hp = 40 });
        Assert.Equal([(ObjectWorld.Own, 40L)], reborn);
        Assert.Equal(40L, Objects.GetMainPlayerHp());
        Assert.Equal(new Vector3(2, 0, 0), Objects.GetMainPlayerPos());
        Assert.Equal(2.0, ObjectWorld.Script("O:GetMainPlayerPos().x"));

        Arrive(ObjectWorld.PlayerRecord(21));
        var root = w.BuildPlayer(21);
        var player = root.GetComponent<Player>()!;
        root.SetActive(false);
        // An hpMax of 0 in a revival keeps the old maximum, so the player ends at 60 of 100.
        Messenger.Broadcast(EventName.E_ReceiveObjectRelive, new E_ObjectReliveData { uid = 21, posZ = 3, hp = 60, hpMax = 0 });
        Assert.True(root.ActiveSelf);
        Assert.Equal((60L, 100L), (player.hp, player.hpMax));
        Assert.Equal((21L, 60L), reborn[^1]);

        // Here, unlike in the revival, a maximum of 0 is taken over as it stands.
        Objects.SetPlayerHp(ObjectWorld.Own, 10, 0);
        Assert.Equal((10L, 0L), (Objects.GetMainPlayerHp(), Objects.GetMainPlayerHpMax()));

        // The message carries the hp that is left, not the amount lost: 25 is stored directly and
        // gives 25 / 100 = 0.25.
        Messenger.Broadcast(EventName.E_ReceiveObjectDamage, new E_ObjectDamageData { uid = 21, hp = 25 });
        Assert.Equal(25L, Objects.playerDataDic[21].showData.hp);
        Assert.Equal(0.25f, Objects.GetPlayerHpProgress(21));

        Messenger.Broadcast(EventName.E_SceneSetPos, 21L, new Vector3(1, 0, 1));
        Messenger.Broadcast(EventName.E_SceneSetPos, ObjectWorld.Own, new Vector3(5, 0, 5));
        Assert.Equal(new Vector3(1, 0, 1), root.Transform.Position);
        // For the main player the fix must reach both the entity and the position kept in
        // mainPlayerData.
        Assert.Equal((new Vector3(5, 0, 5), new Vector3(5, 0, 5)), (Objects.GetMainPlayerPos(), Objects.mainPlayerData.pos));
    }

    [Fact]
    public void A_removed_player_is_destroyed_with_its_pets_and_forgotten()
    {
        Arrive(ObjectWorld.PlayerRecord(21));
        var root = w.BuildPlayer(21);
        var pet = new Entity("pet");
        var flyPet = new Entity("flyPet");
        (Objects.petDic[21], Objects.flyPetDic[21]) = (pet, flyPet);
        Messenger.Broadcast(EventName.E_RemovePlayer, 21L);
        Assert.Null(Objects.GetPlayer(21));
        Assert.False(Objects.petDic.ContainsKey(21) || Objects.flyPetDic.ContainsKey(21) || Objects.playerDataDic.ContainsKey(21));
        Assert.Equal("", Objects.GetPlayerName(21));
        // The uid is forgotten at once, while the entities are checked after a step, when their
        // destruction has taken effect.
        w.World.Run.Step();
        Assert.False(root.Exists() || pet.Exists() || flyPet.Exists());
    }

    [Fact]
    public void A_monster_that_changes_side_is_retagged()
    {
        var root = w.Monster(31, 30, EnumType.ObjectType.MONSTER, active: true);
        // The last argument says whether the monster is hostile: false makes it Friend and true
        // Enmity, and the tag and group type must change together.
        Messenger.Broadcast(EventName.E_MonsterCampChange, 31L, EnumType.ObjectType.MONSTER, false);
        Assert.Equal((GameTags.Friend, EnumType.GroupType.Friend), (root.Tag, root.GetComponent<Monster>()!.groupType));
        Messenger.Broadcast(EventName.E_MonsterCampChange, 31L, EnumType.ObjectType.MONSTER, true);
        Assert.Equal((GameTags.Enmity, EnumType.GroupType.Enmity), (root.Tag, root.GetComponent<Monster>()!.groupType));
    }
}
