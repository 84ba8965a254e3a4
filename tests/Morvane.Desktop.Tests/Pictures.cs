using Morvane.Desktop.Drawing;

namespace Morvane.Desktop.Tests;

/// <summary>Comparisons of the window's pictures.</summary>
internal static class Pictures
{
    /// <summary>How many of every other pixel, in both directions, differ plainly in colour between two pictures.</summary>
    public static int Difference(Screenshot a, Screenshot b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y += 2)
        {
            for (var x = 0; x < a.Width; x += 2)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
