using System.Diagnostics;

namespace Platform.Engine;

/// <summary>
/// The engine console: a normal and an error channel that accept lines from any thread, and a threaded
/// message event raised on the writing thread for every message of the process.
/// </summary>
public static class Debug
{
    /// <summary>Receives (message, stack trace, type) on the thread that wrote the message.</summary>
    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    private static readonly object s_gate = new();
    private static ConsoleCapture[] s_captures = Array.Empty<ConsoleCapture>();
    private static readonly StackTraceLogType[] s_stackTraceTypes =
    {
        StackTraceLogType.ScriptOnly, // Error
        StackTraceLogType.ScriptOnly, // Assert
        StackTraceLogType.None,       // Warning
        StackTraceLogType.None,       // Log
        StackTraceLogType.ScriptOnly, // Exception
    };

    /// <summary>Raised for every console message, on the thread that wrote it.</summary>
    public static event LogCallback? MessageReceivedThreaded;

    /// <summary>Where the normal channel is echoed, one line per message (its trailing line feeds dropped); null silences it. Defaults to standard output.</summary>
    public static TextWriter? NormalOutput { get; set; } = Console.Out;

    /// <summary>Where the error channel is echoed; null silences it. Defaults to standard error.</summary>
    public static TextWriter? ErrorOutput { get; set; } = Console.Error;

    /// <summary>Number of messages written to the error channel since start (or the last reset).</summary>
    public static int ErrorChannelCount => Volatile.Read(ref s_errorCount);
    private static int s_errorCount;

    public static StackTraceLogType GetStackTraceLogType(LogType type) => s_stackTraceTypes[(int)type];

    public static void SetStackTraceLogType(LogType type, StackTraceLogType mode) => s_stackTraceTypes[(int)type] = mode;

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", null);

    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", null);

    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", null);

    public static void LogAssertion(object? message) => Write(LogType.Assert, message?.ToString() ?? "Null", null);

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty);
    }

    /// <summary>Writes a message of the given type with an explicit stack trace (null: as configured).</summary>
    public static void Write(LogType type, string message, string? stackTrace)
    {
        stackTrace ??= CaptureStackTrace(type);
        var threadId = Environment.CurrentManagedThreadId;
        var record = new ConsoleMessage(type, message, stackTrace, threadId);
        if (record.IsErrorChannel) Interlocked.Increment(ref s_errorCount);

        var writer = record.IsErrorChannel ? ErrorOutput : NormalOutput;
        if (writer != null)
        {
            // The echo is one line per message: the line feeds that end an engine line ("[time]text\n\n") would
            // leave blank lines in a terminal.
            lock (s_gate) writer.WriteLine(message.AsSpan().TrimEnd("\r\n"));
        }

        var captures = Volatile.Read(ref s_captures);
        for (var i = 0; i < captures.Length; i++) captures[i].Add(record);

        RaiseMessageReceived(message, stackTrace, type);
    }

    [ThreadStatic] private static bool s_inCallback;

    /// <summary>
    /// Calls each subscriber in turn. A subscriber that throws is reported on the error channel and the others
    /// still run; a message written by a subscriber is echoed and captured but not raised again on that
    /// thread, so a handler that logs cannot recurse.
    /// </summary>
    private static void Deliver(LogCallback handler, string message, string stackTrace, LogType type)
    {
        try
        {
            handler(message, stackTrace, type);
        }
        catch (Exception e)
        {
            Write(LogType.Error, "Log callback failed: " + e.GetType().Name + ": " + e.Message, e.StackTrace ?? string.Empty);
        }
    }

    private static void RaiseMessageReceived(string message, string stackTrace, LogType type)
    {
        var handlers = MessageReceivedThreaded;
        if (handlers is null || s_inCallback) return;
        s_inCallback = true;
        try
        {
            if (handlers.HasSingleTarget)
            {
                Deliver(handlers, message, stackTrace, type);
                return;
            }
            foreach (var d in handlers.GetInvocationList()) Deliver((LogCallback)d, message, stackTrace, type);
        }
        finally
        {
            s_inCallback = false;
        }
    }

    /// <summary>True in a debug build of the app (from the platform profile).</summary>
    public static bool IsDebugBuild => Application.IsDebugBuild;

    /// <summary>Restores the default stack-trace modes and drops every subscriber and the error count; open captures and the output writers stay. For tests.</summary>
    public static void ResetForTests()
    {
        lock (s_gate)
        {
            s_stackTraceTypes[(int)LogType.Error] = StackTraceLogType.ScriptOnly;
            s_stackTraceTypes[(int)LogType.Assert] = StackTraceLogType.ScriptOnly;
            s_stackTraceTypes[(int)LogType.Warning] = StackTraceLogType.None;
            s_stackTraceTypes[(int)LogType.Log] = StackTraceLogType.None;
            s_stackTraceTypes[(int)LogType.Exception] = StackTraceLogType.ScriptOnly;
            MessageReceivedThreaded = null;
            Volatile.Write(ref s_errorCount, 0);
        }
    }

    /// <summary>Starts recording console messages; dispose the capture to stop.</summary>
    public static ConsoleCapture BeginCapture()
    {
        var capture = new ConsoleCapture();
        lock (s_gate)
        {
            var list = new ConsoleCapture[s_captures.Length + 1];
            Array.Copy(s_captures, list, s_captures.Length);
            list[^1] = capture;
            s_captures = list;
        }
        return capture;
    }

    internal static void RemoveCapture(ConsoleCapture capture)
    {
        lock (s_gate)
        {
            var index = Array.IndexOf(s_captures, capture);
            if (index < 0) return;
            var list = new ConsoleCapture[s_captures.Length - 1];
            Array.Copy(s_captures, 0, list, 0, index);
            Array.Copy(s_captures, index + 1, list, index, s_captures.Length - index - 1);
            s_captures = list;
        }
    }

    private static string CaptureStackTrace(LogType type)
    {
        var mode = s_stackTraceTypes[(int)type];
        if (mode == StackTraceLogType.None) return string.Empty;
        // Skip this method, Write and the public entry point.
        return new StackTrace(3, mode == StackTraceLogType.Full).ToString();
    }
}
