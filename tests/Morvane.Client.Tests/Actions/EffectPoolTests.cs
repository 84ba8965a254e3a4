/*
 * Runs the effect pools from packed content to spawned effects. The constructor writes a small
 * content tree, packs it, opens a client world over it, adds the resource and pool managers and
 * waits for the manifest. BuildPools then broadcasts that the main player has loaded and steps
 * until both pools are registered. The tests look at preloading, reuse, scene changes and a
 * character's spawner. Managers and pools are reached through AppFacade.Instance and
 * PoolRegistry.Current, so the managers must be added before the first broadcast.
 */
using Morvane.Actions;
using Morvane.Client.Tests.Core;
using Morvane.Core;
using Morvane.Engine.Pooling;
using Morvane.Services;
using A = Morvane.Core.EnumType.AniStateType;

namespace Morvane.Client.Tests.Actions;

/// <summary>The scene's effect pools built from packed effect sets, and the characters' spawners taking from them.</summary>
public sealed class EffectPoolTests : IDisposable
{
    /// <summary>
    /// A new directory for each test, holding both the sources and the packed result.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-fx-").FullName;
    private readonly ClientWorld world;

    public EffectPoolTests()
    {
        var src = Path.Combine(folder, "src");
        Write(src, "content.json", """{ "version": "1.0.1", "builtinScenes": [] }""");
        Write(src, "effect/bundle.json", """{ "mode": "each" }""");
        foreach (var name in new[] { "fx_slash", "fx_burst", "fx_ring" })
        {
            // With two dollar signs, single braces are plain JSON and only the doubled ones around
            // name are filled in. Each template has a particle system on its root and another on a
            // child.
            Write(src, $"effect/{name}.template.json", $$"""{ "name": "{{name}}", "components": [ { "type": "ParticleSystem" } ], "children": [ { "name": "sparks", "components": [ { "type": "ParticleSystem" } ] } ] }""");
        }

        Write(src, "config/effect/bundle.json", """{ "mode": "each" }""");
        // Each entry serves a case. "slash" lives for one second, "broken" has no effectObj, and
        // "burst" names fx_slash a second time and adds fx_burst, which is linked and has a
        // deadTime of 0.
        Write(src, "config/effect/111101.effect.json", """
            { "effectList": [
              { "effectName": "slash", "aniStateType": "Skill01", "effectSubData": [ { "effectObj": { "ref": "effect/fx_slash.template.json" }, "deadTime": 1 } ] },
              { "effectName": "broken", "aniStateType": "Skill02", "effectSubData": [ { "deadTime": 1 } ] },
              { "effectName": "burst", "aniStateType": "Skill02", "effectSubData": [ { "effectObj": { "ref": "effect/fx_slash.template.json" } },
                                                                                     { "effectObj": { "ref": "effect/fx_burst.template.json" }, "deadTime": 0, "bLinkTaget": true } ] } ] }
            """);
        // A second set, so that a "common" pool is built beside the numbered one.
        Write(src, "config/effect/common.effect.json", """
            { "effectList": [ { "effectName": "ring", "aniStateType": "Attack01", "effectSubData": [ { "effectObj": { "ref": "effect/fx_ring.template.json" } } ] } ] }
            """);
        // Packing reads the source folder, so every Write has to come before it.
        var packed = ClientWorld.Pack(src, Path.Combine(folder, "packed"));
        world = ClientWorld.Over(packed);
        AppConst.Configure(world.Settings);
        ActionAssetImporter.Register();
        var host = new Entity(ManagerName.Game);
        host.AddComponent<DownLoadPackageMgr>();
        AppFacade.Instance.AddManager<ResourceManager>(ManagerName.Resource);
        AppFacade.Instance.AddManager<ObjPoolManager>(ManagerName.ObjPool);
        world.Run.Step();
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)!;
        // The load is a task that advances with the world's frames, hence the stepping until it is
        // done.
        var manifest = resources.StartTask(resources.LoadAssetBundleManifest());
        world.StepUntil(() => manifest.IsDone, what: "the manifest");
    }

    public void Dispose()
    {
        // The world goes first, because its packed content lies in the folder that is deleted
        // next.
        world.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Returns the "111101" pool; the "common" one is only waited for. Call it after the
    /// constructor's managers are up, since the broadcast is what sets off the building.
    /// </summary>
    private ObjectPool BuildPools()
    {
        Messenger.Broadcast(EventName.E_MainPlayerLoadEnd);
        world.StepUntil(() => PoolRegistry.Current.Contains("111101") && PoolRegistry.Current.Contains("common"), "the pools");
        world.Run.Step(3);
        // The wait above has already seen this pool, so the throw mainly satisfies the null check.
        return PoolRegistry.Current.TryGet("111101", out var pool) ? pool : throw new InvalidOperationException();
    }

    [Fact]
    public void The_pools_of_the_scene_preload_each_template_once_and_warn_of_an_entry_without_one()
    {
        var pool = BuildPools();
        var root = AppFacade.Instance.GetManager<ObjPoolManager>(ManagerName.ObjPool)!.poolPoint!;
        // Sorted by ordinal, so the order in which the sets arrive does not matter.
        Assert.Equal(["111101Pool", "commonPool"], root.Transform.Children.Select(c => c.Entity.Name).Order(StringComparer.Ordinal));
        Assert.Equal(["fx_burst", "fx_slash"], pool.Templates.Select(t => t.Name).Order(StringComparer.Ordinal));
        // fx_slash is named by two entries of the set, yet it has one template with a single idle
        // instance.
        Assert.All(pool.Templates, t => Assert.Single(t.Idle));
        // The message says that effect number 1 is not configured or is missing: the only
        // sub-entry of "broken" has no effectObj.
        Assert.Contains(world.Run.Lines, l => l.Level == LogLevel.Warning && l.Text.EndsWith("GameManager 第1个特效没有配置或丢失 ---->>>>broken", StringComparison.Ordinal));
        // The content holds no set of this name, so no pool may appear for it.
        Assert.False(PoolRegistry.Current.Contains("112101"));

        // A third live instance of a template takes the oldest of the two back.
        var first = pool.Spawn("fx_slash");
        var second = pool.Spawn("fx_slash");
        // With two instances live, the third request gives back the first, so a caller can lose an
        // effect it still holds.
        Assert.Same(first, pool.Spawn("fx_slash"));
        Assert.NotSame(first, second);

        Messenger.Broadcast(EventName.E_ChangeScene, 2);
        world.Run.Step();
        // One frame after the scene change both the root entity and the registered pool must be
        // gone.
        Assert.False(root.Exists());
        Assert.False(PoolRegistry.Current.Contains("111101"));
    }

    [Fact]
    public void A_scene_change_before_the_sets_arrive_leaves_no_pools_under_a_root()
    {
        Messenger.Broadcast(EventName.E_MainPlayerLoadEnd);
        // A single frame starts the loading without finishing it, so the scene change falls
        // between the request and the arrival of the sets.
        world.Run.Step();
        Messenger.Broadcast(EventName.E_ChangeScene, 2);
        world.StepUntil(() => PoolRegistry.Current.Contains("111101"), "the late pool");
        Assert.Null(AppFacade.Instance.GetManager<ObjPoolManager>(ManagerName.ObjPool)!.poolPoint);
        // The late set still registers its pool, but with no root to hold instances it gets no
        // templates.
        Assert.Empty(PoolRegistry.Current.Pools.Single(p => p.Name == "111101").Templates);
    }

    [Fact]
    public void A_spawner_shows_effects_at_the_character_leaves_unlinked_ones_in_the_world_and_hands_them_back()
    {
        ResourceManagerOf().LoadPrefab("Config/effect/", "111101", a => agent = (EffectAgent)a);
        // The set comes through a callback that fills the agent field, and the spawner below needs
        // it.
        world.StepUntil(() => agent is not null, "the effect set");
        var pool = BuildPools();
        var hero = new Entity("hero");
        hero.Transform.Position = new Vector3(3, 0, 4);
        hero.Transform.EulerAngles = new Vector3(0, 90, 0);
        var spawner = hero.AddComponent<EffectManager>();
        spawner.poolName = "111101";
        spawner.effectAgent = agent;
        world.Run.Step();

        spawner.Spawn(A.Skill01, 1, (ushort)1001);
        var slash = pool.Templates.Single(t => t.Name == "fx_slash").Spawned.Single();
        // An unlinked effect stays under its pool's entity and only copies the hero's position and
        // turn at the moment of spawning, so moving the hero afterwards leaves it behind.
        Assert.Equal("111101Pool", slash.Transform.Parent!.Entity.Name);
        Assert.Equal(new Vector3(3, 0, 4), slash.Transform.Position);
        Assert.Equal(90f, slash.Transform.EulerAngles.Y, 3);
        hero.Transform.Position = Vector3.Zero;
        world.Run.Step();
        Assert.Equal(new Vector3(3, 0, 4), slash.Transform.Position);
        // Just past the deadTime of 1 second, by when the effect must be back in its pool.
        world.Run.StepSeconds(1.1f);
        Assert.Empty(pool.Templates.Single(t => t.Name == "fx_slash").Spawned);

        // The second effect of Skill02 comes from the second entry of that state, after an error for the first.
        spawner.Spawn(A.Skill02, 2, (ushort)1002);
        // The 2 is the fire index. "broken" has one sub-entry, so index 2 misses there and is
        // logged; "burst" has two, and its second is fx_burst.
        Assert.Single(world.Run.Lines, l => l.Level == LogLevel.Error && l.Text == "hero skillID:1002 第2个特效没有配置");
        var burst = pool.Templates.Single(t => t.Name == "fx_burst").Spawned.Single();
        // bLinkTaget makes the effect a child of the hero, so it moves along with him.
        Assert.Same(hero.Transform, burst.Transform.Parent);
        world.Run.StepSeconds(5f);
        Assert.True(pool.IsSpawned(burst), "a lifetime of 0 never hands the effect back by itself");
        // Deactivating the hero is what returns a linked effect that has no lifetime of its own.
        hero.SetActive(false);
        Assert.False(pool.IsSpawned(burst));

        spawner.Spawn(A.Skill01, 1, (ushort)1001);
        // An inactive hero spawns nothing, so the pool's list stays empty.
        Assert.Empty(pool.Templates.Single(t => t.Name == "fx_slash").Spawned);
    }

    /// <summary>
    /// Filled by the load callback in the spawner test; null until the set has arrived.
    /// </summary>
    private EffectAgent? agent;

    private static ResourceManager ResourceManagerOf() => AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)!;
}
