/*
 * Checks pictures that pass through more than one drawing step: a camera rendering into a texture,
 * effects applied to a camera's image, and a shader that replaces the materials' own. The shader
 * sources below are registered with the run's registry before a camera uses them by name. Tests
 * compare captures taken before and after a change, or probe points whose colour tells which step
 * drew them.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class TargetAndEffectTests
{
    /// <summary>
    /// The amount blends between the colour and its inverse: 1, the default, turns black to white,
    /// and 0 returns the picture unchanged.
    /// </summary>
    private const string Invert = """
        //! name: Test/Invert
        //! ztest: always
        //! zwrite: off
        //! cull: off
        uniform sampler2D _MainTex;
        uniform float _Amount = 1.0;
        #ifdef VERTEX
        out vec2 v_uv;
        void main() { v_uv = a_uv; gl_Position = vec4(a_position.xy, 0.0, 1.0); }
        #endif
        #ifdef FRAGMENT
        in vec2 v_uv;
        void main() { vec4 c = texture(_MainTex, v_uv); fragColour = vec4(mix(c.rgb, 1.0 - c.rgb, _Amount), 1.0); }
        #endif
        """;

    /// <summary>
    /// The tag names the RenderType values this shader stands in for; the replacement test pairs it
    /// with one material that matches and one that does not.
    /// </summary>
    private const string Green = """
        //! name: Test/Green
        //! tag RenderType: Opaque, Cutout
        #ifdef VERTEX
        void main() { gl_Position = u_viewProjection * worldPosition(); }
        #endif
        #ifdef FRAGMENT
        void main() { fragColour = vec4(0.0, 1.0, 0.0, 1.0); }
        #endif
        """;

    [WindowFact]
    public void A_camera_drawn_on_demand_into_a_target_feeds_a_material_of_the_main_view()
    {
        using var w = new WindowRun();
        // Objects on this layer are meant for the second camera alone; the main camera's mask
        // leaves the layer out.
        const int Hidden = 9;
        WindowRun.Place("red box", Shapes.Box(new Vector3(0.6f)), WindowRun.Unlit(Colour.Red), new Vector3(50f, 0.5f, 0f), Hidden);
        var target = new RenderTarget(64, 64) { Name = "picture" };
        var eye = new Entity("eye");
        eye.Transform.Position = new Vector3(50f, 0f, -2f);
        var shooter = eye.AddComponent<Camera>();
        shooter.CullingMask = LayerMask.Nothing.With(Hidden);
        shooter.TargetTexture = target;
        shooter.ClearFlags = CameraClear.SolidColour;
        shooter.BackgroundColour = Colour.Blue;
        // With the camera disabled, its drawing comes from the explicit Render call in
        // RenderEveryFrame.
        shooter.Enabled = false;
        eye.AddComponent<RenderEveryFrame>();

        var screen = WindowRun.Unlit(Colour.White);
        // The target serves as an ordinary texture here, so what the second camera drew appears on
        // the wall.
        screen.Texture = target;
        var wall = WindowRun.Place("wall", Shapes.Plane(4f), screen, Vector3.Zero);
        // Stands the plane upright, facing the main camera at −z.
        wall.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var main = WindowRun.Look(new Vector3(0f, 0f, -5f), Vector3.Zero, Colour.Black);
        main.CullingMask = LayerMask.Everything.Without(Hidden);

        var shot = w.Capture("render-target");
        // The box stands high in the target's picture, so it must stand high on the wall too.
        var red = shot.Centroid(Pixels.IsRed) ?? throw new Xunit.Sdk.XunitException("the red box is not on the wall");
        // The box is centred 0.5 above the second camera's line of sight, so its image belongs
        // above the middle row, 180. A picture turned over would put it below.
        Assert.True(red.Y < 150 && MathF.Abs(red.X - 320) < 10, $"the target's picture is turned over: red at {red}");
        Assert.True(shot.Count(Pixels.IsBlue) > 1000, "the target's background is not on the wall");
        // The second camera clears to blue, so a blue corner would mean that it had cleared the
        // window instead of its target.
        Assert.True(shot[5, 5] is { R: < 10, G: < 10, B: < 10 }, "the hidden camera drew on the screen");
    }

    [WindowFact]
    public void Image_effects_run_in_order_over_the_camera_image_and_bloom_spreads_light()
    {
        using var w = new WindowRun();
        ShaderRegistry.Of(w.Runtime).AddSource("invert.glsl", Invert);
        WindowRun.Place("white box", Shapes.Box(new Vector3(1.5f)), WindowRun.Unlit(Colour.White), Vector3.Zero);
        var camera = WindowRun.Look(new Vector3(0f, 0f, -5f), Vector3.Zero, Colour.Black);
        var plain = w.Capture("effects-none");

        var bloom = camera.Entity.AddComponent<Bloom>();
        bloom.Threshold = 0.5f;
        bloom.Intensity = 1.5f;
        var glowing = w.Capture("effects-bloom");
        // The box's front face ends at x = 0.75, so this point is 0.1 beside it: black without
        // bloom, and lit only by light that spreads.
        var edge = camera.WorldToScreenPoint(new Vector3(0.85f, 0f, -0.75f));
        var (x, y) = ((int)edge.X, plain.Height - 1 - (int)edge.Y);
        Assert.True(plain[x, y].R < 10, "the probe is not beside the box");
        Assert.True(glowing[x, y].R > plain[x, y].R + 20, $"no glow beside the box: {glowing[x, y]}");

        var invert = camera.Entity.AddComponent<ShaderEffect>();
        invert.ShaderName = "Test/Invert";
        // With bloom off, the inverted corner and box are compared with pure white and black, with
        // no glow mixed in.
        bloom.Enabled = false;
        var inverted = w.Capture("effects-invert");
        Assert.True(inverted[5, 5] is { R: > 245, G: > 245, B: > 245 }, $"the black background is not inverted: {inverted[5, 5]}");
        Assert.True(inverted[320, 180].R < 10, "the white box is not inverted");

        // An amount of 0 makes the shader return its input, so the corner must go back to black.
        invert.Material.SetFloat("_Amount", 0f);
        Assert.True(w.Capture("effects-half")[5, 5].R < 10, "the effect's material property is not used");
        Assert.Empty(w.Run.Errors);
    }

    [WindowFact]
    public void A_replacement_shader_draws_only_what_its_tag_matches()
    {
        using var w = new WindowRun();
        ShaderRegistry.Of(w.Runtime).AddSource("green.glsl", Green);
        WindowRun.Place("opaque", Shapes.Box(Vector3.One), new Material(ShaderRegistry.LitShaderName), new Vector3(-1.5f, 0f, 0f));
        // Place assigns an unlit material, which is swapped for one with the sprite shader before
        // the first frame is drawn.
        WindowRun.Place("untagged", Shapes.Box(Vector3.One), WindowRun.Unlit(Colour.Red), new Vector3(1.5f, 0f, 0f)).GetComponent<MeshRenderer>()!
            .SharedMaterial = new Material(ShaderRegistry.SpriteShaderName) { Colour = Colour.Red };
        var camera = WindowRun.Look(new Vector3(0f, 0f, -5f), Vector3.Zero);
        camera.SetReplacementShader(Shader.Find("Test/Green"), "RenderType");

        var shot = w.Capture("replacement");
        var left = camera.WorldToScreenPoint(new Vector3(-1.5f, 0f, -0.5f));
        var right = camera.WorldToScreenPoint(new Vector3(1.5f, 0f, -0.5f));
        // The lit box turns from its own shading to pure green, while the sprite material's box
        // must leave its place dark, neither red nor green.
        Assert.True(shot[(int)left.X, shot.Height - (int)left.Y] is { G: > 240, R: < 10 }, "the opaque box is not drawn green");
        Assert.True(shot[(int)right.X, shot.Height - (int)right.Y] is { R: < 10, G: < 10 }, "a transparent box was drawn by an opaque replacement");
    }

    private sealed class RenderEveryFrame : Component, ILateUpdatable
    {
        /// <summary>
        /// Needs a Camera on the same entity; without one the call fails on null.
        /// </summary>
        public void LateUpdate() => GetComponent<Camera>()!.Render();
    }
}
