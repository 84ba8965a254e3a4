/*
 * Builds ground items and pets in a BuildWorld and checks the finished entities: name, parent,
 * layer, components and the dictionary they are registered in. Items go through a queue and are
 * complete after Settle, though a quality glow may arrive later. Pets are asked for directly with
 * LoadPet, whose flag picks petDic or flyPetDic, both keyed by the owner's uid. A loaded pet is
 * compared with what its owner currently has, so the hero's pet ids are set before the request.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using static Morvane.Client.Tests.Objects.BuildWorld;

namespace Morvane.Client.Tests.Objects;

/// <summary>Ground items from the queue, and pets built for their owners.</summary>
public sealed class BuildItemAndPetTests : IDisposable
{
    private readonly BuildWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void An_item_lies_with_its_quality_glow_and_a_pick_up_trigger_that_follows_its_state()
    {
        // Shares model 40001 with item 4001, so what sets the two items apart is quality 2 against
        // 3 and the state they are queued with.
        AddRow("itemData", 4002, "model_drop = 40001, name = 'rope', quality = 2");
        QueueItem(50001, 4001, state: false, at: new Vector3(2, 0, 3));
        QueueItem(50002, 4002, state: true);
        world.Settle();

        var root = ObjectMgr.itemDic[50001];
        // The name is the model id and the item's uid, here 40001 and 50001; the template id 4001
        // is not part of it.
        Assert.Equal(("40001_50001", "ItemPoint"), (root.Name, root.Transform.Parent!.Entity.Name));
        Assert.Equal((GameLayers.Layer(GameLayers.Item), GameTags.Friend, new Vector3(2, 0, 3)), (root.Layer, root.Tag, root.Transform.Position));
        var item = root.GetComponent<Item>()!;
        Assert.Equal((50001L, EnumType.ObjectType.ITEM, 4001, 40001, EnumType.GroupType.Friend), (item.uid, item.objectType, item.tempID, item.modelID, item.groupType));
        Assert.Equal(Util.ItemName(3, "长剑", 2), item.name);
        var pickUp = root.GetComponent<CapsuleCollider>()!;
        // The trigger exists in both states and only its Enabled differs: off for the item queued
        // with state false, on for the one queued with true.
        Assert.Equal((1f, 0.25f, new Vector3(0, 0.5f, 0), true, false), (pickUp.height, pickUp.radius, pickUp.centre, pickUp.isTrigger, pickUp.Enabled));
        Assert.True(ObjectMgr.itemDic[50002].GetComponent<CapsuleCollider>()!.Enabled);

        // The model keeps its own scale and layer and has no anchor; quality 3 glows purple, quality 2 not at all.
        var model = root.Transform.Find("model")!;
        Assert.True(model.Entity.ActiveSelf);
        Assert.Null(model.Find("buffPoint"));
        // The glow is loaded apart from the model, so it may still be missing after Settle and has
        // to be waited for.
        world.StepUntil(() => model.Find("fx_diaoluo_p(Clone)") is not null, "the purple glow");
        Assert.Equal(Vector3.Zero, model.Find("fx_diaoluo_p(Clone)")!.LocalPosition);
        var plain = ObjectMgr.itemDic[50002].Transform.Find("model")!;
        // Compares by prefix, so a glow of any colour on the quality 2 item would be caught, not
        // just the purple one.
        Assert.DoesNotContain(Enumerable.Range(0, plain.ChildCount), i => plain.GetChild(i).Entity.Name.StartsWith("fx_diaoluo", StringComparison.Ordinal));
    }

    /// <summary>
    /// 2 and 6 lie just outside the glowing range of 3 to 5 and give null, which means no effect to
    /// load.
    /// </summary>
    [Theory]
    [InlineData(3, "fx_diaoluo_p")]
    [InlineData(4, "fx_diaoluo_y")]
    [InlineData(5, "fx_diaoluo_r")]
    [InlineData(1, null)]
    [InlineData(2, null)]
    [InlineData(6, null)]
    public void Only_qualities_three_to_five_glow(int quality, string? glow) =>
        Assert.Equal(glow, Morvane.Objects.ObjectManager.QualityEffect(quality));

    [Fact]
    public void The_heros_pet_follows_it_from_the_heros_kind_root()
    {
        var hero = ObjectMgr.mainPlayerData.mySelf!;
        SetHeroPet(1);
        ObjectMgr.LoadPet(ObjectMgr.mainPlayerPoint!, Hero, 1, false, hero);
        // Waits for the pet to be active as well as registered, since the checks below look at the
        // finished pet.
        world.StepUntil(() => ObjectMgr.petDic.TryGetValue(Hero, out var p) && p.ActiveSelf, "the pet shown");

        var pet = ObjectMgr.petDic[Hero];
        Assert.Same(pet, ObjectMgr.mainPlayerData.petObj);
        // The name holds the pet id and the owner's uid. The pet is a sibling of the hero under
        // MainPlayerPoint, not its child, and follows through ownerTrans.
        Assert.Equal(("pet_1_10001", "MainPlayerPoint"), (pet.Name, pet.Transform.Parent!.Entity.Name));
        Assert.Equal((GameLayers.Layer(GameLayers.Pet), new Vector3(0.5f, 0.5f, 0.5f)), (pet.Layer, pet.Transform.LocalScale));
        Assert.NotNull(pet.GetComponent<Animator>()!.Controller);
        Assert.NotNull(pet.GetComponent<BlobShadow>());
        Assert.False(pet.GetComponent<NavMeshAgent>()!.Enabled);
        var unit = pet.GetComponent<Pet>()!;
        Assert.Equal((Hero, EnumType.ObjectType.PET, "小狐", 30020, EnumType.GroupType.Friend), (unit.uid, unit.objectType, unit.name, unit.modelID, unit.groupType));
        Assert.Equal(1.2f, unit.headOffset, 4);
        var follower = pet.GetComponent<PetAniController>()!;
        // The follower carries the owner's uid, while its objectType tells it apart from the
        // owner.
        Assert.Equal((Hero, EnumType.ObjectType.PET), (follower.uid, follower.objectType));
        Assert.Same(hero.Transform, follower.ownerTrans);
    }

    [Fact]
    public void A_second_pet_of_one_owner_is_built_but_the_first_stays_registered()
    {
        var hero = ObjectMgr.mainPlayerData.mySelf!;
        SetHeroPet(1);
        ObjectMgr.LoadPet(ObjectMgr.mainPlayerPoint!, Hero, 1, true, hero);
        world.StepUntil(() => ObjectMgr.flyPetDic.ContainsKey(Hero), "the first flying pet");
        var first = ObjectMgr.flyPetDic[Hero];
        ObjectMgr.LoadPet(ObjectMgr.mainPlayerPoint!, Hero, 1, true, hero);
        // The dictionary does not change for the second pet, so its arrival is seen by counting
        // children of the same name. They reach 2 while flyPetDic still returns the first.
        world.StepUntil(() => Named(ObjectMgr.mainPlayerPoint!.Transform, "flyPet_1_10001") == 2, "the second flying pet");
        Assert.Same(first, ObjectMgr.flyPetDic[Hero]);
    }

    [Fact]
    public void A_pet_dismissed_while_it_loads_is_not_kept_and_another_players_hidden_owner_gets_none()
    {
        var hero = ObjectMgr.mainPlayerData.mySelf!;
        SetHeroPet(1);
        ObjectMgr.LoadPet(ObjectMgr.mainPlayerPoint!, Hero, 1, false, hero);
        // Set to zero after the request and before the asset arrives, so the pet that loads no
        // longer matches its owner.
        SetHeroPet(0);
        var owner = new Entity("owner");
        owner.Transform.SetParent(ObjectMgr.playerPoint!.Transform, false);
        owner.SetActive(false);
        ObjectMgr.LoadPet(ObjectMgr.playerPoint!, 20001, 1, false, owner);
        // Nothing is expected to appear, so there is no condition to wait for; a fixed 60 steps
        // gives both loads time to finish.
        world.Step(60);

        Assert.Empty(ObjectMgr.petDic);
        Assert.Null(ObjectMgr.mainPlayerData.petObj);
        Assert.Null(ObjectMgr.mainPlayerPoint!.Transform.Find("pet_1_10001"));
        Assert.Null(ObjectMgr.playerPoint.Transform.Find("pet_1_20001"));
    }

    [Fact]
    public void An_unknown_pet_costs_that_pet_alone_with_a_line()
    {
        ObjectMgr.LoadPet(ObjectMgr.mainPlayerPoint!, Hero, 77, false, ObjectMgr.mainPlayerData.mySelf!);
        // The line is there as soon as LoadPet returns, without a step, and the failure does not
        // reach the caller as an exception.
        Assert.True(world.Logged("pet 77 of 10001 ended"));
        Assert.Empty(ObjectMgr.petDic);
    }

    /// <summary>
    /// Looks at direct children only and counts them, because Find returns a single match and could
    /// not tell one pet from two.
    /// </summary>
    private static int Named(Transform parent, string name) => Enumerable.Range(0, parent.ChildCount).Count(i => parent.GetChild(i).Entity.Name == name);

    /// <summary>The hero's pets as the show data leaves them: in its record and on its unit, which a loaded pet is checked against.</summary>
    private static void SetHeroPet(byte id)
    {
        // Record and unit are changed together and for both kinds of pet, so the walking and
        // flying tests can share this. An id of 0 means no pet.
        var show = ObjectMgr.mainPlayerData.baseData.showData;
        show.petID = id;
        show.flyPetID = id;
        ObjectMgr.mainPlayerData.baseData.showData = show;
        var player = ObjectMgr.mainPlayerData.mySelf!.GetComponent<Player>()!;
        (player.petID, player.flyPetID) = (id, id);
    }
}
