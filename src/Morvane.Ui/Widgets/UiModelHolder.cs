using Morvane.Ui.Drawing;

namespace Morvane.Ui.Widgets;

/// <summary>
/// Shows a 3D model inside the UI: the model is moved to a place of its own, away from the world, on the layer
/// <see cref="PreviewLayer"/>, and a camera of the holder's renders it into a render target of the holder's
/// pixel size, which the holder draws. The window's renderer draws the targets that the frame's draw list names.
/// </summary>
public sealed class UiModelHolder : UiObject
{
    /// <summary>The layer that preview models are put on; world cameras leave it out.</summary>
    public const int PreviewLayer = Layers.Ui;

    /// <summary>How far apart the holders' stages lie, so that no preview camera sees another's model.</summary>
    public const float StageSpacing = 1000f;

    private static readonly Vector3 StageOrigin = new(0f, -10000f, 0f);

    private readonly Entity stageObject;
    private Entity? model;

    public UiModelHolder()
    {
        Touchable = false;
        Target = new UiRenderTarget($"model holder {Id}");
        stageObject = new Entity($"UI model stage {Id}");
        EngineObject.KeepAcrossLoads(stageObject);
        stageObject.Transform.Position = StageOrigin + new Vector3(Id * StageSpacing, 0f, 0f);
        CameraObject = new Entity("Camera");
        CameraObject.Transform.SetParent(stageObject.Transform, worldPositionStays: false);
        CameraObject.Transform.LocalPosition = new Vector3(0f, 1f, -4f);
        Target.CameraObject = CameraObject;
        Target.Layer = PreviewLayer;
    }

    /// <summary>The model shown, or none.</summary>
    public Entity? Model => model.Exists() ? model : null;

    /// <summary>The engine object of the preview camera; it looks along its forward axis at the model.</summary>
    public Entity CameraObject { get; }

    public UiRenderTarget Target { get; }

    public float FieldOfView
    {
        get => Target.FieldOfView;
        set => Target.FieldOfView = value;
    }

    /// <summary>Colour behind the model; clear by default, so the UI shows through.</summary>
    public Colour Background
    {
        get => Target.Background;
        set => Target.Background = value;
    }

    /// <summary>
    /// Shows <paramref name="entity"/> (none clears): it becomes a child of the holder's stage at
    /// <paramref name="localPosition"/>, turned by <paramref name="eulerAngles"/>, at <paramref name="scale"/>,
    /// and moves to the preview layer with everything below it. The holder does not own it.
    /// </summary>
    public void SetModel(Entity? entity, Vector3 localPosition, Vector3 eulerAngles, float scale = 1f)
    {
        model = entity;
        if (!entity.Exists())
        {
            return;
        }

        entity.Transform.SetParent(stageObject.Transform, worldPositionStays: false);
        entity.Transform.SetLocalPlacement(localPosition, Angles.FromEuler(eulerAngles), Vector3.One * scale);
        entity.SetLayerRecursively(PreviewLayer);
        entity.SetActive(true);
    }

    public void SetModel(Entity? entity) => SetModel(entity, Vector3.Zero, new Vector3(0f, 180f, 0f));

    protected internal override void Draw(UiPainter painter)
    {
        var w = (int)MathF.Round(Width * painter.PixelScale);
        var h = (int)MathF.Round(Height * painter.PixelScale);
        if (Model is null || w <= 0 || h <= 0)
        {
            return;
        }

        if (Target.Width != w || Target.Height != h)
        {
            Target.Resize(w, h);
        }

        painter.RequestRender(Target);
        painter.Quad(Target, new Rect(0, 0, 1, 1), new Rect(0, 0, Width, Height), Colour.White);
    }

    protected override void OnDispose()
    {
        // The model belongs to whoever gave it; it goes back to the world's roots.
        if (model.Exists() && model.Transform.Parent == stageObject.Transform)
        {
            model.Transform.SetParent(null, worldPositionStays: false);
        }

        EngineObject.DestroyImmediate(stageObject);
        EngineObject.DestroyImmediate(Target);
    }
}
