/*
 * Checks the static queries of the navigation mesh: sampling, rays, paths, and adding and removing
 * meshes. The constructor bakes the floor with its block and adds it after the run has been
 * created by the field initializer, so each test starts with that one mesh. The numbers expected
 * below follow from the mesh ending about 0.5 short of floor edges and block sides.
 */
using Morvane.Engine.Navigation;

namespace Morvane.Engine.Tests.Navigation;

public sealed class QueryTests : IDisposable
{
    private readonly TestRun run = new();

    public QueryTests() => NavMesh.AddNavMeshData(Levels.Bake(Levels.FloorWithBlock()));

    public void Dispose() => run.Dispose();

    /// <summary>
    /// From the middle of the floor the block's top, 2 above, is nearer than the ground mesh, which
    /// starts about 2.5 away. From x −12 the edge near −9.45 is about 2.55 away, so a reach of 3
    /// finds it and 1 doesn't. The expected point is ignored in the rows that find nothing.
    /// </summary>
    [Theory]
    [InlineData(-6f, 0.5f, 0f, 1f, true, -6f, 0f, 0f)]
    [InlineData(-6f, 1.5f, 0f, 1f, false, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 3f, true, 0f, 2f, 0f)]
    [InlineData(-12f, 0f, 0f, 3f, true, -9.45f, 0f, 0f)]
    [InlineData(-12f, 0f, 0f, 1f, false, 0f, 0f, 0f)]
    public void Sampling_finds_the_nearest_point_within_the_distance(float x, float y, float z, float within, bool found,
        float ex, float ey, float ez)
    {
        Assert.Equal(found, NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, within));
        Assert.Equal(found, hit.hit);
        if (found)
        {
            Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), hit.position) < 0.06f, $"found {hit.position}");
            Assert.Equal(Vector3.Distance(hit.position, new Vector3(x, y, z)), hit.distance, 0.001f);
            Assert.True(hit.normal.Y > 0.99f);
        }
    }

    [Fact]
    public void A_ray_along_the_mesh_stops_at_its_edge()
    {
        Assert.True(NavMesh.Raycast(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), out var hit));
        // The block's side is at x −2 and the mesh stops about 0.5 before it, near −2.5.
        Assert.InRange(hit.position.X, -2.8f, -2.4f);
        Assert.Equal(0f, hit.position.Z, 0.001f);
        Assert.True(hit.normal.X < -0.9f, $"the normal {hit.normal} should face back along the ray");

        // False means the way is clear, and the hit still carries the end point and the full
        // length of 12.
        Assert.False(NavMesh.Raycast(new Vector3(-6, 0, -6), new Vector3(6, 0, -6), out hit));
        Assert.Equal(new Vector3(6, 0, -6), hit.position);
        Assert.Equal(12f, hit.distance, 0.001f);

        Assert.True(NavMesh.Raycast(new Vector3(-6, 0, -6), new Vector3(-20, 0, -6), out hit));
        Assert.InRange(hit.position.X, -9.5f, -9.4f);
    }

    [Fact]
    public void Bad_or_far_points_give_no_path_and_every_search_ends()
    {
        var path = new NavMeshPath();
        // Not a number, infinite, 50 above the floor, and far to the side.
        Vector3[] bad = [new(float.NaN, 0, 0), new(0, float.NegativeInfinity, 0), new(-6, 50, 0), new(500, 0, 500)];
        foreach (var p in bad)
        {
            Assert.False(NavMesh.CalculatePath(p, new Vector3(6, 0, 0), path));
            // The path object is reused, so a failed search must leave it invalid and without
            // corners.
            Assert.Equal(NavMeshPathStatus.Invalid, path.status);
            Assert.Equal(0, path.cornerCount);
            Assert.False(NavMesh.CalculatePath(new Vector3(-6, 0, 0), p, path));
            Assert.False(NavMesh.SamplePosition(p, out _, 2f));
        }

        Assert.False(NavMesh.SamplePosition(new Vector3(-6, 0, 0), out _, float.NaN));
        // A ray that can't start on the mesh counts as blocked.
        Assert.True(NavMesh.Raycast(new Vector3(float.NaN, 0, 0), Vector3.Zero, out _));

        // Off the mesh in height, over it in x and z: a vertex's height of the triangulation finds the way.
        var target = new Vector3(6, 9, 6);
        Assert.False(NavMesh.CalculatePath(new Vector3(-6, 0, -6), target, path));
        // Any stops at the first height that works, so the path keeps that successful result for
        // the status check below.
        var found = NavMesh.CalculateTriangulation().vertices.Any(v =>
            NavMesh.CalculatePath(new Vector3(-6, 0, -6), new Vector3(target.X, v.Y, target.Z), path));
        Assert.True(found);
        Assert.Equal(NavMeshPathStatus.Complete, path.status);
    }

    [Fact]
    public void Meshes_added_and_taken_away_join_and_leave_the_graph()
    {
        var extra = NavMesh.AddNavMeshData(Levels.Bake(Levels.Slopes()));
        Assert.True(extra.valid);
        // The terrace at height 3 exists only in the added mesh, so this point tells whether that
        // mesh is in the graph.
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 3, 0), out _, 0.1f));
        extra.Remove();
        Assert.False(extra.valid);
        Assert.False(NavMesh.SamplePosition(new Vector3(10, 3, 0), out _, 0.1f));

        var surface = new Entity("navigation");
        surface.AddComponent<NavMeshSurface>().navMeshData = Levels.Bake(Levels.Slopes());
        // The surface was already enabled when its data was assigned; switching the entity off and
        // on enables it again with the data in place.
        surface.SetActive(false);
        surface.SetActive(true);
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 3, 0), out _, 0.1f));
        // No step follows, so the mesh must leave the graph during the call itself.
        EngineObject.DestroyImmediate(surface);
        Assert.False(NavMesh.SamplePosition(new Vector3(10, 3, 0), out _, 0.1f));
    }
}
