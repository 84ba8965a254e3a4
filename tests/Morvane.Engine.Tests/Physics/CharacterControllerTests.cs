/*
 * Drives CharacterController through simple box and mesh levels and checks where it ends up, what
 * its collision flags say and whether it is grounded. Scenery builds the level and the walker,
 * whose position is the point under its feet because the capsule centre is raised by half the
 * height. Most tests call Move directly, which works without stepping the run; SimpleMove depends
 * on frame time, so a step comes before each call in the falling test.
 */
using Morvane.Engine.Physics;

namespace Morvane.Engine.Tests.Physics;

public sealed class CharacterControllerTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Adds a downward push of 0.2 to every step, so the controller stays pressed to the floor and
    /// follows ground that drops away. Without it, grounded state and the Below flag would not be
    /// tested while walking.
    /// </summary>
    private static void Walk(CharacterController cc, Vector3 perStep, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            cc.Move(perStep + new Vector3(0, -0.2f, 0));
        }
    }

    [Fact]
    public void It_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        Scenery.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "floor");
        // The near face of the wall is at x = 2, so a walker of radius 0.5 must stop at 1.5. Along
        // z nothing blocks it, and 60 steps of 0.1 should carry it close to 6.
        Scenery.Box(new Vector3(3, 1.5f, 0), new Vector3(2, 3, 40), "wall");
        var cc = Scenery.Walker(Vector3.Zero);

        Walk(cc, new Vector3(0.1f, 0, 0.1f), 60);

        var p = cc.Transform.Position;
        Assert.Equal(1.5f, p.X, 0.02f);
        Assert.True(p.Z > 5.5f, $"slid only to z {p.Z}");
        Assert.Equal(0f, p.Y, 0.02f);
        Assert.True(cc.isGrounded);
        Assert.True(cc.collisionFlags.HasFlag(CollisionFlags.Sides | CollisionFlags.Below));
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    [InlineData(70f, false)]
    public void It_walks_up_slopes_within_its_limit_and_not_steeper_ones(float degrees, bool climbs)
    {
        // The ramp runs 6 units along x, from 2 to 8, so its top lies at tan(angle) × 6: about
        // 2.18 for 20° and 5.03 for 40°. A flat piece at that height follows for the walker to
        // arrive on.
        var rise = MathF.Tan(degrees * Angles.DegToRad) * 6f;
        Scenery.Ground(Scenery.Quads(Scenery.Rect(-10, -5, 2, 5), Scenery.Ramp(2, 0, 8, rise, -5, 5), Scenery.Rect(8, -5, 20, 5, rise)));
        var cc = Scenery.Walker(new Vector3(0, 0.01f, 0));
        cc.slopeLimit = 45f;

        // 120 steps ask for 12 units, enough to pass the ramp's end at x = 8 even with some loss
        // on the slope.
        Walk(cc, new Vector3(0.1f, 0, 0), 120);

        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 8.5f, $"stopped at {p}");
            Assert.Equal(rise, p.Y, 0.05f);
        }
        else
        {
            // The rounded foot may ride slightly onto the ramp's start at x = 2, hence a small
            // allowance and not an exact stop.
            Assert.True(p.X < 2.6f, $"climbed to {p}");
            Assert.True(p.Y < 0.35f, $"climbed to {p}");
        }
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void It_steps_onto_a_ledge_no_higher_than_its_step_offset(float ledge, bool steps)
    {
        Scenery.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "floor");
        // Centred at half its height, the ledge rests on the floor with its top at exactly the
        // tested height. Its near face is at x = 3, so passing 3.5 means the walker is on it.
        Scenery.Box(new Vector3(5, ledge / 2, 0), new Vector3(4, ledge, 10), "ledge");
        var cc = Scenery.Walker(Vector3.Zero);
        // Settles the walker on the floor first, so that the walk starts grounded.
        cc.Move(new Vector3(0, -0.1f, 0));

        Walk(cc, new Vector3(0.1f, 0, 0), 50);

        var p = cc.Transform.Position;
        Assert.Equal(steps, p.X > 3.5f);
        Assert.Equal(steps ? ledge : 0f, p.Y, 0.03f);
    }

    [Fact]
    public void Simple_move_falls_with_gravity_lands_and_keeps_the_ground()
    {
        Scenery.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "floor");
        var cc = Scenery.Walker(new Vector3(0, 3, 0));

        run.Step();
        // SimpleMove returns whether the controller is grounded; at a height of 3 it has only
        // begun to fall.
        Assert.False(cc.SimpleMove(Vector3.Zero));
        Assert.True(cc.Transform.Position.Y < 3f);
        // The limit of 60 steps makes a controller that never lands fail the assertion below and
        // not hang the test.
        for (var i = 0; i < 60 && !cc.isGrounded; i++)
        {
            run.Step();
            cc.SimpleMove(Vector3.Zero);
        }

        Assert.True(cc.isGrounded);
        Assert.Equal(0f, cc.Transform.Position.Y, 0.02f);

        for (var i = 0; i < 30; i++)
        {
            run.Step();
            Assert.True(cc.SimpleMove(new Vector3(3, 0, 0)));
        }

        // SimpleMove takes a speed per second: 30 steps at 3 units per second cover 3 units, which
        // implies frames of 1/30 s.
        Assert.Equal(3f, cc.Transform.Position.X, 0.1f);
        Assert.Equal(3f, cc.velocity.X, 0.01f);

        // Standing still on the ground still reads as grounded.
        Assert.Equal(CollisionFlags.Below, cc.Move(Vector3.Zero));
    }

    [Fact]
    public void A_ceiling_reports_above_and_stops_the_rise()
    {
        // The underside is at y = 3 and the walker is 2 tall, so only 1 of the 2 units asked for
        // is possible.
        Scenery.Box(new Vector3(0, 3.5f, 0), new Vector3(10, 1, 10), "ceiling");
        var cc = Scenery.Walker(Vector3.Zero);

        var flags = cc.Move(new Vector3(0, 2, 0));

        Assert.True(flags.HasFlag(CollisionFlags.Above));
        Assert.Equal(1f, cc.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Non_finite_moves_are_refused_and_a_switched_off_controller_stays_put()
    {
        // There is no floor or gravity step here, so the position must stay exactly equal, not
        // merely close.
        var cc = Scenery.Walker(new Vector3(1, 2, 3));

        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(float.NaN, 0, 0)));
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0, float.PositiveInfinity, 0)));
        Assert.False(cc.SimpleMove(new Vector3(float.NegativeInfinity, 0, 0)));
        Assert.Equal(new Vector3(1, 2, 3), cc.Transform.Position);

        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, 0, 0)));
        Assert.Equal(new Vector3(1, 2, 3), cc.Transform.Position);
    }

    [Fact]
    public void It_does_not_meet_its_own_colliders_but_others_meet_it()
    {
        Scenery.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "floor");
        var cc = Scenery.Walker(Vector3.Zero);
        var carried = new Entity("weapon");
        carried.Transform.SetParent(cc.Transform, worldPositionStays: false);
        // The box spans 0.35 to 0.85 in front of the walker's centre and so overlaps its capsule
        // of radius 0.5. If it counted as an obstacle, the walk could not cover its full 20 × 0.1
        // = 2 units.
        carried.Transform.LocalPosition = new Vector3(0.6f, 1, 0);
        carried.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);

        Walk(cc, new Vector3(0.1f, 0, 0), 20);
        Assert.Equal(2f, cc.Transform.Position.X, 0.01f);

        // Aimed at the walker's new place from the side: the capsule surface is at z = -0.5, 4.5
        // from the start. The carried box begins at x = 2.35 and is not in the way.
        Assert.True(Morvane.Engine.Physics.Physics.Raycast(new Vector3(2, 1, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(cc, hit.collider);
        Assert.Equal(4.5f, hit.distance, 0.01f);
    }
}
