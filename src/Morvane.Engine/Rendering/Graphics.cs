namespace Morvane.Engine.Rendering;

/// <summary>
/// The run's drawing state: its cameras, renderers, lights and projectors, the device that draws them, and
/// the frame's drawing in the engine's Draw phase. Culling, sorting and visibility happen here, so a run
/// without a window behaves as one with it.
/// </summary>
public sealed partial class Graphics : IFrameSystem
{
    public const int DefaultScreenWidth = 1334;
    public const int DefaultScreenHeight = 750;

    private readonly Runtime runtime;
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Light> lights = [];
    private readonly List<Projector> projectors = [];
    private readonly List<SceneLighting> lightings = [];
    private readonly List<Camera> frameCameras = [];
    private readonly Stack<CameraView> freeViews = new();
    private readonly Stack<ProjectorDraw> freeProjectorDraws = new();
    private readonly List<Bounds> receiverBounds = [];
    private readonly List<int> receiverLayers = [];
    // One list of each per depth of cameras drawn inside another's drawing.
    private readonly List<ImageEffect>[] effects = [[], [], [], [], []];
    private readonly List<ICameraListener>[] listeners = [[], [], [], [], []];
    private readonly List<IVisibilityListener> visibilityListeners = [];
    private bool camerasSorted = true;
    private int renderDepth;

    private Graphics(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddSystem(FramePhase.Draw, this);
    }

    public static Graphics Of(Runtime runtime) => runtime.Local(static r => new Graphics(r));

    public Runtime Runtime => runtime;

    /// <summary>Draws the frames; none in a run without a window.</summary>
    public IGraphicsDevice? Device { get; set; }

    /// <summary>The size of the screen in pixels; the window keeps it current.</summary>
    public int ScreenWidth { get; set; } = DefaultScreenWidth;

    public int ScreenHeight { get; set; } = DefaultScreenHeight;

    /// <summary>Glyphs for text in the world; the window provides them.</summary>
    public IGlyphSource? Glyphs { get; set; }

    /// <summary>The run-wide fog switch: off, no scene draws its fog, whatever its lighting says.</summary>
    public bool FogEnabled { get; set; } = true;

    public RenderTargetPool Pool => RenderTargetPool.Of(runtime);

    public ShaderRegistry Shaders => ShaderRegistry.Of(runtime);

    /// <summary>
    /// The enabled cameras in drawing order: those that draw into a target first, so that what they draw is
    /// ready for the others in the same frame; within each group by depth, then in the order they were enabled.
    /// </summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return cameras;
        }
    }

    public IReadOnlyList<Renderer> Renderers => renderers;

    public IReadOnlyList<Projector> Projectors => projectors;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.Entity.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>The light the scene is lit by: the first enabled one.</summary>
    public Light? MainLight => lights.Count > 0 ? lights[0] : null;

    /// <summary>Labels asked for this frame, drawn over everything and then forgotten.</summary>
    public List<(Rect Rect, string Text, Colour Colour, int Size)> Labels { get; } = [];

    /// <summary>Times the frame's drawing ran; a test can tell a drawn frame from one that was not.</summary>
    public int FramesDrawn { get; private set; }

    void IFrameSystem.Run(Runtime runtime) => DrawFrame();

    /// <summary>The frame's drawing: every enabled camera in order, then visibility, then the device's end of frame.</summary>
    public void DrawFrame()
    {
        Device?.BeginFrame(this);
        try
        {
            foreach (var r in renderers)
            {
                r.PrepareForDrawing();
            }

            // A camera's target can change at any time, and with it its place in the order.
            camerasSorted = false;
            SortCameras();
            frameCameras.Clear();
            frameCameras.AddRange(cameras);
            foreach (var c in frameCameras)
            {
                if (c.IsActiveAndEnabled)
                {
                    RenderCamera(c);
                }
            }

            UpdateVisibility();
        }
        finally
        {
            // The device must finish the frame it began, whatever a camera's listeners did.
            try
            {
                Device?.EndFrame(this);
            }
            finally
            {
                Labels.Clear();
                Pool.Trim();
                FramesDrawn++;
            }
        }
    }

    /// <summary>Draws one camera now: its listeners, culling, the device's drawing and its image effects.</summary>
    public void RenderCamera(Camera camera)
    {
        // A camera whose target is gone draws nowhere.
        if (!camera.Exists() || renderDepth > 4 || camera.TargetTexture is { IsDestroyed: true })
        {
            return;
        }

        renderDepth++;
        var view = freeViews.Count > 0 ? freeViews.Pop() : new CameraView();
        var listenerList = listeners[renderDepth - 1];
        var effectList = effects[renderDepth - 1];
        try
        {
            listenerList.Clear();
            camera.Entity.GetComponents(listenerList);
            foreach (var l in listenerList)
            {
                Guard(l, camera, pre: true);
            }

            effectList.Clear();
            camera.Entity.GetComponents(effectList);
            effectList.RemoveAll(static e => !e.IsActiveAndEnabled);
            foreach (var e in effectList)
            {
                try
                {
                    e.OnPreRender(camera);
                }
                catch (Exception ex)
                {
                    runtime.Log.Exception(ex, $"{e.GetType().Name} before '{camera.Name}' draws");
                }
            }

            Cull(camera, view);
            if (camera.DepthTextureMode == DepthTextureMode.DepthNormals)
            {
                view.DepthNormals = Pool.GetTemporary(view.Width, view.Height, 16);
            }

            if (effectList.Count == 0)
            {
                Device?.DrawView(view, camera.TargetTexture);
            }
            else
            {
                DrawWithEffects(camera, view, effectList);
            }

            foreach (var l in listenerList)
            {
                Guard(l, camera, pre: false);
            }
        }
        finally
        {
            Pool.ReleaseTemporary(view.DepthNormals);
            view.DepthNormals = null;
            Recycle(view);
            renderDepth--;
        }
    }

    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/> (none: the screen) through <paramref name="material"/>.</summary>
    public void Blit(Texture? source, RenderTarget? destination, Material? material = null) =>
        Device?.Blit(source, destination, material);

    private void Guard(ICameraListener listener, Camera camera, bool pre)
    {
        if (listener is Component { IsActiveAndEnabled: false })
        {
            return;
        }

        try
        {
            if (pre)
            {
                listener.OnPreRender(camera);
            }
            else
            {
                listener.OnPostRender(camera);
            }
        }
        catch (Exception ex)
        {
            runtime.Log.Exception(ex, $"{listener.GetType().Name} round '{camera.Name}'");
        }
    }

    private void DrawWithEffects(Camera camera, CameraView view, List<ImageEffect> list)
    {
        var w = view.Width;
        var h = view.Height;
        var source = Pool.GetTemporary(w, h, 24);
        if (view.Clear is CameraClear.Depth or CameraClear.Nothing)
        {
            // What the camera draws over must be in its image for the effects to see it.
            Device?.Blit(camera.TargetTexture, source, null);
        }

        Device?.DrawView(view, source);
        for (var i = 0; i < list.Count; i++)
        {
            var last = i == list.Count - 1;
            var destination = last ? camera.TargetTexture : Pool.GetTemporary(w, h);
            try
            {
                list[i].OnRenderImage(source, destination);
            }
            catch (Exception ex)
            {
                runtime.Log.Exception(ex, $"{list[i].GetType().Name} on '{camera.Name}'");
                Device?.Blit(source, destination, null);
            }

            Pool.ReleaseTemporary(source);
            source = destination!;
        }
    }

    private void Recycle(CameraView view)
    {
        view.Opaque.Clear();
        view.Transparent.Clear();
        foreach (var p in view.Projectors)
        {
            p.Receivers.Clear();
            p.Projector = null!;
            freeProjectorDraws.Push(p);
        }

        view.Projectors.Clear();
        view.Camera = null!;
        freeViews.Push(view);
    }

    private void UpdateVisibility()
    {
        var frame = runtime.Time.FrameCount;
        foreach (var r in renderers)
        {
            var seen = r.SeenFrame == frame;
            if (seen != r.IsVisible)
            {
                SetVisible(r, seen);
            }
        }
    }

    private void SetVisible(Renderer r, bool visible)
    {
        r.IsVisible = visible;
        visibilityListeners.Clear();
        r.Entity.GetComponents(visibilityListeners);
        foreach (var l in visibilityListeners)
        {
            try
            {
                if (visible)
                {
                    l.OnBecameVisible();
                }
                else
                {
                    l.OnBecameInvisible();
                }
            }
            catch (Exception ex)
            {
                runtime.Log.Exception(ex, $"{l.GetType().Name} visibility on '{r.Name}'");
            }
        }
    }
}
