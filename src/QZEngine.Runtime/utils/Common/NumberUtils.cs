using System.Globalization;

namespace QZEngine.Runtime.Utils.Common;

/// <summary>Humanized numbers ("1.5K") and digits grouped by three in "en-US". Pure; safe on any thread.</summary>
public static class NumberUtils
{
    /// <summary>The suffixes of 1 to 4 divisions by 1000.</summary>
    public static readonly string[] Suffixes = ["K", "M", "B", "G"];

    /// <summary>The culture of <see cref="FormatNumberThousands(long)"/>.</summary>
    public static readonly CultureInfo CultureInfo = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// Below 1000 the number's shortest text; otherwise divided by 1000 while it is 1000 or more (at most four
    /// times) and written with one decimal (half away from zero) and the suffix K, M, B or G.
    /// </summary>
    public static string Humanize(double number)
    {
        if (number < 1000) return number.ToString(CultureInfo.InvariantCulture);
        var divisions = 0;
        while (number >= 1000 && divisions < Suffixes.Length)
        {
            number /= 1000;
            divisions++;
        }
        Span<char> text = stackalloc char[64];
        number.TryFormat(text, out var written, "0.0", CultureInfo.InvariantCulture);
        return WithSuffix(text[..written], divisions);
    }

    /// <summary>As <see cref="Humanize(double)"/> in single precision.</summary>
    public static string Humanize(float number)
    {
        if (number < 1000) return number.ToString(CultureInfo.InvariantCulture);
        var divisions = 0;
        while (number >= 1000 && divisions < Suffixes.Length)
        {
            number /= 1000;
            divisions++;
        }
        Span<char> text = stackalloc char[64];
        number.TryFormat(text, out var written, "0.0", CultureInfo.InvariantCulture);
        return WithSuffix(text[..written], divisions);
    }

    public static string Humanize(int number) => Humanize((double)number);

    public static string Humanize(long number) => Humanize((double)number);

    /// <summary>"{0:N0}" in "en-US": digits grouped by three with ",", no decimals.</summary>
    public static string FormatNumberThousands(long number) => number.ToString("N0", CultureInfo);

    public static string FormatNumberThousands(int number) => number.ToString("N0", CultureInfo);

    private static string WithSuffix(ReadOnlySpan<char> mantissa, int divisions) =>
        string.Concat(mantissa, Suffixes[divisions - 1]);
}
