/*
 * Each test builds a small physics world, walks a character through trigger volumes and checks
 * what reaches the Messenger. The constructor subscribes to the trigger events and turns each into
 * a short string in one shared list, so a test can compare both the order and the number of
 * messages. Volume and Walker build the two sides of a contact, and Visit makes one full entry and
 * exit. Components get their fields after they are added but before the first step, and the run
 * must be stepped for any contact to be noticed. xUnit makes a new instance for each test, so
 * neither run nor list carries over.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;

namespace Morvane.Client.Tests.Actions;

public sealed class TriggerTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a frame, one second is 20 frames; the timed waits below, such as 0.9 s, come to
    /// whole frames.
    /// </summary>
    private readonly TestRun run = new(frameSeconds: 0.05f);
    private readonly List<string> heard = [];

    /// <summary>
    /// The field initialisers have already made the run when this body starts, so the floor and the
    /// listeners are set up inside it. The transfer listener drops the position, which the portal
    /// test reads from the trigger itself.
    /// </summary>
    public TriggerTests()
    {
        ActionRig.Floor();
        Messenger.AddListener(EventName.E_EnterSafeArea, () => heard.Add("enter"));
        Messenger.AddListener(EventName.E_ExitSafeArea, () => heard.Add("exit"));
        Messenger.AddListener<int, int, int>(EventName.E_NextSpawner, (a, b, c) => heard.Add($"spawn {a} {b} {c}"));
        Messenger.AddListener<int>(EventName.E_StartNewbieStory, s => heard.Add("newbie " + s));
        Messenger.AddListener<int>(EventName.E_StartStory, s => heard.Add("story " + s));
        Messenger.AddListener<bool>(EventName.E_NavMeshEnd, b => heard.Add("navend " + b));
        Messenger.AddListener<int, int, Vector3>(EventName.E_TransferScene, (s, p, _) => heard.Add($"transfer {s} {p}"));
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The box reaches one unit each way from its centre: at (5, 1, 5) it covers 4 to 6 in x and z,
    /// and 0 to 2 in y, down to the height the walkers stand at. The trigger component is added
    /// last, when its collider is already there.
    /// </summary>
    private static T Volume<T>(Vector3 at)
        where T : Component, new()
    {
        var e = new Entity(typeof(T).Name) { Layer = GameLayers.Layer(GameLayers.AreaTrigger) };
        e.Transform.Position = at;
        var box = e.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2, 2, 2);
        return e.AddComponent<T>();
    }

    /// <summary>
    /// The start at (-10, 0, -10) lies outside all the volumes placed here, so no contact exists
    /// before a test moves the walker. The layer is what sets one kind of character apart from
    /// another.
    /// </summary>
    private static Entity Walker(string layer)
    {
        var e = new Entity("walker") { Layer = GameLayers.Layer(layer) };
        e.Transform.Position = new Vector3(-10, 0, -10);
        e.AddComponent<CharacterController>();
        return e;
    }

    /// <summary>
    /// Contacts are noticed while frames run, so the walker stays two frames inside and two
    /// outside. Without the second pair the exit could go unseen and the next visit would not count
    /// as a new entry.
    /// </summary>
    private void Visit(Entity walker, Vector3 inside)
    {
        walker.Transform.Position = inside;
        run.Step(2);
        walker.Transform.Position = new Vector3(-10, 0, -10);
        run.Step(2);
    }

    [Fact]
    public void Safe_areas_tell_each_entry_and_exit_of_the_main_player_only()
    {
        // The monster makes the same visits as the hero, so three pairs rather than six show that
        // its contacts are ignored.
        Volume<SafeAreaTrigger>(new Vector3(5, 1, 5));
        var hero = Walker(GameLayers.MainPlayer);
        var other = Walker(GameLayers.Monster);
        run.Step();
        for (var i = 0; i < 3; i++)
        {
            Visit(hero, new Vector3(5, 0, 5));
            Visit(other, new Vector3(5, 0, 5));
        }

        Assert.Equal(["enter", "exit", "enter", "exit", "enter", "exit"], heard);
    }

    [Fact]
    public void A_spawn_trigger_is_armed_by_the_scene_entry_and_fires_once_and_newbie_stories_past_four_fire_once()
    {
        var spawn = Volume<SpawnTrigger>(new Vector3(5, 1, 5));
        spawn.indexGrounp = 2;
        spawn.storyID = 9;
        var three = Volume<NewbieStoryTrigger>(new Vector3(-5, 1, 5));
        three.storyID = 3;
        var five = Volume<NewbieStoryTrigger>(new Vector3(5, 1, -5));
        five.storyID = 5;
        var hero = Walker(GameLayers.MainPlayer);
        run.Step();

        // Before E_EnterScene is broadcast a visit must neither send anything nor use up the
        // trigger, hence the check that its entity is still active.
        Visit(hero, new Vector3(5, 0, 5));
        Assert.Empty(heard);
        Assert.True(spawn.Entity.ActiveSelf);
        Messenger.Broadcast(EventName.E_EnterScene);
        Visit(hero, new Vector3(5, 0, 5));
        Visit(hero, new Vector3(5, 0, 5));
        // The message carries the group 2, then 0, then the story 9. Two visits give one message
        // because the entity is switched off after firing.
        Assert.Equal(["spawn 2 0 9"], heard);
        Assert.False(spawn.Entity.ActiveSelf);

        heard.Clear();
        Visit(hero, new Vector3(-5, 0, 5));
        Visit(hero, new Vector3(-5, 0, 5));
        Visit(hero, new Vector3(5, 0, -5));
        Visit(hero, new Vector3(5, 0, -5));
        // Story 3 is told on both visits and story 5 only on its first, one on each side of the
        // limit of four.
        Assert.Equal(["newbie 3", "newbie 3", "newbie 5"], heard);

        // A walker on the Player layer is itself switched off by entering a newbie story volume,
        // unlike the main player, who went on to further visits above.
        var other = Walker(GameLayers.Player);
        Visit(other, new Vector3(-5, 0, 5));
        Assert.False(other.ActiveSelf);
    }

    [Fact]
    public void Mechanisms_slide_by_group_and_a_story_trigger_fires_once()
    {
        var one = new Entity("gate1").AddComponent<Jiguan>();
        one.index = 1;
        var two = new Entity("gate2").AddComponent<Jiguan>();
        two.index = 2;
        Volume<StoryTrigger>(new Vector3(5, 1, 5)).storyID = 4;
        var hero = Walker(GameLayers.MainPlayer);
        run.Step();
        // Gate 1 is told to close while already at rest and must stay at exactly zero, which also
        // shows that opening group 2 does not move it.
        Messenger.Broadcast(EventName.E_CloseJiguan, 1);
        Messenger.Broadcast(EventName.E_OpenJiguan, 2);
        run.StepSeconds(5f);
        Assert.Equal(Vector3.Zero, one.Transform.Position);
        Assert.InRange(two.Transform.Position.Y, -15f, -14f);
        // Closing gets eight seconds against the five of opening, enough for the whole way back.
        // The range allows a stop up to 0.1 short but none above the starting height.
        Messenger.Broadcast(EventName.E_CloseJiguan, 2);
        run.StepSeconds(8f);
        Assert.InRange(two.Transform.Position.Y, -0.1f, 0f);

        Visit(hero, new Vector3(5, 0, 5));
        Visit(hero, new Vector3(5, 0, 5));
        Assert.Equal(["story 4"], heard);
    }

    [Fact]
    public void A_scene_trigger_closes_its_group_once_and_a_delayed_story_end_hides_itself_after_its_time()
    {
        var closed = new List<int>();
        Messenger.AddListener<int>(EventName.E_CloseJiguan, closed.Add);
        var ended = new List<int>();
        Messenger.AddListener<int>(EventName.E_EndNewbieStory, ended.Add);
        // Two visits must give a single 3, so the trigger closes its group on the first entry
        // only.
        Volume<SceneTrigger>(new Vector3(5, 1, 5)).indexGrounp = 3;
        var hero = Walker(GameLayers.MainPlayer);
        run.Step();
        Visit(hero, new Vector3(5, 0, 5));
        Visit(hero, new Vector3(5, 0, 5));
        Assert.Equal([3], closed);

        var end = new Entity("story end").AddComponent<NewbieStoryDelayEnd>();
        end.hideTime = 1f;
        end.storyID = 6;
        // With hideTime left at its default this one never counts down: it is still active over
        // six seconds after Begin, and its story 7 is missing from the list.
        var never = new Entity("story end 2").AddComponent<NewbieStoryDelayEnd>();
        never.storyID = 7;
        end.Begin();
        never.Begin();
        // The two waits stand either side of the one second limit: nothing at 0.9 s, the end by
        // 1.1 s.
        run.StepSeconds(0.9f);
        Assert.Empty(ended);
        run.StepSeconds(0.2f);
        Assert.Equal([6], ended);
        Assert.False(end.Entity.ActiveSelf);
        run.StepSeconds(5f);
        Assert.True(never.Entity.ActiveSelf);

        // Switched off before its time, it ends nothing.
        var cut = new Entity("story end 3").AddComponent<NewbieStoryDelayEnd>();
        cut.hideTime = 1f;
        cut.storyID = 8;
        cut.Begin();
        cut.Enabled = false;
        run.StepSeconds(2f);
        Assert.Equal([6], ended);
    }

    /// <summary>
    /// The reach is counted from the spot where the hero entered, z = 0.5, and not from where it
    /// leaves. With 9.9 the target is at z = 10.4 and the path ends; with 10 it is at 10.5 and the
    /// path resumes, so ten itself counts as far enough.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    public void Leaving_a_portal_area_resumes_a_path_that_goes_on_far_enough_and_ends_a_short_one(float reach, bool ends)
    {
        var portal = Volume<TransferTrigger>(new Vector3(0, 1, 0));
        portal.sceneID = 2;
        portal.portalID = 5;
        var hero = Walker(GameLayers.MainPlayer);
        hero.Transform.Position = new Vector3(0, 0, -3);
        var agent = hero.AddComponent<NavMeshAgent>();
        // The agent starts switched off, so finding it enabled at the end can only mean that
        // leaving the portal resumed the path.
        agent.Enabled = false;
        var move = hero.AddComponent<MainPlayerMoveCtrl>();
        move.targetPos = new Vector3(0, 0, 0.5f + reach);
        run.Step();
        hero.Transform.Position = new Vector3(0, 0, 0.5f);
        run.Step(2);
        Assert.Equal(["transfer 2 5"], heard);
        Assert.Equal(new Vector3(0, 0, 0.5f), portal.originalPos);
        // The portal's box ends at z = 1, so z = 4 is clearly outside and causes the exit.
        hero.Transform.Position = new Vector3(0, 0, 4);
        run.Step(2);
        Assert.Equal(ends, heard.Contains("navend True"));
        Assert.Equal(!ends, agent.Enabled);
    }
}
