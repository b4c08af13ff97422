/*
 * Packs layer membership into one int, so sets are combined and compared with plain bit
 * operations; With, Without and FromLayers build new masks through Bit, which throws for a bad
 * layer number, while Contains just answers false.
 */
namespace Pavo.Engine;

/// <summary>A set of physics layers 0..31, one bit each.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    public int Value;

    public LayerMask(int value)
    {
        Value = value;
    }

    /// <summary>
    /// In two's complement -1 has all 32 bits set, including the sign bit that stands for layer 31.
    /// </summary>
    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    /// <summary>False for layer numbers outside 0..31.</summary>
    public readonly bool Contains(int layer) => IsLayer(layer) && (Value & (1 << layer)) != 0;

    public readonly LayerMask With(int layer) => new(Value | Bit(layer));

    /// <summary>
    /// Removing an absent layer changes nothing; mask 9 (layers 0 and 3) without 3 is 9 &amp; ~8 =
    /// 1.
    /// </summary>
    public readonly LayerMask Without(int layer) => new(Value & ~Bit(layer));

    public static LayerMask FromLayers(params int[] layers)
    {
        int value = 0;
        // OR makes repeats harmless, and an empty list leaves Nothing.
        foreach (int layer in layers)
            value |= Bit(layer);
        return new LayerMask(value);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override readonly int GetHashCode() => Value;

    public override readonly string ToString()
    {
        if (Value == 0)
            return "Nothing";
        if (Value == -1)
            return "Everything";
        var layers = new List<string>();
        for (int layer = 0; layer < LayerCount; layer++)
        {
            if (Contains(layer))
                layers.Add(layer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return "Layers " + string.Join(",", layers);
    }

    private static bool IsLayer(int layer) => layer >= 0 && layer < LayerCount;

    private static int Bit(int layer)
    {
        // C# shifts an int by the low five bits of the count only, so unchecked, layer 32 would
        // silently select layer 0.
        if (!IsLayer(layer))
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer number is 0 to 31.");
        return 1 << layer;
    }
}
