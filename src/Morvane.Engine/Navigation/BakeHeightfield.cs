namespace Morvane.Engine.Navigation;

/// <summary>
/// The scene sampled on a grid of columns seen from above: in each column, the solid spans (bottom and top) that the
/// triangles fill, and whether the top of each is walkable. Spans that touch or overlap are merged.
/// </summary>
internal sealed class BakeHeightfield
{
    private readonly int[] head;
    private readonly List<Span> spans = [];
    private readonly float climb;

    public BakeHeightfield(float originX, float originZ, float cell, int width, int depth, float climb)
    {
        OriginX = originX;
        OriginZ = originZ;
        Cell = cell;
        Width = width;
        Depth = depth;
        this.climb = climb;
        head = new int[width * depth];
        Array.Fill(head, -1);
    }

    public float OriginX { get; }

    public float OriginZ { get; }

    public float Cell { get; }

    public int Width { get; }

    public int Depth { get; }

    public int First(int column) => head[column];

    public Span Get(int index) => spans[index];

    /// <summary>
    /// Fills the cells a triangle covers, each with the heights of the part of it over that cell. A triangle that has an
    /// area seen from above fills only cells it covers some of, not those it merely touches at an edge.
    /// </summary>
    public void Rasterize(Vector3 a, Vector3 b, Vector3 c, bool walkable, bool upright)
    {
        var minX = MathF.Min(a.X, MathF.Min(b.X, c.X));
        var maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        var minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
        var maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        var x0 = Math.Max(0, (int)MathF.Floor((minX - OriginX) / Cell));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((maxX - OriginX) / Cell));
        var z0 = Math.Max(0, (int)MathF.Floor((minZ - OriginZ) / Cell));
        var z1 = Math.Min(Depth - 1, (int)MathF.Floor((maxZ - OriginZ) / Cell));
        if (x0 > x1 || z0 > z1)
        {
            return;
        }

        System.Span<Vector3> tri = [a, b, c];
        System.Span<Vector3> row = stackalloc Vector3[12];
        System.Span<Vector3> piece = stackalloc Vector3[12];
        System.Span<Vector3> tmp = stackalloc Vector3[12];
        for (var z = z0; z <= z1; z++)
        {
            var rowZ0 = OriginZ + (z * Cell);
            var n = Clip(tri, tmp, 2, rowZ0, keepAbove: true);
            n = Clip(tmp[..n], row, 2, rowZ0 + Cell, keepAbove: false);
            if (n == 0)
            {
                continue;
            }

            for (var x = x0; x <= x1; x++)
            {
                var colX0 = OriginX + (x * Cell);
                var m = Clip(row[..n], tmp, 0, colX0, keepAbove: true);
                m = Clip(tmp[..m], piece, 0, colX0 + Cell, keepAbove: false);
                if (m == 0)
                {
                    continue;
                }

                var low = float.MaxValue;
                var high = float.MinValue;
                var span = new Vector2(float.MaxValue, float.MinValue);
                var spanZ = new Vector2(float.MaxValue, float.MinValue);
                for (var i = 0; i < m; i++)
                {
                    low = MathF.Min(low, piece[i].Y);
                    high = MathF.Max(high, piece[i].Y);
                    span = new Vector2(MathF.Min(span.X, piece[i].X), MathF.Max(span.Y, piece[i].X));
                    spanZ = new Vector2(MathF.Min(spanZ.X, piece[i].Z), MathF.Max(spanZ.Y, piece[i].Z));
                }

                if (!upright && (span.Y - span.X < Cell * 1e-4f || spanZ.Y - spanZ.X < Cell * 1e-4f))
                {
                    continue;
                }

                Add((z * Width) + x, low, high, walkable);
            }
        }
    }

    /// <summary>Marks as solid, and not walkable, the columns inside an outline between two heights.</summary>
    public void Block(Vector2[] outline, float bottom, float top)
    {
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        var minZ = float.MaxValue;
        var maxZ = float.MinValue;
        foreach (var p in outline)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Y);
            maxZ = MathF.Max(maxZ, p.Y);
        }

        var x0 = Math.Max(0, (int)MathF.Floor((minX - OriginX) / Cell));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((maxX - OriginX) / Cell));
        var z0 = Math.Max(0, (int)MathF.Floor((minZ - OriginZ) / Cell));
        var z1 = Math.Min(Depth - 1, (int)MathF.Floor((maxZ - OriginZ) / Cell));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(OriginX + ((x + 0.5f) * Cell), OriginZ + ((z + 0.5f) * Cell));
                if (Inside(outline, p))
                {
                    Add((z * Width) + x, bottom, top, walkable: false, obstacle: true);
                }
            }
        }
    }

    /// <summary>Marks a column solid between two heights, as the inside of a closed shape; its top keeps the surface's walkability.</summary>
    public void Fill(int column, float bottom, float top)
    {
        if (top > bottom)
        {
            Add(column, bottom, top, walkable: false);
        }
    }

    /// <summary>Adds a span to a column, merging it with those it touches; the merged top stays walkable when a walkable top is within a step of it.</summary>
    private void Add(int column, float low, float high, bool walkable, bool obstacle = false)
    {
        var prev = -1;
        var i = head[column];
        while (i >= 0)
        {
            var s = spans[i];
            if (s.Top < low - 1e-4f)
            {
                prev = i;
                i = s.Next;
                continue;
            }

            if (s.Bottom > high + 1e-4f)
            {
                break;
            }

            // Overlapping: fold s into the new span and unlink it.
            if (obstacle)
            {
                walkable = s.Top > high && s.Walkable;
            }
            else if (MathF.Abs(s.Top - high) <= climb)
            {
                walkable |= s.Walkable;
            }
            else if (s.Top > high)
            {
                walkable = s.Walkable;
            }

            low = MathF.Min(low, s.Bottom);
            high = MathF.Max(high, s.Top);
            var next = s.Next;
            if (prev >= 0)
            {
                spans[prev] = spans[prev] with { Next = next };
            }
            else
            {
                head[column] = next;
            }

            i = next;
        }

        var index = spans.Count;
        spans.Add(new Span(low, high, walkable, i));
        if (prev >= 0)
        {
            spans[prev] = spans[prev] with { Next = index };
        }
        else
        {
            head[column] = index;
        }
    }

    /// <summary>Keeps the part of a polygon on one side of a plane x = v (axis 0) or z = v (axis 2).</summary>
    private static int Clip(ReadOnlySpan<Vector3> poly, System.Span<Vector3> into, int axis, float v, bool keepAbove)
    {
        var n = 0;
        for (var i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            var dp = (axis == 0 ? p.X : p.Z) - v;
            var dq = (axis == 0 ? q.X : q.Z) - v;
            if (!keepAbove)
            {
                dp = -dp;
                dq = -dq;
            }

            if (dp >= 0f)
            {
                into[n++] = p;
            }

            if ((dp >= 0f) != (dq >= 0f) && n < into.Length)
            {
                into[n++] = Vector3.Lerp(p, q, dp / (dp - dq));
            }
        }

        return n;
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < ((poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y)) + poly[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    internal readonly record struct Span(float Bottom, float Top, bool Walkable, int Next);
}
