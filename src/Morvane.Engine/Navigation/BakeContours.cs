namespace Morvane.Engine.Navigation;

/// <summary>A closed outline of a layer on grid corners; label i belongs to the side from point i to point i + 1.</summary>
internal sealed class BakeRing
{
    public readonly List<(int X, int Z)> Points = [];

    /// <summary>The layer across the side, or <see cref="BakeFloors.Wall"/> where nothing walkable lies beyond.</summary>
    public readonly List<int> Labels = [];

    /// <summary>Twice the signed area seen from above: positive for an outer outline, negative for a hole.</summary>
    public long Area2()
    {
        long a = 0;
        for (var i = 0; i < Points.Count; i++)
        {
            var p = Points[i];
            var q = Points[(i + 1) % Points.Count];
            a += ((long)p.X * q.Z) - ((long)q.X * p.Z);
        }

        return a;
    }
}

/// <summary>Traces the outlines of each layer along the sides of its cells, counter-clockwise round the layer.</summary>
internal static class BakeContours
{
    public static List<BakeRing>[] Trace(BakeFloors floors, int width)
    {
        var perRegion = new List<(int X0, int Z0, int X1, int Z1, int Label)>[floors.RegionCount];
        for (var r = 0; r < perRegion.Length; r++)
        {
            perRegion[r] = [];
        }

        for (var f = 0; f < floors.Count; f++)
        {
            var r = floors.Region[f];
            if (r < 0)
            {
                continue;
            }

            var x = floors.Column(f) % width;
            var z = floors.Column(f) / width;
            for (var d = 0; d < 4; d++)
            {
                var g = floors.Link(f, d);
                var across = g >= 0 ? floors.Region[g] : BakeFloors.Wall;
                if (across == r)
                {
                    continue;
                }

                // Each side runs so that the cell lies to its left, seen from above with z growing upward.
                var side = d switch
                {
                    3 => (x, z, x + 1, z),
                    2 => (x + 1, z, x + 1, z + 1),
                    1 => (x + 1, z + 1, x, z + 1),
                    _ => (x, z + 1, x, z),
                };
                perRegion[r].Add((side.Item1, side.Item2, side.Item3, side.Item4, across));
            }
        }

        var rings = new List<BakeRing>[perRegion.Length];
        for (var r = 0; r < perRegion.Length; r++)
        {
            rings[r] = Chain(perRegion[r]);
        }

        return rings;
    }

    /// <summary>Joins sides end to start into rings; where two rings touch at a corner, each keeps turning left round its own cells.</summary>
    private static List<BakeRing> Chain(List<(int X0, int Z0, int X1, int Z1, int Label)> sides)
    {
        var from = new Dictionary<(int, int), List<int>>();
        for (var i = 0; i < sides.Count; i++)
        {
            var key = (sides[i].X0, sides[i].Z0);
            if (!from.TryGetValue(key, out var list))
            {
                list = [];
                from[key] = list;
            }

            list.Add(i);
        }

        var used = new bool[sides.Count];
        var rings = new List<BakeRing>();
        for (var start = 0; start < sides.Count; start++)
        {
            if (used[start])
            {
                continue;
            }

            var ring = new BakeRing();
            var current = start;
            while (current >= 0 && !used[current])
            {
                used[current] = true;
                var s = sides[current];
                ring.Points.Add((s.X0, s.Z0));
                ring.Labels.Add(s.Label);
                current = NextSide(sides, from, used, s.X1, s.Z1, s.X1 - s.X0, s.Z1 - s.Z0);
            }

            Split(ring, rings);
        }

        return rings;
    }

    /// <summary>Cuts a ring that passes a corner twice (two lobes touching there) into one ring per lobe.</summary>
    private static void Split(BakeRing ring, List<BakeRing> into)
    {
        var pending = new Stack<BakeRing>();
        pending.Push(ring);
        var seen = new Dictionary<(int, int), int>();
        while (pending.TryPop(out var r))
        {
            seen.Clear();
            var cut = false;
            for (var i = 0; i < r.Points.Count && !cut; i++)
            {
                if (seen.TryAdd(r.Points[i], i))
                {
                    continue;
                }

                var first = seen[r.Points[i]];
                var lobe = new BakeRing();
                var rest = new BakeRing();
                for (var k = 0; k < r.Points.Count; k++)
                {
                    var target = k >= first && k < i ? lobe : rest;
                    target.Points.Add(r.Points[k]);
                    target.Labels.Add(r.Labels[k]);
                }

                pending.Push(rest);
                pending.Push(lobe);
                cut = true;
            }

            if (!cut && r.Points.Count >= 4)
            {
                into.Add(r);
            }
        }
    }

    private static int NextSide(List<(int X0, int Z0, int X1, int Z1, int Label)> sides, Dictionary<(int, int), List<int>> from,
        bool[] used, int x, int z, int dx, int dz)
    {
        if (!from.TryGetValue((x, z), out var options))
        {
            return -1;
        }

        var best = -1;
        var bestTurn = int.MinValue;
        foreach (var o in options)
        {
            if (used[o])
            {
                continue;
            }

            var s = sides[o];
            var ox = s.X1 - s.X0;
            var oz = s.Z1 - s.Z0;

            // Left turn 1, straight on 0, right turn −1.
            var turn = (dx * oz) - (dz * ox);
            if (turn > bestTurn)
            {
                best = o;
                bestTurn = turn;
            }
        }

        return best;
    }
}
