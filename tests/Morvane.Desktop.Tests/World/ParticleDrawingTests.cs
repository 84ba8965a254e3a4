/*
 * Draws particle systems in a real window and judges them by draw calls and pixel colours. Still
 * makes a system with one motionless particle, so the tests know where its quad has to appear and
 * can project that point through the camera to find the pixel to read. One test covers batching,
 * facing and added light; the other moves a cloud from behind a half-transparent glass to its
 * front and expects the pixel to change.
 */
using Morvane.Engine.Particles;
using Morvane.Engine.Rendering;

namespace Morvane.Desktop.Tests.World;

/// <summary>Particle systems on screen: camera-facing quads, one batch each, blended and ordered among transparent objects.</summary>
[Collection(WindowCollection.Name)]
public sealed class ParticleDrawingTests
{
    private const string AlphaShader = "Morvane/Particles Alpha";

    [WindowFact]
    public void Each_system_is_one_batch_of_camera_facing_quads_and_the_default_adds_light()
    {
        using var w = new WindowRun();
        var camera = WindowRun.Look(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var left = Still("Left", new Vector3(-3f, 0f, 0f), 2f, new Colour(1f, 0.3f, 0.1f));
        var right = Still("Right", new Vector3(3f, 0f, 0f), 2f, new Colour(0.1f, 0.3f, 1f));
        right.Transform.EulerAngles = new Vector3(0f, 70f, 0f);

        var shot = w.Capture("particles-two", frames: 2);
        Assert.Equal(1, left.ParticleCount);
        Assert.Equal(2, w.Host.DrawCalls);

        // A soft spot, brightest in its middle, on each side; the turned system still faces the camera.
        var warm = shot.Centroid(c => c.R > 120 && c.B < 80)!.Value;
        var cool = shot.Centroid(c => c.B > 120 && c.R < 80)!.Value;
        Assert.True(warm.X < shot.Width / 2f && cool.X > shot.Width / 2f, "left stays left, right stays right");
        Assert.Equal(shot.Height / 2f, warm.Y, 3f);
        // Both quads are equally far from the camera's axis, so their spots should match in area.
        // Had the right one turned 70° with its entity, it would be about a third as wide (cos 70°
        // is 0.34).
        var turned = shot.Count(c => c.B > 40 && c.R < 40);
        var straight = shot.Count(c => c.R > 40 && c.B < 40);
        Assert.InRange(turned, straight * 0.85f, straight * 1.15f);
        var centre = camera.WorldToScreenPoint(new Vector3(-3f, 0f, 0f));
        // Screen points count y up from the bottom and picture rows run down from the top: in a
        // picture 100 rows high, y 0 is row 99.
        var middle = shot[(int)centre.X, shot.Height - 1 - (int)centre.Y];
        var edge = shot[(int)centre.X + 20, shot.Height - 1 - (int)centre.Y];
        Assert.True(middle.R > edge.R, "the default spot fades toward its rim");

        // Added light: two systems on one spot are brighter than one.
        var single = middle.R + middle.G;
        right.Transform.Position = new Vector3(-3f, 0f, 0f);
        right.StartColour = right.StartColourMax = new Colour(1f, 0.3f, 0.1f);
        // The living particle was born blue and lasts 1000 s; clearing it and playing again lets
        // the burst emit one in the new colour.
        right.Stop(clear: true);
        right.Play();
        var both = w.Capture("particles-added", frames: 1);
        var added = both[(int)centre.X, both.Height - 1 - (int)centre.Y];
        Assert.True(added.R + added.G > single, $"additive: {added} over {middle}");
    }

    [WindowFact]
    public void Particles_and_transparent_objects_draw_far_to_near()
    {
        using var w = new WindowRun();
        var camera = WindowRun.Look(new Vector3(0f, 0f, -10f), Vector3.Zero);
        // Cloud and glass share queue 3000, so the queue does not decide their order and distance
        // has to.
        var opaque = new Material(AlphaShader) { RenderQueue = 3000 };
        opaque.SetTexture(Material.MainTexture, Texture.Solid(4, 4, Colour.White));
        var cloud = Still("Cloud", new Vector3(0f, 0f, 2f), 4f, new Colour(1f, 0f, 0f));
        cloud.Material = opaque;
        var glass = WindowRun.Place("Glass", Shapes.Plane(3f), new Material(ShaderRegistry.SpriteShaderName)
        {
            Colour = new Colour(0f, 0f, 1f, 0.5f),
            RenderQueue = 3000,
        }, new Vector3(0f, 0f, -2f));
        glass.Transform.EulerAngles = new Vector3(90f, 0f, 0f);

        // The glass in front: half blue over the red cloud.
        var p = camera.WorldToScreenPoint(Vector3.Zero);
        var (x, y) = ((int)p.X, w.Host.Graphics.ScreenHeight - 1 - (int)p.Y);
        var behind = w.Capture("particles-behind-glass", frames: 2)[x, y];
        // Red at 255 under blue at half alpha gives about 128 of each. Drawn the other way round,
        // the cloud would leave pure red.
        Assert.InRange(behind.R, 100, 160);
        Assert.InRange(behind.B, 100, 160);

        // The cloud in front: all red.
        cloud.Transform.Position = new Vector3(0f, 0f, -5f);
        var before = w.Capture("particles-before-glass", frames: 1)[x, y];
        Assert.True(before.R > 240 && before.B < 15, $"the cloud covers the glass: {before}");
    }

    /// <summary>A system holding one still particle of <paramref name="size"/> at <paramref name="position"/>.</summary>
    private static ParticleSystem Still(string name, Vector3 position, float size, Colour colour)
    {
        var e = new Entity(name);
        e.Transform.Position = position;
        var s = e.AddComponent<ParticleSystem>();
        // Point shape and zero speed keep the particle on the entity, and with a rate of 0 the
        // burst at time 0 is its sole source.
        s.Shape = EmitterShape.Point;
        s.StartSpeed = 0f;
        s.StartSize = size;
        s.StartLifetime = 1000f;
        s.EmissionRate = 0f;
        s.Bursts = [new ParticleBurst(0f, 1)];
        s.StartColour = s.StartColourMax = colour;
        return s;
    }
}
