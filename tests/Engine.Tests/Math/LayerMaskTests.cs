/*
 * Checks that a LayerMask stores layers 0 to 31 as the bits of an int, and that changing a mask
 * yields a new value.
 */
namespace Pavo.Engine.Tests.Math;

public class LayerMaskTests
{
    [Fact]
    public void Masks_hold_layer_bits()
    {
        LayerMask mask = LayerMask.FromLayers(7, 8, 31);
        Assert.True(mask.Contains(7));
        Assert.True(mask.Contains(31));
        Assert.False(mask.Contains(9));
        Assert.False(mask.Contains(32));
        // An int shift uses only the low five bits of its count, so an unchecked -1 would alias to
        // layer 31, which this mask holds.
        Assert.False(mask.Contains(-1));
        Assert.Equal((1 << 7) | (1 << 8) | int.MinValue, (int)mask);

        LayerMask changed = mask.With(9).Without(7);
        Assert.True(changed.Contains(9));
        Assert.False(changed.Contains(7));
        Assert.True(mask.Contains(7)); // With/Without return copies

        Assert.True(LayerMask.Everything.Contains(0) && LayerMask.Everything.Contains(31));
        Assert.False(LayerMask.Nothing.Contains(0));
        LayerMask fromInt = 1 << 11;
        Assert.True(fromInt.Contains(11));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.FromLayers(32));
    }
}
