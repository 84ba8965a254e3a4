/*
 * Tests the trigger volumes of the first map with real scripts and a real server behind them. The
 * constructor logs in, so map 1 is entered before a test places its own walkers and volumes. Two
 * tests move a walker through a volume and step the world so that physics raises the callbacks;
 * the jump point test calls the callbacks directly to control positions exactly. Outcomes are read
 * from the heard list, from the script's Network table, and from the state of the walker, agent
 * and volume.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.World;

namespace Morvane.Client.Tests.World;

/// <summary>The meadow's trigger volumes, with the sample's scripts listening: they answer the main player alone.</summary>
public sealed class TriggerVolumeTests : IDisposable
{
    private readonly SceneRoad road = new();
    private readonly List<string> heard = [];

    public TriggerVolumeTests()
    {
        // Logging in comes before the listeners are added, so heard starts empty and holds only
        // what the test itself causes.
        road.LogIn();
        Messenger.AddListener<bool>(EventName.E_NavMeshEnd, b => heard.Add("navend " + b));
        Messenger.AddListener<int, int, Vector3>(EventName.E_TransferScene, (s, p, at) => heard.Add($"transfer {s} {p} {at}"));
    }

    public void Dispose() => road.Dispose();

    /// <summary>
    /// A Lua nil comes back as null and a number as a double, which is why the assertions compare
    /// with 1.0 and 7.0.
    /// </summary>
    private static object? Script(string expression) => SceneRoad.Lua.DoStringResults("return " + expression)[0];

    /// <summary>A walker with a collider and an agent on the meadow's mesh.</summary>
    private static (Entity Walker, Collider Collider, NavMeshAgent Agent) Walker(string layer, Vector3 at)
    {
        // The layer decides whether a volume answers this walker. The walker is not registered as
        // the main player; a test that needs that sets mySelf itself.
        var e = new Entity("walker " + layer) { Layer = GameLayers.Layer(layer) };
        e.Transform.Position = at;
        var collider = e.AddComponent<CapsuleCollider>();
        var agent = e.AddComponent<NavMeshAgent>();
        return (e, collider, agent);
    }

    private static T Volume<T>(Vector3 at)
        where T : Component, new()
    {
        var e = new Entity(typeof(T).Name) { Layer = GameLayers.Layer(GameLayers.AreaTrigger) };
        e.Transform.Position = at;
        var box = e.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // With a side of 2 and a position at height 1, the box reaches from the ground up to 2, so
        // a walker placed at height 0 is inside it.
        box.size = new Vector3(2, 2, 2);
        return e.AddComponent<T>();
    }

    private void Visit(Entity walker, Vector3 inside, Vector3 outside)
    {
        walker.Transform.Position = inside;
        // The steps between the two moves let physics see the walker inside; without them it would
        // go from outside to outside and neither enter nor exit would be raised.
        road.World.Run.Step(2);
        walker.Transform.Position = outside;
        road.World.Run.Step(2);
    }

    [Fact]
    public void Flags_report_both_ways_and_a_story_volume_reports_once_and_only_for_the_main_player()
    {
        var flag = Volume<EntityTrigger>(new Vector3(0, 1, -3));
        flag.triggerType = EnumType.TriggerType.QIZI;
        var story = Volume<OnceTrigger>(new Vector3(3, 1, -3));
        story.id = 7;
        // Both walkers start clear of the volumes, which cover x from -1 to 1 and from 2 to 4,
        // with z from -4 to -2. The step that follows settles them there before the first visit.
        var (monster, _, _) = Walker(GameLayers.Monster, new Vector3(-5, 0, -5));
        var (hero, _, _) = Walker(GameLayers.MainPlayer, new Vector3(-5, 0, -5));
        road.World.Run.Step();

        Visit(monster, new Vector3(0, 0, -3), new Vector3(-5, 0, -5));
        Visit(monster, new Vector3(3, 0, -3), new Vector3(-5, 0, -5));
        // The monster goes first, while the script values are still nil, so any answer to it would
        // show up here.
        Assert.Null(Script("Network.entityTriggers"));
        Assert.Null(Script("Network.lastStory"));

        Visit(hero, new Vector3(0, 0, -3), new Vector3(-5, 0, -5));
        Assert.Equal(1.0, Script("Network.entityTriggers"));
        Assert.Equal(1.0, Script("Network.lastTriggerExit"));

        Visit(hero, new Vector3(3, 0, -3), new Vector3(-5, 0, -5));
        Assert.Equal(7.0, Script("Network.lastStory"));
        Assert.False(story.Entity.ActiveSelf);
        Assert.False(story.GetComponent<BoxCollider>()!.Enabled);

        // Shown again, it stays spent.
        SceneRoad.Lua.DoString("Network.lastStory = nil");
        // Only the entity is made active again. The volume switched its box off when it fired, and
        // the hero's second visit must not be reported.
        story.Entity.SetActive(true);
        Visit(hero, new Vector3(3, 0, -3), new Vector3(-5, 0, -5));
        Assert.Null(Script("Network.lastStory"));
    }

    [Fact]
    public void A_spawned_portal_halts_the_path_and_passes_the_download_hook_into_the_scene_jump()
    {
        var spawner = LuaHelper.GetSpawnerManager()!;
        var (hero, _, agent) = Walker(GameLayers.MainPlayer, new Vector3(-5, 0, -2));
        // The test's hero replaces the built one. Clearing mainPlayerObj makes the spawner fetch
        // it again, so distances are measured from this walker.
        LuaHelper.GetObjectManager()!.GetMainPlayerData().mySelf = hero;
        spawner.mainPlayerObj = null;
        road.World.StepUntil(() => spawner.spawnerObjects.TryGetValue(1, out var l) && l.Count == 8, "the spawns");
        // Spawns stay hidden until the spawner's once-a-second distance check finds them near the
        // main player, and a hidden portal could not be triggered.
        road.World.Run.Step(31);
        var portal = spawner.spawnerObjects[1].First(e => e.GetComponent<NewTransferTrigger>() is { sceneID: 2 });
        Assert.True(portal.ActiveSelf);
        Assert.True(agent.isOnNavMesh);

        // Read as the jump is asked for: the server's answer may already be on its way and change the scene.
        bool? walkingAtJump = null;
        // The value is captured inside the broadcast. It stays null if the event never comes, and
        // Assert.False also fails on null, so a missing jump cannot pass.
        Messenger.AddListener<int, int, Vector3>(EventName.E_TransferScene, (_, _, _) => walkingAtJump = agent.Enabled);
        hero.Transform.Position = portal.Transform.Position;
        road.World.Run.Step(2);
        Assert.Equal(["transfer 2 1 <0, 0, 0>"], heard);
        Assert.False(walkingAtJump);
        Assert.Equal(portal.Transform.Position, portal.GetComponent<NewTransferTrigger>()!.originalPos);

        // The request reaches the server, which takes the portal and sends the player to the ridge.
        road.World.StepUntil(() => road.Count("E_EnterScene") == 2, "the ridge entered");
        Assert.Contains("E_ChangeScene 2", road.Events);
        Assert.Equal(2, SceneManager.sceneID);
    }

    [Fact]
    public void A_jump_point_lands_the_main_player_and_ends_or_resumes_its_path_by_where_the_path_leads()
    {
        var jump = Volume<JumpPoint>(new Vector3(0, 1, -4));
        jump.pos = new Vector3(0, 0, 4);
        var (hero, collider, agent) = Walker(GameLayers.MainPlayer, new Vector3(0, 0, -8));
        var (monster, monsterCollider, _) = Walker(GameLayers.Monster, new Vector3(2, 0, -8));
        road.World.Run.Step();
        // The world is not stepped after this, so the agent never walks and each position below is
        // the work of a callback alone.
        Assert.True(agent.SetDestination(new Vector3(0, 0, 12)));

        jump.OnTriggerEnter(monsterCollider);
        Assert.Equal(new Vector3(2, 0, -8), monster.Transform.Position);

        jump.OnTriggerEnter(collider);
        Assert.Equal(new Vector3(0, 0, 4), hero.Transform.Position);
        // Entering stores the agent's destination in navPos, so that leaving can decide whether
        // the path is worth resuming.
        Assert.Equal(new Vector3(0, 0, 12), jump.navPos);
        Assert.True(agent.isStopped);

        // Exactly 10 from both the player and the jump point: the path goes on.
        jump.navPos = new Vector3(10, 0, -4);
        // Measured on the ground, the target at x 10 is 10 away from the hero and from the volume,
        // both at x 0 and z -4. The limit itself counts as far enough to walk on.
        hero.Transform.Position = new Vector3(0, 0, -4);
        jump.OnTriggerExit(collider);
        Assert.False(agent.isStopped);
        Assert.True(agent.Enabled);
        Assert.Empty(heard);

        // Just under 10: it ends here.
        jump.navPos = new Vector3(9.99f, 0, -4);
        // At 9.99 the path counts as finished: the end is broadcast and the agent is switched off,
        // where the previous exit only cleared isStopped.
        jump.OnTriggerExit(collider);
        Assert.Equal(["navend True"], heard);
        Assert.False(agent.Enabled);

        // Off the mesh on entry: still moved, the agent switched off, the remembered target kept.
        agent.Enabled = false;
        jump.OnTriggerEnter(collider);
        Assert.Equal(new Vector3(0, 0, 4), hero.Transform.Position);
        // An agent that is off has no destination to read, so navPos keeps the value from before
        // and is not overwritten.
        Assert.Equal(new Vector3(9.99f, 0, -4), jump.navPos);
        Assert.False(agent.Enabled);
    }
}
