using System.Globalization;
using QZEngine.Runtime.Utils;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// Small routines for the game code: start-up stamps, conversions, clocks, GBK text limits, hashes, the
/// file-name offset, compression, files, player data, device facts, scene, input and memory wrappers.
/// Main thread: the static state (start timer, MD5 caches) holds no lock.
/// </summary>
public static partial class Util
{
    /// <summary>The clock of the stamps and the time members; replaced by tests.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    // Declared after the clock: static fields of this file start in this order.
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static DateTime _startTime = LocalNow();
#pragma warning restore IDE1006

    // ---- start-up stamps ----

    /// <summary>Writes "LoadingStep {step} Stamp:{seconds}" to the error channel, seconds on the local clock since the start timer.</summary>
    public static void RecordLoadingStep(string stepName)
    {
        var seconds = (LocalNow() - _startTime).TotalSeconds;
        EngineLog.LogLoadingStep(stepName, seconds);
    }

    /// <summary>Restarts the start-up clock at now.</summary>
    public static void ResetStartTimer() => _startTime = LocalNow();

    private static DateTime LocalNow() => Clock.GetLocalNow().DateTime;

    // ---- conversions, time and randomness ----

    /// <summary>The value converted to a 32-bit integer (texts in the invariant culture).</summary>
    public static int Int(object o) => Convert.ToInt32(o, CultureInfo.InvariantCulture);

    /// <summary>The value converted to a 64-bit integer (texts in the invariant culture).</summary>
    public static long Long(object o) => Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>The value converted to a 32-bit float, rounded to 2 decimals with ties to even.</summary>
    public static float Float(object o) =>
        MathF.Round(Convert.ToSingle(o, CultureInfo.InvariantCulture), 2, MidpointRounding.ToEven);

    /// <summary>A uniform integer in [min, max).</summary>
    public static int Random(int min, int max) => System.Random.Shared.Next(min, max);

    /// <summary>The engine's random float in [min, max].</summary>
    public static float Random(float min, float max) => Platform.Engine.EngineRandom.Range(min, max);

    /// <summary>The text after the last "_", or the whole text when it has none.</summary>
    public static string Uid(string uid)
    {
        ArgumentNullException.ThrowIfNull(uid);
        return uid[(uid.LastIndexOf('_') + 1)..];
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, truncated.</summary>
    public static long GetTime() => (long)(Clock.GetUtcNow().UtcDateTime - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>Unix time of now in milliseconds.</summary>
    public static long GetNowMS() => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Unix time of now in seconds, rounded to the nearest second with ties to even.</summary>
    public static long GetTimestamp()
    {
        var ticks = (Clock.GetUtcNow().UtcDateTime - DateTime.UnixEpoch).Ticks;
        return (long)System.Math.Round((double)ticks / TimeSpan.TicksPerSecond, MidpointRounding.ToEven);
    }

    /// <summary>The first two dot-separated parts joined by "." ("1.2.3" gives "1.2"); fewer parts throw <see cref="IndexOutOfRangeException"/>.</summary>
    public static string GetBaseVersion(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        var parts = version.Split('.');
        if (parts.Length < 2) throw new IndexOutOfRangeException("A base version needs two dot-separated parts: " + version);
        return parts[0] + "." + parts[1];
    }

    /// <summary>The bytes of a standard Base64 text.</summary>
    public static byte[] FromBase64String(string text) => Convert.FromBase64String(text);

    /// <summary>Puts the start timer and the MD5 caches back to their start state; for tests.</summary>
    internal static void ResetForTests()
    {
        Clock = TimeProvider.System;
        _startTime = LocalNow();
        cachedMD5.Clear();
        md5ToPath.Clear();
    }
}
