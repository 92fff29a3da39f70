namespace QZGame.Runtime.Structs;

/// <summary>Float helpers of the value types.</summary>
internal static class Utils
{
    public const float Deg2Rad = (float)(System.Math.PI / 180.0);

    public const float Rad2Deg = 57.29578f;

    /// <summary>Eight times the smallest positive float: the absolute floor of <see cref="Approximately"/>.</summary>
    private const float Floor = 1.1210388e-44f;

    /// <summary>Whether two floats differ by less than a millionth of the larger magnitude.</summary>
    public static bool Approximately(float a, float b) =>
        System.Math.Abs(b - a) < System.Math.Max(1e-6f * System.Math.Max(System.Math.Abs(a), System.Math.Abs(b)), Floor);

    /// <summary>-1, 0 or +1; 0 for NaN, so no numeric input throws.</summary>
    public static float Sign(float value) => value > 0f ? 1f : value < 0f ? -1f : 0f;
}
