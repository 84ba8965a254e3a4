/*
 * Checks that carving obstacles cut holes into a baked navigation mesh, and that paths, agents and
 * the triangulation follow them. Each test adds a mesh, places an obstacle through the shared
 * helper and steps the run before it looks for the hole. The mesh is reached through static
 * NavMesh calls, while the run belongs to the test object. xUnit builds a new object for each
 * test, so one run covers one test and is disposed after it.
 */
using Morvane.Engine.Navigation;
using Morvane.Engine.Tests.Physics;

namespace Morvane.Engine.Tests.Navigation;

public sealed class CarvingTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>A corridor 3 wide and 20 long along x.</summary>
    private static void Corridor()
    {
        var input = new NavMeshBuildInput();
        input.AddMesh(Scenery.Quads(Scenery.Rect(-10, -1.5f, 10, 1.5f)), Matrix4x4.Identity);
        NavMesh.AddNavMeshData(Levels.Bake(input));
    }

    private static NavMeshObstacle Obstacle(Vector3 at, Vector3 size)
    {
        var e = new Entity("obstacle");
        e.Transform.Position = at;
        var o = e.AddComponent<NavMeshObstacle>();
        o.size = size;
        o.carving = true;
        return o;
    }

    [Fact]
    public void A_carving_obstacle_cuts_a_hole_that_paths_go_round_and_that_closes_when_it_goes()
    {
        NavMesh.AddNavMeshData(Levels.Bake(Levels.FloorWithBlock()));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, -6), new Vector3(6, 0, -6), path));
        Assert.Equal(2, path.cornerCount);

        // Half of the size 2 plus the 0.5 agent radius puts the edge of the hole 1.5 from the
        // obstacle's centre, so a search of 1.4 from there finds nothing and one of 1.6 does.
        var obstacle = Obstacle(new Vector3(0, 1, -6), new Vector3(2, 2, 2));
        run.Step();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, -6), new Vector3(6, 0, -6), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.status);
        Assert.True(path.cornerCount > 2);
        Assert.Null(Levels.OffMesh(path.corners));
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, -6), out _, 1.4f));
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, -6), out var edge, 1.6f));
        Assert.Equal(1.5f, Vector3.Distance(edge.position, new Vector3(0, 0, -6)), 0.1f);

        // A single step has to close the hole at z −6, which makes the way straight again with two
        // corners, and open another at z 6.
        obstacle.Transform.Position = new Vector3(0, 1, 6);
        run.Step();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, -6), new Vector3(6, 0, -6), path));
        Assert.Equal(2, path.cornerCount);
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 6), out _, 1.4f));

        obstacle.carving = false;
        run.Step();
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 6), out _, 0.01f));
    }

    [Fact]
    public void An_obstacle_across_a_corridor_makes_the_way_partial_and_an_agent_stops_short_of_it()
    {
        Corridor();
        // The obstacle spans z −2 to 2 over ground that ends at z ±1.5, so no way round is left.
        // The hole begins at x −0.5 less the 0.5 agent radius, about −1.
        Obstacle(new Vector3(0, 1, 0), new Vector3(1, 2, 4));
        var e = new Entity("walker");
        e.Transform.Position = new Vector3(-8, 0, 0);
        var agent = e.AddComponent<NavMeshAgent>();
        agent.speed = 5f;
        run.Step();

        Assert.True(agent.SetDestination(new Vector3(8, 0, 0)));
        Assert.Equal(NavMeshPathStatus.Partial, agent.pathStatus);
        // With a partial path the destination reads back as the reachable end, not as the x 8 that
        // was asked for.
        var reachable = agent.destination;
        Assert.InRange(reachable.X, -1.2f, -0.9f);
        // The bound ends the loop even if the agent never arrives; the exact comparison below then
        // fails.
        for (var i = 0; i < 300 && agent.hasPath; i++)
        {
            run.Step();
        }

        Assert.Equal(reachable, agent.Transform.Position);
    }

    [Fact]
    public void An_agent_standing_where_a_hole_opens_is_put_on_the_mesh_beside_it_and_its_way_goes_round()
    {
        NavMesh.AddNavMeshData(Levels.Bake(Levels.FloorWithBlock()));
        var e = new Entity("walker");
        e.Transform.Position = new Vector3(0, 0, -6);
        var agent = e.AddComponent<NavMeshAgent>();
        // The destination is set before the hole exists, so the step must both move the agent and
        // lead its way round.
        agent.SetDestination(new Vector3(6, 0, -6));

        Obstacle(new Vector3(0, 1, -6), new Vector3(1, 2, 1));
        run.Step();

        Assert.True(agent.isOnNavMesh);
        // The hole reaches 0.5 + 0.5 = 1 from its centre; 0.9 leaves some slack.
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, -6)) > 0.9f);
        Assert.Equal(new Vector3(6, 0, -6), agent.destination);
        for (var i = 0; i < 300 && agent.hasPath; i++)
        {
            run.Step();
        }

        Assert.Equal(new Vector3(6, 0, -6), agent.Transform.Position);
    }

    [Fact]
    public void The_triangulation_of_the_whole_mesh_shows_the_holes()
    {
        NavMesh.AddNavMeshData(Levels.Bake(Levels.FloorWithBlock()));
        var before = NavMesh.CalculateTriangulation();
        Obstacle(new Vector3(-6, 1, -6), new Vector3(2, 2, 2));
        run.Step();
        var after = NavMesh.CalculateTriangulation();

        Assert.All(after.indices, i => Assert.InRange(i, 0, after.vertices.Length - 1));
        Assert.Equal(after.indices.Length / 3, after.layers.Length);
        Assert.True(after.indices.Length > before.indices.Length);
        foreach (var v in after.vertices)
        {
            // The hole is the obstacle's outline widened by the agent radius.
            var outside = new Vector2(MathF.Max(MathF.Abs(v.X + 6) - 1f, 0f), MathF.Max(MathF.Abs(v.Z + 6) - 1f, 0f)).Length();
            // Vertices above y 1 belong to the top of the block at y 2 and are passed over. A
            // floor vertex at x −4.5, z −6 has 1.5 − 1 = 0.5 outside the outline, which clears
            // 0.45.
            Assert.True(v.Y > 1f || outside > 0.45f, $"{v} is inside the hole");
        }
    }
}
