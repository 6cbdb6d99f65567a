/*
 * Packs layer numbers into the bits of one int, so sets are joined and tested by single bit
 * operations.
 */
namespace Roomrise.Engine.Mathematics;

/// <summary>A set of the 32 object layers, one bit each.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static LayerMask Everything => new(~0);
    public static LayerMask Nothing => new(0);

    public static LayerMask Of(int layer) => new(1 << layer);

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        // Layers 1 and 3 give 2 | 8 = 10; an empty list gives 0.
        var bits = 0;
        foreach (var layer in layers) bits |= 1 << layer;
        return new LayerMask(bits);
    }

    /// <summary>
    /// Shift counts wrap at 32, so without the range check layer 32 would test bit 0; layer 31 is
    /// the sign bit, hence != 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Bits & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Bits | (1 << layer));

    public static implicit operator int(LayerMask mask) => mask.Bits;
    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Bits | b.Bits);
}
