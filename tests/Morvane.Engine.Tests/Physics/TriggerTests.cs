/*
 * Follows trigger pairs through their whole life: enter, stay and exit as objects walk, jump,
 * switch off, get destroyed or are copied. TriggerProbe components on either side record what they
 * hear, and Story or Changes shortens that record for comparison. Notices arise during steps of
 * the run, not at the moment of a change, so each change is followed by a step before the next is
 * made; two changes within one step would merge.
 */
using Morvane.Engine.Physics;

namespace Morvane.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// A trigger box filling x 4 to 6, y 0 to 2 and z -1 to 1, with a probe on the same entity to
    /// hear for the trigger's side.
    /// </summary>
    private static TriggerProbe Volume(out BoxCollider box)
    {
        box = Scenery.Box(new Vector3(5, 1, 0), new Vector3(2, 2, 2), "volume", trigger: true);
        return box.Entity.AddComponent<TriggerProbe>();
    }

    [Fact]
    public void A_controller_walking_through_a_volume_enters_stays_and_leaves_and_both_sides_hear_it()
    {
        Scenery.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "floor");
        var volume = Volume(out _);
        var cc = Scenery.Walker(Vector3.Zero, name: "hero");
        var heroSide = cc.Entity.AddComponent<TriggerProbe>();

        // Walks from x = 0 to 10. With radius 0.5 the hero touches the volume from about x = 3.5
        // to 6.5, some 30 steps, which Story folds into a single stay. The downward part keeps it
        // on the floor.
        for (var i = 0; i < 100; i++)
        {
            cc.Move(new Vector3(0.1f, -0.1f, 0));
            run.Step();
        }

        Assert.Equal(["enter:hero", "stay:hero", "exit:hero"], volume.Story());
        Assert.Equal(["enter:volume", "stay:volume", "exit:volume"], heroSide.Story());
    }

    [Fact]
    public void Placing_an_object_in_and_out_of_a_volume_is_heard_at_the_next_fixed_step()
    {
        var volume = Volume(out _);
        var thing = new Entity("thing");
        // At the origin a ball of radius 0.3 is far from the volume, so the first step makes no
        // pair.
        thing.AddComponent<SphereCollider>().radius = 0.3f;
        run.Step();

        thing.Transform.Position = new Vector3(5, 1, 0);
        run.Step();
        // A small shift that stays inside must continue the pair and not end it and begin another.
        thing.Transform.Position = new Vector3(5, 1, 0.2f);
        run.Step();
        thing.Transform.Position = new Vector3(-5, 0, 0);
        run.Step();

        Assert.Equal(["enter:thing", "stay:thing", "exit:thing"], volume.Story());
    }

    [Fact]
    public void Switching_off_deactivating_or_destroying_either_side_ends_the_pair_with_an_exit()
    {
        var volume = Volume(out var box);
        var a = new Entity("a");
        a.AddComponent<SphereCollider>();
        a.Transform.Position = new Vector3(5, 1, 0);
        run.Step();
        // Changes leaves out the stays, whose number does not matter here.
        Assert.Equal(["enter:a"], volume.Changes());

        // Ends the pair in three ways: component disabled, entity deactivated, entity destroyed.
        // The step after each change lets its exit or new entry be noted before the next one.
        a.GetComponent<SphereCollider>()!.Enabled = false;
        run.Step();
        a.GetComponent<SphereCollider>()!.Enabled = true;
        run.Step();
        a.SetActive(false);
        run.Step();
        a.SetActive(true);
        run.Step();
        EngineObject.Destroy(a);
        run.Step(2);
        Assert.Equal(["enter:a", "exit:a", "enter:a", "exit:a", "enter:a", "exit:a"], volume.Changes());

        // The trigger's own collider switched off: the other side hears the exit.
        var b = new Entity("b");
        // Now the probe sits on the ball, because the question is what the ordinary side hears
        // when the trigger vanishes.
        var bSide = b.AddComponent<TriggerProbe>();
        b.AddComponent<SphereCollider>();
        b.Transform.Position = new Vector3(5, 1, 0);
        run.Step();
        box.Enabled = false;
        run.Step();
        Assert.Equal(["enter:volume", "exit:volume"], bSide.Changes());
    }

    [Fact]
    public void A_listener_added_later_or_brought_by_a_copy_hears_and_one_destroyed_hears_nothing_more()
    {
        var volume = Volume(out _);
        var a = new Entity("a");
        a.AddComponent<SphereCollider>().radius = 0.3f;
        a.Transform.Position = new Vector3(5, 1, 0);
        run.Step();

        // The ball had no listener while it entered; one added now hears the stays and the exit.
        var late = a.AddComponent<TriggerProbe>();
        // Still inside the volume, so the probe just added hears a stay although it never heard
        // the enter.
        a.Transform.Position = new Vector3(5, 1, 0.2f);
        run.Step();

        // A copy brings its listener along and hears its own entry.
        var copy = EngineObject.Instantiate(a);
        // Renamed so that the volume's notices tell the copy from the object it was made from.
        copy.Name = "copy";
        var copied = copy.GetComponent<TriggerProbe>()!;
        // Gives the copy an empty list of its own, so nothing recorded by the first probe can
        // appear in the copy's story.
        copied.Notices = [];
        copy.Transform.Position = new Vector3(5, 1, -0.2f);
        run.Step();

        // The first listener destroyed: its object goes on without notices, the copy's goes on hearing.
        EngineObject.Destroy(late);
        run.Step();
        a.Transform.Position = new Vector3(-5, 0, 0);
        copy.Transform.Position = new Vector3(-5, 0, 1);
        run.Step();

        // No enter, because it was added after the entry, and no exit, because it was destroyed
        // before the ball left.
        Assert.Equal(["stay:volume"], late.Story());
        Assert.NotSame(late, copied);
        Assert.Equal(["enter:volume", "stay:volume", "exit:volume"], copied.Story());
        // The volume's own notices do not depend on the other side having a listener: it hears a
        // leave even with that probe gone.
        Assert.Equal(["enter:a", "enter:copy", "exit:a", "exit:copy"], volume.Changes());
    }

    [Fact]
    public void A_flat_mesh_trigger_contains_what_stands_on_it_and_a_closed_one_what_is_inside()
    {
        Scenery.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "floor");
        // A single square from x = 4 to 8, lying 0.02 above the floor. It has no volume, so
        // contact has to come from the hero's foot reaching through it; 120 steps of 0.1 take the
        // hero across and off the far side.
        var plate = Scenery.Ground(Scenery.Quads(Scenery.Floor(6, 0, 4, 0.02f)), "plate", trigger: true).Entity.AddComponent<TriggerProbe>();
        var cc = Scenery.Walker(Vector3.Zero, name: "hero");
        for (var i = 0; i < 120; i++)
        {
            cc.Move(new Vector3(0.1f, -0.1f, 0));
            run.Step();
        }

        Assert.Equal(["enter:hero", "stay:hero", "exit:hero"], plate.Story());

        // The pebble's surface is 0.9 from the nearest wall of this cube and touches no triangle.
        // Only a test for being inside a closed mesh can report it.
        var cube = CubeMesh(2f);
        var room = Scenery.Ground(cube, "room", trigger: true);
        room.Transform.Position = new Vector3(0, 5, 0);
        var roomSide = room.Entity.AddComponent<TriggerProbe>();
        var pebble = new Entity("pebble");
        pebble.AddComponent<SphereCollider>().radius = 0.1f;
        pebble.Transform.Position = new Vector3(0, 5, 0);
        run.Step();
        Assert.Equal(["enter:pebble"], roomSide.Story());
    }

    [Fact]
    public void Scenery_that_never_moved_makes_no_pair_and_two_triggers_none_either()
    {
        var volume = Volume(out _);
        // Overlaps the volume, since its top is at y = 0.5 and the volume starts at 0, but it is
        // never moved after creation.
        Scenery.Box(new Vector3(5, 0, 0), new Vector3(10, 1, 10), "rock");
        var other = Scenery.Box(new Vector3(5, 1, 0), new Vector3(1, 1, 1), "other volume", trigger: true);
        // Moving this trigger rules out stillness as the reason for silence: what prevents the
        // pair is that both sides are triggers.
        other.Transform.Position += new Vector3(0.1f, 0, 0);
        run.Step(3);
        // Checks the raw notices, so a stray stay would fail the test as well.
        Assert.Empty(volume.Notices);
    }

    /// <summary>
    /// Builds a closed cube round the origin from six quads. V turns corner signs into positions,
    /// so V(-1, 1, 1) at size 2 is (-1, 1, 1). Neighbouring faces use the same corner positions,
    /// which leaves no gaps; dropping a face would open the mesh and spoil the inside test.
    /// </summary>
    private static Morvane.Engine.Rendering.Mesh CubeMesh(float size)
    {
        var h = size / 2;
        Vector3 V(float x, float y, float z) => new(x * h, y * h, z * h);
        return Scenery.Quads(
            [V(-1, -1, -1), V(-1, 1, -1), V(1, 1, -1), V(1, -1, -1)],
            [V(-1, -1, 1), V(1, -1, 1), V(1, 1, 1), V(-1, 1, 1)],
            [V(-1, -1, -1), V(-1, -1, 1), V(-1, 1, 1), V(-1, 1, -1)],
            [V(1, -1, -1), V(1, 1, -1), V(1, 1, 1), V(1, -1, 1)],
            [V(-1, -1, -1), V(1, -1, -1), V(1, -1, 1), V(-1, -1, 1)],
            [V(-1, 1, -1), V(-1, 1, 1), V(1, 1, 1), V(1, 1, -1)]);
    }
}
