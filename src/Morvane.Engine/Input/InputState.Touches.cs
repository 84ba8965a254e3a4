/*
 * Keeps each finger as a mutable slot and turns the slots into the read-only touches that callers
 * see. BeginFrame runs AgeTouches, then ApplyTouch for each touch event, then PublishTouches;
 * ageing after the events would wipe the movement and phases they had just set. A touch that ended
 * stays visible for one frame, and the next ageing drops its slot.
 */
using System.Runtime.InteropServices;

namespace Morvane.Engine.Input;

public sealed partial class InputState
{
    private readonly List<TouchSlot> slots = [];
    private readonly List<Touch> touches = [];

    public int TouchCount => touches.Count;

    /// <summary>The touches of this frame in the order their fingers came down.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public Touch GetTouch(int index) => touches[index];

    // Touches that ended last frame leave; the rest stand still until an event says otherwise.
    private void AgeTouches()
    {
        // Backwards, so that a removal does not shift a slot still to be visited.
        for (var i = slots.Count - 1; i >= 0; i--)
        {
            if (slots[i].Phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                slots.RemoveAt(i);
            }
        }

        // TouchSlot is a struct, so it is changed in place through the span; the list must not
        // grow or shrink meanwhile.
        foreach (ref var slot in CollectionsMarshal.AsSpan(slots))
        {
            slot.Delta = Vector2.Zero;
            slot.Phase = slot.EndingAs ?? TouchPhase.Stationary;
            slot.EndingAs = null;
        }
    }

    private void ApplyTouch(in InputEvent e)
    {
        if (e.Kind == InputEventKind.TouchBegin)
        {
            slots.Add(new TouchSlot { Id = e.Code, Position = e.Value, Phase = TouchPhase.Began });
            return;
        }

        var i = LiveSlot(e.Code);
        if (i < 0)
        {
            return;
        }

        ref var slot = ref CollectionsMarshal.AsSpan(slots)[i];
        if (e.Kind == InputEventKind.TouchMove)
        {
            // Movement in the first frame shifts only the position. Begun at x 10 and moved to 14,
            // it shows Began at 14 with zero delta; a move to 20 next frame gives delta 6.
            if (slot.Phase != TouchPhase.Began)
            {
                slot.Phase = TouchPhase.Moved;
                slot.Delta += e.Value - slot.Position;
            }

            slot.Position = e.Value;
            return;
        }

        var end = e.Kind == InputEventKind.TouchEnd ? TouchPhase.Ended : TouchPhase.Cancelled;
        if (slot.Phase == TouchPhase.Began)
        {
            // A touch that comes and goes between two frames shows as begun in one and ended in the next.
            slot.EndingAs = end;
        }
        else
        {
            slot.Phase = end;
        }
    }

    /// <summary>
    /// Passing over ending slots lets an id be reused while its old touch is still shown; −1 means
    /// no live touch, and the event is dropped.
    /// </summary>
    private int LiveSlot(int id)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.Id == id && s.EndingAs is null && s.Phase is not (TouchPhase.Ended or TouchPhase.Cancelled))
            {
                return i;
            }
        }

        return -1;
    }

    private void PublishTouches()
    {
        touches.Clear();
        foreach (var s in slots)
        {
            touches.Add(new Touch(s.Id, s.Phase, s.Position, s.Delta));
        }
    }

    private struct TouchSlot
    {
        public int Id;
        public TouchPhase Phase;
        public TouchPhase? EndingAs;
        public Vector2 Position;
        public Vector2 Delta;
    }
}
