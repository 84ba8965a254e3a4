/*
 * Checks that world placements, their inverses and version numbers keep up with moves made
 * anywhere above a transform. The first two tests alternate writes to a chain of parents with
 * reads at its lower end, so a result kept from an earlier read would show up as wrong. Which
 * reads happen between the writes is therefore part of each test. The last test compares the
 * composed matrix with a product of standard ones.
 */
namespace Morvane.Engine.Tests.Objects;

public sealed class TransformMoveTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_move_above_a_transform_reaches_it_however_often_the_chain_moved_before_and_its_version_tells()
    {
        var root = new Entity("root").Transform;
        var bone = new Entity("bone").Transform;
        var tip = new Entity("tip").Transform;
        bone.SetParent(root, worldPositionStays: false);
        tip.SetParent(bone, worldPositionStays: false);
        tip.LocalPosition = new Vector3(0f, 1f, 0f);

        // As a pose is written: the root walks, then each bone is set, nothing read in between.
        root.Position = new Vector3(1f, 0f, 0f);
        bone.LocalPosition = new Vector3(0f, 2f, 0f);
        // Offsets add up along the chain: x 1 from the root, y 2 from the bone and 1 from the tip
        // itself.
        Assert.Equal(new Vector3(1f, 3f, 0f), tip.Position);

        var seen = tip.Version;
        // Moves the transform two levels up; the tip's version must change although nothing on the
        // tip was set.
        root.Position = new Vector3(5f, 0f, 0f);
        Assert.NotEqual(seen, tip.Version);

        // Read again, then two moves above before the next look: still told, and placed by the later one.
        seen = tip.Version;
        root.Position = new Vector3(6f, 0f, 0f);
        bone.LocalPosition = new Vector3(0f, 4f, 0f);
        Assert.NotEqual(seen, tip.Version);
        // Both moves count: x 6 from the root and y 4 + 1 from the bone and the tip.
        Assert.Equal(new Vector3(6f, 5f, 0f), tip.Position);
    }

    [Fact]
    public void The_inverse_placement_follows_every_move_of_the_transform_and_of_those_above_it()
    {
        var root = new Entity("root").Transform;
        var child = new Entity("child").Transform;
        var other = new Entity("other").Transform;
        child.SetParent(root, worldPositionStays: false);
        child.LocalPosition = new Vector3(0f, 1f, 0f);
        other.Position = new Vector3(0f, 0f, 7f);

        // Reads the inverse matrix afresh at each call, so calling it after each change shows
        // whether that change got through.
        void Maps(Vector3 world, Vector3 local) =>
            Assert.True(Vector3.Distance(local, Vector3.Transform(world, child.WorldToLocal)) < 1e-4f, $"{world} should map to {local}");

        Maps(new Vector3(0f, 1f, 0f), Vector3.Zero);
        root.Position = new Vector3(2f, 0f, 0f);
        Maps(new Vector3(2f, 1f, 0f), Vector3.Zero);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // A quarter turn about y takes local +x to world −z, so the point one unit toward −z from
        // the child maps to local x 1.
        Maps(new Vector3(2f, 1f, -1f), new Vector3(1f, 0f, 0f));
        root.LocalScale = new Vector3(2f, 2f, 2f);
        // Doubling the root's scale doubles the child's offset to y 2 and its unit length to 2,
        // hence z −2 for the same local point.
        Maps(new Vector3(2f, 2f, -2f), new Vector3(1f, 0f, 0f));

        // A new parent places it anew.
        child.SetParent(other, worldPositionStays: false);
        child.LocalRotation = Quaternion.Identity;
        // The child keeps its local offset of y 1 under the new parent at z 7, which is unscaled.
        Maps(new Vector3(0f, 1f, 7f), Vector3.Zero);
    }

    /// <summary>
    /// Covers no change at all, a mixed turn with a mirrored axis, and a right-angle pitch with one
    /// axis flattened to zero scale.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(30f, -120f, 45f, 2f, 0.5f, -1f)]
    [InlineData(90f, 0f, 180f, 0f, 3f, 1f)]
    public void A_placement_matrix_is_scale_then_rotation_then_translation(float x, float y, float z, float sx, float sy, float sz)
    {
        var position = new Vector3(1.5f, -2f, 7f);
        var rotation = Angles.FromEuler(x, y, z);
        var scale = new Vector3(sx, sy, sz);
        // System.Numerics multiplies row vectors from the left, so the leftmost matrix applies
        // first: scale, then rotation, then translation.
        var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var made = Placements.Compose(position, rotation, scale);
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.Equal(expected[r, c], made[r, c], 5);
            }
        }
    }
}
