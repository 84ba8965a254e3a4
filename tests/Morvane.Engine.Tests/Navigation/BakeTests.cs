/*
 * Bakes small levels into navigation meshes and checks what can be walked on, through the static
 * NavMesh queries for triangles, paths and nearest points. Each of those tests bakes a level, adds
 * the result with AddNavMeshData and then asks; the answers come at once, so the run is never
 * stepped. Others compare the baked data with its source geometry, or write it to bytes and read
 * it back, and need no shared mesh.
 */
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Tests.Physics;

namespace Morvane.Engine.Tests.Navigation;

public sealed class BakeTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_mesh_keeps_the_agent_radius_from_walls_and_drops_and_a_block_top_is_an_island()
    {
        NavMesh.AddNavMeshData(Levels.Bake(Levels.FloorWithBlock()));
        var tri = NavMesh.CalculateTriangulation();
        Assert.NotEmpty(tri.indices);

        foreach (var v in tri.vertices)
        {
            // Floor and block top are told apart by height, with 1 lying between the floor at 0
            // and the top at 2.
            if (v.Y < 1f)
            {
                // On the floor: inside its edge by about the radius, and out of the block by about the radius.
                Assert.InRange(MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z)), 2.35f, 9.55f);
                Assert.True(MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z)) <= 10f - 0.45f, $"{v} too near the floor's edge");
            }
            else
            {
                Assert.Equal(2f, v.Y, 0.01f);
                // The top is pulled in from its own edges as well, because a drop keeps the agent
                // away just as a wall does.
                Assert.InRange(MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z)), 1.3f, 1.6f);
            }
        }

        var path = new NavMeshPath();
        // CalculatePath returns true for a partial path too, so only the status tells whether the
        // goal was reached. The same path object is filled again by the next call.
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(0, 2, 0), path));
        Assert.Equal(NavMeshPathStatus.Partial, path.status);
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, -0.2f), new Vector3(6, 0, 0.3f), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.status);
        Assert.Equal(new Vector3(6, 0, 0.3f), path.corners[^1]);
        Assert.Null(Levels.OffMesh(path.corners));
        // The straight line is about 12.01 long, so 12.2 leaves room only for a path that bends
        // round the block.
        Assert.True(path.Length() > 12.2f, "the path cannot cut through the block");
    }

    [Fact]
    public void Slopes_within_the_limit_are_walked_and_steeper_ones_are_not()
    {
        NavMesh.AddNavMeshData(Levels.Bake(Levels.Slopes()));
        var path = new NavMeshPath();

        // From the foot of the steep ramp to the terrace: the way goes round by the gentle ramp.
        Assert.True(NavMesh.CalculatePath(new Vector3(3, 0, -2.5f), new Vector3(8, 3, -2.5f), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.status);
        Assert.Null(Levels.OffMesh(path.corners));
        // The gentle ramp lies on the positive Z side and the steep one on the negative. Only
        // corners part of the way up count, so those at the foot and on the terrace at height 3
        // prove nothing either way.
        Assert.Contains(path.corners, c => c.Z > 0f && c.Y > 0.2f && c.Y < 2.8f);
        Assert.DoesNotContain(path.corners, c => c.Z < 0f && c.Y > 0.3f && c.Y < 2.7f);

        // Nothing walkable on the steep face itself.
        Assert.False(NavMesh.SamplePosition(new Vector3(5.25f, 1.5f, -2f), out _, 0.3f));
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 1.5f, 2f), out var onRamp, 0.3f));
        Assert.Equal(1.5f, onRamp.position.Y, 0.05f);
    }

    [Fact]
    public void A_bridge_over_walkable_ground_can_be_walked_under_and_over()
    {
        var data = Levels.Bake(Levels.Bridge());
        NavMesh.AddNavMeshData(data);
        Assert.True(data.Layers.Distinct().Count() >= 2, "the deck and the ground under it are separate layers");
        var path = new NavMeshPath();

        // Under: straight across beneath the deck, on the ground all the way.
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.status);
        // Two corners, the start and the end, mean one straight line.
        Assert.Equal(2, path.cornerCount);
        Assert.All(path.corners, c => Assert.Equal(0f, c.Y, 0.01f));
        Assert.Null(Levels.OffMesh(path.corners));

        // Over: from the ground up the ramp onto the deck, right above where the first path passed.
        Assert.True(NavMesh.CalculatePath(new Vector3(-13, 0, 0), new Vector3(0, 3, 0), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.status);
        Assert.Equal(3f, path.corners[^1].Y, 0.01f);
        Assert.Null(Levels.OffMesh(path.corners));
        // The straight line through the air is about 13.34, for 13 across and 3 up. The limit
        // leaves a little for the bend of the ramp but none for a detour.
        Assert.True(path.Length() < 14.5f, $"went the long way: {path.Length()}");

        // Near the deck's middle the mesh has both the deck and the ground below it.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 3.2f, 0), out var top, 0.5f));
        Assert.Equal(3f, top.position.Y, 0.01f);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0.2f, 0), out var under, 0.5f));
        Assert.Equal(0f, under.position.Y, 0.01f);

        // Under the low end of a ramp there is no head room, so no mesh.
        Assert.False(NavMesh.SamplePosition(new Vector3(-8, 0, 0), out _, 0.2f));
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.45f, false)]
    public void A_block_no_higher_than_a_step_is_walked_onto_and_a_higher_one_is_an_island_with_nothing_under_it(float height, bool joined)
    {
        var input = new NavMeshBuildInput();
        input.AddMesh(Scenery.Quads(Scenery.Floor(0, 0, 18)), Matrix4x4.Identity);
        // The box is placed by its centre, so raising it by half its height stands it on the
        // floor: a height of 0.3 puts the centre at 0.15 and the top at 0.3.
        input.AddBox(new Vector3(0, height / 2, 0), new Vector3(3, height, 3), Matrix4x4.Identity);
        NavMesh.AddNavMeshData(Levels.Bake(input));

        Assert.True(NavMesh.SamplePosition(new Vector3(0, height, 0), out var top, 0.05f));
        Assert.Equal(height, top.position.Y, 0.001f);
        // The radius stops 0.05 short of the top. For a height of 0.3 it is 0.25, so a hit could
        // only be floor left inside the block.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, height - 0.05f), "no floor inside the block");
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0), top.position, path));
        // The step limit must lie between the two heights tried: 0.3 joins the top to the floor,
        // 0.45 leaves it an island reached only by a partial path.
        Assert.Equal(joined ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial, path.status);
    }

    [Fact]
    public void A_scene_gives_its_solid_static_shapes_and_obstacles_and_leaves_out_triggers_and_walkers()
    {
        var root = Entity.CreateTemplate("level");
        var ground = Entity.CreateTemplate("ground");
        ground.Transform.SetParent(root.Transform, worldPositionStays: false);
        ground.AddComponent<MeshCollider>().sharedMesh = Scenery.Quads(Scenery.Floor(0, 0, 20));
        var wall = Entity.CreateTemplate("wall");
        wall.Transform.SetParent(root.Transform, worldPositionStays: false);
        wall.Transform.LocalPosition = new Vector3(-5, 1, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 2, 6);
        var area = Entity.CreateTemplate("area");
        area.Transform.SetParent(root.Transform, worldPositionStays: false);
        // The trigger surrounds the origin, so the query there finds mesh only if the trigger was
        // left out.
        var trigger = area.AddComponent<BoxCollider>();
        trigger.size = new Vector3(4, 4, 4);
        trigger.isTrigger = true;
        var monster = Entity.CreateTemplate("monster");
        monster.Transform.SetParent(root.Transform, worldPositionStays: false);
        monster.Transform.LocalPosition = new Vector3(5, 0, 5);
        // This component marks the object as a walker, so the solid capsule added next must not
        // cut a hole.
        monster.AddComponent<NavMeshAgent>();
        monster.AddComponent<CapsuleCollider>().centre = new Vector3(0, 1, 0);
        var post = Entity.CreateTemplate("post");
        post.Transform.SetParent(root.Transform, worldPositionStays: false);
        post.Transform.LocalPosition = new Vector3(5, 1, -5);
        // The post has no collider, so the hole around it can only come from the obstacle.
        var obstacle = post.AddComponent<NavMeshObstacle>();
        obstacle.shape = NavMeshObstacleShape.Capsule;
        obstacle.radius = 1f;

        NavMesh.AddNavMeshData(Levels.Bake(NavMeshBuildInput.FromScene([root])));

        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.01f), "the trigger takes no room");
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0, 5), out _, 0.01f), "the walker takes no room");
        // Each radius goes 0.4 beyond the shape: the wall is 0.5 from middle to face, the obstacle
        // 1. Finding nothing shows that the hole includes a margin for the agent.
        Assert.False(NavMesh.SamplePosition(new Vector3(-5, 0, 0), out _, 0.9f), "the wall does");
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, -5), out _, 1.4f), "the obstacle does");
    }

    [Fact]
    public void Every_triangle_lies_on_the_ground_it_was_baked_from()
    {
        foreach (var level in new[] { Levels.FloorWithBlock(), Levels.Slopes(), Levels.Bridge() })
        {
            // The level is used both as the input of the bake and as the ground to check against;
            // null means no triangle strays from it.
            Assert.Null(Levels.OffGround(level, Levels.Bake(level)));
        }
    }

    [Fact]
    public void Baking_is_repeatable_and_the_mesh_survives_writing_and_reading()
    {
        // The level is built anew for each bake, and equal bytes mean that even the order of
        // vertices and triangles must not vary.
        var first = Levels.Bake(Levels.Bridge()).ToBytes();
        var second = Levels.Bake(Levels.Bridge()).ToBytes();
        Assert.Equal(first, second);

        // The importer gets null for its second argument, so the bytes and the asset's name must
        // be enough for it.
        var read = (NavMeshData)new NavMeshDataImporter().Import(new AssetFile("scene/map1", "map1.navmesh", "bridge", first), null!).Main;
        Assert.Equal(first, read.ToBytes());
        Assert.Equal("bridge", read.Name);
        Assert.Equal(Levels.Settings, read.Settings);
    }

    [Theory]
    [InlineData("wrong magic")]
    [InlineData("cut short")]
    [InlineData("index out of range")]
    [InlineData("huge count")]
    public void A_damaged_mesh_file_is_refused_with_invalid_data(string damage)
    {
        // One triangle with one layer entry, small enough for the byte offsets below to be worked
        // out by hand. If the file layout changes, those offsets must change with it.
        var data = new NavMeshData(new NavMeshBuildSettings(), [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2], [0]);
        var bytes = data.ToBytes();
        switch (damage)
        {
            case "wrong magic":
                // Flipping every bit makes the byte differ whatever it was.
                bytes[0] ^= 0xFF;
                break;
            case "cut short":
                bytes = bytes[..^3];
                break;
            case "index out of range":
                // Three indices and one layer number of four bytes each fill the last 16 bytes, so
                // 7 replaces the first index, where only 0 to 2 name a vertex.
                BitConverter.TryWriteBytes(bytes.AsSpan(bytes.Length - 16), 7);
                break;
            default:
                // Such a count must be refused as bad data, not end in a failed allocation or an
                // overflow. This branch takes any name not listed above, so a new kind of damage
                // needs its own case.
                BitConverter.TryWriteBytes(bytes.AsSpan(30), int.MaxValue);
                break;
        }

        Assert.Throws<InvalidDataException>(() => NavMeshData.FromBytes(bytes));
    }
}
