namespace Morvane.Engine.Rendering;

/// <summary>
/// A frame's projector receivers in square cells of the ground plane, so that each projector tests the receivers
/// near its volume instead of all of them. Candidates come back in the receivers' own order.
/// </summary>
internal sealed class ReceiverGrid
{
    private const float CellSize = 4f;

    // A receiver over more cells than this (the ground, a wall) is a candidate for every projector.
    private const int MaxCellsPerReceiver = 64;

    private readonly Dictionary<long, List<int>> cells = [];
    private readonly Stack<List<int>> freeLists = new();
    private readonly List<int> wide = [];
    private int[] stamps = [];
    private int stamp;

    public void Build(List<Bounds> receivers)
    {
        foreach (var list in cells.Values)
        {
            list.Clear();
            freeLists.Push(list);
        }

        cells.Clear();
        wide.Clear();
        if (stamps.Length < receivers.Count)
        {
            stamps = new int[Math.Max(receivers.Count, stamps.Length * 2)];
        }

        for (var i = 0; i < receivers.Count; i++)
        {
            if (!TryCells(receivers[i], out var x0, out var z0, out var x1, out var z1)
                || Area(x0, z0, x1, z1) > MaxCellsPerReceiver)
            {
                wide.Add(i);
                continue;
            }

            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue(Key(x, z), out var list))
                    {
                        list = freeLists.Count > 0 ? freeLists.Pop() : [];
                        cells[Key(x, z)] = list;
                    }

                    list.Add(i);
                }
            }
        }
    }

    /// <summary>Puts into <paramref name="into"/>, ascending, every receiver whose cells <paramref name="volume"/> touches.</summary>
    public void Candidates(Bounds volume, List<int> into)
    {
        into.Clear();
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }

        foreach (var i in wide)
        {
            Take(i, into);
        }

        if (!TryCells(volume, out var x0, out var z0, out var x1, out var z1)
            || Area(x0, z0, x1, z1) > cells.Count)
        {
            // A volume over more cells than are filled: every filled cell is nearer at hand.
            foreach (var list in cells.Values)
            {
                foreach (var i in list)
                {
                    Take(i, into);
                }
            }
        }
        else
        {
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (cells.TryGetValue(Key(x, z), out var list))
                    {
                        foreach (var i in list)
                        {
                            Take(i, into);
                        }
                    }
                }
            }
        }

        into.Sort();
    }

    private void Take(int i, List<int> into)
    {
        if (stamps[i] != stamp)
        {
            stamps[i] = stamp;
            into.Add(i);
        }
    }

    private static bool TryCells(Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        var min = b.Min / CellSize;
        var max = b.Max / CellSize;
        x0 = z0 = x1 = z1 = 0;
        if (!(min.X >= int.MinValue / 2 && min.Z >= int.MinValue / 2 && max.X <= int.MaxValue / 2 && max.Z <= int.MaxValue / 2))
        {
            return false;
        }

        x0 = (int)MathF.Floor(min.X);
        z0 = (int)MathF.Floor(min.Z);
        x1 = (int)MathF.Floor(max.X);
        z1 = (int)MathF.Floor(max.Z);
        return true;
    }

    private static long Area(int x0, int z0, int x1, int z1) => ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
