/*
 * Creates the lighting settings, a sun, the ground, the boxes and a camera as new entities, and
 * hands back only the camera component. Every mesh goes through Place, and Build then sets
 * rotation, layer and shadow on the entity it returns. After that only the Turn component changes
 * anything, once per update.
 */
using Morvane.Engine.Audio;
using Morvane.Engine.Rendering;

namespace Morvane.Desktop.Tests;

/// <summary>A scene made in code: lit ground, a few boxes and a turning one, under a sky with fog.</summary>
internal static class DemoScene
{
    /// <summary>The layer of the boxes, so that their shadows fall on the ground and not on themselves.</summary>
    public const int PropLayer = 8;

    /// <summary>
    /// Nothing checks for an earlier scene, so a second call adds a second set of entities, main
    /// camera included.
    /// </summary>
    public static Camera Build()
    {
        Layers.Define(PropLayer, "Props");
        var settings = new Entity("Scene Lighting").AddComponent<SceneLighting>();
        settings.Fog = FogMode.Linear;
        // The camera stands about 17 from the centre and the ring of boxes ends less than 25 away
        // from it, so the boxes stay clear and only what lies farther off fades.
        settings.FogStart = 25f;
        settings.FogEnd = 90f;

        var sun = new Entity("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<Light>();

        var lit = ShaderRegistry.LitShaderName;
        Place("Ground", Shapes.Plane(80f, 16), new Material(lit) { Colour = new Colour(0.42f, 0.62f, 0.33f) }, Vector3.Zero);
        var colours = new[] { new Colour(0.85f, 0.55f, 0.30f), new Colour(0.55f, 0.60f, 0.75f), new Colour(0.80f, 0.78f, 0.62f) };
        for (var i = 0; i < 6; i++)
        {
            var angle = i * MathF.Tau / 6f;
            // Sizes run 1, 1.6, 2.2 and then repeat, as the colours do. Box 4 has i % 3 = 1, so it
            // is 1.6 wide with the second colour, and its centre at half its size, 0.8, rests it
            // on the ground at height 0.
            var size = 1f + (i % 3 * 0.6f);
            var box = Place($"Box {i}", Shapes.Box(new Vector3(size)), new Material(lit) { Colour = colours[i % 3] },
                new Vector3(MathF.Cos(angle) * 7f, size / 2f, MathF.Sin(angle) * 7f));
            box.Transform.EulerAngles = new Vector3(0f, i * 25f, 0f);
            box.Layer = PropLayer;
            box.AddComponent<BlobShadow>().Radius = size;
        }

        var turning = Place("Turning Box", Shapes.Box(new Vector3(1.5f)), new Material(lit) { Colour = new Colour(0.9f, 0.3f, 0.3f) },
            new Vector3(0f, 1.5f, 0f));
        turning.AddComponent<Turn>();
        turning.Layer = PropLayer;
        turning.AddComponent<BlobShadow>().Radius = 1.4f;

        var camera = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        // The position comes before LookAt, which works out the direction from where the camera
        // stands.
        camera.Transform.Position = new Vector3(0f, 7f, -15f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));
        var c = camera.AddComponent<Camera>();
        c.FieldOfView = 45f;
        camera.AddComponent<AudioListener>();
        return c;
    }

    private static Entity Place(string name, Mesh mesh, Material material, Vector3 position)
    {
        var e = new Entity(name);
        e.Transform.Position = position;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return e;
    }

    private sealed class Turn : Component, IUpdatable
    {
        /// <summary>
        /// Scaled by the frame's time, so the box turns 40 degrees a second, a full turn in 9
        /// seconds, at any frame rate.
        /// </summary>
        public void Update() => Transform.Rotate(new Vector3(0f, 40f * Runtime.Time.DeltaTime, 0f), inWorld: true);
    }
}
