namespace Morvane.Ui;

/// <summary>Keys that text input reacts to.</summary>
public enum UiKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
}

/// <summary>
/// What the stage is told of the run's pointers and keys, in the order it happened. Positions are screen points
/// with the origin bottom left, as everywhere in the engine. The host (the window, or a test) writes; the stage
/// reads it all in the UI phase, so a press and release between two frames still make a click.
/// </summary>
public sealed class UiInput
{
    private readonly List<Record> queue = [];

    internal enum RecordKind
    {
        Down,
        Move,
        Up,
        Hover,
        Character,
        Key,
    }

    /// <summary>The last place any pointer was seen, in screen points.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool HasPointer { get; private set; }

    internal int PendingCount => queue.Count;

    public void PointerDown(int touchId, Vector2 screenPosition) => Add(RecordKind.Down, touchId, screenPosition);

    public void PointerMove(int touchId, Vector2 screenPosition) => Add(RecordKind.Move, touchId, screenPosition);

    public void PointerUp(int touchId, Vector2 screenPosition) => Add(RecordKind.Up, touchId, screenPosition);

    /// <summary>A mouse that moved without a button held.</summary>
    public void Hover(Vector2 screenPosition)
    {
        if (HasPointer && screenPosition == PointerPosition)
        {
            return;
        }

        Add(RecordKind.Hover, -1, screenPosition);
    }

    public void TypeCharacter(int codepoint) => queue.Add(new Record(RecordKind.Character, -1, default, codepoint, default));

    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rune in text.EnumerateRunes())
        {
            TypeCharacter(rune.Value);
        }
    }

    public void PressKey(UiKey key) => queue.Add(new Record(RecordKind.Key, -1, default, 0, key));

    /// <summary>Hands the stage what arrived since the last frame, oldest first.</summary>
    internal void Drain(List<Record> into)
    {
        into.AddRange(queue);
        queue.Clear();
    }

    private void Add(RecordKind kind, int id, Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            return;
        }

        PointerPosition = position;
        HasPointer = true;
        queue.Add(new Record(kind, id, position, 0, default));
    }

    internal readonly record struct Record(RecordKind Kind, int TouchId, Vector2 Position, int Codepoint, UiKey Key);
}
