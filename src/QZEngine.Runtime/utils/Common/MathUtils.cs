using System.Globalization;
using System.Numerics;
using Platform.Engine;

namespace QZEngine.Runtime.Utils.Common;

/// <summary>
/// Powers of two, the greatest common divisor, and random values and ranges written as texts such as "1-5" or
/// "1~5". Texts are parsed in the invariant culture; a part that is not a number fails with a <see cref="FormatException"/>.
/// </summary>
public static class MathUtils
{
    private const int MaxPower2 = 1 << 30;
    private static readonly char[] s_waveSeparators = ['-', '~'];
    private static readonly char[] s_rangeSeparator = ['~'];

    /// <summary>
    /// The smallest power of two not below <paramref name="num"/> (8 gives 8, 9 gives 16); 0 for <paramref name="num"/> ≤ 0.
    /// Exact for every argument (a single-precision logarithm rounds 2^21 + 1 down to 2^21); above 2^30 the answer
    /// stays 2^30, the largest power of two of the type.
    /// </summary>
    public static int GetNearestPower2(int num)
    {
        if (num <= 0) return 0;
        if (num > MaxPower2) return MaxPower2;
        return (int)BitOperations.RoundUpToPowerOf2((uint)num);
    }

    /// <summary>True exactly when <paramref name="num"/> is a positive power of two.</summary>
    public static bool CheckPow2(int num) => num > 0 && (num & (num - 1)) == 0;

    /// <summary>Euclid's algorithm from the larger argument; a smaller argument of 0 or less gives the larger one.</summary>
    public static int GetGCD(int a, int b)
    {
        var r = a > b ? a : b;
        var s = a > b ? b : a;
        while (s > 0)
        {
            var m = r % s;
            r = s;
            s = m;
        }

        return r;
    }

    /// <summary>
    /// 0 for an empty or missing text; the number of a text without "-" or "~"; otherwise a random float between
    /// the first two parts, both ends included (an empty part counts as 0, so "-3" gives a value in [0, 3]).
    /// </summary>
    public static float GetWaveRandomNumber(string? waveNumberStr)
    {
        if (string.IsNullOrEmpty(waveNumberStr)) return 0f;
        var parts = waveNumberStr.Split(s_waveSeparators);
        if (parts.Length == 1) return ParseFloat(parts[0]);
        return EngineRandom.Range(PartOrZero(parts[0]), PartOrZero(parts[1]));
    }

    /// <summary><see cref="GetWaveRandomNumber"/> rounded to the nearest integer, halves to the even neighbour.</summary>
    public static int GetWaveRandomNumberInt(string? waveNumberStr) =>
        (int)System.Math.Round(GetWaveRandomNumber(waveNumberStr), MidpointRounding.ToEven);

    /// <summary>
    /// False for an empty or missing text; "n" tests equality with n, "a~b" tests a ≤ <paramref name="testNumber"/> ≤ b
    /// (an empty part counts as 0).
    /// </summary>
    public static bool IsBetweenWave(string? waveNumberStr, int testNumber)
    {
        if (string.IsNullOrEmpty(waveNumberStr)) return false;
        var parts = waveNumberStr.Split(s_rangeSeparator);
        if (parts.Length == 1) return ParseInt(parts[0]) == testNumber;
        return IntOrZero(parts[0]) <= testNumber && testNumber <= IntOrZero(parts[1]);
    }

    /// <summary>
    /// The first two numbers of the text split at "~" and "-", parts trimmed and empty ones skipped; a missing one is 0.
    /// </summary>
    public static (float Min, float Max) ParseMinMaxNumber(string? str)
    {
        float first = 0f, second = 0f;
        if (string.IsNullOrEmpty(str)) return (first, second);
        var found = 0;
        foreach (var part in str.Split(s_waveSeparators, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var value = ParseFloat(part);
            if (found == 0) first = value;
            else if (found == 1) second = value;
            found++;
        }

        return (first, second);
    }

    private static float PartOrZero(string part) => part.Length == 0 ? 0f : ParseFloat(part);

    private static int IntOrZero(string part) => part.Length == 0 ? 0 : ParseInt(part);

    private static float ParseFloat(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
