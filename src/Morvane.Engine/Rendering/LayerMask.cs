namespace Morvane.Engine.Rendering;

/// <summary>A set of the 32 layers, one bit each; cameras, projectors and queries filter by it.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => layer is >= 0 and < Layers.Count ? new LayerMask(Value | (1 << layer)) : this;

    public LayerMask Without(int layer) => layer is >= 0 and < Layers.Count ? new LayerMask(Value & ~(1 << layer)) : this;

    /// <summary>The mask of the named layers of the current run; unknown names add nothing.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<string> names) => Layers.Of(Runtime.Current).GetMask(names);

    /// <summary>The index of a layer of the current run by its name, or −1.</summary>
    public static int NameToLayer(string name) => Layers.Of(Runtime.Current).NameToLayer(name);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static LayerMask FromInt32(int value) => new(value);

    public int ToInt32() => Value;
}

/// <summary>The run's names of its 32 layers; content and code share them by name.</summary>
public sealed class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private readonly string[] names = new string[Count];

    public Layers()
    {
        Array.Fill(names, "");
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
    }

    public static Layers Of(Runtime runtime) => runtime.Local<Layers>();

    /// <summary>Names a layer; an empty name frees it.</summary>
    public void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        names[layer] = name ?? "";
    }

    public string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    public LayerMask GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return new LayerMask(mask);
    }
}
