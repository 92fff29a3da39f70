using System.Globalization;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>The loading screen's progress texts, written with the invariant culture.</summary>
internal static class LoadingTexts
{
    private const long Mebibyte = 1048576;
    private const long Kibibyte = 1024;

    /// <summary>floor(<paramref name="fraction"/> × 100) as a whole number followed by "%" (single precision, as reported).</summary>
    public static string Percent(float fraction) => PercentOf(MathF.Floor(fraction * 100f));

    /// <summary>The whole percent of <paramref name="done"/> of <paramref name="total"/>, rounded down; a total of 0 or less is 100 %.</summary>
    public static string Percent(int done, int total) =>
        PercentOf(total <= 0 ? 100 : (long)done * 100 / total);

    /// <summary>The fraction <paramref name="done"/> / <paramref name="total"/> as a real division; a total of 0 or less is 1.</summary>
    public static double Fraction(int done, int total) => total <= 0 ? 1.0 : (double)done / total;

    /// <summary>"{0:0.00}{1}/{2:0.00}{3}": both sizes in the unit the total chooses ("M" above 1048576 bytes, "K" above 1024, else "B").</summary>
    public static string Sizes(long finishedSize, long totalSize)
    {
        var (divisor, unit) = totalSize > Mebibyte ? (Mebibyte, "M") : totalSize > Kibibyte ? (Kibibyte, "K") : (1L, "B");
        var finished = (float)finishedSize / divisor;
        var total = (float)totalSize / divisor;
        return string.Create(CultureInfo.InvariantCulture, $"{finished:0.00}{unit}/{total:0.00}{unit}");
    }

    private static string PercentOf(double whole)
    {
        if (double.IsNaN(whole)) whole = 0;
        var value = (long)System.Math.Clamp(whole, long.MinValue, long.MaxValue);
        return string.Create(CultureInfo.InvariantCulture, $"{value}%");
    }
}
