/*
 * Runs the scene effects on a clock of fixed frames with a Recorder in place of the graphics
 * device, so that time and drawing can both be predicted. A test builds an entity or a main
 * camera, adds the component, steps whole frames and compares material values, camera settings and
 * recorded calls with figures worked out from the frame time. The constructor installs the
 * recorder before any step, so the first frame is recorded too. The two shadow tests also mount
 * built-in content from a sample that is packed once and shared through a static field.
 */
using Morvane.Actions;
using Morvane.Client.Tests.Core;
using Morvane.Engine.Rendering;
using Morvane.Engine.Storage;
using Morvane.World;

namespace Morvane.Client.Tests.World;

/// <summary>Clouds, the ripple, the two shadows and the see-through effect, stepped by a manual clock over a recording device.</summary>
public sealed class SceneEffectTests : IDisposable
{
    /// <summary>
    /// Packed on first use and then shared, since the test class is constructed anew for each test.
    /// The folder is a fresh temporary one, so separate test processes do not collide.
    /// </summary>
    private static readonly Lazy<string> Packed = new(() =>
        ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(Directory.CreateTempSubdirectory("morvane-effects-").FullName, "p")));

    /// <summary>
    /// Twenty frames make a second; the frame counts and expected values in the tests below rest on
    /// this 0.05.
    /// </summary>
    private readonly TestRun run = new(frameSeconds: 0.05f);
    private readonly Recorder device = new();

    public SceneEffectTests() => Graphics.Of(run.Runtime).Device = device;

    public void Dispose() => run.Dispose();

    private static Camera MainCamera()
    {
        var e = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        e.Transform.Position = new Vector3(0, 2, -10);
        return e.AddComponent<Camera>();
    }

    /// <summary>
    /// The speeds are set after the component is added but before any step, which is early enough
    /// because the cloud starts in its first frame. The material handed back is the renderer's,
    /// whose alpha the cloud changes.
    /// </summary>
    private static (Cloud Cloud, Material Material) NewCloud(float fadeSpeed, float remain)
    {
        var e = new Entity("cloud");
        var renderer = e.AddComponent<MeshRenderer>();
        renderer.Mesh = Shapes.Box(Vector3.One);
        renderer.SharedMaterial = new Material(ShaderRegistry.LitShaderName);
        var cloud = e.AddComponent<Cloud>();
        cloud.fadeSpeed = fadeSpeed;
        cloud.remainTime = remain;
        cloud.moveSpeed = 1f;
        return (cloud, renderer.Material!);
    }

    private static float Alpha(Material m) => m.GetColour(Cloud.ColourProperty).A;

    [Fact]
    public void A_cloud_holds_fades_out_past_zero_jumps_back_fades_in_and_drifts_all_the_while()
    {
        var (cloud, material) = NewCloud(fadeSpeed: 10f, remain: 1f);
        // The first frame starts it and drifts it once from where it started.
        run.Step();
        var start = cloud.Transform.Position;

        // Half a unit of opacity a frame once the hold of one second is over: 509 frames to 0.5, and one past zero.
        run.Step(18);
        // Nineteen frames have run, 0.95 seconds, so the hold of one second is not over and the
        // cloud is still fully opaque.
        Assert.Equal(1f, Alpha(material));
        // Summing 0.05 in floats may end the hold a frame early or late. The loop stops at the
        // first frame that fades, so the counts after it start from a known point.
        for (var i = 0; i < 5 && Alpha(material) == 1f; i++)
        {
            run.Step();
        }

        // A fade speed of 10 over 0.05 seconds takes 0.5 from an opacity counted up to 255,
        // leaving 254.5.
        Assert.Equal(254.5f / 255f, Alpha(material), 1e-5f);
        // 508 frames at 0.5 take off 254, and 254.5 - 254 = 0.5.
        run.Step(508);
        Assert.Equal(0.5f / 255f, Alpha(material), 1e-5f);

        // At 0.5 with a step of 1 the frame ends below zero; the next jumps back and fades in.
        cloud.fadeSpeed = 20f;
        run.Step();
        // The step is now 20 * 0.05 = 1, so 0.5 becomes -0.5. The value is not held at zero, and
        // passing below it is what sets off the jump in the next frame.
        Assert.Equal(-0.5f / 255f, Alpha(material), 1e-5f);
        // About 528 frames of drift at 0.05 each come to some 26 units, well past the 20 asked
        // for.
        Assert.True(cloud.Transform.Position.X > start.X + 20f);

        run.Step();
        // The reading in start already held one frame of drift. The jump returns to the starting
        // place and drifts once in the same frame, so the two agree.
        Assert.Equal(start.X, cloud.Transform.Position.X, 0.001f);
        Assert.Equal(0.5f / 255f, Alpha(material), 1e-5f);
        Assert.Equal((start.Y, start.Z), (cloud.Transform.Position.Y, cloud.Transform.Position.Z));
        // From 0.5 in steps of 1 the last frame would reach 255.5; the exact 1 expected next shows
        // that the opacity is capped at the top.
        run.Step(255);
        Assert.Equal(1f, Alpha(material));
    }

    [Fact]
    public void A_cloud_sleeps_out_of_sight_and_wakes_fading_when_its_hold_ran_out_meanwhile()
    {
        var (cloud, material) = NewCloud(fadeSpeed: 10f, remain: 2f);
        run.Step();
        // The visibility callbacks are called by hand here, so the test decides when the cloud
        // goes out of sight.
        cloud.OnBecameInvisible();
        Assert.False(cloud.Enabled);
        var x = cloud.Transform.Position.X;
        // A hundred frames are five seconds, longer than the hold of two, yet the disabled cloud
        // must not move.
        run.Step(100);
        Assert.Equal(x, cloud.Transform.Position.X);
        cloud.OnBecameVisible();
        run.Step();
        // One frame after waking, the opacity is already down by 0.5: the hold ran out by the
        // clock while the cloud was disabled and does not begin again.
        Assert.Equal((255f - 0.5f) / 255f, Alpha(material), 1e-5f);

        // Without a renderer a cloud does nothing at all.
        var bare = new Entity("bare").AddComponent<Cloud>();
        run.Step(3);
        Assert.Equal(Vector3.Zero, bare.Transform.Position);
    }

    [Fact]
    public void The_ripple_spreads_from_its_switching_on_and_passes_the_image_unchanged_without_a_material()
    {
        var camera = MainCamera();
        var wave = camera.Entity.AddComponent<WaterWaveEffect>();
        run.Step();
        // No material is set yet, and the recorder writes a pass without one as "copy".
        Assert.Contains("blit", device.Blits[^1], StringComparison.Ordinal);
        Assert.EndsWith("copy", device.Blits[^1], StringComparison.Ordinal);

        var material = new Material("Morvane/WaterWave");
        wave.material = material;
        wave.waveSpeed = 2f;
        // Switching off and on restarts the ripple, so its distance is counted from here and not
        // from the frame that ran without a material.
        wave.Enabled = false;
        wave.Enabled = true;
        Assert.Same(material, wave.material);
        run.Step(10);
        // Ten frames of 0.05 seconds at speed 2 make a distance of 1.
        Assert.Equal(10 * 0.05f * 2f, material.GetFloat("_curWaveDis"), 1e-4f);
        // The test sets none of these four, so they are the component's own defaults passed on to
        // the shader.
        Assert.Equal((60f, -30f, 1f, 0.4f),
            (material.GetFloat("_distanceFactor"), material.GetFloat("_timeFactor"), material.GetFloat("_totalFactor"), material.GetFloat("_waveWidth")));
        Assert.EndsWith("Morvane/WaterWave", device.Blits[^1], StringComparison.Ordinal);

        wave.Enabled = false;
        wave.Enabled = true;
        run.Step();
        // One frame gives 0.1. Had the distance carried on from before the switch it would be 1.1.
        Assert.Equal(0.05f * 2f, material.GetFloat("_curWaveDis"), 1e-4f);
    }

    [Fact]
    public void The_see_through_pass_draws_its_layers_into_a_pooled_target_and_rebuilds_its_camera_when_it_goes()
    {
        // The source is registered before the first step, so that the effect can find its shader
        // by name when it first draws.
        ShaderRegistry.Of(run.Runtime).AddSource("occlusion", File.ReadAllText(SampleFile("shader/Occlusion.glsl")));
        var camera = MainCamera();
        var effect = camera.Entity.AddComponent<OcclusionEffect>();
        effect.cullingMask = GameLayers.Mask(GameLayers.MainPlayer);
        run.Step();
        var node = camera.Transform.Find(OcclusionEffect.NODE)!.Entity;
        var occlusion = node.GetComponent<Camera>()!;
        // The extra camera is disabled, yet its view is recorded below: the effect renders it
        // itself, so it does not also draw as an ordinary camera.
        Assert.False(occlusion.Enabled);
        Assert.Equal(DepthTextureMode.DepthNormals, camera.DepthTextureMode);
        Assert.Equal(effect.cullingMask, occlusion.CullingMask.Value);
        Assert.Contains(device.Views, v => v == OcclusionEffect.NODE);
        Assert.EndsWith(OcclusionEffect.ShaderName, device.Blits[^1], StringComparison.Ordinal);
        // The pooled target must be handed back by the end of the frame; a count above zero would
        // mean that a target is kept.
        Assert.Equal(0, RenderTargetPool.Of(run.Runtime).InUseCount);

        // An empty mask still runs the pass.
        effect.cullingMask = 0;
        // Cleared so that the assertion counts the passes of a single frame.
        device.Blits.Clear();
        run.Step();
        Assert.Single(device.Blits);

        // The node is destroyed from outside while the effect stays enabled, and the next frame
        // has to make a new one.
        EngineObject.DestroyImmediate(node);
        run.Step();
        Assert.NotNull(camera.Transform.Find(OcclusionEffect.NODE));

        // Switching the effect off removes its node, and switching it on builds the node again.
        effect.Enabled = false;
        run.Step();
        Assert.Null(camera.Transform.Find(OcclusionEffect.NODE));
        effect.Enabled = true;
        run.Step();
        Assert.NotNull(camera.Transform.Find(OcclusionEffect.NODE));
    }

    [Fact]
    public void Mapped_shadows_render_the_character_layers_each_frame_through_a_camera_held_at_its_size()
    {
        run.Runtime.BuiltIn().Mount(Path.Combine(Packed.Value, Tools.Packing.Packer.BuiltinFolder));
        // This setting is what brings a ShadowMap onto the camera once MyCamera runs. It has to be
        // in place before the component is added and stepped; the next test leaves it out and
        // finds none.
        run.Runtime.Settings().SetInt(ShadowMap.ShadowToggleKey, 1);
        var camera = MainCamera();
        camera.Entity.AddComponent<MyCamera>();
        run.Step(2);
        var map = camera.GetComponent<ShadowMap>()!;
        var shadowCam = camera.Transform.Find(ShadowMap.CameraNode)!;
        // The angles are compared by distance within 0.01, since a rotation read back as angles
        // need not be exact.
        Assert.Equal(new Vector3(0, 10, 0), shadowCam.LocalEulerAngles, new Near(0.01f));
        Assert.Same(map.camera1, shadowCam.GetComponent<Camera>());
        Assert.False(map.camera1!.Enabled);
        Assert.True(map.camera1.Orthographic);
        Assert.Equal("shadowTexture" + map.GetInstanceID(), map.shadowTexture!.Name);
        Assert.Equal((1024, 1024, 0), (map.shadowTexture.Width, map.shadowTexture.Height, map.shadowTexture.DepthBits));
        Assert.Equal(GameLayers.Mask(GameLayers.MainPlayer, GameLayers.Player, GameLayers.Monster, GameLayers.Pet, GameLayers.Npc, GameLayers.BuildModel),
            map.camera1.CullingMask.Value);
        var projector = camera.Transform.Find(ShadowMap.ProjectorNode)!.GetComponent<Projector>()!;
        Assert.Equal((camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane, false),
            (projector.FieldOfView, projector.NearClipPlane, projector.FarClipPlane, projector.Orthographic));

        // Both values are put wrong on purpose; the next frame must bring them back to 15 and 100.
        map.camera1.OrthographicSize = 3;
        map.camera1.FarClipPlane = 7;
        run.Step();
        Assert.Equal((15f, 100f), (map.camera1.OrthographicSize, map.camera1.FarClipPlane));
        // The order of the product matters: the world-to-camera matrix stands on the left and the
        // projection on the right.
        Assert.Equal(map.camera1.WorldToCameraMatrix * map.camera1.ProjectionMatrix, projector.Material!.GetMatrix("ShadowMatrix"));
        Assert.Same(map.shadowTexture, projector.Material.GetTexture("_ShadowTex"));
        Assert.Contains($"view {ShadowMap.CameraNode} -> {map.shadowTexture.Name}", device.Calls);

        // The texture is the component's own: it goes with it.
        var texture = map.shadowTexture;
        EngineObject.Destroy(map);
        run.Step();
        Assert.False(texture.Exists());
    }

    [Fact]
    public void Without_the_switch_no_mapped_shadow_comes_and_the_projected_one_falls_on_the_terrain_alone()
    {
        run.Runtime.BuiltIn().Mount(Path.Combine(Packed.Value, Tools.Packing.Packer.BuiltinFolder));
        ShaderRegistry.Of(run.Runtime).AddSource("caster", File.ReadAllText(SampleFile("shader/ShadowCaster.glsl")));
        var camera = MainCamera();
        camera.Entity.AddComponent<MyCamera>();
        var holder = new Entity("ShadowProjector");
        holder.Transform.SetParent(camera.Transform, worldPositionStays: false);
        holder.Transform.LocalEulerAngles = new Vector3(-5, 8, 0);
        var shadow = holder.AddComponent<ShadowProjector>();
        run.Step();

        Assert.Null(camera.GetComponent<ShadowMap>());
        Assert.Null(camera.Transform.Find(ShadowMap.CameraNode));
        var p = shadow._projector!;
        Assert.Equal((0.1f, 100f, 50f, true, 5f, 1.8f), (p.NearClipPlane, p.FarClipPlane, p.FieldOfView, p.Orthographic, p.OrthographicSize, p.AspectRatio));
        // The mask lists the layers to ignore, so the complement of T4MObj leaves that layer as
        // the only one to receive the shadow.
        Assert.Equal(~GameLayers.Mask(GameLayers.T4MObj), p.IgnoreLayers.Value);
        var light = shadow._lightCamera!;
        Assert.True(light.Enabled);
        // The light camera sees the ShadowProjector layer alone, so only what is put on that layer
        // casts this shadow.
        Assert.Equal(GameLayers.Mask(GameLayers.ShadowProjector), light.CullingMask.Value);
        Assert.Equal((5f, 0.1f, 100f, true), (light.OrthographicSize, light.NearClipPlane, light.FarClipPlane, light.Orthographic));
        // The target takes the size of the screen, unlike the mapped shadow's fixed 1024 by 1024.
        Assert.Equal((Graphics.Of(run.Runtime).ScreenWidth, Graphics.Of(run.Runtime).ScreenHeight), (shadow._shadowTex!.Width, shadow._shadowTex.Height));
        Assert.Same(shadow._shadowTex, p.Material!.GetTexture("_ShadowTex"));
        Assert.Equal(("Morvane/ShadowCaster", "RenderType"), (light.ReplacementShader?.Name, light.ReplacementTag));
        Assert.Equal("Morvane/ShadowProjectorReceive", p.Material.Shader);

        // A main camera comes with each map: the projector's target goes with its camera.
        var target = shadow._shadowTex;
        // The projector's holder is a child of the camera, so destroying the camera's entity takes
        // the projector with it, and its target must go too.
        EngineObject.Destroy(camera.Entity);
        run.Step();
        Assert.False(target.Exists());
    }

    private static string SampleFile(string path) => Path.Combine(ClientWorld.SampleContent, path);

    /// <summary>
    /// Treats two vectors as equal when they lie within the tolerance of each other.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// One hash for all vectors, because two that compare as equal through the tolerance must
        /// not differ in hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>Draws nothing; writes down the views and passes it was asked for.</summary>
    private sealed class Recorder : IGraphicsDevice
    {
        public List<string> Calls { get; } = [];

        public List<string> Views { get; } = [];

        /// <summary>
        /// Kept in drawing order, so the last entry is the latest pass of the latest frame.
        /// </summary>
        public List<string> Blits { get; } = [];

        public void BeginFrame(Graphics graphics)
        {
        }

        /// <summary>
        /// A missing target is written as "screen", as in "view Main Camera -&gt; screen"; the
        /// tests match these texts, so the wording must stay in step with them.
        /// </summary>
        public void DrawView(CameraView view, RenderTarget? target)
        {
            Views.Add(view.Camera.Name);
            Calls.Add($"view {view.Camera.Name} -> {target?.Name ?? "screen"}");
        }

        /// <summary>
        /// The shader name, or "copy" without a material, comes last in the text, because the tests
        /// check how the entry ends.
        /// </summary>
        public void Blit(Texture? source, RenderTarget? destination, Material? material) =>
            Blits.Add($"blit -> {destination?.Name ?? "screen"} with {material?.Shader ?? "copy"}");

        public void EndFrame(Graphics graphics)
        {
        }
    }
}
