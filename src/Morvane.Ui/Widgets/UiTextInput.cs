/*
 * Keeps an editable string and a caret, both counted in whole Unicode code points (runes), not in
 * UTF-16 units. Characters and editing keys enter through TypeCharacter and PressKey, reach Text
 * by way of Insert or Replace, and then raise the Changed event. A touch moves the caret to the
 * nearest laid-out character position, and DrawExtras paints a blinking bar there while the input
 * has focus. Edits start from CaretIndex rather than the raw field, because Text can also be set
 * from outside.
 */
using System.Text;
using Morvane.Engine.Input;
using Morvane.Ui.Drawing;

namespace Morvane.Ui.Widgets;

/// <summary>
/// A text the player types into. A touch on it gives it the stage's focus; while focused it takes the characters
/// and keys of the run's input. Markup is shown as typed.
/// </summary>
public sealed class UiTextInput : UiText
{
    /// <summary>
    /// In runes. It can point past the end after Text is set to something shorter, so read it
    /// through CaretIndex.
    /// </summary>
    private int caret;

    public UiTextInput()
    {
        Touchable = true;
        MarkupEnabled = false;
        AutoSize = Morvane.Ui.Text.AutoSizeType.None;
        SingleLine = true;
        OnTouchBegin.Add(PlaceCaret);
    }

    public bool Editable { get; set; } = true;

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Where typing goes, in characters from the start.</summary>
    public int CaretIndex
    {
        // Only the upper bound is checked on reading, since every write to the field stores zero
        // or more.
        get => Math.Min(caret, RuneCount(Text));
        set => caret = Math.Clamp(value, 0, RuneCount(Text));
    }

    public bool IsFocused => Stage.Of(Runtime).Focus == this;

    /// <summary>The text changed by typing.</summary>
    public UiEventListener OnChanged => GetListener(UiEventKind.Changed);

    /// <summary>Enter in a single-line input.</summary>
    public UiEventListener OnSubmit => GetListener(UiEventKind.Submit);

    public UiEventListener OnFocusIn => GetListener(UiEventKind.FocusIn);

    public UiEventListener OnFocusOut => GetListener(UiEventKind.FocusOut);

    public void TypeCharacter(int codepoint)
    {
        // Rune.IsValid turns down surrogates and values above 0x10FFFF, for which the Rune
        // constructor below would throw. Control codes are dropped as well, so a line break comes
        // in only through the Enter key.
        if (!Editable || codepoint < 0x20 || codepoint == 0x7F || !Rune.IsValid(codepoint))
        {
            return;
        }

        if (MaxLength > 0 && RuneCount(Text) >= MaxLength)
        {
            return;
        }

        Insert(new Rune(codepoint).ToString());
    }

    public void PressKey(Key key)
    {
        if (!Editable)
        {
            return;
        }

        var at = CaretIndex;
        switch (key)
        {
            // At position 0 the guard fails and no Changed event is raised. With "abc" and the
            // caret at 2, rune 1 goes, leaving "ac" and the caret at 1.
            case Key.Backspace when at > 0:
                Replace(at - 1, 1, "");
                caret = at - 1;
                Changed();
                break;
            // The caret keeps its index, because the rune after the removed one slides into its
            // place.
            case Key.Delete when at < RuneCount(Text):
                Replace(at, 1, "");
                Changed();
                break;
            case Key.Left:
                // The setter clamps, so Left at the start and Right at the end leave the caret
                // where it is.
                CaretIndex = at - 1;
                break;
            case Key.Right:
                CaretIndex = at + 1;
                break;
            case Key.Home:
                caret = 0;
                break;
            case Key.End:
                caret = RuneCount(Text);
                break;
            // Must stand before the unguarded Enter case: a single-line input submits and keeps
            // its text, any other gets a line break.
            case Key.Enter when SingleLine:
                GetListener(UiEventKind.Submit).Invoke(new UiEventContext(UiEventKind.Submit, this, null, default, null));
                break;
            case Key.Enter:
                Insert("\n");
                break;
        }
    }

    protected override void DrawExtras(UiPainter painter)
    {
        // The remainder is the fraction of the current second, so the bar shows at 12.3 and hides
        // at 12.7.
        if (!IsFocused || Runtime.Time.UnscaledTime % 1f >= 0.5f)
        {
            return;
        }

        var layout = Layout;
        if (layout.Lines.Count == 0)
        {
            return;
        }

        // An index without a recorded position falls back to the start of the first line.
        var (line, x) = CaretIndex < layout.CharPositions.Count ? layout.CharPositions[CaretIndex] : (0, 0f);
        line = Math.Clamp(line, 0, layout.Lines.Count - 1);
        var origin = LineOrigin(line);
        var height = layout.Lines[line].Height;
        // At least one unit wide; a PixelScale of 0.5 makes it 2 units.
        painter.Fill(new Rect(origin.X + x, origin.Y, MathF.Max(1f, 1f / painter.PixelScale), height), Colour);
    }

    private void PlaceCaret(UiEventContext context)
    {
        var local = GlobalToLocal(context.InputEvent.Position);
        var layout = Layout;
        // The end of the text is the answer when no position qualifies, as in an empty layout.
        var best = RuneCount(Text);
        var bestDistance = float.MaxValue;
        for (var i = 0; i < layout.CharPositions.Count; i++)
        {
            var (line, x) = layout.CharPositions[i];
            if (line >= layout.Lines.Count)
            {
                continue;
            }

            var origin = LineOrigin(line);
            var l = layout.Lines[line];
            // Zero inside the line's band. For a line at Y 20 with height 16, a touch at Y 40
            // gives 40 - 20 - 16 = 4. The factor of 1000 below lets the nearest line win before
            // the horizontal distance counts.
            var dy = local.Y < origin.Y ? origin.Y - local.Y : local.Y > origin.Y + l.Height ? local.Y - origin.Y - l.Height : 0f;
            var distance = (dy * 1000f) + MathF.Abs(origin.X + x - local.X);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }

        CaretIndex = best;
    }

    private void Insert(string piece)
    {
        var at = CaretIndex;
        Replace(at, 0, piece);
        // Set before Changed is raised, so listeners see the caret already behind the new piece.
        caret = at + RuneCount(piece);
        Changed();
    }

    private void Changed() => GetListener(UiEventKind.Changed).Invoke(new UiEventContext(UiEventKind.Changed, this, null, default, null));

    /// <summary>Replaces <paramref name="count"/> characters from character <paramref name="at"/>.</summary>
    private void Replace(int at, int count, string with)
    {
        // Turns rune positions into UTF-16 offsets before cutting. For "a", an emoji of two units
        // and "b", replacing one rune at 1 cuts from offset 1 to 3 and never splits the pair.
        var text = Text;
        var start = CharOffset(text, at);
        var end = CharOffset(text, at + count);
        Text = string.Concat(text.AsSpan(0, start), with, text.AsSpan(end));
    }

    private static int CharOffset(string text, int runes)
    {
        var offset = 0;
        // Stops at the end of the text, so a count that is too large gives the text's length.
        for (var i = 0; i < runes && offset < text.Length; i++)
        {
            offset += Rune.GetRuneAt(text, offset).Utf16SequenceLength;
        }

        return offset;
    }

    private static int RuneCount(string text)
    {
        var n = 0;
        foreach (var _ in text.EnumerateRunes())
        {
            n++;
        }

        return n;
    }
}
