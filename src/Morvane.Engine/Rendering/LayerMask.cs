namespace Morvane.Engine.Rendering;

/// <summary>A set of the 32 layers, one bit each; cameras, projectors and queries filter by it.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => layer is >= 0 and < 32 ? new LayerMask(Value | (1 << layer)) : this;

    public LayerMask Without(int layer) => layer is >= 0 and < 32 ? new LayerMask(Value & ~(1 << layer)) : this;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<string> names) => new(Layers.Mask(names));

    /// <summary>The index of a layer by its name, or −1.</summary>
    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public int ToInt32() => Value;
}
