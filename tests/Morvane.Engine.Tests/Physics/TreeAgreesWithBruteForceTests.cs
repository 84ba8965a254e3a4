/*
 * Compares the spatial trees with plain loops on random input made by CsCheck. The first test
 * builds a TriangleSet and checks its ray, nearest-point and box queries against Geometry calls on
 * each triangle. The second fills a PhysicsWorld with mixed colliders, some resting and some just
 * moved, and checks rays and sphere overlaps against Shapes calls on each collider. Both sides use
 * the same exact shape tests, so a difference points to the search and not to the shape
 * mathematics.
 */
using CsCheck;
using Morvane.Engine.Physics;

namespace Morvane.Engine.Tests.Physics;

/// <summary>The trees must find exactly what a walk over every item finds.</summary>
public sealed class TreeAgreesWithBruteForceTests
{
    /// <summary>
    /// The region is wide and low, 40 × 10 × 40, which keeps items close enough together for rays
    /// and probes to find some.
    /// </summary>
    private static readonly Gen<Vector3> Point = Gen.Select(Gen.Float[-20f, 20f], Gen.Float[-5f, 5f], Gen.Float[-20f, 20f],
        static (x, y, z) => new Vector3(x, y, z));

    /// <summary>
    /// Very short vectors are dropped before normalising, since a length near zero would give an
    /// unreliable or non-finite direction.
    /// </summary>
    private static readonly Gen<Vector3> Direction = Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f],
        static (x, y, z) => new Vector3(x, y, z)).Where(static d => d.LengthSquared() > 0.01f).Select(Vector3.Normalize);

    /// <summary>
    /// Makes 1 to 120 separate triangles and flattens them to three vertices each. The second
    /// corner is offset by 0.9s in x and not at all in z, the third by s in z, so the two edges are
    /// never parallel and no triangle has zero area.
    /// </summary>
    private static readonly Gen<Vector3[]> Soup = Gen.Select(Point, Point, Gen.Float[0.2f, 4f],
        static (p, q, s) => new[] { p, p + (new Vector3(s, 0, 0) * 0.9f) + new Vector3(0, q.Y * 0.2f, 0), p + new Vector3(q.X * 0.1f, q.Y * 0.1f, s) })
        .Array[1, 120].Select(static tris => tris.SelectMany(static t => t).ToArray());

    [Fact]
    public void Triangle_tree_rays_nearest_points_and_box_overlaps_match_every_triangle()
    {
        Gen.Select(Soup, Point, Direction, Point, Gen.Float[0.1f, 6f]).Sample(static (verts, origin, dir, probe, size) =>
        {
            // Vertices are not shared, so the indices simply count up and each run of three is one
            // triangle.
            var indices = Enumerable.Range(0, verts.Length).ToArray();
            var set = new TriangleSet();
            set.Build(verts, indices);

            // Stays infinite when no triangle is hit, which doubles as the expected "no hit"
            // answer below.
            var brute = float.PositiveInfinity;
            for (var t = 0; t < set.TriangleCount; t++)
            {
                // Triangles are read back by the set's own numbers, so the loops hold even if
                // Build puts them in another order.
                set.GetTriangle(t, out var a, out var b, out var c);
                if (Geometry.RayTriangle(origin, dir, a, b, c, 100f, out var d))
                {
                    brute = MathF.Min(brute, d);
                }
            }

            var hit = set.Raycast(origin, dir, 100f, out var treeDistance, out _);
            Assert.Equal(float.IsFinite(brute), hit);
            if (hit)
            {
                // Only the distance is compared, not which triangle was hit, because two triangles
                // may tie.
                Assert.Equal(brute, treeDistance, 4);
            }

            var nearestBrute = float.PositiveInfinity;
            for (var t = 0; t < set.TriangleCount; t++)
            {
                set.GetTriangle(t, out var a, out var b, out var c);
                nearestBrute = MathF.Min(nearestBrute, (Geometry.ClosestOnTriangle(probe, a, b, c) - probe).Length());
            }

            var found = set.Nearest(probe, size, out var nearest, out _);
            // The search radius is inclusive: a point exactly at the limit counts as found.
            Assert.Equal(nearestBrute <= size, found);
            if (found)
            {
                Assert.Equal(nearestBrute, (nearest - probe).Length(), 3);
            }

            // The tree may add items that touch the box within its rounding margin, and nothing further off.
            var min = probe - new Vector3(size);
            var max = probe + new Vector3(size);
            // The visitor goes in by reference and gathers the numbers of the triangles reported
            // by the tree.
            var visitor = new Collect([]);
            set.Overlap(min, max, ref visitor);
            for (var t = 0; t < set.TriangleCount; t++)
            {
                set.GetTriangle(t, out var a, out var b, out var c);
                var tMin = Vector3.Min(a, Vector3.Min(b, c));
                var tMax = Vector3.Max(a, Vector3.Max(b, c));
                // Two-sided check on each triangle's bounding box. Real contact, margin 0, must be
                // reported; a gap above 0.001 on some axis must not be. A gap of 0.0005 may go
                // either way.
                Assert.True(!Touch(tMin, tMax, min, max, 0f) || visitor.Items.Contains(t), $"triangle {t} missed");
                Assert.True(Touch(tMin, tMax, min, max, 1e-3f) || !visitor.Items.Contains(t), $"triangle {t} is far off");
            }
        }, iter: 300);
    }

    /// <summary>
    /// Describes one random collider: which of four shapes, where, how big, how turned, whether it
    /// is a trigger, and whether it moves after the others have settled.
    /// </summary>
    private static readonly Gen<(int Kind, Vector3 At, Vector3 Size, Vector3 Euler, bool Trigger, bool Moves)> Part = Gen.Select(
        Gen.Int[0, 3], Point, Gen.Select(Gen.Float[0.2f, 3f], Gen.Float[0.2f, 3f], Gen.Float[0.2f, 3f], static (x, y, z) => new Vector3(x, y, z)),
        Gen.Select(Gen.Float[0f, 360f], Gen.Float[0f, 360f], Gen.Float[0f, 360f], static (x, y, z) => new Vector3(x, y, z)), Gen.Bool, Gen.Bool);

    [Fact]
    public void World_rays_and_overlap_spheres_match_every_collider_settled_or_moving()
    {
        Gen.Select(Part.Array[1, 40], Point, Direction, Gen.Float[0.1f, 5f]).Sample(static (parts, origin, dir, radius) =>
        {
            // Every sample gets a fresh world. The sampling is held to one thread because the
            // world is reached through the static PhysicsWorld.Current.
            using var run = new TestRun();
            var all = new List<Collider>();
            // One mesh, a ramp joined with a flat square, serves all mesh colliders; their size
            // comes from the transform's scale, which also tests scaled meshes.
            var ramp = Scenery.Quads(Scenery.Ramp(-1, 0, 1, 1, -1, 1), Scenery.Floor(0, 0, 2, 0.5f));
            foreach (var p in parts)
            {
                var e = new Entity("part");
                e.Transform.Position = p.At;
                e.Transform.EulerAngles = p.Euler;
                // Spreads the colliders over layers 0, 1 and 2 in turn. The mask 0b101 used below
                // admits 0 and 2, so about a third must be left out.
                e.Layer = all.Count % 3;
                Collider c = p.Kind switch
                {
                    0 => e.AddComponent<SphereCollider>(),
                    1 => e.AddComponent<BoxCollider>(),
                    2 => e.AddComponent<CapsuleCollider>(),
                    _ => e.AddComponent<MeshCollider>(),
                };
                switch (c)
                {
                    case SphereCollider s: s.radius = p.Size.X; break;
                    case BoxCollider b: b.size = p.Size; break;
                    // Height runs from 0.4 to 6 and diameter from 0.2 to 3 independently, so
                    // capsules whose height is less than their diameter occur too.
                    case CapsuleCollider k: k.radius = p.Size.X * 0.5f; k.height = p.Size.Y * 2; k.direction = (CapsuleDirection)(all.Count % 3); break;
                    case MeshCollider m: m.sharedMesh = ramp; e.Transform.LocalScale = p.Size; break;
                }

                c.isTrigger = p.Trigger;
                all.Add(c);
            }

            // A second of fixed steps settles the still ones into the tree; the rest move now and stay in the list.
            run.Step(40);
            foreach (var (p, c) in parts.Zip(all))
            {
                if (p.Moves)
                {
                    c.Transform.Position += new Vector3(0.5f, 0, -0.25f);
                }
            }

            var world = PhysicsWorld.Current;
            // The moves above happened without a step, so the world has to take in the new
            // positions before it is queried.
            world.SyncTransforms();
            const int mask = 0b101;

            Collider? nearest = null;
            var nearestDistance = float.PositiveInfinity;
            var expectedHits = new List<Collider>();
            foreach (var c in all)
            {
                // The mask is tested first, as in any layer query, then the exact shape test with
                // the same 50 unit limit as the world's ray.
                if ((mask & (1 << c.Entity.Layer)) != 0 && Shapes.Raycast(c, origin, dir, 50f, out var t, out _))
                {
                    expectedHits.Add(c);
                    if (t < nearestDistance)
                    {
                        nearestDistance = t;
                        nearest = c;
                    }
                }
            }

            Assert.Equal(nearest is not null, world.Raycast(origin, dir, out var hit, 50f, mask));
            if (nearest is not null)
            {
                // Grazing hits are sensitive to the last bit of the direction, which the world normalises again.
                Assert.Equal(nearestDistance, hit.distance, 1e-4f * (1f + nearestDistance));
            }

            var hits = new List<RaycastHit>();
            world.RaycastAll(origin, dir, 50f, mask, hits);
            // Sorting both sides by worldId compares which colliders were hit regardless of order;
            // the distances are checked for order separately on the next line, where equal
            // neighbours are allowed.
            Assert.Equal(expectedHits.OrderBy(c => c.worldId), hits.Select(h => h.collider).OrderBy(c => c.worldId));
            Assert.True(hits.Zip(hits.Skip(1)).All(p => p.First.distance <= p.Second.distance));

            // Here only the expected list is sorted, so OverlapSphere must itself return its
            // results in worldId order.
            var expectedOverlap = all.Where(c => (mask & (1 << c.Entity.Layer)) != 0 && Shapes.OverlapsSphere(c, origin, radius))
                .OrderBy(c => c.worldId).ToList();
            var overlap = new List<Collider>();
            world.OverlapSphere(origin, radius, mask, overlap);
            Assert.Equal(expectedOverlap, overlap);
        }, iter: 60, threads: 1);
    }

    /// <summary>
    /// True if two boxes meet on all three axes, edges included. The margin widens the test: with
    /// 0.001, boxes 0.0005 apart still touch, while 0.002 apart on one axis is enough to fail.
    /// </summary>
    private static bool Touch(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax, float margin) =>
        aMin.X <= bMax.X + margin && aMax.X >= bMin.X - margin && aMin.Y <= bMax.Y + margin && aMax.Y >= bMin.Y - margin &&
        aMin.Z <= bMax.Z + margin && aMax.Z >= bMin.Z - margin;

    /// <summary>
    /// The struct holds a reference to the list, so items added through any copy of it end up in
    /// the same place.
    /// </summary>
    private readonly struct Collect(List<int> items) : IBoxVisitor
    {
        public List<int> Items => items;

        /// <summary>
        /// Returns true each time so that the walk continues; stopping early would make the
        /// missed-triangle check fail.
        /// </summary>
        public bool Visit(int item)
        {
            items.Add(item);
            return true;
        }
    }
}
