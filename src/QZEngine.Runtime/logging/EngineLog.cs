using System.Diagnostics;
using Cysharp.Text;
using QZEngine.Runtime.Meta;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// The one log sink of the process: a process-wide level, time-stamped lines on the engine console (normal
/// channel for Debug/Info, error channel for Warning/Error), the error event, and the subscription to every
/// console message. Callable from any thread; lines are built with no lock held.
/// </summary>
public static partial class EngineLog
{
    private static volatile LogLevel s_logLevel = LogLevel.Info;

    static EngineLog()
    {
        try
        {
            IsEditor = EngineLogEnvironment.IsEditorQuery();
        }
        catch (Exception e)
        {
            LogConsole_MultiThread("Log Static Constructor Failed!");
            LogConsole_MultiThread("{0} , {1}", e.Message, e.StackTrace ?? string.Empty);
        }
    }

    /// <summary>The sink's threshold, <see cref="Meta.LogLevel.Info"/> at start; a line passes at this level and above.</summary>
    public static LogLevel LogLevel
    {
        get => s_logLevel;
        set => s_logLevel = value;
    }

    /// <summary>Whether the process runs inside the engine's editor; read once at start.</summary>
    public static bool IsEditor { get; private set; }

    public static void DoLog(LogLevel level, string szMsg)
    {
        if (level < s_logLevel) return;
        var sb = ZString.CreateStringBuilder();
        try
        {
            AppendStamp(ref sb);
            sb.Append(szMsg);
            LogToEngine(level, ref sb);
        }
        finally
        {
            sb.Dispose();
        }
    }

    public static void DoLog<T1>(LogLevel level, string szMsg, T1 a)
    {
        if (level < s_logLevel) return;
        var sb = ZString.CreateStringBuilder();
        try
        {
            AppendStamp(ref sb);
            sb.AppendFormat(szMsg, a);
            LogToEngine(level, ref sb);
        }
        finally
        {
            sb.Dispose();
        }
    }

    public static void DoLog<T1, T2>(LogLevel level, string szMsg, T1 a, T2 b)
    {
        if (level < s_logLevel) return;
        var sb = ZString.CreateStringBuilder();
        try
        {
            AppendStamp(ref sb);
            sb.AppendFormat(szMsg, a, b);
            LogToEngine(level, ref sb);
        }
        finally
        {
            sb.Dispose();
        }
    }

    public static void DoLog<T1, T2, T3>(LogLevel level, string szMsg, T1 a, T2 b, T3 c)
    {
        if (level < s_logLevel) return;
        var sb = ZString.CreateStringBuilder();
        try
        {
            AppendStamp(ref sb);
            sb.AppendFormat(szMsg, a, b, c);
            LogToEngine(level, ref sb);
        }
        finally
        {
            sb.Dispose();
        }
    }

    public static void DoLog<T1, T2, T3, T4>(LogLevel level, string szMsg, T1 a, T2 b, T3 c, T4 d)
    {
        if (level < s_logLevel) return;
        var sb = ZString.CreateStringBuilder();
        try
        {
            AppendStamp(ref sb);
            sb.AppendFormat(szMsg, a, b, c, d);
            LogToEngine(level, ref sb);
        }
        finally
        {
            sb.Dispose();
        }
    }

    public static void DoLog<T1, T2, T3, T4, T5>(LogLevel level, string szMsg, T1 a, T2 b, T3 c, T4 d, T5 e)
    {
        if (level < s_logLevel) return;
        var sb = ZString.CreateStringBuilder();
        try
        {
            AppendStamp(ref sb);
            sb.AppendFormat(szMsg, a, b, c, d, e);
            LogToEngine(level, ref sb);
        }
        finally
        {
            sb.Dispose();
        }
    }

    /// <summary>
    /// One Error line: "Exception: " and the message, " InnerException: " and the inner message when there is one,
    /// then " , " and the stack trace. Only the sink's level applies.
    /// </summary>
    public static void LogException(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (LogLevel.Error < s_logLevel) return;
        var sb = ZString.CreateStringBuilder();
        try
        {
            AppendStamp(ref sb);
            sb.Append("Exception: ");
            sb.Append(e.Message);
            if (e.InnerException is { } inner)
            {
                sb.Append(" InnerException: ");
                sb.Append(inner.Message);
            }
            sb.Append(" , ");
            sb.Append(e.StackTrace ?? string.Empty);
            LogToEngine(LogLevel.Error, ref sb);
        }
        finally
        {
            sb.Dispose();
        }
    }

    /// <summary>
    /// A console write for any thread, also where the engine console is not usable: in the editor an Info line
    /// of the sink; elsewhere one line on the process's standard output.
    /// </summary>
    public static void LogConsole_MultiThread(string log, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(log);
        var text = args is { Length: > 0 } ? string.Format(log, args) : log;
        if (IsEditor)
        {
            if (LogLevel.Info >= s_logLevel) DoLog(LogLevel.Info, text);
        }
        else
        {
            Console.Out.WriteLine(text);
        }
    }

    /// <summary>A start-up milestone, "LoadingStep {0} Stamp:{1}", written straight to the error channel so release logs keep it.</summary>
    public static void LogLoadingStep(string stepName, double seconds) =>
        EngineDebug.LogError(ZString.Format("LoadingStep {0} Stamp:{1}", stepName, seconds));

    /// <summary>Puts every piece of process-wide state back to its start value; for tests.</summary>
    internal static void ResetForTests()
    {
        IsLogFile = false;
        Volatile.Write(ref s_logCallbacks, Array.Empty<LogCallback>());
        Volatile.Write(ref s_errorHandlers, Array.Empty<Action<string>>());
        s_logLevel = LogLevel.Info;
        // The engine's own test reset drops its subscribers, so hook again on the next subscription.
        lock (s_hookGate)
        {
            EngineDebug.MessageReceivedThreaded -= GetEngineLogCallback();
            s_hooked = false;
        }
        try
        {
            IsEditor = EngineLogEnvironment.IsEditorQuery();
        }
        catch (Exception)
        {
            IsEditor = false;
        }
    }

    // "[HH:mm:ss.ffff]" in local time, culture-free.
    private static void AppendStamp(ref Utf16ValueStringBuilder sb)
    {
        var now = EngineLogEnvironment.LocalNow();
        var fraction = (int)(now.Ticks % TimeSpan.TicksPerSecond / 1000);
        Span<char> t = stackalloc char[15];
        t[0] = '[';
        Put2(t[1..], now.Hour);
        t[3] = ':';
        Put2(t[4..], now.Minute);
        t[6] = ':';
        Put2(t[7..], now.Second);
        t[9] = '.';
        Put2(t[10..], fraction / 100);
        Put2(t[12..], fraction % 100);
        t[14] = ']';
        sb.Append(t);
    }

    private static void Put2(Span<char> span, int value)
    {
        span[0] = (char)('0' + value / 10);
        span[1] = (char)('0' + value % 10);
    }

    // The builder holds "[time]" and the text; this ends the line and writes it.
    private static void LogToEngine(LogLevel level, ref Utf16ValueStringBuilder sb)
    {
        sb.Append("\n\n");
        if (level == LogLevel.Error)
        {
            var handlers = Volatile.Read(ref s_errorHandlers);
            if (handlers.Length != 0) RaiseLogError(handlers, sb.ToString());
            AppendLocation(ref sb, GetTopStack());
        }

        var line = sb.ToString();
        if (level >= LogLevel.Warning) EngineDebug.LogError(line);
        else EngineDebug.Log(line);
    }

    private static void AppendLocation(ref Utf16ValueStringBuilder sb, StackFrame? frame)
    {
        var method = frame?.GetMethod();
        sb.Append("\n\n");
        sb.Append(frame?.GetFileName() ?? method?.Module.Name ?? string.Empty);
        sb.Append(':');
        sb.Append(frame?.GetFileLineNumber() ?? 0);
        sb.Append('\t');
        if (method is not null)
        {
            if (method.DeclaringType is { } type)
            {
                sb.Append(type.FullName ?? type.Name);
                sb.Append('.');
            }
            sb.Append(method.Name);
        }
    }

    /// <summary>The first frame outside the logging classes (the code that logged), else the outermost frame.</summary>
    private static StackFrame? GetTopStack()
    {
        var trace = new StackTrace(1, fNeedFileInfo: true);
        var frames = trace.GetFrames();
        for (var i = 0; i < frames.Length; i++)
        {
            if (!IsLoggingFrame(frames[i])) return frames[i];
        }
        return frames.Length == 0 ? null : frames[^1];
    }

    private static bool IsLoggingFrame(StackFrame frame)
    {
        var type = frame.GetMethod()?.DeclaringType;
        if (type is null) return false;
        while (type.DeclaringType is { } outer) type = outer;
        if (type.IsGenericType) type = type.GetGenericTypeDefinition();
        return type == typeof(EngineLog) || type == typeof(LogService) || type == typeof(QZLogger)
            || type == typeof(IQZLogger) || type == typeof(ILogService) || type == typeof(Debugger);
    }
}
