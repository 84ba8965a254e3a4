namespace Morvane.Engine.Navigation;

/// <summary>
/// The walkable tops of the heightfield with room above them for an agent, joined to the neighbouring floors an
/// agent can step to, worn back from every edge by the agent radius, and sorted into height layers: connected sets
/// of floors with at most one floor in any column, whose grid neighbours are always joined.
/// </summary>
internal sealed class BakeFloors
{
    public const int Wall = -1;

    // Directions: 0 toward −x, 1 toward +z, 2 toward +x, 3 toward −z.
    private static readonly int[] Dx = [-1, 0, 1, 0];
    private static readonly int[] Dz = [0, 1, 0, -1];

    private readonly int width;
    private readonly int depth;
    private readonly int[] columnStart;
    private readonly int[] columnCount;
    private readonly List<float> y = [];
    private readonly List<float> top = [];
    private readonly List<int> column = [];
    private int[] links = [];
    private bool[] kept = [];

    public BakeFloors(BakeHeightfield field, float agentHeight, float step)
    {
        width = field.Width;
        depth = field.Depth;
        columnStart = new int[width * depth];
        columnCount = new int[width * depth];
        for (var c = 0; c < width * depth; c++)
        {
            columnStart[c] = y.Count;
            for (var i = field.First(c); i >= 0;)
            {
                var s = field.Get(i);
                var above = s.Next >= 0 ? field.Get(s.Next).Bottom : float.PositiveInfinity;
                if (s.Walkable && above - s.Top >= agentHeight)
                {
                    y.Add(s.Top);
                    top.Add(above);
                    column.Add(c);
                }

                i = s.Next;
            }

            columnCount[c] = y.Count - columnStart[c];
        }

        Join(agentHeight, step);
    }

    public int Count => y.Count;

    public int[] Region { get; private set; } = [];

    public int RegionCount { get; private set; }

    public float Height(int floor) => y[floor];

    public int Column(int floor) => column[floor];

    public int Link(int floor, int dir) => links[(floor * 4) + dir];

    public bool Kept(int floor) => kept[floor];

    public (int Start, int Count) FloorsOf(int col) => (columnStart[col], columnCount[col]);

    public static (int Dx, int Dz) Step(int dir) => (Dx[dir], Dz[dir]);

    /// <summary>Drops every floor nearer to an edge than <paramref name="cells"/>, by a chamfer distance over the links.</summary>
    public void Erode(float cells)
    {
        var n = Count;
        var dist = new float[n];
        for (var f = 0; f < n; f++)
        {
            dist[f] = Link(f, 0) < 0 || Link(f, 1) < 0 || Link(f, 2) < 0 || Link(f, 3) < 0 ? 0f : float.MaxValue;
        }

        const float Diagonal = 1.4142135f;
        for (var f = 0; f < n; f++)
        {
            Relax(dist, f, Link(f, 0), 1f);
            Relax(dist, f, Link(f, 3), 1f);
            Relax(dist, f, Diag(f, 0, 3), Diagonal);
            Relax(dist, f, Diag(f, 2, 3), Diagonal);
        }

        for (var f = n - 1; f >= 0; f--)
        {
            Relax(dist, f, Link(f, 2), 1f);
            Relax(dist, f, Link(f, 1), 1f);
            Relax(dist, f, Diag(f, 2, 1), Diagonal);
            Relax(dist, f, Diag(f, 0, 1), Diagonal);
        }

        for (var f = 0; f < n; f++)
        {
            kept[f] = dist[f] >= cells - 1e-4f;
        }

        for (var f = 0; f < n; f++)
        {
            for (var d = 0; d < 4; d++)
            {
                var g = links[(f * 4) + d];
                if (g >= 0 && (!kept[f] || !kept[g]))
                {
                    links[(f * 4) + d] = Wall;
                }
            }
        }
    }

    /// <summary>
    /// Sorts the kept floors into height layers. Each layer floods from its lowest unsorted floor, always growing at its
    /// lowest edge first, so that ground is taken before what rises above it: a ramp over walkable ground then splits
    /// from it along a straight line where the ground below gains head room, not along a ragged flood front.
    /// </summary>
    public void FormRegions()
    {
        var region = new int[Count];
        Array.Fill(region, -1);
        var seeds = new int[Count];
        for (var i = 0; i < seeds.Length; i++)
        {
            seeds[i] = i;
        }

        Array.Sort(seeds, (a, b) => y[a] != y[b] ? y[a].CompareTo(y[b]) : a.CompareTo(b));
        var open = new PriorityQueue<int, (float, int)>();
        var next = 0;
        foreach (var seed in seeds)
        {
            if (!kept[seed] || region[seed] >= 0)
            {
                continue;
            }

            var r = next++;
            region[seed] = r;
            open.Enqueue(seed, (y[seed], seed));
            while (open.TryDequeue(out var f, out _))
            {
                for (var d = 0; d < 4; d++)
                {
                    var g = Link(f, d);
                    if (g >= 0 && region[g] < 0 && CanJoin(region, g, r))
                    {
                        region[g] = r;
                        open.Enqueue(g, (y[g], g));
                    }
                }
            }
        }

        Region = region;
        RegionCount = next;
    }

    private bool CanJoin(int[] region, int g, int r)
    {
        var col = column[g];
        var (start, count) = FloorsOf(col);
        for (var i = start; i < start + count; i++)
        {
            if (region[i] == r)
            {
                return false;
            }
        }

        // A grid neighbour already in the layer must be the floor this one joins, or the layer would fold over a ledge.
        var x = col % width;
        var z = col / width;
        for (var d = 0; d < 4; d++)
        {
            var nx = x + Dx[d];
            var nz = z + Dz[d];
            if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
            {
                continue;
            }

            var (ns, nc) = FloorsOf((nz * width) + nx);
            for (var h = ns; h < ns + nc; h++)
            {
                if (region[h] == r && Link(g, d) != h)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private int Diag(int f, int first, int second)
    {
        var a = Link(f, first);
        var viaA = a >= 0 ? Link(a, second) : -1;
        var b = Link(f, second);
        var viaB = b >= 0 ? Link(b, first) : -1;
        return viaA >= 0 && viaA == viaB ? viaA : -1;
    }

    private static void Relax(float[] dist, int f, int g, float cost)
    {
        if (g >= 0 && dist[g] + cost < dist[f])
        {
            dist[f] = dist[g] + cost;
        }
    }

    /// <summary>Joins each floor to the floor of each neighbouring column it can step to, with head room over both.</summary>
    private void Join(float agentHeight, float step)
    {
        links = new int[Count * 4];
        kept = new bool[Count];
        Array.Fill(links, Wall);
        Array.Fill(kept, true);
        for (var f = 0; f < Count; f++)
        {
            var x = column[f] % width;
            var z = column[f] / width;
            for (var d = 0; d < 4; d++)
            {
                var nx = x + Dx[d];
                var nz = z + Dz[d];
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
                {
                    continue;
                }

                var best = Wall;
                var bestGap = float.MaxValue;
                var (start, count) = FloorsOf((nz * width) + nx);
                for (var g = start; g < start + count; g++)
                {
                    var gap = MathF.Abs(y[g] - y[f]);
                    var room = MathF.Min(top[f], top[g]) - MathF.Max(y[f], y[g]);
                    if (gap <= step && room >= agentHeight && gap < bestGap)
                    {
                        best = g;
                        bestGap = gap;
                    }
                }

                links[(f * 4) + d] = best;
            }
        }
    }
}
