/*
 * Draws skinned meshes, world text, labels, overlays, sprites and edited meshes in a real window
 * and judges them by the colours of single pixels. A typical test builds entities, places a
 * camera, captures a picture, changes something and captures again. World points are turned into
 * pixels by At, so the probes follow the camera instead of being fixed by hand. The nested
 * component and overlay give the text test something to draw in each frame.
 */
using Morvane.Desktop.Drawing;
using Morvane.Engine.Rendering;
using Raylib_cs;
using Mesh = Morvane.Engine.Rendering.Mesh;

namespace Morvane.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ObjectKindTests
{
    [WindowFact]
    public void A_skinned_mesh_bends_with_its_bones()
    {
        using var w = new WindowRun();
        var root = new Entity("figure");
        var hip = new Entity("hip");
        hip.Transform.SetParent(root.Transform, false);
        var knee = new Entity("knee");
        knee.Transform.SetParent(hip.Transform, false);
        knee.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        var mesh = Bar();
        // Each bind pose undoes its bone's rest position. A vertex at y = 1.5 becomes 0.5 in the
        // knee's space, and the knee's own place at y = 1 brings it back to 1.5, so the unbent bar
        // keeps its shape.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -1f, 0f)];
        mesh.MarkChanged();
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = mesh;
        skin.Bones = [hip.Transform, knee.Transform];
        skin.SharedMaterial = WindowRun.Unlit(Colour.Red);
        var camera = WindowRun.Look(new Vector3(0f, 1f, -6f), new Vector3(0f, 1f, 0f));

        var straight = w.Capture("skin-straight");
        Assert.True(Pixels.IsRed(At(straight, camera, new Vector3(0f, 1.7f, 0f))), "the upper part is not above the knee");

        // Turns up into +x about the knee at (0, 1, 0): the point 0.7 above it, at (0, 1.7, 0),
        // goes to (0.7, 1, 0), which is probed below. The point at y = 0.4 hangs on the hip and
        // must stay.
        knee.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        var bent = w.Capture("skin-bent");
        Assert.False(Pixels.IsRed(At(bent, camera, new Vector3(0f, 1.7f, 0f))), "the upper part did not move");
        Assert.True(Pixels.IsRed(At(bent, camera, new Vector3(0.7f, 1f, 0f))), "the upper part does not point along +x");
        Assert.True(Pixels.IsRed(At(bent, camera, new Vector3(0f, 0.4f, 0f))), "the lower part moved with the knee");
    }

    [WindowFact]
    public void Text_in_the_world_labels_and_overlays_are_drawn_over_the_scene()
    {
        using var w = new WindowRun();
        var text = new Entity("sign").AddComponent<TextMesh>();
        text.Text = "HELLO 你好";
        text.Colour = Colour.Red;
        text.CharacterSize = 0.05f;
        new Entity("fps").AddComponent<LabelEveryFrame>();
        var overlay = new Square();
        w.Host.AddOverlay(overlay);
        WindowRun.Look(new Vector3(0f, 0f, -5f), Vector3.Zero, Colour.Blue);

        var shot = w.Capture("text-label-overlay");
        Assert.True(shot.Count(Pixels.IsRed) > 200, "the text is not drawn");
        // The camera looks straight at the sign, so the text should centre near x = 320 in a
        // picture 640 wide.
        var red = shot.Centroid(Pixels.IsRed)!.Value;
        Assert.InRange(red.X, 300f, 340f);
        // Raylib's green is (0, 228, 48), hence the limits; pixel (20, 20) lies inside the 40 by
        // 40 square.
        Assert.True(shot[20, 20] is { G: > 200, R: < 10, B: < 60 }, $"the overlay is not over the scene: {shot[20, 20]}");
        Assert.True(overlay.Calls > 0);

        var label = 0;
        // Scans the 100 by 30 rectangle that LabelEveryFrame passes to the label, counting nearly
        // white pixels against the blue background.
        for (var y = 300; y < 330; y++)
        {
            for (var x = 10; x < 110; x++)
            {
                label += shot[x, y] is { R: > 200, G: > 200, B: > 200 } ? 1 : 0;
            }
        }

        Assert.True(label > 30, "the label is not drawn");
    }

    [WindowFact]
    public void A_destroyed_mesh_gives_back_its_device_copy()
    {
        using var w = new WindowRun();
        var mesh = Shapes.Box(Vector3.One);
        var thing = WindowRun.Place("thing", mesh, WindowRun.Unlit(Colour.Red), Vector3.Zero);
        WindowRun.Look(new Vector3(0f, 0f, -4f), Vector3.Zero);
        // The box has to be drawn once first, so that its device copy is part of the count taken
        // next.
        w.Capture("resources");
        var before = w.Host.DeviceMeshCount;

        EngineObject.Destroy(thing);
        // The mesh is destroyed separately from the entity that showed it. The capture after it
        // steps the host again before the count is compared, and the count must fall by exactly
        // one.
        EngineObject.DestroyImmediate(mesh);
        w.Capture("resources");
        Assert.Equal(before - 1, w.Host.DeviceMeshCount);
    }

    [WindowFact]
    public void Edited_vertices_sprites_and_the_depth_and_normals_texture_reach_the_picture()
    {
        using var w = new WindowRun();
        ShaderRegistry.Of(w.Runtime).AddSource("normals.glsl", """
            //! name: Test/ShowNormals
            //! ztest: always
            //! zwrite: off
            //! cull: off
            uniform sampler2D _CameraDepthNormalsTexture;
            #ifdef VERTEX
            out vec2 v_uv;
            void main() { v_uv = a_uv; gl_Position = vec4(a_position.xy, 0.0, 1.0); }
            #endif
            #ifdef FRAGMENT
            in vec2 v_uv;
            void main() { fragColour = vec4(texture(_CameraDepthNormalsTexture, v_uv).rgb, 1.0); }
            #endif
            """);
        var mesh = Shapes.Box(Vector3.One);
        WindowRun.Place("box", mesh, WindowRun.Unlit(Colour.Red), Vector3.Zero);
        var sprite = new Entity("sprite");
        sprite.Transform.Position = new Vector3(-2f, 0f, 0f);
        var spriteRenderer = sprite.AddComponent<SpriteRenderer>();
        spriteRenderer.Sprite = new Sprite(Texture.Solid(50, 50, Colour.Blue));
        spriteRenderer.Billboard = true;
        var camera = WindowRun.Look(new Vector3(0f, 0f, -5f), Vector3.Zero);

        var before = w.Capture("edit-before");
        Assert.True(Pixels.IsRed(At(before, camera, new Vector3(0f, 0f, -0.5f))));
        Assert.True(Pixels.IsBlue(At(before, camera, new Vector3(-2f, 0f, 0f))), "the sprite is not drawn");

        // Shifts the front face from x between −0.5 and 0.5 to x between 1 and 2, so the old probe
        // at x = 0 must lose its red and the one at x = 1.5 must gain it.
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            mesh.Positions[i] += new Vector3(1.5f, 0f, 0f);
        }

        // The loop writes single elements without assigning Positions, so the mesh has to be told
        // that its data changed.
        mesh.MarkChanged();
        var after = w.Capture("edit-after");
        Assert.False(Pixels.IsRed(At(after, camera, new Vector3(0f, 0f, -0.5f))), "the edit did not reach the device");
        Assert.True(Pixels.IsRed(At(after, camera, new Vector3(1.5f, 0f, -0.5f))));

        // The effect samples the depth and normals texture, so the camera is asked to make it
        // before the effect is added.
        camera.DepthTextureMode = DepthTextureMode.DepthNormals;
        camera.Entity.AddComponent<ShaderEffect>().ShaderName = "Test/ShowNormals";
        var normals = w.Capture("depth-normals");

        // The box's face toward the camera points along −z in the camera's space: (0.5, 0.5, 0) once encoded.
        var face = At(normals, camera, new Vector3(1.5f, 0f, -0.5f));
        Assert.True(face is { R: > 100 and < 156, G: > 100 and < 156, B: < 30 }, $"{face}");
        // The corner shows no object, and its high blue sets it apart from the box's face, where
        // blue stays under 30.
        Assert.True(normals[5, 5] is { B: > 240 }, $"{normals[5, 5]}");
        Assert.Empty(w.Run.Errors);
    }

    private static (byte R, byte G, byte B, byte A) At(Screenshot shot, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        // Screen points count up from the bottom and picture rows down from the top: with a height
        // of 360, y = 0 is row 359 and y = 359 is row 0.
        return shot[(int)p.X, shot.Height - 1 - (int)p.Y];
    }

    /// <summary>A bar two units tall and a fifth wide: its lower half follows joint 0, its upper half joint 1.</summary>
    private static Mesh Bar()
    {
        var mesh = new Mesh { Name = "bar" };
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (var row = 0; row <= 4; row++)
        {
            var y = row * 0.5f;
            positions.Add(new Vector3(-0.15f, y, 0f));
            positions.Add(new Vector3(0.15f, y, 0f));
        }

        for (var row = 0; row < 4; row++)
        {
            var b = row * 2;
            // Two triangles for each strip between rows; the first strip gives 0, 2, 3 and 0, 3,
            // 1. Both run clockwise seen from −z, and the normals computed below depend on that
            // order.
            indices.AddRange([b, b + 2, b + 3, b, b + 3, b + 1]);
        }

        mesh.Positions = [.. positions];
        mesh.Indices = [.. indices];
        // The rows stand at 0, 0.5, 1, 1.5 and 2. The limit of 1.01 leaves the row at the knee's
        // height with joint 0, so the strip from 1 to 1.5 is the part that stretches when the knee
        // turns.
        mesh.Joints = positions.Select(p => new Vector4(p.Y > 1.01f ? 1 : 0, 0, 0, 0)).ToArray();
        // The whole weight lies on the first joint slot, so no vertex blends two bones.
        mesh.Weights = positions.Select(_ => new Vector4(1, 0, 0, 0)).ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }

    private sealed class LabelEveryFrame : Component, IUpdatable
    {
        public void Update() => Gui.Label(new Rect(10, 300, 100, 30), "FPS: 30.00");
    }

    private sealed class Square : IOverlayPass
    {
        /// <summary>
        /// Counts the draws, so the test can tell that the host called the overlay at all.
        /// </summary>
        public int Calls;

        public int Order => 0;

        public void Draw(int width, int height)
        {
            Calls++;
            Raylib.DrawRectangle(0, 0, 40, 40, Color.Green);
        }
    }
}
