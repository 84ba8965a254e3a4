/*
 * Packs the sample content into a temporary folder, loads it through the client's resource manager
 * and plays it. The constructor follows a fixed order: settings and importers first, then the
 * managers, then the manifest, and last the four figure assets, which are kept under folder plus
 * name. One helper assembles a playable hero from those assets. The tests then check the action
 * and effect data, play the combo and skills, run the effect templates and set the mount running.
 */
using Morvane.Actions;
using Morvane.Client.Tests.Core;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Services;
using A = Morvane.Core.EnumType.AniStateType;

namespace Morvane.Client.Tests.Actions;

/// <summary>The sample's figure, controller, action asset and effect sets, packed and loaded as the client loads them.</summary>
public sealed class SampleFigureTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-figure-").FullName;
    private readonly ClientWorld world;
    /// <summary>
    /// Keyed by folder and name together, since three of the four assets are called figure and
    /// would otherwise overwrite each other.
    /// </summary>
    private readonly Dictionary<string, Asset> loaded = [];

    public SampleFigureTests()
    {
        // The packed copy goes into this test's own folder, so tests do not share files.
        world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed")));
        AppConst.Configure(world.Settings);
        ClientContent.RegisterImporters();
        ActionAssetImporter.Register();
        ResetState.Register();
        var host = new Entity(ManagerName.Game);
        host.AddComponent<DownLoadPackageMgr>();
        AppFacade.Instance.AddManager<ResourceManager>(ManagerName.Resource);
        world.Run.Step();
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)!;
        var manifest = resources.StartTask(resources.LoadAssetBundleManifest());
        // Loading runs over frames, so the world has to be stepped for the task to finish; the
        // prefab requests follow once the manifest is there.
        world.StepUntil(() => manifest.IsDone, what: "the manifest");
        foreach (var (dir, name) in new[] { ("model/", "figure"), ("animatorOverride/", "figure"), ("Config/action/", "figure"), ("Config/effect/", "111101") })
        {
            resources.LoadPrefab(dir, name, a => loaded[dir + name] = a);
        }

        // The callbacks fill the dictionary while frames are stepped. If an asset does not arrive,
        // the world is stepped until the wait fails.
        world.StepUntil(() => loaded.Count == 4, "the figure's assets: " + string.Join(", ", loaded.Keys));
    }

    public void Dispose()
    {
        // The world goes first because it works on the packed files; the folder is deleted once it
        // is done with them.
        world.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Builds a two-level hero: the agent, collider and managers sit on the root, the animator and
    /// action controller on the model below it. The root is complete before the controller is
    /// added, and myTrans then refers to that root. The four assets must already be loaded.
    /// </summary>
    private MainPlayerAniController Hero(out Entity model)
    {
        var ground = new Entity("ground") { Layer = GameLayers.Layer(GameLayers.Collision) };
        var box = ground.AddComponent<BoxCollider>();
        box.centre = new Vector3(0, -0.5f, 0);
        box.size = new Vector3(40, 1, 40);
        var camera = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraShake>();

        var root = new Entity("hero") { Layer = GameLayers.Layer(GameLayers.MainPlayer), Tag = GameTags.Friend };
        // Starts disabled, so the hero stands still until something gives it a path.
        root.AddComponent<NavMeshAgent>().Enabled = false;
        root.AddComponent<CharacterController>();
        root.AddComponent<SkillManager>().bMainPlayer = true;
        root.AddComponent<AIManager>().Enabled = false;
        var spawner = root.AddComponent<EffectManager>();
        spawner.poolName = "111101";
        spawner.effectAgent = (EffectAgent)loaded["Config/effect/111101"];
        model = EngineObject.Instantiate(((Template)loaded["model/figure"]).Root, root.Transform);
        model.Name = "model";
        model.GetComponent<Animator>()!.Controller = (AnimationController)loaded["animatorOverride/figure"];
        var c = model.AddComponent<MainPlayerAniController>();
        c.uid = 1;
        c.objectType = EnumType.ObjectType.MAINPLAYER;
        c.SetActionList(((ActionAgent)loaded["Config/action/figure"]).actionList);
        return c;
    }

    [Fact]
    public void The_sample_figure_has_a_four_step_combo_five_skills_and_a_jump_with_their_effects()
    {
        var actions = ((ActionAgent)loaded["Config/action/figure"]).actionList;
        // Idle and Run are filtered out, and what remains is compared in order, so reordering the
        // sample's action list fails here too.
        Assert.Equal([A.Attack01, A.Attack02, A.Attack03, A.Attack04, A.Skill01, A.Skill02, A.Skill03, A.Skill04, A.Skill07, A.Jump],
            actions.Where(a => a.aniStateType != A.Idle && a.aniStateType != A.Run).Select(a => a.aniStateType));
        Assert.All(actions.Where(a => a.actionFireDatas.Count > 0), a => Assert.NotNull(a.actionFireDatas[0].audioData!.audioClip));
        var effects = (EffectAgent)loaded["Config/effect/111101"];
        // Each action with a skill number needs an entry of its own type in the effect set, and
        // that entry's first part must hold an actual object.
        Assert.All(actions.Where(a => a.skillID != 0), a => Assert.Contains(effects.effectList, e => e.aniStateType == a.aniStateType && e.effectSubData[0]!.effectObj is not null));
    }

    [Fact]
    public void The_sample_figure_plays_its_combo_and_each_skill_raising_its_clip_events()
    {
        var c = Hero(out _);
        var shakes = 0;
        var effects = new List<A>();
        // The real manager is switched off and the spy put in its place before the first frame, so
        // spawns are recorded instead of creating effects.
        c.myTrans!.Entity.GetComponent<EffectManager>()!.Enabled = false;
        var spy = c.myTrans.Entity.AddComponent<SpawnSpy>();
        c.effectManager = spy;
        spy.Seen = effects;
        world.Run.Step(2);

        // The same button gives four different attacks because each press comes inside the follow
        // window of the strike before it.
        foreach (var (button, state) in new[] { (0, A.Attack01), (0, A.Attack02), (0, A.Attack03), (0, A.Attack04) })
        {
            Messenger.Broadcast(EventName.E_SkillButtonDown, button);
            world.StepUntil(() => c.curAniState.IsName(GameTool.GetAnimatorStateName(state)), state.ToString(), 60);
            var shook = false;
            world.StepUntil(
                () =>
                {
                    // Remembers a shake seen in any frame up to the window, since it may be over
                    // by the time the wait ends.
                    shook |= Camera.Main!.GetComponent<CameraShake>()!.IsShaking;
                    return c.curAniState.NormalizedTime >= 0.72f;
                },
                "the follow window of " + state,
                90);
            // Counts strikes that shook the camera, not frames, so one strike adds at most 1.
            shakes += shook ? 1 : 0;
        }

        foreach (var (button, state) in new[] { (1, A.Skill01), (2, A.Skill02), (3, A.Skill03), (4, A.Skill04), (5, A.Skill07), (99, A.Jump) })
        {
            // Skills are played one at a time: each waits for Idle, and one more frame passes
            // before the next button is pressed.
            world.StepUntil(c.IsIdle, "idle before " + state, 120);
            world.Run.Step();
            Messenger.Broadcast(EventName.E_SkillButtonDown, button);
            world.StepUntil(() => c.curAniState.IsName(GameTool.GetAnimatorStateName(state)), state.ToString(), 60);
        }

        world.StepUntil(c.IsIdle, "idle at the end", 120);
        Assert.Equal([A.Attack01, A.Attack02, A.Attack03, A.Attack04, A.Skill01, A.Skill02, A.Skill03, A.Skill04, A.Skill07, A.Jump], effects);
        // The first strike's clip raises no shake event; the other three do.
        Assert.Equal(3, shakes);
        Assert.DoesNotContain(world.Run.Lines, l => l.Text.Contains("audioClip is null", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_effect_behaviour_sits_on_some_sample_effect_and_they_run_without_errors()
    {
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)!;
        // The whole suffix is cut off by length, because dropping just the last extension would
        // leave .template in the name.
        var names = Directory.EnumerateFiles(Path.Combine(ClientWorld.SampleContent, "effect"), "*.template.json")
            .Select(f => Path.GetFileName(f)[..^".template.json".Length]).ToList();
        var templates = new List<Template>();
        foreach (var name in names)
        {
            resources.LoadPrefab("effect/", name, a => templates.Add((Template)a));
        }

        world.StepUntil(() => templates.Count == names.Count, "the sample's effects");
        var kinds = new HashSet<Type>();
        foreach (var t in templates)
        {
            var found = new List<Component>();
            // Inactive children count as well; a behaviour on a switched-off part would otherwise
            // seem missing. The copies stay in the world and are run below.
            EngineObject.Instantiate(t.Root).GetComponentsInChildren(found, includeInactive: true);
            foreach (var c in found)
            {
                kinds.Add(c.GetType());
            }
        }

        var behaviours = typeof(Morvane.Actions.Effects.Delay).Assembly.GetTypes()
            .Where(t => t.Namespace == "Morvane.Actions.Effects" && t.IsSubclassOf(typeof(Component)) && !t.IsAbstract)
            .ToList();
        // Change this count when a behaviour is added or removed. It also guards the next check,
        // which would pass on an empty list if the namespace filter matched nothing.
        Assert.Equal(19, behaviours.Count);
        Assert.All(behaviours, b => Assert.Contains(b, kinds));
        // Three seconds of frames let the copies made above do their work before the error log is
        // read.
        world.Run.StepSeconds(3f);
        Assert.Empty(world.Run.Errors);
    }

    [Fact]
    public void The_sample_mount_runs_when_its_rider_sets_it_running()
    {
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)!;
        Template? model = null;
        AnimationController? controller = null;
        resources.LoadPrefab("model/", "mount", a => model = (Template)a);
        resources.LoadPrefab("animatorOverride/", "mount", a => controller = (AnimationController)a);
        // The two loads finish independently, so the wait covers both before the mount is put
        // together.
        world.StepUntil(() => model is not null && controller is not null, "the mount");
        var mount = EngineObject.Instantiate(model!.Root);
        mount.GetComponent<Animator>()!.Controller = controller;
        var ctrl = mount.AddComponent<MountAniController>();
        // The model must have a child with this exact name directly under its root.
        Assert.NotNull(mount.Transform.Find("ride"));
        world.Run.Step(2);
        ctrl.SetRun(true);
        world.Run.Step(10);
        Assert.True(ctrl.IsInRun());
        // The controller's answer and the animator's real state are checked separately, so a flag
        // that changes without the animation following is caught.
        Assert.True(mount.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Base Layer.Run"));
    }

    /// <summary>
    /// Records the action types alone, in the order they spawn. The list can be replaced, which
    /// lets a test hand in its own and read it afterwards.
    /// </summary>
    private sealed class SpawnSpy : Component, IEffectSpawner
    {
        public List<A> Seen { get; set; } = [];

        public void Spawn(A aniStateType, int fireIndex, ushort skillID) => Seen.Add(aniStateType);
    }
}
