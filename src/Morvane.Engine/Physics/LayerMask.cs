namespace Morvane.Engine.Physics;

/// <summary>A set of layers as bits: bit i stands for layer i.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => layer is >= 0 and < LayerTable.Count && (Value & (1 << layer)) != 0;

    public int ToInt32() => Value;

    public static LayerMask FromInt32(int value) => new(value);

    /// <summary>The mask of the named layers in the current run; names no layer carries are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var table = Layers.Table;
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = table.NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>The mask of one layer; 0 for −1, so that an unknown layer matches nothing.</summary>
    public static int Of(int layer) => layer is >= 0 and < LayerTable.Count ? 1 << layer : 0;
}
