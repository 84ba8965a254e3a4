/*
 * Checks object pools over frames that are stepped by hand: a test creates a pool in the current
 * registry, adds a template with its options, then spawns and despawns instances by the template's
 * name. xUnit builds a new object of this class for each test, so the run field gives a test its
 * own engine run, which Dispose ends. Culling and spread preloading need frames to pass, so the
 * order of steps and checks matters. A probe component on the templates records the spawn calls
 * that their instances receive.
 */
using Morvane.Engine.Pooling;

namespace Morvane.Engine.Tests.Pooling;

public sealed class PoolTests : IDisposable
{
    private readonly TestRun run = new(frameSeconds: 0.1f);

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The list belongs to one probe, so its length tells how often that one entity was handed out,
    /// not how often its pool spawned.
    /// </summary>
    private sealed class SpawnProbe : Component, IPoolSpawnListener
    {
        public List<ObjectPool> Spawns = [];

        public void OnSpawned(ObjectPool pool) => Spawns.Add(pool);
    }

    private static Entity Template(string name)
    {
        var t = Entity.CreateTemplate(name);
        t.AddComponent<SpawnProbe>();
        return t;
    }

    [Fact]
    public void Pools_are_found_by_name_with_a_group_object_and_leave_the_registry_with_it()
    {
        var registry = PoolRegistry.Current;
        var pool = registry.Create("111101");
        Assert.Equal("111101Pool", pool.Group.Name);
        Assert.True(registry.TryGet("111101", out var found));
        Assert.Same(pool, found);
        Assert.Same(pool, registry.Create("111101"));

        var fx = Template("fx_hit");
        var sub = pool.AddTemplate(fx, new TemplatePoolOptions { PreloadAmount = 3 });
        // Adding a template a second time, even without options, gives back the sub-pool it
        // already has, with its three preloaded instances still in it.
        Assert.Same(sub, pool.AddTemplate(fx));
        Assert.True(pool.TryGetTemplatePool("fx_hit", out var byName));
        Assert.Same(sub, byName);
        Assert.Equal(3, sub.Idle.Count);
        Assert.All(sub.Idle, i =>
        {
            Assert.False(i.ActiveSelf);
            Assert.Same(pool.Group.Transform, i.Transform.Parent);
            Assert.Equal("fx_hit(Clone)", i.Name);
        });

        // The group object carries the life of the pool: one frame after its destruction the name
        // is free, and a pool reference still held answers Spawn with null instead of throwing.
        EngineObject.Destroy(pool.Group);
        run.Step();
        Assert.False(registry.Contains("111101"));
        Assert.Null(pool.Spawn("fx_hit"));
    }

    [Fact]
    public void Spawning_hands_out_idle_instances_first_and_tells_the_object()
    {
        var pool = PoolRegistry.Current.Create("common");
        var sub = pool.AddTemplate(Template("fx"), new TemplatePoolOptions { PreloadAmount = 1 });
        var preloaded = sub.Idle[0];
        var first = pool.Spawn("fx")!;
        Assert.Same(preloaded, first);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal([pool], first.GetComponent<SpawnProbe>()!.Spawns);
        Assert.True(pool.IsSpawned(first));

        // The one preloaded instance is already out, so this spawn has to make a new one and the
        // total rises from 1 to 2.
        var second = pool.Spawn("fx")!;
        Assert.NotSame(first, second);
        Assert.Equal(2, sub.TotalCount);
        Assert.Null(pool.Spawn("nothing by that name"));

        var holder = new Entity("character");
        // The instance is hung under a foreign parent first, to show that Despawn brings it back
        // under the group.
        second.Transform.SetParent(holder.Transform);
        pool.Despawn(second);
        Assert.False(second.ActiveSelf);
        Assert.Same(pool.Group.Transform, second.Transform.Parent);
        Assert.Equal([second], sub.Idle);

        // An entity the pool does not own is reported by a warning that names it, and no exception
        // reaches the caller.
        pool.Despawn(new Entity("stranger"));
        Assert.Contains(run.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'stranger'"));

        pool.DespawnAll();
        Assert.Empty(sub.Spawned);
        Assert.Equal(2, sub.Idle.Count);

        // Handed out again, an instance hears of it again.
        Assert.Same(second, pool.Spawn("fx"));
        // The first entry came when the instance was made, the second from the spawn just above;
        // lying idle between them added none.
        Assert.Equal(2, second.GetComponent<SpawnProbe>()!.Spawns.Count);
    }

    [Fact]
    public void At_its_limit_a_pool_reuses_its_oldest_instance_or_hands_out_nothing()
    {
        var pool = PoolRegistry.Current.Create("111101");
        var fifo = new TemplatePoolOptions { PreloadAmount = 1, PreloadOverFrames = true, PreloadFrames = 1, LimitInstances = true, LimitAmount = 2, LimitFifo = true };
        pool.AddTemplate(Template("slash"), fifo);
        pool.AddTemplate(Template("ring"), fifo with { LimitFifo = false });

        var a = pool.Spawn("slash")!;
        var b = pool.Spawn("slash")!;
        // The limit is 2 and both are out, so the oldest, a, is taken back and spawned again. It
        // moves to the end of the spawned list, from [a, b] to [b, a], and its probe counts two
        // spawns.
        var c = pool.Spawn("slash")!;
        Assert.Same(a, c);
        Assert.True(pool.TryGetTemplatePool("slash", out var slash));
        Assert.Equal([b, a], slash.Spawned);
        Assert.Equal(2, a.GetComponent<SpawnProbe>()!.Spawns.Count);

        Assert.NotNull(pool.Spawn("ring"));
        Assert.NotNull(pool.Spawn("ring"));
        // Without LimitFifo the third request at a limit of 2 gets null, so callers have to expect
        // that.
        Assert.Null(pool.Spawn("ring"));
    }

    [Fact]
    public void Idle_instances_beyond_the_threshold_are_culled_a_few_at_a_time_after_the_delay()
    {
        var pool = PoolRegistry.Current.Create("effects");
        var options = new TemplatePoolOptions { PreloadAmount = 1, CullDespawned = true, CullAbove = 1, CullDelay = 5f, CullMaxPerPass = 1 };
        var sub = pool.AddTemplate(Template("spark"), options);
        var spawned = new[] { pool.Spawn("spark")!, pool.Spawn("spark")!, pool.Spawn("spark")! };
        foreach (var s in spawned)
        {
            pool.Despawn(s);
        }

        Assert.Equal(3, sub.TotalCount);
        // Simulated time reaches 4.5 s, then 5.5, 10.5 and 20.5 s. With a delay of 5 s and one
        // instance per pass the total goes 3, 2, 1, and stays at 1 because CullAbove keeps that
        // one. The checks lie half a second off the due times, so frame rounding cannot upset
        // them.
        run.StepSeconds(4.5f);
        Assert.Equal(3, sub.TotalCount);
        run.StepSeconds(1f);
        Assert.Equal(2, sub.TotalCount);
        run.StepSeconds(5f);
        Assert.Equal(1, sub.TotalCount);
        run.StepSeconds(10f);
        Assert.Equal(1, sub.TotalCount);
    }

    [Fact]
    public void Preloading_spread_over_frames_makes_its_first_share_at_once()
    {
        var pool = PoolRegistry.Current.Create("spread");
        var sub = pool.AddTemplate(Template("dust"), new TemplatePoolOptions { PreloadAmount = 5, PreloadOverFrames = true, PreloadFrames = 2 });
        // Five instances over two frames split into 3 at once and 2 on the next step; the further
        // steps show that nothing is made beyond the five.
        Assert.Equal(3, sub.Idle.Count);
        run.Step();
        Assert.Equal(5, sub.Idle.Count);
        run.Step(3);
        Assert.Equal(5, sub.Idle.Count);
    }

    [Fact]
    public void An_instance_destroyed_with_what_it_hung_under_is_no_longer_counted()
    {
        var pool = PoolRegistry.Current.Create("linked");
        var sub = pool.AddTemplate(Template("aura"), new TemplatePoolOptions { PreloadAmount = 1, LimitInstances = true, LimitAmount = 1 });
        var character = new Entity("monster");
        var aura = pool.Spawn("aura")!;
        aura.Transform.SetParent(character.Transform);
        EngineObject.Destroy(character);
        run.Step();
        Assert.Equal(0, sub.TotalCount);
        // The limit is 1, so a destroyed instance that still counted would hold the only place; a
        // new, different instance proves that the place was freed.
        var fresh = pool.Spawn("aura");
        Assert.NotNull(fresh);
        Assert.NotSame(aura, fresh);
    }
}
