/*
 * Drives NavMeshAgent over small baked levels, one frame at a time, and checks where it goes, when
 * it has a path and what it reports on the way. A test usually adds a baked mesh to NavMesh,
 * places agents with Agent, sets destinations and then steps the run, either by a fixed count or
 * through WalkOut until the path is used up. NavMesh is static and shared, and one test needs it
 * empty at the start, so a mesh left over from another test would break that one.
 */
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Tests.Physics;

namespace Morvane.Engine.Tests.Navigation;

public sealed class AgentTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    private static NavMeshAgent Agent(Vector3 at, float speed = 4f, string name = "walker")
    {
        var e = new Entity(name);
        // The position is set before the component is added, because the agent looks for its place
        // on the mesh as soon as it is added.
        e.Transform.Position = at;
        var agent = e.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        // At 20 units per second squared the default speed of 4 is reached in 0.2 s, well within
        // the 0.5 s the arrival test allows.
        agent.acceleration = 20f;
        agent.angularSpeed = 720f;
        return agent;
    }

    /// <summary>Steps until the agent has no path left, and returns every position it took on the way.</summary>
    private List<Vector3> WalkOut(NavMeshAgent agent, int maxFrames = 900)
    {
        var trail = new List<Vector3>();
        // The frame limit turns an agent that never arrives into a failed assertion, not an
        // endless loop. An agent without a path gives an empty trail and passes.
        for (var i = 0; i < maxFrames && agent.hasPath; i++)
        {
            run.Step();
            trail.Add(agent.Transform.Position);
        }

        Assert.False(agent.hasPath, "the agent never arrived");
        return trail;
    }

    [Fact]
    public void An_agent_snaps_to_the_mesh_and_arrives_exactly_at_its_destination_round_a_block()
    {
        NavMesh.AddNavMeshData(Levels.Bake(Levels.FloorWithBlock()));
        var agent = Agent(new Vector3(-6, 0.6f, 0));
        Assert.True(agent.isOnNavMesh);
        Assert.Equal(new Vector3(-6, 0, 0), agent.Transform.Position);
        // Without a path, the destination reads as the agent's own position.
        Assert.Equal(agent.Transform.Position, agent.destination);

        var target = new Vector3(6, 0, 0.3f);
        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavMeshPathStatus.Complete, agent.pathStatus);
        Assert.Equal(target, agent.destination);
        // Read before walking, since it falls to 0 on arrival. The straight line would be about
        // 12.004, so more than 12.2 means the path goes round the block.
        var length = agent.remainingDistance;
        Assert.True(length > 12.2f);

        var trail = WalkOut(agent);

        Assert.Equal(target, agent.Transform.Position);
        Assert.Equal(0f, Vector3.Distance(agent.destination, agent.Transform.Position));
        Assert.Equal(0f, agent.remainingDistance);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // The larger of |X| and |Z| measures distance from the origin in squares, so each point
        // must lie outside a square 4.6 wide: (-2.4, 0, 1) passes and (1, 0, 1.5) fails.
        Assert.All(trail, p => Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > 2.3f, $"{p} is inside the block"));
        // At 4 units a second, with a short start up to speed and no braking to speak of.
        Assert.InRange(trail.Count * run.FrameSeconds, length / 4f, (length / 4f) + 0.5f);
    }

    [Fact]
    public void Destinations_off_the_mesh_are_refused_and_unreachable_ones_end_at_the_nearest_reachable_point()
    {
        NavMesh.AddNavMeshData(Levels.Bake(Levels.FloorWithBlock()));
        var agent = Agent(new Vector3(-6, 0, 0));

        Assert.False(agent.SetDestination(new Vector3(-6, 40, 0)));
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.False(agent.SetDestination(new Vector3(0, float.PositiveInfinity, 0)));
        // A refused destination must leave nothing behind, neither a path nor a changed
        // destination.
        Assert.False(agent.hasPath);
        Assert.Equal(agent.Transform.Position, agent.destination);

        // The block's top is a walkable island that no path reaches.
        Assert.True(agent.SetDestination(new Vector3(0, 2, 0)));
        Assert.Equal(NavMeshPathStatus.Partial, agent.pathStatus);
        // The destination now holds the reachable point, not the one asked for. It is kept before
        // the walk because an agent without a path reports its own position, and comparing with
        // that afterwards would prove nothing.
        var reachable = agent.destination;
        Assert.Equal(0f, reachable.Y, 0.01f);
        Assert.InRange(MathF.Max(MathF.Abs(reachable.X), MathF.Abs(reachable.Z)), 2.3f, 2.9f);

        WalkOut(agent);
        Assert.Equal(reachable, agent.Transform.Position);
    }

    [Fact]
    public void Stopping_warping_resetting_and_switching_off()
    {
        NavMesh.AddNavMeshData(Levels.Bake(Levels.FloorWithBlock()));
        var agent = Agent(new Vector3(-6, 0, -6));
        agent.SetDestination(new Vector3(6, 0, -6));
        run.Step(5);
        var held = agent.Transform.Position;
        agent.isStopped = true;
        run.Step(10);
        // Stopping holds the agent exactly in place, with no coasting, and keeps the path, so
        // clearing the flag is enough to go on.
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.hasPath);
        agent.isStopped = false;
        run.Step(5);
        Assert.True(agent.Transform.Position.X > held.X);

        // Warping snaps to the mesh and drops the path. A target with no mesh near it returns
        // false.
        Assert.True(agent.Warp(new Vector3(6, 0.3f, 6)));
        Assert.Equal(new Vector3(6, 0, 6), agent.Transform.Position);
        Assert.False(agent.hasPath);
        Assert.False(agent.Warp(new Vector3(60, 0, 60)));

        agent.SetDestination(new Vector3(-6, 0, 6));
        agent.ResetPath();
        Assert.False(agent.hasPath);
        Assert.Equal(agent.Transform.Position, agent.destination);

        // Set before switching off so that the check after switching on proves the flag was
        // cleared. Switching on also puts the agent back on the mesh at once, without a step.
        agent.isStopped = true;
        agent.Enabled = false;
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(-6, 0, 6)));
        agent.Enabled = true;
        Assert.True(agent.isOnNavMesh);
        Assert.False(agent.isStopped);
        var from = agent.Transform.Position;
        Assert.True(agent.SetDestination(new Vector3(-6, 0, 6)));
        run.Step(5);
        Assert.True(agent.Transform.Position.X < from.X);
    }

    [Fact]
    public void An_agent_placed_elsewhere_follows_its_object_and_goes_off_the_mesh_when_nothing_is_near()
    {
        // No mesh has been added yet, so the agent starts off it.
        var agent = Agent(new Vector3(-6, 0, -6));
        Assert.False(agent.isOnNavMesh);

        // The mesh arrives after the agent: the agent takes its place on it at the next step.
        NavMesh.AddNavMeshData(Levels.Bake(Levels.FloorWithBlock()));
        run.Step();
        Assert.True(agent.isOnNavMesh);

        agent.SetDestination(new Vector3(6, 0, -6));
        run.Step(3);
        // Writing the transform snaps to the mesh at once, without a step. Unlike Warp it keeps
        // the destination, and the agent finds its way there from the new place.
        agent.Transform.Position = new Vector3(-6, 0.4f, 6);
        Assert.True(agent.isOnNavMesh);
        Assert.Equal(new Vector3(-6, 0, 6), agent.Transform.Position);
        Assert.Equal(new Vector3(6, 0, -6), agent.destination);
        WalkOut(agent);
        Assert.Equal(new Vector3(6, 0, -6), agent.Transform.Position);

        agent.Transform.Position = new Vector3(0, 30, 0);
        Assert.False(agent.isOnNavMesh);
        // With no mesh in reach the position stays as written and is not pulled down to the
        // ground.
        Assert.Equal(new Vector3(0, 30, 0), agent.Transform.Position);
    }

    [Fact]
    public void Agents_walk_under_the_bridge_and_over_it()
    {
        NavMesh.AddNavMeshData(Levels.Bake(Levels.Bridge()));
        // The two routes cross near X = 0, Z = 0, one on the ground and one on the deck, so an
        // agent that mixed up the layers would show a wrong height.
        var under = Agent(new Vector3(0, 0, -5), name: "under");
        var over = Agent(new Vector3(-13, 0, 0), name: "over");
        under.SetDestination(new Vector3(0, 0, 5));
        over.SetDestination(new Vector3(13, 0, 0.5f));
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        var overHighest = float.MinValue;
        // The loop ends when both have arrived or after 600 frames; an agent still on its way then
        // fails the position checks below.
        for (var i = 0; i < 600 && (under.hasPath || over.hasPath); i++)
        {
            run.Step();
            lowest = MathF.Min(lowest, under.Transform.Position.Y);
            highest = MathF.Max(highest, under.Transform.Position.Y);
            overHighest = MathF.Max(overHighest, over.Transform.Position.Y);
        }

        Assert.Equal(new Vector3(0, 0, 5), under.Transform.Position);
        Assert.Equal(0f, lowest, 0.001f);
        Assert.Equal(0f, highest, 0.001f);
        Assert.Equal(new Vector3(13, 0, 0.5f), over.Transform.Position);

        // The straight way from one end to the other is over the deck; walking round at ground level is longer.
        Assert.Equal(3f, overHighest, 0.01f);
    }

    [Fact]
    public void An_agent_walking_through_a_volume_is_heard_entering_and_leaving_it()
    {
        NavMesh.AddNavMeshData(Levels.Bake(Levels.FloorWithBlock()));
        var volume = Scenery.Box(new Vector3(0, 1, -6), new Vector3(2, 2, 2), "volume", trigger: true).Entity.AddComponent<TriggerProbe>();
        var agent = Agent(new Vector3(-6, 0, -6), name: "monster");
        var body = agent.Entity.AddComponent<CapsuleCollider>();
        // The agent's position is at its feet, so the capsule is raised by 1 to stand on the
        // ground.
        body.centre = new Vector3(0, 1, 0);
        var monsterSide = agent.Entity.AddComponent<TriggerProbe>();

        agent.SetDestination(new Vector3(6, 0, -6));
        WalkOut(agent);
        run.Step();

        // Each side must hear of the other. One stay is expected for the whole crossing, however
        // many frames it lasts.
        Assert.Equal(["enter:monster", "stay:monster", "exit:monster"], volume.Story());
        Assert.Equal(["enter:volume", "stay:volume", "exit:volume"], monsterSide.Story());
    }

    [Fact]
    public void Avoiding_agents_keep_apart_and_others_do_not()
    {
        NavMesh.AddNavMeshData(Levels.Bake(Levels.FloorWithBlock()));
        var a = Agent(new Vector3(-6, 0, -6), name: "a");
        var b = Agent(new Vector3(6, 0, -6), name: "b");
        a.SetDestination(new Vector3(0, 0, -6));
        b.SetDestination(new Vector3(0, 0, -6));
        // A fixed count is used instead of WalkOut, because two agents that keep apart cannot both
        // stand on the same point, and one may never finish its path.
        run.Step(200);
        var apart = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        // The agents may overlap by at most 0.05.
        Assert.True(apart >= a.radius + b.radius - 0.05f, $"only {apart} apart");

        a.obstacleAvoidance = b.obstacleAvoidance = false;
        // Both are sent again to the same point, and with avoidance off they must end at exactly
        // equal positions.
        a.SetDestination(new Vector3(0, 0, -6));
        b.SetDestination(new Vector3(0, 0, -6));
        run.Step(200);
        Assert.Equal(a.Transform.Position, b.Transform.Position);
    }
}
