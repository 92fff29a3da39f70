using System.Globalization;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// Checks and assertions that log on the "Default" logger before they answer or throw, a stack of named
/// timed sections (at most 10 open) and a timer around a callback. The logger is looked up in the container at
/// every use, so every operation that logs fails with the container's error when no container exists.
/// The section stack belongs to one thread.
/// </summary>
public static class Debugger
{
    private const int MaxRecords = 10;

    // Monotonic timestamps of the open sections' starts.
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static readonly long[] RecordTime = new long[MaxRecords];
    private static readonly string?[] RecordKey = new string?[MaxRecords];
#pragma warning restore IDE1006

    /// <summary>Number of open sections.</summary>
    public static int RecordPos { get; private set; }

    /// <summary>The monotonic clock of the sections and of <see cref="WatchPerformance(string, Action)"/>.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    private static IQZLogger Log => QZServices.GetRequired<IQZLogger>(LoggerKeys.Default);

    /// <summary>True when <paramref name="obj"/> is present; otherwise logs "[!!!]" and the format (or "[Check Null] Failed!") at Error and answers false.</summary>
    public static bool Check(object? obj, string? formatStr, params object?[] args)
    {
        if (obj is not null) return true;
        var text = "[!!!]" + (string.IsNullOrEmpty(formatStr) ? "[Check Null] Failed!" : formatStr);
        Log.Error(args is { Length: > 0 } ? string.Format(text, args) : text);
        return false;
    }

    public static void Assert(bool result) => Assert(result, null);

    /// <summary>On a false result logs "Assert Failed! " and the formatted message at Error, then throws with the same text.</summary>
    public static void Assert(bool result, string? msg, params object?[] args)
    {
        if (result) return;
        var message = "Assert Failed! ";
        if (!string.IsNullOrEmpty(msg)) message += args is { Length: > 0 } ? string.Format(msg, args) : msg;
        Log.Error(message);
        throw new Exception(message);
    }

    public static void Assert(int result) => Assert(result != 0);

    public static void Assert(long result) => Assert(result != 0);

    public static void Assert(object? obj) => Assert(obj is not null);

    /// <summary>Opens a named section; throws <see cref="IndexOutOfRangeException"/> with 10 open and changes nothing.</summary>
    public static void BeginRecordTime(string? key)
    {
        if (RecordPos >= MaxRecords) throw new IndexOutOfRangeException("At most 10 timed sections may be open.");
        RecordTime[RecordPos] = Clock.GetTimestamp();
        RecordKey[RecordPos] = key;
        RecordPos++;
    }

    /// <summary>
    /// Closes the most recently opened section and answers "[RecordTime] {key} use {seconds}s.", logging it at Info
    /// when asked; throws <see cref="IndexOutOfRangeException"/> with no section open and changes nothing.
    /// </summary>
    public static string EndRecordTime(bool printLog)
    {
        if (RecordPos <= 0) throw new IndexOutOfRangeException("No timed section is open.");
        var now = Clock.GetTimestamp();
        RecordPos--;
        var key = RecordKey[RecordPos] ?? string.Empty;
        RecordKey[RecordPos] = null;
        var elapsed = Clock.GetElapsedTime(RecordTime[RecordPos], now).TotalSeconds;
        if (printLog) Log.Info("[RecordTime] {0} use {1}s", key, elapsed);
        return string.Format(CultureInfo.InvariantCulture, "[RecordTime] {0} use {1}s.", key, elapsed);
    }

    public static void WatchPerformance(Action? del) => WatchPerformance("执行耗费时间: {0}s", del);

    /// <summary>Runs <paramref name="del"/> and logs a Warning with the seconds it took, to seven decimals, as the one item of <paramref name="outputStr"/>.</summary>
    public static void WatchPerformance(string outputStr, Action? del)
    {
        var start = Clock.GetTimestamp();
        del?.Invoke();
        var elapsed = Clock.GetElapsedTime(start);
        var seconds = ((decimal)elapsed.Ticks / TimeSpan.TicksPerSecond).ToString("F7", CultureInfo.InvariantCulture);
        Log.Warning(outputStr, seconds);
    }

    /// <summary>Closes every section and restores the system clock; for tests.</summary>
    internal static void ResetForTests()
    {
        Array.Clear(RecordKey);
        RecordPos = 0;
        Clock = TimeProvider.System;
    }
}
