/*
 * Exercises how characters move: the main player by keys, stick and click paths, and remote
 * players and monsters by the move messages they receive. The constructor lays out a floor, a
 * ground collider and an unrotated camera, so running along the view means running along +Z.
 * Notices about paths and riding go into one list and outgoing move reports into another. The
 * tests broadcast input, step frames of 0.05 s, and compare positions, agent state and those two
 * lists.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Input;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Client.Tests.Actions;

public sealed class MovementTests : IDisposable
{
    private readonly TestRun run = new(frameSeconds: 0.05f);
    private readonly List<string> heard = [];
    private readonly List<E_ObjectMoveData> reports = [];

    public MovementTests()
    {
        ResetState.Register();
        ActionRig.Floor();
        // The box is one unit thick and centred half a unit down, so its top face lies at height
        // zero, where the characters stand.
        var ground = new Entity("ground") { Layer = GameLayers.Layer(GameLayers.Collision) };
        var box = ground.AddComponent<BoxCollider>();
        box.centre = new Vector3(0, -0.5f, 0);
        box.size = new Vector3(40, 1, 40);
        var camera = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        foreach (var name in new[] { EventName.E_NavMeshEnd, EventName.E_MainPlayerRide })
        {
            Messenger.AddListener<bool>(name, b => heard.Add(name + ":" + b));
        }

        Messenger.AddListener<E_ObjectMoveData>(EventName.E_SendObjectMove, reports.Add);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Puts the movement component on the entity behind myTrans, then steps two frames before the
    /// test sends any input.
    /// </summary>
    private (MainPlayerAniController Ctrl, MainPlayerMoveCtrl Move) Hero()
    {
        var c = ActionRig.Character<MainPlayerAniController>(Vector3.Zero, EnumType.ObjectType.MAINPLAYER, ActionRig.Actions());
        var move = c.myTrans!.Entity.AddComponent<MainPlayerMoveCtrl>();
        run.Step(2);
        return (c, move);
    }

    private InputFeed Feed => run.Runtime.Input().Feed;

    [Fact]
    public void Keys_run_along_the_view_and_reports_come_flagged_at_the_start_then_every_half_second_and_once_at_the_stop()
    {
        var (c, move) = Hero();
        Feed.PressKey(Key.W);
        run.StepSeconds(2f);
        Assert.True(c.myTrans!.Position.Z > 8f, c.myTrans.Position.ToString());
        Assert.InRange(MathF.Abs(c.myTrans.Position.X), 0f, 0.01f);
        Assert.Equal(new Globals().run, ActionRig.State(c));

        // The flag marks the report that opens a run; the ones that follow during the same run
        // must leave it unset.
        Assert.True(reports[0].flag);
        Assert.All(reports.Skip(1), r => Assert.False(r.flag));
        // Over two seconds, reports at 0, 0.5, 1.0 and 1.5 make four, and a fifth may land at 2.0
        // depending on the frame.
        Assert.InRange(reports.Count, 4, 5);
        // While running, a report names a target five units ahead of the current position.
        Assert.All(reports, r => Assert.Equal(r.curPosZ + 5f, r.posZ, 3));
        Assert.All(reports, r => Assert.Equal((0f, (sbyte)0), (r.moveSpeed, r.moveType)));

        Feed.ReleaseKey(Key.W);
        run.Step(3);
        var stop = reports[^1];
        // The stop report names the current position itself as the target, with no lead.
        Assert.Equal((stop.curPosZ, false), (stop.posZ, stop.flag));
        var count = reports.Count;
        run.StepSeconds(3f);
        // Three idle seconds would have held six half-second reports; an unchanged count shows
        // that reporting ends with the run.
        Assert.Equal(count, reports.Count);
        // The direction keeps its last value after the key is released.
        Assert.Equal(new Vector3(0, 0, 1), move.moveDirection);
    }

    [Fact]
    public void On_the_desktop_the_held_stick_steers_with_the_phones_mapping_and_the_keys_steer_otherwise()
    {
        var (c, move) = Hero();
        for (var i = 0; i < 20; i++)
        {
            // The stick is broadcast anew each frame, as when it is held. A negative y runs the
            // character towards +Z.
            Messenger.Broadcast(EventName.E_JoystickMove, new Vector2(0, -40));
            run.Step();
        }

        Assert.True(c.myTrans!.Position.Z > 3f, "pushing the stick up runs along the view: " + c.myTrans.Position);
        Messenger.Broadcast(EventName.E_JoystickEnd);
        run.Step();
        // Taken after the stick has ended, so the later comparison measures sideways running
        // alone: D must change X and leave Z as it was.
        var z = c.myTrans.Position.Z;
        Feed.PressKey(Key.D);
        run.StepSeconds(1f);
        Assert.True(c.myTrans.Position.X > 3f);
        Assert.Equal(z, c.myTrans.Position.Z, 2);
        Assert.Equal(Vector3.UnitX, move.moveDirection);
    }

    [Fact]
    public void A_tap_path_ends_on_exact_arrival_and_a_task_path_within_its_stop_distance_and_the_stick_takes_over()
    {
        var (c, move) = Hero();
        Messenger.Broadcast(EventName.E_ClickMove, new Vector3(4, 0, 3), false);
        Assert.Equal([EventName.E_NavMeshEnd + ":True"], heard);
        // The frame count keeps the condition from holding too early, while the agent is still
        // disabled because the path has yet to start.
        run.StepUntil(() => !c.navMeshAgent!.Enabled && run.Runtime.Time.FrameCount > 5, 200, "the tap path ends");
        Assert.Equal(new Vector3(4, 0, 3), c.myTrans!.Position);
        run.Step(2);
        Assert.False(c.animator!.GetBool(AnimatorController.RunParameter));

        heard.Clear();
        Messenger.Broadcast(EventName.E_ClickMove, new Vector3(4, 0, 10), true);
        // A task path sends a request to ride where the tap path sent NavMeshEnd:True.
        Assert.Equal([EventName.E_MainPlayerRide + ":True"], heard);
        run.StepUntil(() => heard.Count == 2, 200, "the task path ends");
        Assert.Equal(EventName.E_NavMeshEnd + ":False", heard[1]);
        // The path is seven units long, from (4, 0, 3) to (4, 0, 10), and ends 1.2 to 1.5 short of
        // its goal, unlike the tap, which must land exactly.
        Assert.InRange(Vector3.Distance(c.myTrans.Position, new Vector3(4, 0, 10)), 1.2f, 1.5f);

        heard.Clear();
        Messenger.Broadcast(EventName.E_ClickMove, new Vector3(-8, 0, -8), true);
        run.Step(5);
        Messenger.Broadcast(EventName.E_JoystickMove, new Vector2(30, 0));
        run.Step();
        // The value tells the two endings apart: a task path that finishes by itself sent False
        // above, and one cut short by the stick sends True.
        Assert.Equal([EventName.E_MainPlayerRide + ":True", EventName.E_NavMeshEnd + ":True"], heard);
        Assert.False(c.navMeshAgent!.Enabled);
        Assert.False(move.bPathfindByTask);
    }

    [Fact]
    public void A_tap_waits_for_an_action_to_release_the_player_and_two_taps_leave_one_order()
    {
        var (c, move) = Hero();
        Messenger.Broadcast(EventName.E_SkillButtonDown, 1);
        run.Step(2);
        Assert.True(c.IsPlayAction());
        Messenger.Broadcast(EventName.E_ClickMove, new Vector3(5, 0, 0), false);
        Messenger.Broadcast(EventName.E_ClickMove, new Vector3(-5, 0, 0), false);
        // Five frames into the skill no path may have started, although two taps are waiting.
        run.Step(5);
        Assert.False(c.navMeshAgent!.Enabled);
        run.StepUntil(() => c.navMeshAgent.Enabled, 60, "the path starts once idle");
        // The second tap replaced the first, so the path leads to -5 and not to 5.
        Assert.Equal(new Vector3(-5, 0, 0), c.navMeshAgent.destination);
        Assert.Equal(new Vector3(-5, 0, 0), move.GetTargetPos());
    }

    [Fact]
    public void Server_corrections_knock_the_main_player_back_or_set_its_speed()
    {
        var (c, _) = Hero();
        Messenger.Broadcast(EventName.E_ReceiveObjectMove, new E_ObjectMoveData { uid = 7, objectType = 100, moveType = 2, posX = 2, posZ = -1, angle = 180 });
        // No frame is stepped in between, so move type 2 must place the character within the
        // broadcast.
        Assert.Equal(new Vector3(2, 0, -1), c.myTrans!.Position);
        Messenger.Broadcast(EventName.E_ReceiveObjectMove, new E_ObjectMoveData { uid = 7, objectType = 100, moveType = 1, moveSpeed = 7, posX = 9 });
        Assert.Equal(7f, c.navMeshAgent!.speed);
        // Type 1 brings a new speed, but its posX of 9 must not move the main player, which stays
        // where the knock-back left it.
        Assert.Equal(new Vector3(2, 0, -1), c.myTrans.Position);
    }

    [Theory]
    [InlineData(true, 6.5f)]
    [InlineData(false, 5f)]
    public void A_remote_player_walks_its_reported_path_at_the_reported_speed(bool flag, float speed)
    {
        var c = ActionRig.Character<PlayerAniController>(Vector3.Zero, EnumType.ObjectType.PLAYER, ActionRig.Actions(), layer: GameLayers.Player);
        var move = c.myTrans!.Entity.AddComponent<PlayerMoveCtrl>();
        // Messages are matched by uid and object type together, so both must be set before the
        // first one is broadcast.
        move.uid = 7;
        move.objectType = EnumType.ObjectType.PLAYER;
        run.Step();
        Messenger.Broadcast(EventName.E_ReceiveObjectMove, new E_ObjectMoveData { uid = 7, objectType = 100, moveType = 1, moveSpeed = 5, flag = flag, posX = 6, angle = 90 });
        // Without the flag the agent takes the reported 5 as it is; with it, the same report gives
        // 6.5.
        Assert.Equal(speed, c.navMeshAgent!.speed);
        run.Step(3);
        Assert.Equal(new Globals().run, ActionRig.State(c));
        run.StepUntil(() => c.myTrans.Position == new Vector3(6, 0, 0), 100, "arrival");
        run.Step(3);
        Assert.Equal(new Globals().idle, ActionRig.State(c));
        Assert.False(c.navMeshAgent.Enabled);

        // A knock-back teleports a player; a move of another object type is ignored.
        Messenger.Broadcast(EventName.E_ReceiveObjectMove, new E_ObjectMoveData { uid = 7, objectType = 3, moveType = 2, posX = -3 });
        Assert.Equal(new Vector3(6, 0, 0), c.myTrans.Position);
        Messenger.Broadcast(EventName.E_ReceiveObjectMove, new E_ObjectMoveData { uid = 7, objectType = 100, moveType = 2, posX = 3 });
        Assert.Equal(new Vector3(3, 0, 0), c.myTrans.Position);
    }

    [Fact]
    public void A_remote_monster_slides_to_its_knock_back_while_hit_and_a_dead_one_only_stops()
    {
        var c = ActionRig.Character<MonsterAniController>(Vector3.Zero, EnumType.ObjectType.MONSTER, ActionRig.Actions(), layer: GameLayers.Monster);
        var move = c.myTrans!.Entity.AddComponent<PlayerMoveCtrl>();
        move.uid = 7;
        move.objectType = EnumType.ObjectType.MONSTER;
        run.Step();
        c.DoHitThing(true);
        Messenger.Broadcast(EventName.E_ReceiveObjectMove, new E_ObjectMoveData { uid = 7, objectType = 3, moveType = 2, moveSpeed = 4, posX = 2 });
        // Where a player is placed at once, the monster has not moved yet when the broadcast
        // returns.
        Assert.Equal(Vector3.Zero, c.myTrans.Position);
        run.Step(3);
        Assert.True(c.IsInHit());
        // With the three frames above this makes 13, or 0.65 s. Two units at speed 4 need 0.5 s,
        // so the slide has time to finish.
        run.Step(10);
        Assert.Equal(new Vector3(2, 0, 0), c.myTrans.Position);

        c.DoDeadThing();
        run.Step(3);
        Messenger.Broadcast(EventName.E_ReceiveObjectMove, new E_ObjectMoveData { uid = 7, objectType = 3, moveType = 1, moveSpeed = 9, posX = 8 });
        Assert.False(c.navMeshAgent!.Enabled);
        // A dead monster must not even take over the reported target, or it could set off for it
        // later.
        Assert.NotEqual(new Vector3(8, 0, 0), move.targetPos);
    }
}
