using Morvane.Engine.Device;
using Morvane.Engine.Input;
using Morvane.Ui.Drawing;
using Morvane.Ui.Text;

namespace Morvane.Ui;

/// <summary>
/// The UI of one engine run: its camera object "Stage Camera", the root that every shown display object sits in,
/// the content scale, touches and focus, and the draw list made each frame.
/// </summary>
public sealed partial class Stage
{
    public const string CameraObjectName = "Stage Camera";
    public const string RootObjectName = "UI Root";

    private ContentScale contentScale = ContentScale.ConstantPixels;
    private readonly UiDrawList drawList;
    private bool painted;

    private Stage(Runtime runtime)
    {
        Runtime = runtime;
        CameraObject = new Entity(CameraObjectName);
        EngineObject.KeepAcrossLoads(CameraObject);
        Camera = CameraObject.AddComponent<StageCamera>();
        Camera.Stage = this;
        Root = new StageRoot { Name = RootObjectName };
        Root.Entity.Transform.SetParent(CameraObject.Transform, worldPositionStays: false);
        Root.UpdateEntityActive();
        drawList = new UiDrawList();
        Painter = new UiPainter(drawList);
        Device = runtime.Device();
        Input = runtime.Input();
        UiFrame.Ensure(runtime);
        ApplyScreen(Device.Screen.Width, Device.Screen.Height);
    }

    public static Stage Current => Of(Runtime.Current);

    public Runtime Runtime { get; }

    /// <summary>The engine object that carries the UI camera; everything the UI shows sits below it.</summary>
    public Entity CameraObject { get; }

    public StageCamera Camera { get; }

    /// <summary>The root of the UI: its size is the screen's in UI units.</summary>
    public UiComponent Root { get; }

    /// <summary>The run's input, which the stage reads touches, mouse and editing keys from.</summary>
    public InputState Input { get; }

    /// <summary>Follows the device's screen; see <see cref="SyncScreen"/>.</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Screen pixels per UI unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public ContentScale ContentScale => contentScale;

    /// <summary>Off hides and stops the whole UI.</summary>
    public bool Active
    {
        get => CameraObject.ActiveSelf;
        set => CameraObject.SetActive(value);
    }

    /// <summary>
    /// What the UI draws this frame, laid out in the UI phase and painted when first asked for after it; the window
    /// draws it over the world, and a run without one paints nothing.
    /// </summary>
    public UiDrawList DrawList
    {
        get
        {
            if (!painted)
            {
                painted = true;
                drawList.Clear();
                if (Active)
                {
                    Painter.Paint(this);
                }
            }

            return drawList;
        }
    }

    internal UiPainter Painter { get; }

    private DeviceState Device { get; }

    public static Stage Of(Runtime runtime) => runtime.Local(static r => new Stage(r));

    /// <summary>Takes the device screen's size now; the stage does it by itself at the start of its every frame.</summary>
    public void SyncScreen()
    {
        var (width, height) = (Device.Screen.Width, Device.Screen.Height);
        if (width > 0 && height > 0 && (width != ScreenWidth || height != ScreenHeight))
        {
            ApplyScreen(width, height);
        }
    }

    /// <summary>Makes a design of <paramref name="designWidth"/> × <paramref name="designHeight"/> fill the screen by <paramref name="mode"/>.</summary>
    public void SetContentScale(int designWidth, int designHeight, ScreenMatchMode mode)
    {
        contentScale = new ContentScale(designWidth, designHeight, mode);
        ApplyScreen(ScreenWidth, ScreenHeight);
    }

    public void SetContentScale(ContentScale scale)
    {
        contentScale = scale;
        ApplyScreen(ScreenWidth, ScreenHeight);
    }

    /// <summary>A screen point (origin bottom left) as a stage point (pixels, origin top left).</summary>
    public Vector2 ScreenToStage(Vector2 screenPoint) => new(screenPoint.X, ScreenHeight - screenPoint.Y);

    public Vector2 StageToScreen(Vector2 stagePoint) => new(stagePoint.X, ScreenHeight - stagePoint.Y);

    /// <summary>The deepest touchable display object at a stage point, or none.</summary>
    public UiObject? HitTest(Vector2 stagePoint) => Active ? Root.HitTest(stagePoint) : null;

    /// <summary>Lays out what changed; this frame's draw list is made anew when next asked for.</summary>
    internal void Update()
    {
        if (Active)
        {
            // Texts that size themselves settle first, so that what follows their size is placed before drawing.
            Settle(Root);
        }

        painted = false;
    }

    private static void Settle(UiObject obj)
    {
        if (!obj.InternalVisible)
        {
            return;
        }

        obj.EnsureSizeCorrect();
        if (obj is UiComponent component)
        {
            var children = component.Children;
            for (var i = 0; i < children.Count; i++)
            {
                Settle(children[i]);
            }
        }
    }

    private void ApplyScreen(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        var factor = contentScale.FactorFor(width, height);
        if (factor != ScaleFactor)
        {
            ScaleFactor = factor;

            // Glyphs are drawn at the size they have on screen; a new scale needs new ones.
            if (Runtime.TryGetLocal<GlyphCache>(out var glyphs))
            {
                glyphs.Clear();
            }
        }

        Root.SetScale(factor, factor);
        Root.SetSize(width / factor, height / factor);
    }

    private sealed class StageRoot : UiComponent
    {
        internal override bool IsStageRoot => true;
    }
}
