/*
 * Generates random blocks and spots, builds a level from them and checks the paths between pairs
 * of spots. Some blocks are baked into the mesh and the others may be carved out of it by
 * obstacles, so both ways of blocking the ground meet the same checks. After one step, spots are
 * snapped to the mesh, a path is computed there and back, and its ends, course and status are
 * compared.
 */
using CsCheck;
using Morvane.Engine.Navigation;
using Morvane.Engine.Tests.Physics;

namespace Morvane.Engine.Tests.Navigation;

/// <summary>Over random levels of blocks on a floor, every path found keeps to the mesh and keeps its promises.</summary>
public sealed class PathPropertyTests
{
    /// <summary>
    /// Positions within ±6 and sizes up to 4 keep a block within ±8, inside the floor that ends at
    /// ±9. Blocks may overlap.
    /// </summary>
    private static readonly Gen<(float X, float Z, float Width, float Depth, float Height)> Block =
        Gen.Select(Gen.Float[-6f, 6f], Gen.Float[-6f, 6f], Gen.Float[0.5f, 4f], Gen.Float[0.5f, 4f], Gen.Float[0.2f, 3f]);

    private static readonly Gen<Vector2> Spot = Gen.Select(Gen.Float[-8f, 8f], Gen.Float[-8f, 8f], static (x, z) => new Vector2(x, z));

    [Fact]
    public void Paths_stay_on_the_mesh_start_where_asked_and_end_at_the_goal_or_the_nearest_reachable_point()
    {
        // Twelve spots give six start and goal pairs for each of the 40 samples.
        Gen.Select(Block.Array[0, 6], Spot.Array[12], Gen.Bool).Sample(static (blocks, spots, carve) =>
        {
            // Each sample needs its own run, disposed at its end, because the lambda is called
            // many times within one test.
            using var run = new TestRun();
            var input = new NavMeshBuildInput();
            input.AddMesh(Scenery.Quads(Scenery.Floor(0, 0, 18)), Matrix4x4.Identity);
            // When carving, the first half is baked and the rest become obstacles: of 5 blocks, 2
            // are baked and 3 carved. Otherwise the whole array is baked and the obstacle loop
            // below has nothing to go over.
            var baked = carve ? blocks[..(blocks.Length / 2)] : blocks;
            foreach (var b in baked)
            {
                input.AddBox(new Vector3(b.X, b.Height / 2, b.Z), new Vector3(b.Width, b.Height, b.Depth), Matrix4x4.Identity);
            }

            NavMesh.AddNavMeshData(NavMeshBaker.Bake(input, Levels.Settings with { cellSize = 0.25f }));
            foreach (var b in blocks[baked.Length..])
            {
                var e = new Entity("carver");
                e.Transform.Position = new Vector3(b.X, b.Height / 2, b.Z);
                var o = e.AddComponent<NavMeshObstacle>();
                o.size = new Vector3(b.Width, b.Height, b.Depth);
                o.carving = true;
            }

            // The obstacles cut their holes during this step, so it must come before the first
            // query.
            run.Step();
            var path = new NavMeshPath();
            var back = new NavMeshPath();
            for (var i = 0; i + 1 < spots.Length; i += 2)
            {
                // A spot with no mesh within 0.5, such as one deep inside a carved block, has no
                // valid end to test, so the pair is skipped.
                if (!NavMesh.SamplePosition(new Vector3(spots[i].X, 0, spots[i].Y), out var from, 0.5f) ||
                    !NavMesh.SamplePosition(new Vector3(spots[i + 1].X, 0, spots[i + 1].Y), out var to, 0.5f))
                {
                    continue;
                }

                Assert.True(NavMesh.CalculatePath(from.position, to.position, path));
                Assert.NotEqual(NavMeshPathStatus.Invalid, path.status);
                // Where two triangles meet at a seam their heights may differ by a hair; the ground point is the same.
                Assert.True(Same(from.position, path.corners[0]), $"starts at {path.corners[0]}, not {from.position}");
                var end = path.corners[^1];
                if (path.status == NavMeshPathStatus.Complete)
                {
                    Assert.True(Same(to.position, end), $"ends at {end}, not {to.position}");
                }
                else
                {
                    Assert.True(NavMesh.SamplePosition(end, out var onMesh, 0.01f), $"partial end {end} is off the mesh");
                }

                Assert.Null(Levels.OffMesh(path.corners));

                // Nothing on the ground walks through a block too tall to step onto.
                foreach (var b in blocks)
                {
                    // Lower blocks may be stepped onto, so a corner within their outline proves
                    // nothing.
                    if (b.Height > Levels.Settings.stepHeight)
                    {
                        foreach (var c in path.corners)
                        {
                            // Corners on top of a block are allowed by the height test. The 0.01
                            // margin lets a corner touch the side: a block 2 wide at x 3 rules out
                            // only x between 2.01 and 3.99.
                            Assert.False(c.Y < 0.1f && MathF.Abs(c.X - b.X) < (b.Width / 2) - 0.01f && MathF.Abs(c.Z - b.Z) < (b.Depth / 2) - 0.01f,
                                $"corner {c} is inside a block");
                        }
                    }
                }

                // The way back exists whenever the way there does.
                Assert.True(NavMesh.CalculatePath(to.position, from.position, back));
                // Completeness must agree in both directions, so a partial way there also demands
                // an incomplete way back.
                Assert.Equal(path.status == NavMeshPathStatus.Complete, back.status == NavMeshPathStatus.Complete);
            }
        }, iter: 40);
    }

    private static bool Same(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length() < 1e-4f && MathF.Abs(a.Y - b.Y) < 0.01f;
}
