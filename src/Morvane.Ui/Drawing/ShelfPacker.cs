namespace Morvane.Ui.Drawing;

/// <summary>Places rectangles in rows on a page of fixed size, tallest first working best.</summary>
internal sealed class ShelfPacker(int width, int height, int padding)
{
    private readonly List<(int Y, int Height, int X)> shelves = [];
    private int nextShelfY;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>A free place for a <paramref name="w"/> × <paramref name="h"/> rectangle, padding kept round it; false when full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        var pw = w + (padding * 2);
        var ph = h + (padding * 2);
        for (var i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            if (ph <= shelf.Height && shelf.X + pw <= Width)
            {
                x = shelf.X + padding;
                y = shelf.Y + padding;
                shelves[i] = (shelf.Y, shelf.Height, shelf.X + pw);
                return true;
            }
        }

        if (nextShelfY + ph <= Height && pw <= Width)
        {
            shelves.Add((nextShelfY, ph, pw));
            x = padding;
            y = nextShelfY + padding;
            nextShelfY += ph;
            return true;
        }

        x = y = 0;
        return false;
    }

    public void Reset()
    {
        shelves.Clear();
        nextShelfY = 0;
    }
}
