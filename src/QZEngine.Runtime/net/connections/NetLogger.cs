using System.Globalization;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Net;

/// <summary>The error logger of the network layer's attribute scanning; numbered lines with the calling thread's id.</summary>
public static class NetLogger
{
    private static int s_debugIdx;

    /// <summary>Set by the game code; nothing is logged while unset.</summary>
    public static IQZLogger? Loggger { get; set; }

    /// <summary>Logs "{counter}-{thread id}: {message}" at Error.</summary>
    public static void Error(string fmt, params object?[] args)
    {
        var index = Interlocked.Increment(ref s_debugIdx) - 1;
        var logger = Loggger;
        if (logger is null) return;
        var text = string.Format(CultureInfo.InvariantCulture, fmt, args);
        logger.Error("{0}-{1}: {2}", index, Environment.CurrentManagedThreadId, text);
    }

    internal static void ResetForTests()
    {
        s_debugIdx = 0;
        Loggger = null;
    }
}
