/*
 * Carries a frame from BeginFrame through any number of DrawView and Blit calls to EndFrame, which
 * adds overlays and labels, takes a capture if asked and presents. Each view or blit runs between
 * Begin3D and End3D, which take the device over from raylib's 2D drawing and give it back. Device
 * copies of meshes and targets come from the cache, while the render state remembers blend, cull
 * and depth settings. The screen size read in BeginFrame serves wherever no target is given.
 */
using System.Runtime.InteropServices;
using Morvane.Engine.Rendering;
using Raylib_cs;

namespace Morvane.Desktop.Drawing;

/// <summary>
/// Draws the engine's views through Rlgl with the engine's GLSL. The engine is left-handed and its front
/// faces turn clockwise; its projections keep that, so the one conversion is to tell the device that
/// clockwise is front while the world draws.
/// </summary>
internal sealed unsafe partial class RaylibDevice : IGraphicsDevice, IDisposable
{
    private readonly Runtime runtime;
    private readonly DeviceCache cache;
    private readonly RenderState state = new();
    private readonly Matrix4x4[] bones = new Matrix4x4[ShaderPrelude.MaxBones];
    private readonly Dictionary<string, Texture> globals = new(StringComparer.Ordinal);
    private readonly List<IOverlayPass> overlays = [];
    private readonly HashSet<Mesh> tooManyJoints = new(ReferenceEqualityComparer.Instance);
    private readonly Mesh quad;
    private readonly Mesh cube;
    private readonly Texture white;
    private readonly Material blitMaterial;
    private readonly Material errorMaterial;
    /// <summary>
    /// Goes up with each view and each blit, so one value belongs to one pass.
    /// </summary>
    private int viewStamp;
    private GpuProgram? boundProgram;
    private Material? boundMaterial;
    private int boundVersion = -1;
    private GpuProgram? current;
    /// <summary>
    /// Set only around Blit's call to Material, and null otherwise.
    /// </summary>
    private Texture? blitSource;
    /// <summary>
    /// The view being drawn; DrawView sets it and clears it at the end, so it is null during a blit
    /// that follows.
    /// </summary>
    private CameraView? view;
    private Matrix4x4 inverseViewProjection;
    private int width;
    private int height;

    public RaylibDevice(Runtime runtime)
    {
        this.runtime = runtime;
        Gl.Load();
        cache = new DeviceCache(runtime.Log) { Shaders = ShaderRegistry.Of(runtime) };
        // The corners span -1 to 1, the whole of clip space, so Blit fills its destination with an
        // identity model matrix.
        quad = new Mesh
        {
            Name = "full screen",
            Positions = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            Uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        quad.MarkChanged();
        cube = Shapes.Box(Vector3.One);
        white = Texture.Solid(1, 1, Colour.White);
        white.Name = "white";
        blitMaterial = new Material(ShaderRegistry.BlitShaderName);
        errorMaterial = new Material(ShaderRegistry.ErrorShaderName);
        AddParticleShaders(ShaderRegistry.Of(runtime));
    }

    /// <summary>Draws the labels that code asked for during the frame.</summary>
    public LabelPass? Labels { get; set; }

    /// <summary>Set to read the next frame back before it is shown.</summary>
    public bool CaptureNext { get; set; }

    /// <summary>
    /// Null until a frame ends with CaptureNext set; later captures replace it.
    /// </summary>
    public Screenshot? LastCapture { get; private set; }

    /// <summary>Called after the frame is shown, which polls the window's events; the input latches them.</summary>
    public Action? AfterPresent { get; set; }

    /// <summary>
    /// Reset in BeginFrame, so after EndFrame it still holds the finished frame's count.
    /// </summary>
    public int DrawCalls { get; private set; }

    public int MeshCount => cache.MeshCount;

    /// <summary>Everything held on the device now: the cache's copies and what the overlays keep.</summary>
    public int GpuObjectCount
    {
        get
        {
            var count = cache.ObjectCount;
            foreach (var pass in overlays)
            {
                count += pass.GpuObjectCount;
            }

            return count;
        }
    }

    /// <summary>The GPU texture behind a render target, made now when it has none yet.</summary>
    public uint TextureOf(RenderTarget target) => cache.Target(target).Texture.Id;

    /// <summary>
    /// Order is read when a pass is added, so changing it later has no effect until the next add.
    /// The sort is not stable: passes of equal order may come out either way round.
    /// </summary>
    public void AddOverlay(IOverlayPass pass)
    {
        overlays.Add(pass);
        overlays.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveOverlay(IOverlayPass pass) => overlays.Remove(pass);

    /// <summary>
    /// The size must be read before any view, since Begin3D and End3D rely on it, and particles are
    /// gathered once here for all the frame's views.
    /// </summary>
    public void BeginFrame(Graphics graphics)
    {
        cache.Sweep();
        width = Raylib.GetRenderWidth();
        height = Raylib.GetRenderHeight();
        DrawCalls = 0;
        GatherParticles();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
    }

    public void DrawView(CameraView v, RenderTarget? target)
    {
        Begin3D(target, out var w, out var h);
        view = v;
        viewStamp++;

        // The texture stays readable through this camera's image effects, until the next view.
        globals.Remove(DepthNormalsName);
        // A matrix that cannot be inverted falls back to identity.
        inverseViewProjection = Matrix4x4.Invert(v.ViewProjection, out var inv) ? inv : Matrix4x4.Identity;

        if (v.DepthNormals is not null)
        {
            DrawDepthNormals(v);
            // The depth-normals pass draws elsewhere, so the view's own target and viewport are
            // bound again before clearing.
            Bind(target, w, h);
        }

        // Skybox clears only depth because the sky then paints the colour. Depth keeps the colours
        // already there, which lets one camera draw over another. A value not listed clears
        // nothing.
        switch (v.Clear)
        {
            case CameraClear.Skybox:
                Gl.Clear(Gl.DepthBufferBit);
                DrawSky(v);
                break;
            case CameraClear.SolidColour:
                Gl.ClearColor(v.Background.R, v.Background.G, v.Background.B, v.Background.A);
                Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
                break;
            case CameraClear.Depth:
                Gl.Clear(Gl.DepthBufferBit);
                break;
        }

        // Opaque items come first, so the depth they write hides the projected and transparent
        // drawing behind them.
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(v.Opaque))
        {
            DrawItem(item);
        }

        DrawProjectors(v, w, h);
        DrawTransparent(v);

        view = null;
        End3D();
    }

    /// <summary>
    /// Null has a meaning for each argument: the screen's present contents as source, the screen as
    /// destination, the plain blit material.
    /// </summary>
    public void Blit(Texture? source, RenderTarget? destination, Material? material)
    {
        Begin3D(destination, out var w, out var h);
        viewStamp++;
        Texture? copied = null;
        if (source is null)
        {
            // What the screen holds now, read into a target the pass can sample.
            var screen = RenderTargetPool.Of(runtime).GetTemporary(width, height);
            CopyScreen(cache.Target(screen));
            // CopyScreen leaves the screen bound, so the destination must be bound again before
            // drawing.
            Bind(destination, w, h);
            source = copied = screen;
        }

        var m = material ?? blitMaterial;
        var shader = ShaderRegistry.Of(runtime).Resolve(m.Shader);
        // Blend changes make raylib flush its batch, which unbinds the program: set them first.
        state.Apply(shader);
        var program = Use(shader, skinned: false);
        blitSource = source;
        Material(program, m, force: true);
        blitSource = null;
        var gpu = cache.Mesh(quad);
        SetMatrix(program.Model, Matrix4x4.Identity);
        Draw(gpu, 0, gpu.IndexCount);
        // Only the temporary taken above is released; a source passed in stays with its caller.
        if (copied is RenderTarget t)
        {
            RenderTargetPool.Of(runtime).ReleaseTemporary(t);
        }

        End3D();
    }

    public void EndFrame(Graphics graphics)
    {
        globals.Remove(DepthNormalsName);
        // Flushes what raylib has queued before the viewport changes under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        foreach (var pass in overlays)
        {
            // An overlay that throws is logged, and the passes after it still draw.
            try
            {
                pass.Draw(width, height);
            }
            catch (Exception ex)
            {
                runtime.Log.Exception(ex, $"overlay {pass.GetType().Name}");
            }
        }

        Labels?.Draw(graphics.Labels);
        if (CaptureNext)
        {
            CaptureNext = false;
            // Labels may still sit in raylib's batch, so it is flushed before the read. Reading
            // must come before EndDrawing, as the back buffer's contents are undefined after the
            // swap.
            Rlgl.DrawRenderBatchActive();
            LastCapture = ReadBack(width, height);
        }

        Raylib.EndDrawing();
        AfterPresent?.Invoke();
    }

    public void Dispose()
    {
        DisposeParticles();
        cache.Dispose();
    }

    private const string DepthNormalsName = "_CameraDepthNormalsTexture";

    /// <summary>
    /// The flush comes first, or 2D shapes queued earlier would land in the new target. State and
    /// program records are then forgotten, because raylib may have changed both since the last
    /// pass.
    /// </summary>
    private void Begin3D(RenderTarget? target, out int w, out int h)
    {
        Rlgl.DrawRenderBatchActive();
        w = target?.Width ?? width;
        h = target?.Height ?? height;
        Bind(target, w, h);
        state.Invalidate();
        Rlgl.EnableDepthTest();
        Gl.FrontFace(Gl.Cw);
        current = null;
        boundProgram = null;
    }

    /// <summary>
    /// The viewport is not part of a framebuffer in OpenGL, so it is set with every switch.
    /// </summary>
    private void Bind(RenderTarget? target, int w, int h)
    {
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.EnableFramebuffer(cache.Target(target).Id);
        }

        Rlgl.Viewport(0, 0, w, h);
    }

    private void End3D()
    {
        // Leave the state raylib's own 2D drawing expects.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Gl.ActiveTexture(0x84C0);
        Gl.FrontFace(Gl.Ccw);
        Gl.Enable(Gl.CullFace);
        Gl.CullFaceMode(Gl.Back);
        // Clearing depth obeys this mask. Without it, a last shader with depth writes off would
        // stop the next view's depth clear.
        Gl.DepthMask(1);
        Gl.DepthFunc(Gl.Lequal);
        Gl.Disable(Gl.ScissorTest);
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        // The calls above bypass the render state, so its memory no longer matches the device.
        state.Invalidate();
    }

    /// <summary>
    /// Copies colour only, from the default framebuffer. The last bind resets both the read and
    /// draw bindings to the screen.
    /// </summary>
    private void CopyScreen(RenderTexture2D into)
    {
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, (int)into.Id);
        Gl.BlitFramebuffer(0, 0, width, height, 0, 0, into.Texture.Width, into.Texture.Height, Gl.ColorBufferBit, Gl.Linear);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }
}
