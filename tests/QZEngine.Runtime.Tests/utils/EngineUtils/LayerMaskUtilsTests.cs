/*
 * Checks the conversion of a layer number to a one-bit mask and the test of a layer against a
 * mask, mainly at the sign bit.
 */
using QZEngine.Runtime.EngineUtils;

namespace QZEngine.Runtime.Tests.Utils.EngineUtils;

public class LayerMaskUtilsTests
{
    /// <summary>
    /// An int shift uses the low five bits of its count, so 35 acts as 3 and gives 8.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 8)]
    [InlineData(31, int.MinValue)]
    [InlineData(32, 1)]
    [InlineData(35, 8)]
    public void Layer2Mask_sets_the_bit_of_the_layer_modulo_32(int layer, int mask) =>
        Assert.Equal(mask, LayerMaskUtils.Layer2Mask(layer));

    /// <summary>
    /// Layer 31 is the sign bit, so its masked result is negative and a test for "greater than
    /// zero" would miss it.
    /// </summary>
    [Theory]
    [InlineData(3, 8, true)]
    [InlineData(3, 7, false)]
    [InlineData(31, int.MinValue, true)]
    [InlineData(31, -1, true)]
    [InlineData(31, int.MaxValue, false)]
    [InlineData(0, -1, true)]
    public void IsLayerInMask_tests_the_bit_the_sign_bit_included(int layer, int mask, bool expected) =>
        Assert.Equal(expected, LayerMaskUtils.IsLayerInMask(layer, mask));
}
