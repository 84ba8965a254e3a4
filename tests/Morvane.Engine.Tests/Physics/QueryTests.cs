/*
 * Tests the static ray and sphere queries against a few colliders whose surfaces are easy to work
 * out. Scenery or a bare Entity supplies the shapes, and the queries are asked straight after, or
 * after a step or SyncTransforms when a collider has since changed. Covered are hit distance and
 * normal, layer masks and result order, how changes become visible, and input that must yield no
 * result.
 */
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Queries = Morvane.Engine.Physics.Physics;

namespace Morvane.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Each row gives the shape, the distance to its top surface and the normal there. The top lies
    /// at y = 10 - distance, for example 0.5 for the box.
    /// </summary>
    public static TheoryData<string, float, Vector3> Shapes => new()
    {
        // A ray down the y axis from y = 10 onto each shape placed at the origin, turned 90° about x where it matters.
        { "sphere", 9f, Vector3.UnitY },
        { "box", 9.5f, Vector3.UnitY },
        { "capsule along z", 9.5f, Vector3.UnitY },
        { "mesh", 10f, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_meets_each_shape_at_its_surface_with_its_normal(string shape, float distance, Vector3 normal)
    {
        var e = new Entity(shape);
        switch (shape)
        {
            case "sphere":
                e.AddComponent<SphereCollider>().radius = 1f;
                break;
            case "box":
                // The quarter turn makes the box's z size of 1 the vertical one, so its top is at
                // 0.5. Ignoring rotation would put it at 1.5 and give a distance of 8.5.
                e.Transform.EulerAngles = new Vector3(90, 0, 0);
                e.AddComponent<BoxCollider>().size = new Vector3(2, 3, 1);
                break;
            case "capsule along z":
                var k = e.AddComponent<CapsuleCollider>();
                // Lying along z, the capsule shows only its radius upwards. The expected 9.5
                // relies on a default radius of 0.5; standing upright, the same capsule would be
                // met at 8.
                k.direction = CapsuleDirection.Z;
                k.height = 4f;
                break;
            default:
                e.AddComponent<MeshCollider>().sharedMesh = Scenery.Quads(Scenery.Floor(0, 0, 4));
                break;
        }

        Assert.True(Queries.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(distance, hit.distance, 0.001f);
        Assert.Equal(new Vector3(0, 10 - distance, 0), hit.point);
        Assert.True(Vector3.Distance(normal, hit.normal) < 1e-3f);
        Assert.Same(e, hit.entity);

        // From inside a solid shape the ray passes out without meeting it; a mesh has no inside.
        Assert.Equal(shape == "mesh", Queries.Raycast(new Vector3(0, 0.01f, 0), Vector3.UnitY, 5f) ||
                                        Queries.Raycast(new Vector3(0, 0.2f, 0.1f), -Vector3.UnitY, 5f));
    }

    [Fact]
    public void Masks_pick_layers_by_name_and_queries_see_triggers_and_controllers()
    {
        // The layer table is the program's own; these two indices and names are this test's alone.
        Layers.Define(27, "Physics Test Monster");
        Layers.Define(28, "Physics Test Ground");
        var monsterMask = LayerMask.GetMask("Physics Test Monster");
        var groundMask = LayerMask.GetMask("Physics Test Ground");
        // An undefined layer name adds no bit and raises no error.
        Assert.Equal((1 << 27) | (1 << 28), LayerMask.GetMask("Physics Test Monster", "Physics Test Ground", "Nowhere").Value);

        var ground = Scenery.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "ground");
        ground.Entity.Layer = 28;
        // Fills y = 0 to 2 above the ground, so a ray from above meets this trigger first unless a
        // mask leaves it out.
        var area = Scenery.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), "area", trigger: true);
        var monster = Scenery.Walker(new Vector3(3, 0, 0), name: "monster");
        monster.Entity.Layer = 27;

        Assert.True(Queries.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(area, hit.collider);
        Assert.True(Queries.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit, 100f, groundMask));
        Assert.Same(ground, hit.collider);
        // RaycastAll goes through the first hit and lists the nearest first: area at 8, ground at
        // 10.
        Assert.Equal(["area", "ground"], Queries.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY).Select(h => h.entity.Name));
        // The monster stands at x = 3, well off the ray's line at x = 0, and the mask hides
        // everything else.
        Assert.False(Queries.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100f, monsterMask));

        // The sphere just touches the ground's top at y = 0 and the area's side at x = 1, so
        // contact without depth counts as overlap. Results come in the order the colliders were
        // created.
        Assert.Equal(["ground", "area", "monster"], Queries.OverlapSphere(new Vector3(2, 1, 0), 1f).Select(c => c.Entity.Name));
        var into = new List<Collider>();
        // This form fills the caller's list and returns how many it found.
        Assert.Equal(1, Queries.OverlapSphere(new Vector3(2, 1, 0), 1f, into, monsterMask));
        Assert.Same(monster, into[0]);
    }

    [Fact]
    public void Moved_and_reshaped_colliders_are_seen_after_the_next_step_or_a_sync()
    {
        var box = Scenery.Box(Vector3.Zero, Vector3.One);
        // Lets the box come to rest in the world's structures first, so the move must also take it
        // out of its old place, which the second ray checks.
        run.Step(40);
        box.Transform.Position = new Vector3(10, 0, 0);
        Queries.SyncTransforms();
        Assert.True(Queries.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, 10f));
        Assert.False(Queries.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));

        // Reshaping moves the top from 0.5 to 2, so a ray from 5 travels 3. This time a step, not
        // a sync, makes the change visible.
        box.size = new Vector3(1, 4, 1);
        run.Step();
        Assert.True(Queries.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(3f, hit.distance, 0.001f);
        Assert.Equal(new Vector3(0.5f, 2f, 0.5f), box.bounds.Extents);
    }

    [Fact]
    public void Bad_rays_and_spheres_find_nothing()
    {
        // The top of the box is at y = 5, so each downward ray from y = 20 would hit if its bad
        // value were ignored.
        Scenery.Box(Vector3.Zero, new Vector3(10, 10, 10));
        Assert.False(Queries.Raycast(new Vector3(float.NaN, 20, 0), -Vector3.UnitY));
        Assert.False(Queries.Raycast(new Vector3(0, 20, 0), Vector3.Zero));
        Assert.False(Queries.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, -1f));
        Assert.False(Queries.Raycast(new Vector3(0, 20, 0), new Vector3(0, float.NegativeInfinity, 0)));
        Assert.Empty(Queries.OverlapSphere(new Vector3(0, float.PositiveInfinity, 0), 1f));
        Assert.Empty(Queries.OverlapSphere(Vector3.Zero, float.NaN));
        // An infinite maximum distance, unlike an infinite direction or origin, is valid input and
        // means no limit.
        Assert.True(Queries.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, float.PositiveInfinity));
    }
}
