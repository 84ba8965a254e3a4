using Morvane.Ui.Widgets;

namespace Morvane.Ui;

public sealed partial class Stage
{
    private readonly Dictionary<int, TouchState> touches = [];
    private readonly List<UiInput.Record> records = [];
    private readonly List<UiObject> chain = [];
    private readonly List<UiObject> hoverChain = [];
    private readonly List<UiObject> newHoverChain = [];
    private readonly List<UiObject> leaving = [];
    private UiEventTable events;
    private UiObject? focus;
    private int touchOnUiFrame = -1;
    private Vector2 touchOnUiPoint;
    private bool touchOnUi;
    private Vector2? mouse;

    /// <summary>Whether a touchable display object lies under the pointer (or the last touch) now.</summary>
    public bool IsTouchOnUi
    {
        get
        {
            if (!Input.HasPointer)
            {
                return false;
            }

            var frame = Runtime.Time.FrameCount;
            var point = Input.PointerPosition;
            if (frame != touchOnUiFrame || point != touchOnUiPoint)
            {
                touchOnUiFrame = frame;
                touchOnUiPoint = point;
                touchOnUi = HitTest(ScreenToStage(point)) is not null;
            }

            return touchOnUi;
        }
    }

    /// <summary>The display object under the pointer (or the last touch), or none.</summary>
    public UiObject? TouchTarget => Input.HasPointer ? HitTest(ScreenToStage(Input.PointerPosition)) : null;

    /// <summary>How many touches are down now.</summary>
    public int TouchCount => touches.Count;

    /// <summary>The text input that receives the keys, or none.</summary>
    public UiObject? Focus
    {
        get => focus;
        set => SetFocus(value);
    }

    /// <summary>Every click on the screen, on the UI or not, after the objects under it (unless one stopped it).</summary>
    public UiEventListener OnClick => events.Get(this, UiEventKind.Click);

    public UiEventListener OnTouchBegin => events.Get(this, UiEventKind.TouchBegin);

    public UiEventListener OnTouchMove => events.Get(this, UiEventKind.TouchMove);

    public UiEventListener OnTouchEnd => events.Get(this, UiEventKind.TouchEnd);

    /// <summary>Where a touch that is down is now, in stage pixels.</summary>
    public bool TryGetTouchPosition(int touchId, out Vector2 stagePoint)
    {
        if (touches.TryGetValue(touchId, out var t))
        {
            stagePoint = t.Position;
            return true;
        }

        stagePoint = default;
        return false;
    }

    internal void AddTouchCaptor(int touchId, UiObject obj)
    {
        if (touches.TryGetValue(touchId, out var t) && !t.Captors.Contains(obj))
        {
            t.Captors.Add(obj);
        }
    }

    internal void RemoveTouchCaptor(int touchId, UiObject obj)
    {
        if (touches.TryGetValue(touchId, out var t))
        {
            t.Captors.Remove(obj);
        }
    }

    internal void ObjectDisposed(UiObject obj)
    {
        foreach (var t in touches.Values)
        {
            t.Captors.Remove(obj);
            if (t.BeginTarget == obj)
            {
                t.BeginTarget = null;
            }
        }

        hoverChain.Remove(obj);
        if (focus == obj)
        {
            focus = null;
        }

        PopupDisposed(obj);
    }

    /// <summary>Turns what the host reported since the last frame into events, in order.</summary>
    internal void ProcessInput()
    {
        records.Clear();
        Input.Drain(records);
        if (!Active)
        {
            touches.Clear();
            return;
        }

        foreach (var r in records)
        {
            switch (r.Kind)
            {
                case UiInput.RecordKind.Down:
                    TouchDown(r.TouchId, ScreenToStage(r.Position));
                    break;
                case UiInput.RecordKind.Move:
                    TouchMove(r.TouchId, ScreenToStage(r.Position));
                    break;
                case UiInput.RecordKind.Up:
                    TouchUp(r.TouchId, ScreenToStage(r.Position));
                    break;
                case UiInput.RecordKind.Hover:
                    mouse = ScreenToStage(r.Position);
                    UpdateHover(mouse.Value);
                    break;
                case UiInput.RecordKind.Character:
                    (focus as UiTextInput)?.TypeCharacter(r.Codepoint);
                    break;
                case UiInput.RecordKind.Key:
                    (focus as UiTextInput)?.PressKey(r.Key);
                    break;
            }
        }

        // The UI under a mouse that stands still changes too.
        if (mouse is { } still)
        {
            UpdateHover(still);
        }
    }

    private void TouchDown(int id, Vector2 p)
    {
        if (touches.ContainsKey(id))
        {
            TouchMove(id, p);
            return;
        }

        var target = HitTest(p);
        var touch = new TouchState { Position = p, BeginTarget = target };
        touches[id] = touch;
        ClosePopupsOutside(target);
        SetFocus(FindFocusable(target));
        var context = Bubble(UiEventKind.TouchBegin, target, new UiInputEvent(id, p));
        CallStage(UiEventKind.TouchBegin, context, target, new UiInputEvent(id, p));
    }

    private void TouchMove(int id, Vector2 p)
    {
        if (!touches.TryGetValue(id, out var touch))
        {
            return;
        }

        touch.Position = p;
        var input = new UiInputEvent(id, p);
        foreach (var captor in touch.Captors.ToArray())
        {
            if (!captor.IsDisposed)
            {
                captor.FindListener(UiEventKind.TouchMove)?.Invoke(new UiEventContext(UiEventKind.TouchMove, captor, null, input, this));
            }
        }

        CallStage(UiEventKind.TouchMove, null, HitTest(p), input);
    }

    private void TouchUp(int id, Vector2 p)
    {
        if (!touches.Remove(id, out var touch))
        {
            return;
        }

        touch.Position = p;
        var input = new UiInputEvent(id, p);
        var target = HitTest(p);
        var context = Bubble(UiEventKind.TouchEnd, target, input);
        foreach (var captor in touch.Captors)
        {
            if (!captor.IsDisposed && !chain.Contains(captor))
            {
                captor.FindListener(UiEventKind.TouchEnd)?.Invoke(new UiEventContext(UiEventKind.TouchEnd, captor, null, input, this));
            }
        }

        CallStage(UiEventKind.TouchEnd, context, target, input);

        var clickTarget = CommonTarget(touch.BeginTarget, target);
        var click = Bubble(UiEventKind.Click, clickTarget, input);
        CallStage(UiEventKind.Click, click, clickTarget, input);
    }

    /// <summary>Raises the event on <paramref name="target"/> and each object above it until one stops it.</summary>
    private UiEventContext? Bubble(UiEventKind kind, UiObject? target, UiInputEvent input)
    {
        chain.Clear();
        for (var o = target; o is not null; o = o.Parent)
        {
            chain.Add(o);
        }

        if (target is null)
        {
            return null;
        }

        var context = new UiEventContext(kind, target, null, input, this);
        foreach (var o in chain.ToArray())
        {
            if (o.IsDisposed)
            {
                continue;
            }

            o.FindListener(kind)?.Invoke(context);
            if (context.IsPropagationStopped)
            {
                break;
            }
        }

        return context;
    }

    private void CallStage(UiEventKind kind, UiEventContext? bubbled, UiObject? target, UiInputEvent input)
    {
        if (bubbled is { IsPropagationStopped: true })
        {
            return;
        }

        var listener = events.Find(kind);
        listener?.Invoke(new UiEventContext(kind, (object?)target ?? this, null, input, this));
    }

    /// <summary>Rolls over and out for a mouse; touches without a mouse never hover.</summary>
    private void UpdateHover(Vector2 p)
    {
        newHoverChain.Clear();
        for (var o = HitTest(p); o is not null; o = o.Parent)
        {
            newHoverChain.Add(o);
        }

        // Listeners may dispose objects, which takes them out of the chain; they run over a copy.
        leaving.Clear();
        foreach (var o in hoverChain)
        {
            if (!newHoverChain.Contains(o))
            {
                leaving.Add(o);
            }
        }

        foreach (var o in leaving)
        {
            if (!o.IsDisposed)
            {
                o.FindListener(UiEventKind.RollOut)?.Invoke(new UiEventContext(UiEventKind.RollOut, o, null, new UiInputEvent(-1, p), this));
            }
        }

        for (var i = newHoverChain.Count - 1; i >= 0; i--)
        {
            var o = newHoverChain[i];
            if (!hoverChain.Contains(o))
            {
                o.FindListener(UiEventKind.RollOver)?.Invoke(new UiEventContext(UiEventKind.RollOver, o, null, new UiInputEvent(-1, p), this));
            }
        }

        hoverChain.Clear();
        hoverChain.AddRange(newHoverChain);
    }

    private void SetFocus(UiObject? value)
    {
        if (focus == value)
        {
            return;
        }

        var old = focus;
        focus = value;
        if (old is { IsDisposed: false })
        {
            old.FindListener(UiEventKind.FocusOut)?.Invoke(new UiEventContext(UiEventKind.FocusOut, old, null, default, this));
        }

        value?.FindListener(UiEventKind.FocusIn)?.Invoke(new UiEventContext(UiEventKind.FocusIn, value, null, default, this));
    }

    private static UiObject? FindFocusable(UiObject? target)
    {
        for (var o = target; o is not null; o = o.Parent)
        {
            if (o is UiTextInput { Editable: true })
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The deepest object that holds both where a touch began and where it ended.</summary>
    private static UiObject? CommonTarget(UiObject? began, UiObject? ended)
    {
        if (began is null || ended is null || began.IsDisposed)
        {
            return null;
        }

        for (var o = began; o is not null; o = o.Parent)
        {
            for (var e = ended; e is not null; e = e.Parent)
            {
                if (e == o)
                {
                    return o;
                }
            }
        }

        return null;
    }

    private sealed class TouchState
    {
        public Vector2 Position { get; set; }

        public UiObject? BeginTarget { get; set; }

        public List<UiObject> Captors { get; } = [];
    }
}
