/*
 * Pins down when the engine calls component hooks, tasks and delayed calls, along with cloning of
 * templates, placement in a hierarchy and the handling of exceptions. Small private components
 * append a line to a shared static trace from their hooks, and the tests step the run and compare
 * the trace with the expected order. The constructor clears the trace before each test, and tests
 * also clear it midway to look at one phase alone. Since order is what is checked, moving a step
 * or a clear changes what a test proves.
 */
using System.Collections;

namespace Morvane.Engine.Tests.Objects;

public sealed class HookOrderTests : IDisposable
{
    private readonly TestRun run = new();
    /// <summary>
    /// Static so that the nested components can reach it. xUnit runs the tests of one class one
    /// after another, so they don't mix their entries.
    /// </summary>
    private static readonly List<string> Trace = [];

    public HookOrderTests() => Trace.Clear();

    public void Dispose() => run.Dispose();

    private sealed class Probe : Component, IUpdatable, ILateUpdatable, IFixedUpdatable
    {
        public string Id = "";

        protected override void OnCreate() => Trace.Add($"{Id}:create");

        protected override void OnEnable() => Trace.Add($"{Id}:enable");

        protected override void Start() => Trace.Add($"{Id}:start");

        public void Update() => Trace.Add($"{Id}:update");

        public void LateUpdate() => Trace.Add($"{Id}:late");

        public void FixedUpdate() => Trace.Add($"{Id}:fixed");

        protected override void OnDisable() => Trace.Add($"{Id}:disable");

        protected override void OnDestroy() => Trace.Add($"{Id}:destroy");
    }

    /// <summary>
    /// Writes its label during creation, which shows whether a clone's fields are filled before its
    /// hooks run.
    /// </summary>
    private sealed class Named : Component
    {
        public string Label = "";

        protected override void OnCreate() => Trace.Add($"{Label}:create");
    }

    [Fact]
    public void Hooks_run_in_the_engine_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var e = new Entity("a");
        var p = e.AddComponent<Probe>();
        // Create and enable run inside AddComponent, before any frame; start is left to the first
        // step. The slice drops the leading colon.
        Assert.Equal(["create", "enable"], Trace.Select(t => t[1..]).ToArray());
        Trace.Clear();

        run.Step();
        // Fixed steps come first in a frame, so a new component's first one waits for the next frame.
        Assert.Equal([":start", ":update", ":late"], Trace.ToArray());
        Trace.Clear();

        EngineObject.Destroy(e);
        // Destroy only marks the entity: it still exists here, gets a last update in the next
        // frame and is gone after it.
        Assert.True(p.Exists());
        run.Step();
        Assert.False(p.Exists());
        Assert.False(e.Exists());
        // 2/30 s of frames hold three 0.02 s steps, the second frame two of them.
        Assert.Equal([":fixed", ":fixed", ":update", ":late", ":disable", ":destroy"], Trace.ToArray());
    }

    [Fact]
    public void Creation_runs_on_inactive_objects_and_start_waits_until_enabled()
    {
        var e = new Entity("a");
        // The entity is inactive before the component is added, so creation runs alone and three
        // frames add nothing to the trace.
        e.SetActive(false);
        var p = e.AddComponent<Probe>();
        run.Step(3);
        Assert.Equal([":create"], Trace.ToArray());

        e.SetActive(true);
        run.Step();
        Assert.Equal([":create", ":enable", ":start", ":update", ":late"], Trace.ToArray());
        Trace.Clear();

        // The frame spent disabled leaves no update entries, and enabling writes its entry at
        // once, without a step.
        p.Enabled = false;
        run.Step();
        p.Enabled = true;
        Assert.Equal([":disable", ":enable"], Trace.ToArray());
    }

    [Fact]
    public void Instantiating_a_template_copies_the_tree_remaps_references_and_runs_hooks_only_on_the_copy()
    {
        var root = Entity.CreateTemplate("hero");
        var child = Entity.CreateTemplate("model");
        // The link to the child's transform and the list give the copy one reference inside the
        // tree and one plain collection to deal with.
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var link = root.AddComponent<Linker>();
        link.Target = child.Transform;
        link.Points = [1, 2];
        child.AddComponent<Named>().Label = "n";
        Assert.Empty(Trace);

        var copy = EngineObject.Instantiate(root);
        Assert.Equal("hero(Clone)", copy.Name);
        // The label is already present when the clone's create hook runs, so field values are
        // copied first. The template itself still adds no entry.
        Assert.Equal(["n:create"], Trace.ToArray());
        var copiedLink = copy.GetComponent<Linker>()!;
        // The copied link must point at the copy's own child; pointing at the template's would tie
        // the two trees together.
        Assert.Same(copy.Transform.Find("model"), copiedLink.Target);
        Assert.NotSame(link.Points, copiedLink.Points);
        // The copy's root sits at the origin, so the child's world position equals its local one.
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Find("model")!.Position);
        Assert.Contains(copy, run.Runtime.Scenes.Active.Roots);
    }

    private sealed class Linker : Component
    {
        public Transform? Target;
        public List<int> Points = [];
    }

    /// <summary>
    /// Goes through a nested routine, a timed wait and a wait for the end of the frame, leaving an
    /// entry after each so that the trace shows how far it came.
    /// </summary>
    private sealed class Tasker : Component
    {
        public IEnumerator Outer()
        {
            Trace.Add("outer:begin");
            yield return Inner();
            Trace.Add("outer:after-inner");
            yield return Wait.Seconds(0.1f);
            Trace.Add("outer:after-wait");
            yield return Wait.EndOfFrame;
            Trace.Add("outer:end-of-frame");
        }

        private static IEnumerator Inner()
        {
            Trace.Add("inner:begin");
            yield return null;
            Trace.Add("inner:end");
        }
    }

    [Fact]
    public void Tasks_run_to_their_first_wait_at_once_nest_wait_and_end_with_deactivation()
    {
        var e = new Entity("t");
        var t = e.AddComponent<Tasker>();
        // StartTask runs the routine up to its first real wait, the null inside the nested one,
        // before it returns.
        var handle = t.StartTask(t.Outer());
        Assert.Equal(["outer:begin", "inner:begin"], Trace.ToArray());

        // The nested routine ends in this frame and the outer one goes on in the same frame, up to
        // the timed wait.
        run.Step();
        Assert.Equal("outer:after-inner", Trace[^1]);
        // Two frames of 1/30 s make about 0.067 s, short of the 0.1 s wait; the two after them
        // pass it and reach the end of a frame.
        run.Step(2);
        Assert.Equal("outer:after-inner", Trace[^1]);
        run.Step(2);
        Assert.Equal("outer:end-of-frame", Trace[^1]);
        Assert.True(handle.IsDone);

        Trace.Clear();
        var second = t.StartTask(t.Outer());
        // Deactivation ends the task for good: its handle reads as done although the routine never
        // got past its first wait.
        e.SetActive(false);
        run.Step(10);
        Assert.True(second.IsDone);
        Assert.Equal(["outer:begin", "inner:begin"], Trace.ToArray());
    }

    [Fact]
    public void A_task_that_waits_for_another_goes_on_in_the_frame_in_which_that_one_ends()
    {
        var t = new Entity("t").AddComponent<Tasker>();
        // Holds who ended and in which frame, so both the order and the shared frame can be
        // checked.
        var ends = new List<(string Who, int Frame)>();
        IEnumerator Child()
        {
            yield return null;
            yield return null;
            ends.Add(("child", run.Runtime.Time.FrameCount));
        }

        IEnumerator Parent()
        {
            // Yielding the handle waits for a task that runs on its own, unlike yielding a bare
            // enumerator.
            yield return t.StartTask(Child());
            ends.Add(("parent", run.Runtime.Time.FrameCount));
        }

        t.StartTask(Parent());
        run.Step(3);
        Assert.Equal(["child", "parent"], ends.Select(e => e.Who));
        Assert.Equal(ends[0].Frame, ends[1].Frame);
    }

    [Fact]
    public void Named_delayed_calls_repeat_survive_inactivity_and_end_with_destruction()
    {
        var e = new Entity("d");
        var c = e.AddComponent<Named>();
        var count = 0;
        // First after 0.2 s and then every 0.2 s: calls at 0.2, 0.4, 0.6, 0.8 and 1.0 make five.
        // The extra 0.01 s keeps the last one clear of rounding.
        c.Invoke("tick", () => count++, 0.2f, 0.2f);
        e.SetActive(false);
        run.StepSeconds(1.01f);
        Assert.Equal(5, count);
        Assert.True(c.IsInvoking("tick"));
        c.CancelInvoke("tick");
        Assert.False(c.IsInvoking("tick"));

        // Adds 100 so that a call surviving destruction would show as 105.
        c.Invoke("once", () => count += 100, 0.1f);
        EngineObject.Destroy(e);
        run.StepSeconds(0.5f);
        Assert.Equal(5, count);
    }

    [Fact]
    public void Hierarchy_placement_and_euler_angles_follow_the_left_handed_convention()
    {
        var parent = new Entity("p");
        var child = new Entity("c");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Without keeping the world position, the child takes its local placement as it stands
        // under the moved and turned parent.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+z) to the right (+x).
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, parent.Transform.Forward);

        // Detaching with the world position kept must rewrite the local placement, since the
        // parent's offset and turn no longer apply.
        child.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);

        var e = new Entity("e");
        // Angles read back within 0 to 360: −30 becomes 330 and 400 becomes 40.
        e.Transform.EulerAngles = new Vector3(-30, 400, 10);
        AssertNear(new Vector3(330, 40, 10), e.Transform.EulerAngles, 1e-3f);
        Assert.Throws<ArgumentException>(() => e.Transform.Position = new Vector3(float.NaN, 0, 0));
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        var e = new Entity("x");
        // The thrower is added before the probe, so the probe's update entry shows that later
        // components still run.
        e.AddComponent<Thrower>();
        var p = e.AddComponent<Probe>();
        run.Step(2);
        Assert.Contains(run.Errors, l => l.Text.Contains("Thrower") && l.Stack is not null);
        Assert.Contains(":update", Trace);
    }

    private sealed class Thrower : Component, IUpdatable
    {
        public void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Compares by straight distance, for angles too, so 359.99 and 0 would count as far apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
