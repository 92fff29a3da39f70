namespace QZEngine.Runtime.EngineUtils;

/// <summary>Layer numbers to layer masks.</summary>
public static class LayerMaskUtils
{
    /// <summary>The mask with only the bit of <paramref name="layer"/> (taken modulo 32) set.</summary>
    public static int Layer2Mask(int layer) => 1 << (layer & 31);

    /// <summary>Whether the bit of <paramref name="layer"/> is set in <paramref name="mask"/>, layer 31 (the sign bit) included.</summary>
    public static bool IsLayerInMask(int layer, int mask) => (Layer2Mask(layer) & mask) != 0;
}
