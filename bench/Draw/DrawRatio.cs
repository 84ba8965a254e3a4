/*
 * Times an engine scene of swaying skinned figures against a hand-written OpenGL loop that draws
 * the same figures, and returns engine time over bare time. Measure builds the scene, copies its
 * camera and light into a BareLoop, then alternates one host step with one bare frame. Both sides
 * share the mesh, the material, the background and the pose formulas of JointedFigures, and the
 * bare frame takes the game time that the step left behind. A final capture from each side is
 * compared pixel by pixel, and too large a difference throws instead of returning a ratio.
 */
using System.Diagnostics;
using Morvane.Desktop;
using Morvane.Desktop.Drawing;
using Morvane.Engine.Rendering;
using Raylib_cs;
using Material = Morvane.Engine.Rendering.Material;
using Mesh = Morvane.Engine.Rendering.Mesh;
using Shader = Morvane.Engine.Rendering.Shader;
using Transform = Morvane.Engine.Objects.Transform;

namespace Morvane.Bench.Draw;

/// <summary>
/// draw_ratio: the time of the engine's frame of 50 animated jointed figures over the time of a bare raylib
/// loop that draws the same meshes with the same shader and bone matrices, measured in one window, frames
/// taken in turn so that both see the same machine.
/// </summary>
public static class DrawRatio
{
    public const string Name = "draw_ratio";
    public const int FigureCount = 50;

    /// <summary>
    /// Used by the scene's camera and by the bare loop's clear, so that empty pixels agree in the
    /// picture check.
    /// </summary>
    private static readonly Colour Background = new(0.2f, 0.25f, 0.3f);

    /// <summary>Opens the window (a display is needed), measures and returns the ratio; with a folder, keeps both loops' pictures there.</summary>
    public static double Measure(int frames = 300, int warmUp = 30, string? pictures = null)
    {
        using var runtime = new Runtime();
        // Neither side may wait for a frame rate, because idle time inside a step would be counted
        // as drawing time.
        runtime.Time.TargetFrameRate = -1;
        using var host = DesktopHost.Create(runtime, new DesktopHostOptions { PaceFrames = false, Resizable = false });
        var mesh = JointedFigures.Tube();
        var material = new Material(ShaderRegistry.LitShaderName) { Colour = new Colour(0.8f, 0.6f, 0.4f) };
        BuildScene(mesh, material);
        // Has to follow BuildScene, which creates the camera and sun read here. The values are
        // copied once, so neither may move while the frames run.
        var bare = new BareLoop(runtime, mesh, material, Matrices(Camera.Main!));

        var ours = new Stopwatch();
        var theirs = new Stopwatch();
        for (var i = 0; i < warmUp + frames; i++)
        {
            // The first warmUp turns are timed and then thrown away: with the defaults, turns 0 to
            // 29 are dropped and turns 30 to 329 count.
            if (i == warmUp)
            {
                ours.Reset();
                theirs.Reset();
            }

            ours.Start();
            host.Step();
            ours.Stop();
            theirs.Start();
            // Runs after the step and reads the same clock, so the bare figures take the pose the
            // engine has just drawn.
            bare.Frame(runtime.Time.GameTime);
            theirs.Stop();
        }

        // The figure means something only if both loops draw the same picture.
        var ourPicture = host.Capture();
        // No step comes between the two captures, so the game time, and with it the pose, is the
        // same in both.
        var theirPicture = bare.Frame(runtime.Time.GameTime, capture: true)!;
        // The bare loop's device objects are released while the host, and so its window, still
        // exists.
        bare.Dispose();
        if (pictures is not null)
        {
            // Saved before the check, so that a mismatch leaves both pictures behind to look at.
            ourPicture.SavePng(Path.Combine(pictures, "draw_ratio-engine.png"));
            theirPicture.SavePng(Path.Combine(pictures, "draw_ratio-bare.png"));
        }

        var differing = Differing(ourPicture, theirPicture);
        // In a picture of 100 by 100 pixels, 100 differing pixels still pass and 101 throw.
        if (differing > 0.01)
        {
            throw new InvalidOperationException($"The bare loop draws another picture ({differing:P1} of pixels differ); the ratio would mean nothing.");
        }

        // Both watches cover the same number of frames, so the totals divide directly; 2.0 means
        // the engine took twice as long.
        return ours.Elapsed.TotalSeconds / theirs.Elapsed.TotalSeconds;
    }

    /// <summary>The share of pixels that differ clearly between two pictures of one size.</summary>
    public static double Differing(Screenshot a, Screenshot b)
    {
        // Pictures of unequal size count as wholly different, which also keeps the shared index
        // below valid for both.
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return 1.0;
        }

        var n = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            // One colour channel more than 24 apart is enough: 100 against 124 passes, 100 against
            // 125 counts. The fourth byte of each pixel is not compared.
            if (Math.Abs(a.Pixels[i] - b.Pixels[i]) > 24 || Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) > 24 ||
                Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 24)
            {
                n++;
            }
        }

        return n / (a.Pixels.Length / 4.0);
    }

    private static void BuildScene(Mesh mesh, Material material)
    {
        var sun = new Entity("sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var camera = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 3f, -7f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 3f));
        var c = camera.AddComponent<Camera>();
        c.ClearFlags = CameraClear.SolidColour;
        c.BackgroundColour = Background;

        for (var i = 0; i < FigureCount; i++)
        {
            var root = new Entity($"figure {i}");
            root.Transform.Position = JointedFigures.Place(i, FigureCount);
            var bones = new Transform[JointedFigures.Joints];
            var parent = root.Transform;
            // Each joint hangs from the one before it, so a bend carries on to all joints further
            // up. Joint 0 sits at the root; the others are one JointSpacing along their parent's Y
            // axis.
            for (var j = 0; j < JointedFigures.Joints; j++)
            {
                var joint = new Entity($"joint {j}");
                joint.Transform.SetParent(parent, worldPositionStays: false);
                joint.Transform.LocalPosition = j == 0 ? Vector3.Zero : new Vector3(0f, JointedFigures.JointSpacing, 0f);
                bones[j] = joint.Transform;
                parent = joint.Transform;
            }

            var skin = root.AddComponent<SkinnedMeshRenderer>();
            skin.Mesh = mesh;
            // The order must match the mesh's bind poses, since the bare loop pairs pose j with
            // joint j.
            skin.Bones = bones;
            skin.SharedMaterial = material;
            root.AddComponent<Sway>().Index = i;
        }
    }

    private static (Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, Vector3 LightDirection, Colour Light) Matrices(Camera camera)
    {
        var light = Graphics.Of(camera.Runtime).MainLight!;
        // The light's forward is negated, giving the direction back towards the light.
        return (camera.WorldToCameraMatrix, camera.ProjectionMatrix, camera.Transform.Position, -light.Transform.Forward, light.Colour);
    }

    /// <summary>Bends each joint as the figures do in the bare loop, standing in for an animator.</summary>
    private sealed class Sway : Component, IUpdatable
    {
        /// <summary>
        /// Set by BuildScene after the component is added; it must equal the figure's number in the
        /// bare loop, or the two sides bend differently.
        /// </summary>
        public int Index;
        private Transform[] bones = [];

        public void Update()
        {
            // Looked up on the first update and kept, so later frames skip the component search.
            if (bones.Length == 0)
            {
                bones = GetComponent<SkinnedMeshRenderer>()!.Bones;
            }

            var t = Runtime.Time.GameTime;
            for (var j = 0; j < bones.Length; j++)
            {
                bones[j].LocalEulerAngles = new Vector3(0f, 0f, JointedFigures.Bend(Index, j, t));
            }
        }
    }

    /// <summary>The same figures drawn by hand: one program, one mesh, bone matrices from flat arrays.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly DeviceCache cache;
        private readonly GpuProgram program;
        private readonly GpuMesh gpu;
        private readonly Mesh mesh;
        private readonly Material material;
        /// <summary>
        /// One buffer for all figures: it is refilled and uploaded before each draw, so a frame
        /// allocates no matrices.
        /// </summary>
        private readonly Matrix4x4[] skin = new Matrix4x4[JointedFigures.Joints];
        private readonly Matrix4x4 viewProjection;
        private readonly Vector3 position;
        private readonly Vector3 lightDirection;
        private readonly Vector3 lightColour;
        private readonly uint white;

        public BareLoop(Runtime runtime, Mesh mesh, Material material,
            (Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, Vector3 LightDirection, Colour Light) view)
        {
            this.mesh = mesh;
            this.material = material;
            cache = new DeviceCache(runtime.Log) { Shaders = ShaderRegistry.Of(runtime) };
            program = cache.Program(Shader.Find(material.Shader)!, skinned: true);
            gpu = cache.Mesh(mesh);
            white = cache.Texture(Morvane.Engine.Rendering.Texture.Solid(1, 1, Colour.White));
            // View comes first because System.Numerics matrices apply to row vectors from left to
            // right.
            viewProjection = view.View * view.Projection;
            position = view.Position;
            lightDirection = Vector3.Normalize(view.LightDirection);
            lightColour = new Vector3(view.Light.R, view.Light.G, view.Light.B);
        }

        /// <summary>
        /// Draws one whole frame at the given game time and returns null unless capture is set.
        /// </summary>
        public Screenshot? Frame(float time, bool capture = false)
        {
            Raylib.BeginDrawing();
            // The casts cut fractions off: 0.25 * 255 = 63.75 becomes 63, far inside the picture
            // check's tolerance of 24.
            Raylib.ClearBackground(new Color((byte)(Background.R * 255), (byte)(Background.G * 255), (byte)(Background.B * 255), (byte)255));
            // Flushes what raylib has queued before its state is changed by direct calls.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.DisableColorBlend();
            // Clockwise triangles count as front faces here; the state is put back after the
            // figures, as are blending and depth testing.
            Gl.FrontFace(Gl.Cw);
            Rlgl.EnableShader((uint)program.Id);
            // Copied to a local because the address of a field in a heap object could be taken
            // only while it is pinned.
            var vp = viewProjection;
            Gl.UniformMatrix4fv(program.ViewProjection, 1, 0, (float*)&vp);
            var p = position;
            Gl.Uniform3fv(program.CameraPosition, 1, (float*)&p);
            var l = lightDirection;
            Gl.Uniform3fv(program.LightDirection, 1, (float*)&l);
            var c = lightColour;
            Gl.Uniform3fv(program.LightColour, 1, (float*)&c);
            // Has to agree with the ambient light in the engine's frame, or the picture check
            // fails.
            var ambient = new Vector3(0.42f, 0.45f, 0.52f);
            Gl.Uniform3fv(program.Ambient, 1, (float*)&ambient);
            foreach (var u in program.Uniforms)
            {
                if (u.Name == Material.MainColour)
                {
                    var colour = material.Colour.ToVector4();
                    Gl.Uniform4fv(u.Location, 1, (float*)&colour);
                }
                else if (u.Kind == UniformKind.Texture)
                {
                    // Every texture slot gets the one-pixel white texture, on the unit that the
                    // program assigned to it.
                    Gl.ActiveTexture(0x84C0 + u.Unit);
                    Gl.BindTexture(Gl.Texture2D, (int)white);
                }
            }

            var poses = mesh.BindPoses;
            for (var i = 0; i < FigureCount; i++)
            {
                var world = Matrix4x4.CreateTranslation(JointedFigures.Place(i, FigureCount));
                for (var j = 0; j < JointedFigures.Joints; j++)
                {
                    var local = Matrix4x4.CreateFromQuaternion(Angles.FromEuler(0f, 0f, JointedFigures.Bend(i, j, time)));
                    if (j > 0)
                    {
                        local *= Matrix4x4.CreateTranslation(0f, JointedFigures.JointSpacing, 0f);
                    }

                    // Carries the chain upwards: local turns the joint, then lifts it by one
                    // spacing, and the parent's matrix follows. Without any bend, joint 2 ends two
                    // spacings above the figure's place.
                    world = local * world;
                    // The bind pose takes a vertex into the joint's own space, and world then
                    // moves it to the posed joint.
                    skin[j] = poses[j] * world;
                }

                fixed (Matrix4x4* m = skin)
                {
                    Gl.UniformMatrix4fv(program.Bones, JointedFigures.Joints, 0, (float*)m);
                }

                Gl.BindVertexArray((int)gpu.Vao);
                Gl.DrawElements(Gl.Triangles, gpu.IndexCount, Gl.UnsignedInt, null);
            }

            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Gl.FrontFace(Gl.Ccw);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthTest();
            Screenshot? picture = null;
            if (capture)
            {
                // Read before EndDrawing swaps the buffers, while the finished frame is still in
                // the one being drawn to.
                var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                var pixels = new byte[w * h * 4];
                fixed (byte* b = pixels)
                {
                    Gl.PixelStorei(Gl.PackAlignment, 1);
                    Gl.ReadPixels(0, 0, w, h, Gl.Rgba, Gl.UnsignedByte, b);
                }

                // OpenGL returns the bottom row first, so the rows need turning over to compare
                // with the engine's picture.
                picture = Screenshot.FromBottomUp(w, h, pixels);
            }

            Raylib.EndDrawing();
            return picture;
        }

        public void Dispose() => cache.Dispose();
    }
}
