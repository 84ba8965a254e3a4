using Morvane.Ui.Drawing;

namespace Morvane.Ui.Display;

/// <summary>
/// Anything drawn by the UI: a position and size in UI units (origin top left, y down), a pivot, scale, rotation,
/// alpha and visibility, and the events of the touches on it. Each one owns an engine object (<see cref="Entity"/>)
/// whose transform is what gets drawn, so the rest of the engine can find it by name and move it.
/// </summary>
public partial class UiObject
{
    private readonly UiNode node;
    private string name = "";
    private float x;
    private float y;
    private float width;
    private float height;
    private float pivotX;
    private float pivotY;
    private bool pivotAsAnchor;
    private float scaleX = 1f;
    private float scaleY = 1f;
    private float rotation;
    private float alpha = 1f;
    private bool visible = true;
    private bool gearVisible = true;
    private bool touchable = true;
    private bool grayed;
    private int sortingOrder;
    private ColourFilter? filter;
    private UiEventTable events;
    private Matrix3x2 stageToLocal;
    private bool stageToLocalInvertible;
    private int stageToLocalVersion = int.MinValue;
    private int stageToLocalCameraVersion = int.MinValue;
    private Transform? stageToLocalCamera;

    public UiObject()
    {
        Runtime = Runtime.Current;
        Id = Runtime.Local<UiObjectIds>().Next();
        Entity = new Entity(GetType().Name);
        EngineObject.KeepAcrossLoads(Entity);
        Entity.SetActive(false);
        node = Entity.AddComponent<UiNode>();
        node.Owner = this;
    }

    public Runtime Runtime { get; }

    /// <summary>A number no other display object of this run has.</summary>
    public int Id { get; }

    /// <summary>The engine object behind this display object; its transform is what is drawn.</summary>
    public Entity Entity { get; }

    public UiComponent? Parent { get; internal set; }

    /// <summary>The name children are found by; the engine object carries it too.</summary>
    public string Name
    {
        get => name;
        set
        {
            name = value ?? "";
            if (!Entity.IsDestroyed)
            {
                Entity.Name = name.Length > 0 ? name : GetType().Name;
            }
        }
    }

    public object? Data { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The package item this was made from, as its URL; empty for objects made in code.</summary>
    public string ResourceUrl { get; internal set; } = "";

    public float X
    {
        get => x;
        set => SetXY(value, y);
    }

    public float Y
    {
        get => y;
        set => SetXY(x, value);
    }

    public Vector2 Position
    {
        get => new(x, y);
        set => SetXY(value.X, value.Y);
    }

    public float Width
    {
        get
        {
            EnsureSizeCorrect();
            return width;
        }
        set => SetSize(value, height);
    }

    public float Height
    {
        get
        {
            EnsureSizeCorrect();
            return height;
        }
        set => SetSize(width, value);
    }

    public Vector2 Size
    {
        get => new(Width, Height);
        set => SetSize(value.X, value.Y);
    }

    /// <summary>The width as it stands, without asking the object to size itself first.</summary>
    protected float BoxWidth => width;

    protected float BoxHeight => height;

    /// <summary>The size as authored in the package (or the first size given in code).</summary>
    public float SourceWidth { get; protected internal set; }

    public float SourceHeight { get; protected internal set; }

    /// <summary>The width on screen in the parent's units, scale included.</summary>
    public float ActualWidth => Width * MathF.Abs(scaleX);

    public float ActualHeight => Height * MathF.Abs(scaleY);

    public float PivotX => pivotX;

    public float PivotY => pivotY;

    /// <summary>When set, <see cref="X"/> and <see cref="Y"/> place the pivot rather than the top-left corner.</summary>
    public bool PivotAsAnchor => pivotAsAnchor;

    public float ScaleX
    {
        get => scaleX;
        set => SetScale(value, scaleY);
    }

    public float ScaleY
    {
        get => scaleY;
        set => SetScale(scaleX, value);
    }

    public Vector2 Scale
    {
        get => new(scaleX, scaleY);
        set => SetScale(value.X, value.Y);
    }

    /// <summary>Degrees, clockwise on screen, about the pivot.</summary>
    public float Rotation
    {
        get => rotation;
        set
        {
            if (rotation != value)
            {
                rotation = value;
                ApplyTransform();
            }
        }
    }

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Visible
    {
        get => visible;
        set
        {
            if (visible != value)
            {
                visible = value;
                UpdateEntityActive();
            }
        }
    }

    /// <summary>Whether touches find this object and what lies in it; off passes them to what is below.</summary>
    public bool Touchable
    {
        get => touchable;
        set => touchable = value;
    }

    /// <summary>Drawn without colour, this and everything in it.</summary>
    public bool Grayed
    {
        get => grayed;
        set => grayed = value;
    }

    /// <summary>A colour filter over this and everything in it; none draws the colours as they are.</summary>
    public ColourFilter? Filter
    {
        get => filter;
        set => filter = value;
    }

    /// <summary>Objects with a higher order are drawn later, above their siblings; 0 keeps the order of adding.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            value = Math.Max(0, value);
            if (sortingOrder != value)
            {
                var old = sortingOrder;
                sortingOrder = value;
                Parent?.SortingOrderChanged(this, old);
            }
        }
    }

    /// <summary>Shown on the controller pages of its display gear; true without one.</summary>
    public bool GearVisible => gearVisible;

    public DisplayGear? Gear { get; private set; }

    /// <summary>Whether this and every object above it is shown and the whole chain reaches the stage.</summary>
    public bool OnStage
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (o.IsStageRoot)
                {
                    return Entity.ActiveInHierarchy;
                }

                if (!o.InternalVisible)
                {
                    return false;
                }
            }

            return false;
        }
    }

    public UiEventListener OnClick => events.Get(this, UiEventKind.Click);

    public UiEventListener OnTouchBegin => events.Get(this, UiEventKind.TouchBegin);

    /// <summary>Moves of a touch captured in <see cref="OnTouchBegin"/>.</summary>
    public UiEventListener OnTouchMove => events.Get(this, UiEventKind.TouchMove);

    public UiEventListener OnTouchEnd => events.Get(this, UiEventKind.TouchEnd);

    public UiEventListener OnRollOver => events.Get(this, UiEventKind.RollOver);

    public UiEventListener OnRollOut => events.Get(this, UiEventKind.RollOut);

    public UiEventListener OnSizeChanged => events.Get(this, UiEventKind.SizeChanged);

    public UiEventListener OnPositionChanged => events.Get(this, UiEventKind.PositionChanged);

    internal bool InternalVisible => visible && gearVisible;

    internal virtual bool IsStageRoot => false;

    internal List<RelationLink>? Dependents { get; set; }

    internal Relations? OwnRelations { get; set; }

    internal UiNode Node => node;

    public void SetXY(float newX, float newY)
    {
        if (newX == x && newY == y)
        {
            return;
        }

        if (!float.IsFinite(newX) || !float.IsFinite(newY))
        {
            throw new ArgumentException("A UI position must be finite.");
        }

        var dx = newX - x;
        var dy = newY - y;
        x = newX;
        y = newY;
        ApplyTransform();
        Relations.TargetMoved(this, dx, dy);
        events.Find(UiEventKind.PositionChanged)?.Invoke(new UiEventContext(UiEventKind.PositionChanged, this, null, default, null));
    }

    public void SetSize(float newWidth, float newHeight)
    {
        if (!float.IsFinite(newWidth) || !float.IsFinite(newHeight))
        {
            throw new ArgumentException("A UI size must be finite.");
        }

        newWidth = MathF.Max(0f, newWidth);
        newHeight = MathF.Max(0f, newHeight);
        if (SourceWidth == 0f && SourceHeight == 0f)
        {
            SourceWidth = newWidth;
            SourceHeight = newHeight;
        }

        if (newWidth == width && newHeight == height)
        {
            return;
        }

        var dw = newWidth - width;
        var dh = newHeight - height;
        width = newWidth;
        height = newHeight;
        if (pivotX != 0f || pivotY != 0f)
        {
            ApplyTransform();
        }

        HandleSizeChanged();
        Relations.TargetResized(this, dw, dh);
        events.Find(UiEventKind.SizeChanged)?.Invoke(new UiEventContext(UiEventKind.SizeChanged, this, null, default, null));
    }

    /// <summary>Sets the point, as a fraction of the size, that scale and rotation turn about.</summary>
    public void SetPivot(float px, float py, bool asAnchor = false)
    {
        if (pivotX == px && pivotY == py && pivotAsAnchor == asAnchor)
        {
            return;
        }

        pivotX = px;
        pivotY = py;
        pivotAsAnchor = asAnchor;
        ApplyTransform();
    }

    public void SetScale(float sx, float sy)
    {
        if (sx == scaleX && sy == scaleY)
        {
            return;
        }

        scaleX = sx;
        scaleY = sy;
        ApplyTransform();
    }

    /// <summary>Places this in the middle of its parent (or of the stage root when it has none).</summary>
    public void Center()
    {
        var frame = (UiObject?)Parent ?? Stage.Of(Runtime).Root;
        SetXY(MathF.Round((frame.Width - Width) / 2f), MathF.Round((frame.Height - Height) / 2f));
    }

    public void AddRelation(UiObject target, RelationType type)
    {
        ArgumentNullException.ThrowIfNull(target);
        (OwnRelations ??= new Relations(this)).Add(target, type);
    }

    public void RemoveRelation(UiObject target, RelationType type) => OwnRelations?.Remove(target, type);

    public void SetGear(UiController? controller, IEnumerable<int>? pages)
    {
        Gear?.Detach();
        Gear = controller is null ? null : new DisplayGear(this, controller, pages ?? []);
        ApplyGear();
    }

    public void RemoveFromParent() => Parent?.RemoveChild(this);

    /// <summary>A point in stage pixels (origin top left) in this object's own units.</summary>
    public Vector2 GlobalToLocal(Vector2 stagePoint)
    {
        // Kept while neither this object nor the stage camera moves: hit tests and head bars map points every frame.
        var camera = Stage.Of(Runtime).CameraObject.Transform;
        var version = Entity.Transform.Version;
        var cameraVersion = camera.Version;
        if (version != stageToLocalVersion || cameraVersion != stageToLocalCameraVersion || camera != stageToLocalCamera)
        {
            stageToLocalInvertible = Matrix3x2.Invert(LocalToStageMatrix(), out stageToLocal);
            stageToLocalVersion = version;
            stageToLocalCameraVersion = cameraVersion;
            stageToLocalCamera = camera;
        }

        return stageToLocalInvertible ? Vector2.Transform(stagePoint, stageToLocal) : stagePoint;
    }

    /// <summary>A point in this object's own units in stage pixels (origin top left).</summary>
    public Vector2 LocalToGlobal(Vector2 localPoint) => Vector2.Transform(localPoint, LocalToStageMatrix());

    /// <summary>A point in this object's units in the units of the stage root.</summary>
    public Vector2 LocalToRoot(Vector2 localPoint) => Stage.Of(Runtime).Root.GlobalToLocal(LocalToGlobal(localPoint));

    /// <summary>Removes this from its parent, disposes everything in it and destroys its engine object.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        DisposeTree();
        EngineObject.DestroyImmediate(Entity);
    }

    public override string ToString() => $"{GetType().Name} '{name}'";

    /// <summary>The map from this object's units to stage pixels, read from its engine object's transform.</summary>
    internal Matrix3x2 LocalToStageMatrix()
    {
        var stage = Stage.Of(Runtime);
        var m = Entity.Transform.LocalToWorld * stage.CameraObject.Transform.WorldToLocal;

        // Local units run y down and the engine's y up; so do stage pixels against world units.
        return new Matrix3x2(m.M11, -m.M12, -m.M21, m.M22, m.M41, -m.M42);
    }

    internal virtual void EnsureSizeCorrect()
    {
    }

    internal void UpdateEntityActive()
    {
        if (!Entity.IsDestroyed)
        {
            Entity.SetActive(IsStageRoot || (Parent is not null && InternalVisible));
        }
    }

    internal void ApplyGear()
    {
        var shown = Gear is null || Gear.Shows();
        if (shown != gearVisible)
        {
            gearVisible = shown;
            UpdateEntityActive();
        }
    }

    internal UiEventListener? FindListener(UiEventKind kind) => events.Find(kind);

    internal UiEventListener GetListener(UiEventKind kind) => events.Get(this, kind);

    /// <summary>Called after the parent changed (or went away).</summary>
    internal void ParentChanged(UiComponent? parent)
    {
        Parent = parent;
        if (!Entity.IsDestroyed)
        {
            Entity.Transform.SetParent(parent?.Entity.Transform, worldPositionStays: false);
        }

        UpdateEntityActive();
    }

    /// <summary>Ends this object without touching engine objects: its own goes with the tree the engine destroys.</summary>
    internal void DisposeFromEngine()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        if (Parent is { } p)
        {
            p.ForgetChild(this);
            Parent = null;
        }

        ReleaseResources();
    }

    /// <summary>Where the hit test and the drawing find this object's content; a rectangle in its own units.</summary>
    protected internal virtual bool ContainsLocal(Vector2 local) =>
        local.X >= 0 && local.Y >= 0 && local.X < width && local.Y < height;

    /// <summary>The deepest touchable object at <paramref name="stagePoint"/> within this one, or none.</summary>
    protected internal virtual UiObject? HitTest(Vector2 stagePoint)
    {
        if (!touchable || !InternalVisible || !Entity.ActiveSelf)
        {
            return null;
        }

        return ContainsLocal(GlobalToLocal(stagePoint)) ? this : null;
    }

    /// <summary>Adds this object's own picture to the frame's draw list.</summary>
    protected internal virtual void Draw(UiPainter painter)
    {
    }

    protected virtual void HandleSizeChanged()
    {
    }

    /// <summary>Releases what the object holds; the object is already out of its parent.</summary>
    protected virtual void OnDispose()
    {
    }

    private void DisposeTree()
    {
        IsDisposed = true;
        Parent?.RemoveChild(this);
        ReleaseResources();
    }

    private void ReleaseResources()
    {
        Tweens.Of(Runtime).Kill(this);
        Gear?.Detach();
        Gear = null;
        OwnRelations?.ClearAll();
        Relations.DropDependents(this);
        events.ClearAll();
        Stage.Of(Runtime).ObjectDisposed(this);
        try
        {
            OnDispose();
        }
        catch (Exception ex)
        {
            Runtime.Log.Exception(ex, $"disposing {this}");
        }
    }

    private void ApplyTransform()
    {
        if (Entity.IsDestroyed)
        {
            return;
        }

        // The engine object's origin is this object's top-left corner; scale and rotation turn about the pivot.
        var pivot = new Vector2(pivotX * width, pivotY * height);
        var anchor = pivotAsAnchor ? new Vector2(x, y) : new Vector2(x + pivot.X, y + pivot.Y);
        var radians = rotation * MathF.PI / 180f;
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        var scaled = new Vector2(pivot.X * scaleX, pivot.Y * scaleY);
        var turned = new Vector2((scaled.X * cos) - (scaled.Y * sin), (scaled.X * sin) + (scaled.Y * cos));
        var corner = anchor - turned;
        Entity.Transform.SetLocalPlacement(
            new Vector3(corner.X, -corner.Y, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -radians),
            new Vector3(scaleX, scaleY, 1f));
    }
}

/// <summary>The numbers behind <see cref="UiObject.Id"/>, one counter a run.</summary>
internal sealed class UiObjectIds
{
    private int last;

    public int Next() => ++last;
}
