/*
 * Queues player records in a BuildWorld and checks the entities that playerDic then holds. A
 * record's owner splits the cases: a plain player, the hero's own companion, or a companion of
 * somebody else, each with its own layer, mover and controller. The root is registered first and
 * the model follows, unless the show budget refuses it, so a player without a model is a valid
 * result. Model ids are also tested directly through ComputePlayerModelId, without building
 * anything.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Engine.Storage;
using Morvane.Hud;
using Morvane.World;
using static Morvane.Client.Tests.Objects.BuildWorld;

namespace Morvane.Client.Tests.Objects;

/// <summary>Other players and companions from the queue: roots at once, models by the player chain.</summary>
public sealed class BuildPlayerTests : IDisposable
{
    private readonly BuildWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_player_and_the_heros_companion_take_the_shape_of_their_kind()
    {
        // The buffered move has to be stored before the build starts. It wins over the record: the
        // record says (9, 0, 9), the root ends at (3, 0, 4), turned by 180 degrees.
        ObjectMgr.preObjectMoveDataDic[20001] = new E_ObjectMoveData { uid = 20001, posX = 3, posY = 0, posZ = 4, angle = 180 };
        Queue(Player(20001, job: 2, sex: 2, at: new Vector3(9, 0, 9)));
        // An owner makes the record a companion. This one belongs to the hero, the next to player
        // 20001, and the difference decides who steers it and whether it is stored in
        // mainPlayerData.
        Queue(Player(20002, clothes: 1, owner: Hero, at: new Vector3(1, 0, 1)));
        Queue(Player(20003, clothes: 1, owner: 20001, at: new Vector3(2, 0, 1)));
        world.Settle();

        // The player: at the move buffered while loading, not at its arrival position.
        var root = ObjectMgr.playerDic[20001];
        Assert.Equal(("112201_20001", "PlayerPoint"), (root.Name, root.Transform.Parent!.Entity.Name));
        Assert.Equal(GameLayers.Layer(GameLayers.Player), root.Layer);
        Assert.Equal(new Vector3(3, 0, 4), root.Transform.Position);
        Assert.Equal(180f, root.Transform.EulerAngles.Y, 3);
        var mover = root.GetComponent<PlayerMoveCtrl>()!;
        Assert.Equal((20001L, EnumType.ObjectType.PLAYER), (mover.uid, mover.objectType));
        Assert.False(root.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.NotNull(root.GetComponent<BlobShadow>());
        var player = root.GetComponent<Player>()!;
        Assert.Equal((20001L, (byte)2, (byte)2, "p20001", 112201, 1, EnumType.GroupType.Friend, 800L),
            (player.uid, player.job, player.sex, player.name, player.modelID, player.tempID, player.groupType, player.hp));
        var body = root.GetComponent<CapsuleCollider>()!;
        Assert.Equal((2f, 1f, new Vector3(0, 1, 0), false), (body.height, body.radius, body.centre, body.isTrigger));
        // The pool name differs from the model id: model 112201 takes its effects from pool
        // 112101.
        Assert.Equal("112101", root.GetComponent<EffectManager>()!.poolName);
        var model = root.Transform.Find("model")!.Entity;
        Assert.True(model.ActiveSelf);
        Assert.Equal(root.Layer, model.Layer);
        Assert.NotNull(model.Transform.Find("buffPoint"));
        Assert.NotNull(model.GetComponent<Animator>()!.Controller);
        var controller = model.GetComponent<PlayerAniController>()!;
        Assert.Equal((20001L, EnumType.ObjectType.PLAYER), (controller.uid, controller.objectType));
        Assert.NotEmpty(controller.actionList);
        // Every player with a model takes a budget slot, another player's companion too; our own companion does not.
        Assert.Equal([20001L, 20003L], ObjectMgr.showPlayerModelList);

        // The companion: on the pet layer, steered by this client, following the hero, no effect list.
        var companion = ObjectMgr.playerDic[20002];
        // A companion's model id is built from its clothes, here 150100 plus 1, not from job and
        // sex.
        Assert.Equal("150101_20002", companion.Name);
        Assert.Equal(GameLayers.Layer(GameLayers.Pet), companion.Layer);
        Assert.Null(companion.GetComponent<PlayerMoveCtrl>());
        Assert.NotNull(companion.GetComponent<RealTimeMoveCtrl>());
        Assert.Null(companion.GetComponent<EffectManager>());
        Assert.Equal(0, companion.GetComponent<Player>()!.tempID);
        // The hero's data keeps a direct reference to the companion as well as its uid, and both
        // must match the entity registered in playerDic.
        Assert.Same(companion, ObjectMgr.mainPlayerData.lingtongObj);
        Assert.Equal(20002, ObjectMgr.mainPlayerData.lingtongUid);
        var follower = companion.Transform.Find("model")!.Entity.GetComponent<PetAniController>()!;
        Assert.True(follower.bLingtong && follower.bBelongToMe);
        Assert.Same(ObjectMgr.mainPlayerData.mySelf!.Transform, follower.ownerTrans);
        Assert.Equal((20002L, EnumType.ObjectType.PLAYER), (follower.uid, follower.objectType));

        // Another player's companion: on the pet layer, moved by nobody here, following nobody of ours.
        var theirs = ObjectMgr.playerDic[20003];
        Assert.Equal(GameLayers.Layer(GameLayers.Pet), theirs.Layer);
        Assert.Null(theirs.GetComponent<PlayerMoveCtrl>());
        Assert.Null(theirs.GetComponent<RealTimeMoveCtrl>());
        var their = theirs.Transform.Find("model")!.Entity.GetComponent<PetAniController>()!;
        Assert.True(their.bLingtong);
        Assert.False(their.bBelongToMe);
        // Checked again after 20003 was built: a stranger's companion must not replace the hero's
        // own.
        Assert.Equal(20002, ObjectMgr.mainPlayerData.lingtongUid);
    }

    [Fact]
    public void A_full_budget_builds_roots_without_models_but_never_refuses_the_heros_companion()
    {
        // With a budget of zero no ordinary player can get a model, so a model that still appears
        // must have bypassed the budget.
        ObjectMgr.maxShowCount = 0;
        Queue(Player(20001));
        Queue(Player(20002, owner: Hero));
        world.Settle();

        var refused = ObjectMgr.playerDic[20001];
        Assert.Null(refused.Transform.Find("model"));
        Assert.NotNull(refused.GetComponent<Player>());
        Assert.NotNull(ObjectMgr.playerDic[20002].Transform.Find("model"));
        // The companion was built without being entered here. If it took a slot, it would use up
        // room meant for other players.
        Assert.Empty(ObjectMgr.showPlayerModelList);
        // A refused model must still end the build, or the next player would wait for a load that
        // was never started.
        Assert.False(ObjectMgr.bLoadPlayer);
    }

    [Fact]
    public void A_ui_model_player_is_doubled_and_has_no_mover_agent_or_collider()
    {
        var data = Player(20001);
        // Set before queueing, because the build reads it to decide which components to leave out.
        data.showData.bModel = true;
        Queue(data);
        world.Settle();

        var root = ObjectMgr.playerDic[20001];
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.Null(root.GetComponent<PlayerMoveCtrl>());
        Assert.Null(root.GetComponent<NavMeshAgent>());
        Assert.Null(root.GetComponent<CapsuleCollider>());
        Assert.NotNull(root.Transform.Find("model"));
        // Such a player has a model but takes no budget slot, so it cannot push out a player on
        // the map.
        Assert.Empty(ObjectMgr.showPlayerModelList);
    }

    [Fact]
    public void The_stored_switch_turns_the_shadows_of_built_objects_off()
    {
        // The value 1 means shadows off. It is stored before anything is queued, as the setting is
        // consulted while an object is built.
        world.World.Runtime.Settings().SetInt(Morvane.Objects.ObjectManager.ShadowToggleKey, 1);
        Queue(Player(20001));
        Queue(30001, 3001);
        world.Settle();

        Assert.Null(ObjectMgr.playerDic[20001].GetComponent<BlobShadow>());
        Assert.Null(ObjectMgr.monsterDic[30001].GetComponent<BlobShadow>());
    }

    /// <summary>
    /// Normally the id is 11, job, sex and two digits of clothes: job 2, sex 2, clothes 1 give
    /// 112201. Scene type 20 together with wedding status 2 gives 114001 for sex 1 and 114002 for
    /// sex 2, whatever the clothes. One condition alone is not enough: scene 1 with status 2, or
    /// scene 20 with status 1, keeps the normal form. An owner comes before the wedding, so clothes
    /// 5 give 150105 even there.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3, 0L, 1, 0, 111103)]
    [InlineData(2, 2, 1, 0L, 1, 2, 112201)]
    [InlineData(1, 1, 3, 0L, 20, 2, 114001)]
    [InlineData(3, 2, 3, 0L, 20, 2, 114002)]
    [InlineData(1, 1, 3, 0L, 20, 1, 111103)]
    [InlineData(1, 1, 5, 99L, 20, 2, 150105)]
    public void The_model_id_follows_job_sex_and_clothes_with_the_wedding_and_companion_forms(
        int job, int sex, int clothes, long owner, int sceneType, int wedding, int expected)
    {
        var data = Player(20001, (byte)job, (byte)sex, (byte)clothes, owner);
        data.showData.weddingStatus = (byte)wedding;
        // The scene type is static and not part of the record, so it has to be set before the id
        // is computed.
        SceneManager.sceneType = (EnumType.SceneType)sceneType;
        Assert.Equal(expected, ObjectMgr.ComputePlayerModelId(data));
    }

    [Fact]
    public void A_player_hidden_by_its_wedding_is_built_hidden()
    {
        var data = Player(20001);
        data.showData.weddingStatus = 1;
        Queue(data);
        world.Settle();

        var model = ObjectMgr.playerDic[20001].Transform.Find("model")!.Entity;
        // It is the model that is switched off here, not the root as with a marked monster. The
        // controller is attached all the same and the player kind is released.
        Assert.False(model.ActiveSelf);
        Assert.NotNull(model.GetComponent<PlayerAniController>());
        Assert.False(ObjectMgr.bLoadPlayer);
    }
}
