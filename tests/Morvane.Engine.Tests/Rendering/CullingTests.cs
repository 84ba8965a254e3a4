/*
 * Checks what ends up in a picture and in which order, by reading the log of a recording device
 * that stands in for the graphics device. The constructor installs it before a test builds its
 * scene; each step then adds the frame's calls and, for each camera that drew, the names of the
 * objects in its view. Tests place boxes, cameras and projectors, step the run and compare those
 * names. Visibility and camera listeners are covered as well, including one that throws during the
 * frame.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

public sealed class CullingTests : IDisposable
{
    private readonly TestRun run = new();
    private readonly RecordingDevice device = new();

    public CullingTests() => Graphics.Of(run.Runtime).Device = device;

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_camera_draws_what_is_in_front_of_it_on_its_layers_opaque_near_first_and_transparent_far_first()
    {
        // The queue of 3000 is what puts this material among the transparent objects, which are
        // sorted far to near so that nearer ones blend over farther ones.
        var glass = new Material(ShaderRegistry.SpriteShaderName) { RenderQueue = 3000 };
        var stone = new Material(ShaderRegistry.LitShaderName);
        Scenery.Box("far stone", new Vector3(0f, 0f, 20f), stone);
        Scenery.Box("near stone", new Vector3(0f, 0f, 5f), stone);
        Scenery.Box("far glass", new Vector3(1f, 0f, 20f), glass);
        Scenery.Box("near glass", new Vector3(1f, 0f, 5f), glass);
        Scenery.Box("behind", new Vector3(0f, 0f, -30f), stone);
        Scenery.Box("off to the side", new Vector3(80f, 0f, 5f), stone);
        Scenery.Box("hidden layer", new Vector3(0f, 1f, 5f), stone, layer: 7);
        var camera = Scenery.Camera();
        camera.CullingMask = LayerMask.Everything.Without(7);

        run.Step();
        // Three boxes are missing for three reasons: one is behind the camera, one is outside the
        // view's width, and one is on layer 7, which the mask leaves out.
        var (_, opaque, transparent, _) = Assert.Single(device.Views);
        Assert.Equal(["near stone", "far stone"], opaque);
        Assert.Equal(["far glass", "near glass"], transparent);
    }

    [Fact]
    public void Renderers_hear_when_they_come_into_view_and_leave_it_even_on_disabled_components()
    {
        var box = Scenery.Box("cloud", new Vector3(0f, 0f, 5f));
        var ear = box.AddComponent<Ear>();
        // Disabling the component does not silence it, so a script that switched itself off can
        // still hear that it is back in view.
        ear.Enabled = false;
        var camera = Scenery.Camera();

        run.Step(3);
        // Three frames give one entry, because only a change of visibility is reported.
        Assert.Equal(["visible"], ear.Heard);
        Assert.True(box.GetComponent<MeshRenderer>()!.IsVisible);

        camera.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        run.Step(2);
        Assert.Equal(["visible", "invisible"], ear.Heard);

        camera.Transform.EulerAngles = Vector3.Zero;
        run.Step();
        // Disabling the renderer counts as leaving the view although the box has not moved.
        box.GetComponent<MeshRenderer>()!.Enabled = false;
        run.Step();
        Assert.Equal(["visible", "invisible", "visible", "invisible"], ear.Heard);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_a_disabled_one_only_when_asked()
    {
        Scenery.Box("thing", new Vector3(0f, 0f, 5f));
        var front = Scenery.Camera("front");
        front.Depth = 2f;
        Scenery.Camera("back").Depth = 1f;
        var asked = Scenery.Camera("on demand", tag: Entity.Untagged);
        asked.Enabled = false;
        asked.TargetTexture = new RenderTarget(32, 32) { Name = "picture" };

        // A camera that draws into a target goes first, so that others can show its picture in the same frame.
        var shadow = Scenery.Camera("shadow", tag: Entity.Untagged);
        shadow.Depth = 10f;
        shadow.TargetTexture = new RenderTarget(32, 32) { Name = "shadow map" };

        run.Step();
        // The shadow camera goes first despite its depth of 10, because its target sets it ahead
        // of the screen cameras; those follow by depth, 1 before 2. The disabled camera is absent.
        Assert.Equal(["begin", "view shadow -> shadow map", "view back -> screen", "view front -> screen", "end"], device.Calls);

        device.Calls.Clear();
        // An explicit Render works on a disabled camera and records only its view, with no begin
        // or end around it.
        asked.Render();
        Assert.Equal(["view on demand -> picture"], device.Calls);
    }

    [Theory]
    [InlineData("", "Opaque", true)]
    [InlineData("RenderType", "Opaque", true)]
    [InlineData("RenderType", "Transparent", true)]
    [InlineData("RenderType", "Cutout", false)]
    [InlineData("RenderType", "", false)]
    public void A_replacement_with_a_tag_draws_objects_whose_value_it_lists(string tag, string objectValue, bool drawn)
    {
        // One tag line can list several values, separated by commas. Opaque and Transparent
        // therefore match, and Cutout does not.
        var replacement = new Shader("", "//! name: R\n//! tag RenderType: Opaque, Transparent\n");
        // For an object without a value the tag line is left out altogether, which tests a shader
        // that lacks the tag, not one with a blank value.
        var own = new Shader("", "//! name: O\n" + (objectValue.Length > 0 ? $"//! tag RenderType: {objectValue}\n" : ""));
        Assert.Equal(drawn, Graphics.Replaces(replacement, tag, own));
    }

    [Fact]
    public void A_projector_falls_on_what_its_volume_reaches_except_its_ignored_layers()
    {
        Scenery.Box("ground", new Vector3(0f, -1f, 5f));
        Scenery.Box("figure", new Vector3(0f, 0f, 5f), layer: 8);
        Scenery.Box("far away", new Vector3(6f, -1f, 5f));
        var holder = new Entity("figure shadow");
        holder.Transform.Position = new Vector3(0f, 2f, 5f);
        // Turned 90 degrees about X, the projector looks straight down from Y = 2, and its range
        // of 5 takes it to Y = -3. The ground at Y = -1 is inside, the figure is inside but on the
        // ignored layer, and the third box is 6 units to the side.
        holder.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var projector = holder.AddComponent<Projector>();
        projector.Orthographic = true;
        projector.OrthographicSize = 1f;
        projector.FarClipPlane = 5f;
        projector.IgnoreLayers = LayerMask.Nothing.With(8);
        projector.Material = new Material(ShaderRegistry.BlobShadowShaderName);
        Scenery.Camera();

        run.Step();
        Assert.Equal(["figure shadow:ground"], device.Views[0].Projected);
    }

    [Fact]
    public void A_blob_shadow_hangs_a_downward_projector_over_its_object_that_ignores_the_object_and_goes_with_it()
    {
        var figure = Scenery.Box("figure", new Vector3(3f, 0f, 0f), layer: 8);
        var blob = figure.AddComponent<BlobShadow>();
        // The turn must not carry over: the projector still looks straight down from its height
        // above the object.
        figure.Transform.EulerAngles = new Vector3(0f, 70f, 0f);
        run.Step();

        var p = blob.Projector!;
        Assert.Equal(BlobShadow.NodeName, p.Entity.Name);
        Assert.True(Vector3.Distance(new Vector3(3f, blob.Height, 0f), p.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, p.Transform.Forward) < 1e-4f);
        Assert.True(p.IgnoreLayers.Contains(8));

        EngineObject.Destroy(figure);
        run.Step();
        Assert.False(p.Exists());
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_frame_still_ends_and_a_camera_whose_target_is_gone_draws_nowhere()
    {
        var camera = Scenery.Camera();
        camera.Entity.AddComponent<Thrower>();
        var orphan = Scenery.Camera("orphan", tag: Entity.Untagged);
        orphan.TargetTexture = new RenderTarget(8, 8) { Name = "gone" };
        // The reference is still set but its object is destroyed. The camera must then skip its
        // view, not fall back to the screen, so the log holds only the main camera's.
        EngineObject.DestroyImmediate(orphan.TargetTexture);

        run.Step();
        Assert.Equal(["begin", "view Main Camera -> screen", "end"], device.Calls);
        Assert.Single(run.Errors, l => l.Text.Contains("Thrower", StringComparison.Ordinal));
    }

    private sealed class Thrower : Component, ICameraListener
    {
        /// <summary>
        /// The exception comes before the camera's view is drawn, so the view and end entries in
        /// the log prove that the frame carried on after it.
        /// </summary>
        public void OnPreRender(Camera camera) => throw new InvalidOperationException("no");

        public void OnPostRender(Camera camera)
        {
        }
    }

    private sealed class Ear : Component, IVisibilityListener
    {
        public List<string> Heard = [];

        public void OnBecameVisible() => Heard.Add("visible");

        public void OnBecameInvisible() => Heard.Add("invisible");
    }
}
