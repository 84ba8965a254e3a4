/*
 * Logs a hero into map 1 through SceneRoad and checks what the client has built: the root entity
 * with its movement and fighting components, the "model" child with animator and controller, and
 * the end-of-load announcement. Tests that call LogIn find the announcement already made when it
 * returns, and step the world further for parts that arrive later. The missing-controller test
 * starts the login from Lua instead, as its build never gets as far as announcing. Object state is
 * read through ObjectMgr, scene and script state through SceneRoad's static members.
 */
using Morvane.Actions;
using Morvane.Client.Tests.World;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Input;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Hud;
using Morvane.Objects;
using Morvane.Ui;
using Morvane.World;
using WorldSettings = Morvane.Sample.Server.WorldSettings;

namespace Morvane.Client.Tests.Objects;

/// <summary>The main player, built by the real chain after the sample's login into map 1, standing and walking there.</summary>
public sealed class BuildMainPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one has its own road and a count that
    /// starts at zero.
    /// </summary>
    private readonly SceneRoad road = new(settings: new WorldSettings { Inhabited = false });
    private int loadEnds;

    /// <summary>
    /// Subscribed before any login, so the announcement cannot be missed. It is counted rather than
    /// flagged, which lets a test tell one announcement from two.
    /// </summary>
    public BuildMainPlayerTests() => Messenger.AddListener(EventName.E_MainPlayerLoadEnd, () => loadEnds++);

    public void Dispose() => road.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows whatever manager the helper returns at that moment. The
    /// null-forgiving mark checks nothing: before a manager exists, the first member access throws.
    /// </summary>
    private static ObjectManager ObjectMgr => LuaHelper.GetObjectManager()!;

    [Fact]
    public void Entering_map_one_builds_the_hero_at_its_spawn_and_lets_the_map_in()
    {
        road.LogIn();
        var data = ObjectMgr.GetMainPlayerData();
        var root = data.mySelf!;
        Assert.True(root.Exists());
        Assert.Equal(1, loadEnds);
        // The loading view has to be gone twice over: from the scene manager's field, and from the
        // stage, where a view that was merely forgotten would still cover the map.
        Assert.Null(SceneRoad.Scenes.loadingView);
        Assert.Null(Stage.Of(Runtime.Current).Root.GetChild(SceneManager.LoadingViewName));

        // The root: named by model and uid, under its kind root, on its layer, registered. The server makes hero
        // 10001 of job 3 and sex 2, in clothes 1.
        Assert.Equal(((byte)3, (byte)2), (data.baseData.job, data.baseData.sex));
        // The name is model id, underscore, uid. In the model id 113201 the third digit is job 3,
        // the fourth sex 2, and the last two are clothes 01.
        Assert.Equal("113201_10001", root.Name);
        Assert.Equal("MainPlayerPoint", root.Transform.Parent!.Entity.Name);
        Assert.Equal(GameLayers.Layer(GameLayers.MainPlayer), root.Layer);
        Assert.Equal(GameTags.Friend, root.Tag);
        Assert.Same(root, ObjectMgr.playerDic[10001]);
        Assert.Same(data.baseData, ObjectMgr.playerDataDic[10001]);
        Assert.Equal(113201, data.modelID);
        Assert.Equal(new Vector3(0, 0, -6), root.Transform.Position);

        var agent = root.GetComponent<NavMeshAgent>()!;
        // The agent is configured but switched off while the hero stands, so its settings are
        // checked on a disabled component.
        Assert.False(agent.Enabled);
        Assert.Equal((0.5f, 2f, 2000f, 9999f, false), (agent.radius, agent.height, agent.angularSpeed, agent.acceleration, agent.obstacleAvoidance));
        // Compared with the global setting rather than a number, so a change of the hero's speed
        // does not break the test.
        Assert.Equal(Globals.Instance.playerMoveSpeed, agent.speed);
        var player = root.GetComponent<Player>()!;
        Assert.Equal((10001L, EnumType.ObjectType.MAINPLAYER, 113201, EnumType.GroupType.Friend), (player.uid, player.objectType, player.modelID, player.groupType));
        Assert.Equal((1000L, 1000L), (player.hp, player.hpMax));
        var body = root.GetComponent<CharacterController>()!;
        Assert.Equal((new Vector3(0, 1, 0), 2f, 1f, 50f), (body.centre, body.height, body.radius, body.slopeLimit));
        Assert.False(root.GetComponent<AIManager>()!.Enabled);
        Assert.NotNull(root.GetComponent<MainPlayerMoveCtrl>());
        // These two components can arrive after the announcement, so LogIn returning does not
        // guarantee them. Both must be there before the lines below read them.
        road.World.StepUntil(() => root.GetComponent<EffectManager>() is not null && root.GetComponent<SkillManager>() is not null, "the action and effect lists");
        // The effect pool is not named after the hero's own model id: model 113201 uses pool
        // 113101, just as player model 112201 uses 112101 in BuildPlayerTests.
        Assert.Equal("113101", root.GetComponent<EffectManager>()!.poolName);
        Assert.NotNull(root.GetComponent<EffectManager>()!.effectAgent);
        Assert.True(root.GetComponent<SkillManager>()!.bMainPlayer);

        // The model: shown, animated, with its anchor and its action controller.
        var model = root.Transform.Find("model")!.Entity;
        Assert.True(model.ActiveSelf);
        Assert.Equal(root.Layer, model.Layer);
        Assert.NotNull(model.GetComponent<Animator>()!.Controller);
        var buffPoint = model.Transform.Find("buffPoint")!;
        Assert.Equal((Vector3.Zero, Vector3.One), (buffPoint.LocalPosition, buffPoint.LocalScale));
        var controller = model.GetComponent<MainPlayerAniController>()!;
        Assert.Equal((10001L, (byte)3, EnumType.ObjectType.MAINPLAYER), (controller.uid, controller.job, controller.objectType));
        Assert.NotEmpty(controller.actionList);

        // The scripts were asked for the learned skills and told that the hero stands.
        Assert.Equal(new ushort[] { 1101, 1102, 1103, 3000, 1107 }, controller.skillIDList);
        // Lua numbers come back as doubles, hence 1.0. The value is a count, so a second
        // notification would fail too.
        Assert.Equal(1.0, SceneRoad.Lua.DoStringResults("return TaskManager.heroLoads")[0]);
    }

    [Fact]
    public void A_hero_hidden_by_its_wedding_is_built_hidden_and_still_lets_the_map_in()
    {
        // The hook has to be set before LogIn, because the build reads the wedding status while it
        // runs. The edited data is written back, so the change holds even if showData is a value
        // type.
        road.BeforeBuilt = () =>
        {
            var show = ObjectMgr.mainPlayerData.baseData.showData;
            show.weddingStatus = 1;
            ObjectMgr.mainPlayerData.baseData.showData = show;
        };
        road.LogIn();
        var model = ObjectMgr.mainPlayerData.mySelf!.Transform.Find("model")!.Entity;
        Assert.False(model.ActiveSelf);
        Assert.Equal(1, loadEnds);
        // Hiding must not cut the build short: the controller still has to reach the inactive
        // model, possibly after the announcement.
        road.World.StepUntil(() => model.GetComponent<MainPlayerAniController>() is not null, "the hero's controller");
    }

    [Fact]
    public void A_hero_whose_controller_never_arrives_is_not_announced()
    {
        // The row of the hero's own model, 113201, is changed before the login so that the build
        // looks up a controller that does not exist.
        SceneRoad.Lua.DoString("local t = DataTableManager.GetAllData('modelData'); t[113201].animation = 'no_such_controller'");
        SceneRoad.Lua.DoString("Game.Login()");
        road.World.StepUntil(() => road.World.Run.Lines.Any(l => l.Text.Contains("build of the main player ended: animatorOverride/no_such_controller did not load", StringComparison.Ordinal)),
            "the missing controller");
        // The action list still arrives although the controller failed. Waiting for it gives a
        // wrong announcement time to happen before the zero below is checked.
        road.World.StepUntil(() => ObjectMgr.mainPlayerData.mySelf?.GetComponent<SkillManager>() is not null, "the hero's action list");
        Assert.Equal(0, loadEnds);
        Assert.False(ObjectMgr.mainPlayerData.mySelf!.Transform.Find("model")!.Entity.ActiveSelf);
        Assert.NotNull(SceneRoad.Scenes.loadingView);
    }

    [Fact]
    public void The_scene_player_is_a_hidden_unregistered_clone_handed_over_with_its_scene_controller()
    {
        road.LogIn();
        // The scene manager keeps a clone of its own for its camera moves; this one is the newest child.
        var handed = new List<Entity>();
        // The callback collects into a list, so the comparison below catches a second handover as
        // well as a wrong entity.
        ObjectMgr.LoadScenePlayer(handed.Add);
        var point = ObjectMgr.mainPlayerPoint!.Transform;
        var clone = point.GetChild(point.ChildCount - 1).Entity;
        Assert.Equal("player_scene", clone.Name);
        road.World.StepUntil(() => clone.Transform.Find("model") is not null, "the clone's model");
        var model = clone.Transform.Find("model")!.Entity;
        Assert.False(model.ActiveSelf);
        // The third pair compares the model's layer with the clone's own, which is why clone.Layer
        // stands on the expected side.
        Assert.Equal((GameLayers.Layer(GameLayers.MainPlayer), GameTags.Friend, clone.Layer), (clone.Layer, clone.Tag, model.Layer));
        Assert.NotNull(model.GetComponent<MainPlayerAniController>());
        var body = clone.GetComponent<CapsuleCollider>()!;
        Assert.Equal((2f, 0.5f, new Vector3(0, 1, 0)), (body.height, body.radius, body.centre));
        // Were the clone registered, a lookup of players could return it in place of the real
        // hero.
        Assert.DoesNotContain(clone, ObjectMgr.playerDic.Values);

        // The hero's scene controller (job 3, sex 2) comes last; only then is the hidden model handed over, animating
        // while it is not seen.
        road.World.StepUntil(() => handed.Count > 0, "the clone handed over");
        Assert.Equal([model], handed);
        var animator = model.GetComponent<Animator>()!;
        Assert.Equal("scene_ani_113201", animator.Controller!.Name);
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, animator.CullingMode);
        Assert.False(model.ActiveSelf);
    }

    [Fact]
    public void The_hero_walks_on_the_navigation_mesh_by_the_keys()
    {
        road.LogIn();
        var root = ObjectMgr.GetMainPlayerData().mySelf!;
        road.World.StepUntil(() => root.GetComponentInChildren<MainPlayerAniController>() is not null, "the hero's controller");
        // Ten steps pass before the start is read, so that any settling after the spawn is not
        // measured as walking.
        for (var i = 0; i < 10; i++)
        {
            road.World.Run.Step();
        }

        var start = root.Transform.Position;
        var feed = road.World.Runtime.Input().Feed;
        // The key stays down until ReleaseKey, so all 45 steps count as walking. The running state
        // has to be read before the release.
        feed.PressKey(Key.W);
        for (var i = 0; i < 45; i++)
        {
            road.World.Run.Step();
        }

        var controller = root.GetComponentInChildren<MainPlayerAniController>()!;
        Assert.Equal(GameTool.GetAnimatorStateName(EnumType.AniStateType.Run), StatePath(controller));
        feed.ReleaseKey(Key.W);
        var walked = root.Transform.Position;
        Assert.True(Vector3.Distance(start, walked) > 2f, "walked from " + start + " to " + walked);
        // The search reaches 0.5 in any direction, so a hit alone would accept a hero floating
        // above the mesh. The height check that follows narrows this to less than 0.3.
        Assert.True(NavMesh.SamplePosition(walked, out var onMesh, 0.5f), "off the mesh at " + walked);
        Assert.True(MathF.Abs(onMesh.position.Y - walked.Y) < 0.3f);
        road.World.StepUntil(() => StatePath(controller) == GameTool.GetAnimatorStateName(EnumType.AniStateType.Idle), "the hero idle again", frames: 120);
    }

    /// <summary>
    /// The state info can only be asked whether it is a given state, so the known paths are tried
    /// in turn on layer 0. "?" stands for no match: it equals no real path, so a wait goes on and a
    /// failed assertion shows it.
    /// </summary>
    private static string StatePath(AnimatorController c) =>
        GameTool.animatorStateNameDic.Values.FirstOrDefault(p => c.animator!.GetCurrentStateInfo(0).IsName(p)) ?? "?";
}
