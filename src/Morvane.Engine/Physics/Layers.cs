namespace Morvane.Engine.Physics;

/// <summary>The run's layer names, index 0 to 31; content and settings name them, "Default" is 0.</summary>
public sealed class LayerTable
{
    public const int Count = 32;
    public const string DefaultName = "Default";

    private readonly string[] names = new string[Count];

    public LayerTable()
    {
        Array.Fill(names, "");
        names[0] = DefaultName;
    }

    /// <summary>Names layer <paramref name="index"/>; an empty name frees it.</summary>
    public void Set(int index, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        ArgumentNullException.ThrowIfNull(name);
        names[index] = name;
    }

    /// <summary>The index of a named layer, or −1 when no layer has that name.</summary>
    public int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer, or the empty string for an unnamed or impossible index.</summary>
    public string LayerToName(int index) => index is >= 0 and < Count ? names[index] : "";
}

/// <summary>The layer table of the current run.</summary>
public static class Layers
{
    public static LayerTable Table => Runtime.Current.Local<LayerTable>();

    public static int NameToLayer(string? name) => Table.NameToLayer(name);

    public static string LayerToName(int index) => Table.LayerToName(index);

    public static void Set(int index, string name) => Table.Set(index, name);
}
