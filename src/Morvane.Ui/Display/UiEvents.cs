namespace Morvane.Ui.Display;

/// <summary>The events a display object can raise.</summary>
public enum UiEventKind
{
    Click,
    TouchBegin,
    TouchMove,
    TouchEnd,
    RollOver,
    RollOut,

    /// <summary>A value changed: a controller's page, a button's selection, a drop-down's choice, an input's text.</summary>
    Changed,

    /// <summary>Enter in a single-line text input.</summary>
    Submit,
    FocusIn,
    FocusOut,
    SizeChanged,
    PositionChanged,

    /// <summary>A list item was clicked; the data is the item.</summary>
    ClickItem,

    /// <summary>The pointer entered an item of a drop-down; the data is the item's engine object.</summary>
    ItemRollOver,

    /// <summary>The pointer left an item of a drop-down; the data is the item's engine object.</summary>
    ItemRollOut,

    /// <summary>An event of a listener made by other code, known by its name.</summary>
    Custom,
}

/// <summary>Where a touch is, in stage pixels (origin top left), and which touch it is.</summary>
public readonly record struct UiInputEvent(int TouchId, Vector2 Position)
{
    public float X => Position.X;

    public float Y => Position.Y;
}

/// <summary>What a listener receives: who raised the event, who it is for now, and the touch behind it.</summary>
public sealed class UiEventContext
{
    internal UiEventContext(UiEventKind kind, object initiator, object? data, UiInputEvent input, Stage? stage)
    {
        Kind = kind;
        Initiator = initiator;
        Sender = initiator;
        Data = data;
        InputEvent = input;
        Stage = stage;
    }

    public UiEventKind Kind { get; }

    /// <summary>The object the event started at.</summary>
    public object Initiator { get; }

    /// <summary>The object whose listener runs now; changes while the event bubbles up.</summary>
    public object Sender { get; internal set; }

    public object? Data { get; }

    public UiInputEvent InputEvent { get; }

    public bool IsPropagationStopped { get; private set; }

    public bool IsDefaultPrevented { get; private set; }

    internal Stage? Stage { get; }

    /// <summary>Keeps the event from reaching the objects above this one.</summary>
    public void StopPropagation() => IsPropagationStopped = true;

    public void PreventDefault() => IsDefaultPrevented = true;

    /// <summary>From a touch-begin listener: the sender gets this touch's moves and its end wherever they happen.</summary>
    public void CaptureTouch()
    {
        if (Sender is UiObject obj)
        {
            Stage?.AddTouchCaptor(InputEvent.TouchId, obj);
        }
    }
}

/// <summary>The listeners of one event of one object.</summary>
public sealed class UiEventListener
{
    private readonly List<Delegate> handlers = [];

    internal UiEventListener(object owner, UiEventKind kind)
    {
        Owner = owner;
        Kind = kind;
        Name = kind.ToString();
    }

    /// <summary>A listener of an event of the caller's own, such as a control built from display objects.</summary>
    public UiEventListener(object owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Owner = owner;
        Kind = UiEventKind.Custom;
        Name = name;
    }

    public object Owner { get; }

    public UiEventKind Kind { get; }

    public string Name { get; }

    public bool IsEmpty => handlers.Count == 0;

    public void Add(Action<UiEventContext> handler) => AddHandler(handler);

    public void Add(Action handler) => AddHandler(handler);

    public void Remove(Action<UiEventContext> handler) => RemoveHandler(handler);

    public void Remove(Action handler) => RemoveHandler(handler);

    /// <summary>Makes <paramref name="handler"/> the only listener.</summary>
    public void Set(Action<UiEventContext> handler)
    {
        Clear();
        Add(handler);
    }

    public void Set(Action handler)
    {
        Clear();
        Add(handler);
    }

    public void Clear() => handlers.Clear();

    /// <summary>Calls the listeners of this object only, with <paramref name="data"/>.</summary>
    public void Call(object? data = null) => Invoke(new UiEventContext(Kind, Owner, data, default, null));

    internal void Invoke(UiEventContext context)
    {
        if (handlers.Count == 0)
        {
            return;
        }

        context.Sender = Owner;
        if (handlers.Count == 1)
        {
            CallOne(handlers[0], context);
            return;
        }

        // A copy: a listener may add or remove listeners.
        foreach (var h in handlers.ToArray())
        {
            CallOne(h, context);
        }
    }

    private void AddHandler(Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlers.Contains(handler))
        {
            handlers.Add(handler);
        }
    }

    private void RemoveHandler(Delegate handler) => handlers.Remove(handler);

    private static void CallOne(Delegate handler, UiEventContext context)
    {
        try
        {
            switch (handler)
            {
                case Action<UiEventContext> withContext:
                    withContext(context);
                    break;
                case Action bare:
                    bare();
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"UI {context.Kind} listener");
        }
    }
}

/// <summary>The listeners of an object, made when first asked for.</summary>
internal struct UiEventTable
{
    private static readonly int KindCount = Enum.GetValues<UiEventKind>().Length;
    private UiEventListener?[]? listeners;

    public UiEventListener Get(object owner, UiEventKind kind)
    {
        listeners ??= new UiEventListener?[KindCount];
        return listeners[(int)kind] ??= new UiEventListener(owner, kind);
    }

    public readonly UiEventListener? Find(UiEventKind kind) => listeners?[(int)kind];

    public readonly void ClearAll()
    {
        if (listeners is null)
        {
            return;
        }

        foreach (var l in listeners)
        {
            l?.Clear();
        }
    }
}
