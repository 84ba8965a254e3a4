/*
 * Checks what the registry does when a monster, item or player record arrives by broadcast.
 * ObjectWorld places roots in the registry by hand, hidden or shown, and the broadcast then shows
 * the root already known by that uid, gives a hidden root of the same model the new uid, or leaves
 * the record queued for the builder. A uid marked for destruction is left alone. The last two
 * tests cover which pets the scripts can hide and how a limit on shown player models is shared
 * out.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Hud;
using Morvane.Objects;

namespace Morvane.Client.Tests.Objects;

/// <summary>Monsters and items shown again or reused under a new uid; pets; the scripts' shown-player budget.</summary>
public sealed class MonsterItemArrivalTests : IDisposable
{
    private readonly ObjectWorld w = new();
    /// <summary>
    /// Every E_RebornObject heard, in order, so a test can tell that a returning monster was
    /// announced once and with the hp of its record.
    /// </summary>
    private readonly List<(long Uid, long Hp)> reborn = [];

    public MonsterItemArrivalTests()
    {
        w.EnterScene();
        Messenger.AddListener<long, long>(EventName.E_RebornObject, (uid, hp) => reborn.Add((uid, hp)));
    }

    public void Dispose() => w.Dispose();

    private ObjectManager Objects => w.Objects;

    /// <summary>
    /// Position, angle and hp differ from those of a root fresh from w.Monster, so finding them
    /// there shows that the record was applied. Y is left at 0.
    /// </summary>
    private static E_MonsterData MonsterRecord(long uid, int tempID, bool enemy = true) => new()
    {
        uid = uid,
        tempID = tempID,
        curPosX = 3,
        curPosZ = 4,
        angle = 45,
        hp = 8,
        hpMax = 10,
        enemy = enemy,
        name = "m" + uid,
    };

    [Fact]
    public void A_known_monster_is_shown_again_where_the_server_says_without_a_reuse_search()
    {
        var root = w.Monster(31, 30, EnumType.ObjectType.MONSTER, active: false);
        var agent = root.AddComponent<NavMeshAgent>();
        // Disabled beforehand, so the later check shows that the arrival switched it on.
        agent.Enabled = false;
        // Also hidden and on model 30, so a reuse search could have picked it; it has to stay
        // hidden.
        var other = w.Monster(32, 30, EnumType.ObjectType.MONSTER, active: false);
        Messenger.Broadcast(EventName.E_AddMonster, MonsterRecord(31, 3001, enemy: false));
        Assert.True(root.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 4), root.Transform.Position);
        Assert.Equal(45f, root.Transform.EulerAngles.Y, 3);
        Assert.Equal(GameTags.Friend, root.Tag);
        Assert.True(agent.Enabled);
        Assert.Equal([(31L, 8L)], reborn);
        Assert.False(other.ActiveSelf);
        Assert.Equal(0, Objects.monsterDataList.Count);
    }

    [Fact]
    public void The_first_hidden_monster_of_the_model_takes_the_new_uid_and_the_old_uid_finds_nothing()
    {
        // Only uids 31 and 32 qualify for the record: 30 is on the right model but shown, and 33
        // is hidden but on model 31. Of the two, 31 was added first and wins, although it was a
        // boss.
        var shown = w.Monster(30, 30, EnumType.ObjectType.MONSTER, active: true);
        var first = w.Monster(31, 30, EnumType.ObjectType.BOSS, active: false);
        var second = w.Monster(32, 30, EnumType.ObjectType.MONSTER, active: false);
        var bear = w.Monster(33, 31, EnumType.ObjectType.MONSTER, active: false);
        // The builder's ring keeps the name a new instance gets.
        var ring = new Entity(ObjectManager.BossRingName + "(Clone)");
        ring.Transform.SetParent(first.Transform, false);
        var buff = new Entity("buff");
        buff.Transform.SetParent(first.Transform.Find("model/buffPoint")!, false);

        Messenger.Broadcast(EventName.E_AddMonster, MonsterRecord(50, 3001));
        Assert.Same(first, Objects.GetMonster(50));
        Assert.Null(Objects.GetMonster(31));
        // The name is built anew from the model's name and the new uid: row 3001 points to model
        // 30, which is "wolf".
        Assert.Equal("wolf_50", first.Name);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf || bear.ActiveSelf);
        Assert.True(shown.ActiveSelf);
        // The row's scale counts in ten-thousandths: 20000 gives 2.
        Assert.Equal(new Vector3(2, 2, 2), first.Transform.Find("model")!.LocalScale);
        // A buff left from the old uid must not show on the new monster.
        Assert.False(buff.ActiveSelf);
        var unit = first.GetComponent<Monster>()!;
        Assert.Equal((50L, 3001, "m50", 8L, 10L), (unit.uid, unit.tempID, unit.name, unit.hp, unit.hpMax));
        // All of this comes from row 3001 and the record: type 3 replaces the former boss type,
        // and headoffset 25000 becomes 2.5.
        Assert.Equal((EnumType.ObjectType.MONSTER, EnumType.GroupType.Enmity, 1, 2.5f, 2), (unit.objectType, unit.groupType, unit.endure, unit.headOffset, unit.threat_type));
        var controller = first.GetComponentInChildren<MonsterAniController>(includeInactive: true)!;
        // The controller keeps a uid and type of its own, which have to change together with the
        // unit's.
        Assert.Equal((50L, EnumType.ObjectType.MONSTER), (controller.uid, controller.objectType));
        Assert.Equal([(50L, 8L)], reborn);
        // The ring's removal is checked only after a frame has passed.
        w.World.Run.Step();
        Assert.False(ring.Exists());

        // An ordinary monster made a boss gets no ring here; a boss that stays a boss keeps its own.
        var boss = w.Monster(34, 30, EnumType.ObjectType.BOSS, active: false);
        var kept = new Entity(ObjectManager.BossRingName + "(Clone)");
        kept.Transform.SetParent(boss.Transform, false);
        // Uid 31 has become 50 and is shown, so the first hidden root on model 30 is now 32; the
        // boss 34 is left for the next record.
        Messenger.Broadcast(EventName.E_AddMonster, MonsterRecord(51, 3002));
        Assert.Same(second, Objects.GetMonster(51));
        Assert.Null(second.Transform.Find(ObjectManager.BossRingName + "(Clone)"));
        Messenger.Broadcast(EventName.E_AddMonster, MonsterRecord(52, 3002));
        Assert.Same(boss, Objects.GetMonster(52));
        w.World.Run.Step();
        Assert.True(kept.Exists());

        // No hidden object of the model: the record waits for the builder.
        Messenger.Broadcast(EventName.E_AddMonster, MonsterRecord(53, 3001));
        // Every root on model 30 is now in use; the hidden bear is on another model and does not
        // count.
        Assert.True(Objects.monsterDataList.Contains(53));
    }

    [Fact]
    public void A_marked_uid_keeps_its_object_as_it_is()
    {
        var root = w.Monster(31, 30, EnumType.ObjectType.MONSTER, active: false);
        Objects.AddObjectDestoryList(31);
        // Marking twice must leave one entry, and the arrival must not use the mark up; the list
        // is compared below.
        Objects.AddObjectDestoryList(31);
        Messenger.Broadcast(EventName.E_AddMonster, MonsterRecord(31, 3001));
        Assert.False(root.ActiveSelf);
        Assert.Empty(reborn);
        Assert.Equal([31L], Objects.objectDestoryList);

        var item = w.Item(41, 900, active: false);
        // Monsters and items share the one list of marked uids.
        Objects.AddObjectDestoryList(41);
        Messenger.Broadcast(EventName.E_AddItem, new E_ItemData { uid = 41, tempID = 4001, state = true });
        Assert.False(item.ActiveSelf);
    }

    [Fact]
    public void A_hidden_item_of_the_same_drop_model_is_reused_and_keeps_what_it_was_built_with()
    {
        var herb = w.Item(41, 900, active: false);
        var effect = new Entity("fx_diaoluo_y");
        effect.Transform.SetParent(herb.Transform, false);
        // Row 4002 differs from what the root was built for but has the same model_drop, 900, and
        // that alone decides the reuse.
        Messenger.Broadcast(EventName.E_AddItem, new E_ItemData { uid = 42, tempID = 4002, itemNum = 3, curPosX = 1, state = false });
        Assert.Same(herb, Objects.itemDic[42]);
        Assert.False(Objects.itemDic.ContainsKey(41));
        Assert.Equal("900_42", herb.Name);
        var unit = herb.GetComponent<Item>()!;
        Assert.Equal((42L, 4002, "[color=#f6ac4b]Gem x3[/color]"), (unit.uid, unit.tempID, unit.name));
        Assert.True(herb.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 0), herb.Transform.Position);
        // With state false the item is shown but its collider is off; E_ChangeItem switches the
        // collider later.
        Assert.False(herb.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Same(herb.Transform, effect.Transform.Parent);

        Messenger.Broadcast(EventName.E_ChangeItem, 42L, true);
        Assert.True(herb.GetComponent<CapsuleCollider>()!.Enabled);
        // Uid 99 is not registered, and the event has to pass without effect.
        Messenger.Broadcast(EventName.E_ChangeItem, 99L, false);
        // The only item root is shown by now, so there is nothing to reuse and the record stays in
        // the queue.
        Messenger.Broadcast(EventName.E_AddItem, new E_ItemData { uid = 43, tempID = 4001 });
        Assert.True(Objects.itemDataList.Contains(43));
    }

    [Fact]
    public void Pets_follow_the_scripts_only_where_the_record_names_one()
    {
        var record = ObjectWorld.PlayerRecord(21);
        // Only the flying pet is named in the record, so hiding reaches flyPet and leaves pet
        // shown, though both are registered.
        record.showData.flyPetID = 1;
        Objects.playerDataDic[21] = record;
        var pet = new Entity("pet");
        var flyPet = new Entity("flyPet");
        (Objects.petDic[21], Objects.flyPetDic[21]) = (pet, flyPet);
        ObjectWorld.Script("O:ShowPlayerPet(21, false)");
        Assert.True(pet.ActiveSelf);
        Assert.False(flyPet.ActiveSelf);
        ObjectWorld.Script("O:ShowPlayerPet(21, true)");
        Assert.True(flyPet.ActiveSelf);
        // A uid without record or pets has to be accepted quietly.
        ObjectWorld.Script("O:ShowPlayerPet(22, false)");
    }

    [Fact]
    public void A_new_budget_hides_far_players_and_gives_models_to_the_first_near_ones()
    {
        w.MainPlayer();
        // The broadcast caches and queues the record, and BuildPlayer then takes it off the queue
        // and fails if it is not there, so the order is fixed. Distances count from the main
        // player at the origin.
        Entity Near(long uid, float distance)
        {
            Messenger.Broadcast(EventName.E_AddPlayer, ObjectWorld.PlayerRecord(uid, new Vector3(distance, 0, 0)));
            return w.BuildPlayer(uid);
        }

        var far = Near(21, 12);
        var edge = Near(22, 10);
        var near = Near(23, 8);
        var nearer = Near(24, 2);
        // At 12 and 10 the players are hidden whole, at 8 and 2 they stay shown. The single model
        // goes to uid 23, which was built before 24, although 24 is nearer.
        ObjectWorld.Script("O:AdjustPlayerShowCount(1)");
        Assert.False(far.ActiveSelf || edge.ActiveSelf);
        Assert.True(near.ActiveSelf && nearer.ActiveSelf);
        Assert.True(near.GetComponentInChildren<AnimatorController>()!.Entity.ActiveSelf);
        // The model is inactive, so the search has to include inactive children to find it.
        Assert.False(nearer.GetComponentInChildren<AnimatorController>(includeInactive: true)!.Entity.ActiveSelf);
        Assert.Equal((1, 1), (Objects.maxShowCount, Objects.curShowCount));

        // A budget of 0 takes the models away but leaves the near players' roots shown.
        ObjectWorld.Script("O:AdjustPlayerShowCount(0)");
        Assert.True(near.ActiveSelf && nearer.ActiveSelf);
        Assert.False(near.GetComponentInChildren<AnimatorController>(includeInactive: true)!.Entity.ActiveSelf);
        Assert.Equal(0, Objects.curShowCount);
        // The list still holds all four players, so being in it does not mean that a model is
        // shown.
        Assert.Equal(4, Objects.showPlayerModelList.Count);
    }
}
