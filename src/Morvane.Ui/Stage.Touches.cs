using Morvane.Engine.Input;
using Morvane.Ui.Widgets;

namespace Morvane.Ui;

public sealed partial class Stage
{
    /// <summary>The touch id the mouse's left button goes by.</summary>
    public const int MouseTouchId = 0;

    /// <summary>Stage pixels a finger may travel from where it came down and still tap; farther, it drags and its lift is no click.</summary>
    public const float TapSlop = 40f;

    private static readonly Key[] EditingKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End, Key.Enter];

    private readonly Dictionary<int, TouchState> touches = [];
    private readonly List<int> typed = [];
    private readonly List<UiObject> chain = [];
    private readonly List<UiObject> hoverChain = [];
    private readonly List<UiObject> newHoverChain = [];
    private readonly List<UiObject> leaving = [];
    private readonly List<UiObject> captors = [];
    private UiEventTable events;
    private UiObject? focus;
    private int touchOnUiFrame = -1;
    private Vector2 touchOnUiPoint;
    private bool touchOnUi;

    /// <summary>Whether a touchable display object lies under the pointer (a touch, or the mouse) now.</summary>
    public bool IsTouchOnUi
    {
        get
        {
            if (PointerNow() is not { } point)
            {
                return false;
            }

            var frame = Runtime.Time.FrameCount;
            if (frame != touchOnUiFrame || point != touchOnUiPoint)
            {
                touchOnUiFrame = frame;
                touchOnUiPoint = point;
                touchOnUi = HitTest(ScreenToStage(point)) is not null;
            }

            return touchOnUi;
        }
    }

    /// <summary>How many touches (the mouse's button included) the stage tracks now.</summary>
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

    /// <summary>Whether the run has a mouse: every platform but the phone.</summary>
    private bool HasMouse => Runtime.Platform != PlatformKind.Android;

    /// <summary>A character typed on the keyboard, for the text input that has the focus; the window reports them.</summary>
    public void TypeCharacter(int codepoint) => typed.Add(codepoint);

    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rune in text.EnumerateRunes())
        {
            typed.Add(rune.Value);
        }
    }

    internal void AddTouchCaptor(int touchId, UiObject obj)
    {
        if (touches.TryGetValue(touchId, out var t) && !t.Captors.Contains(obj))
        {
            t.Captors.Add(obj);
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

    /// <summary>Turns this frame's touches, mouse and keys into events: touches first, in the order they came down.</summary>
    internal void ProcessInput()
    {
        SyncScreen();
        if (!Active)
        {
            touches.Clear();
            typed.Clear();
            return;
        }

        var input = Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var p = ScreenToStage(touch.Position);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    TouchDown(touch.Id, p, finger: true);
                    break;
                case TouchPhase.Moved:
                    TouchMove(touch.Id, p);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Cancelled:
                    if (touch.Delta != Vector2.Zero)
                    {
                        TouchMove(touch.Id, p);
                    }

                    TouchUp(touch.Id, p);
                    break;
            }
        }

        if (HasMouse && input.TouchCount == 0)
        {
            ProcessMouse(input);
        }

        // A field hidden while it had the focus takes no more typing: it would fill up unseen.
        if (focus is { OnStage: false })
        {
            SetFocus(null);
        }

        foreach (var key in EditingKeys)
        {
            if (input.GetKeyDown(key))
            {
                (focus as UiTextInput)?.PressKey(key);
            }
        }

        foreach (var c in typed)
        {
            (focus as UiTextInput)?.TypeCharacter(c);
        }

        typed.Clear();
    }

    private void ProcessMouse(InputState input)
    {
        var p = ScreenToStage(input.MousePosition);
        var tracked = touches.ContainsKey(MouseTouchId);
        if (tracked && input.MouseDelta != Vector2.Zero)
        {
            TouchMove(MouseTouchId, p);
        }

        if (!tracked && input.GetMouseButtonDown(MouseButton.Left))
        {
            TouchDown(MouseTouchId, p, finger: false);
            tracked = true;
        }

        // A press and release between two frames is still a click.
        if (tracked && input.GetMouseButtonUp(MouseButton.Left))
        {
            TouchUp(MouseTouchId, p);
        }

        // Also when the mouse stands still: the UI under it may have changed.
        UpdateHover(p);
    }

    private Vector2? PointerNow()
    {
        var input = Input;
        if (input.TouchCount > 0)
        {
            return input.GetTouch(input.TouchCount - 1).Position;
        }

        return HasMouse ? input.MousePosition : null;
    }

    private void TouchDown(int id, Vector2 p, bool finger)
    {
        if (touches.ContainsKey(id))
        {
            TouchMove(id, p);
            return;
        }

        var target = HitTest(p);
        var touch = new TouchState { Position = p, Start = p, Finger = finger, BeginTarget = target };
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
        touch.Dragged |= touch.Finger && Vector2.Distance(p, touch.Start) > TapSlop;
        var input = new UiInputEvent(id, p);

        // Over a copy: a listener may end its own capture.
        captors.Clear();
        captors.AddRange(touch.Captors);
        foreach (var captor in captors)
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

        // A finger that dragged (the camera turned, a list scrolled) did not tap what lies under its lift.
        if (touch.Dragged || (touch.Finger && Vector2.Distance(p, touch.Start) > TapSlop))
        {
            return;
        }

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

        public Vector2 Start { get; init; }

        /// <summary>A touch on the screen, not the mouse's button.</summary>
        public bool Finger { get; init; }

        public bool Dragged { get; set; }

        public UiObject? BeginTarget { get; set; }

        public List<UiObject> Captors { get; } = [];
    }
}
