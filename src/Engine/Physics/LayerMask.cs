/*
 * Wraps an int as 32 layer flags, converting implicitly both ways; FromNames looks names up in
 * Layers when called, so a mask keeps its bits if layers are renamed later.
 */
namespace Fletchline.Engine;

/// <summary>A set of layers (bit i = layer i), used by queries, contact filters and content.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value)
    {
        Value = value;
    }

    /// <summary>
    /// -1 sets all 32 bits, including the sign bit used for layer 31.
    /// </summary>
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public int Value { get; set; }

    public static implicit operator LayerMask(int value) => new(value);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static LayerMask FromNames(params string[] names)
    {
        int value = 0;
        foreach (var name in names)
        {
            int layer = Layers.NameToLayer(name);
            if (layer < 0)
            {
                Log.Warning($"Layer mask: no layer is named '{name}'");
                continue;
            }

            // OR makes a repeated name harmless; layers 0 and 3 give 1 | 8 = 9.
            value |= 1 << layer;
        }

        return new LayerMask(value);
    }

    /// <summary>
    /// Without the range check, 1 &lt;&lt; 32 would wrap to 1 and select layer 0, since C# keeps
    /// only five bits of the shift count.
    /// </summary>
    public static LayerMask FromLayer(int layer) => layer is >= 0 and < 32 ? new LayerMask(1 << layer) : Nothing;

    /// <summary>
    /// Tests != 0, not &gt; 0, because layer 31's bit makes the result negative.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;

    public override readonly int GetHashCode() => Value;

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
