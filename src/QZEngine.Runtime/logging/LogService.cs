/*
 * Bridges injected ILogService consumers, including the loggers QZLoggerFactory builds, to the
 * static EngineLog, so separate instances still write through the same sink.
 */
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils;

/// <summary>The container's face of <see cref="EngineLog"/>: stateless, forwards every call unchanged.</summary>
public sealed class LogService : ILogService
{
    public void Log(LogLevel level, string log) => EngineLog.DoLog(level, log);

    /// <summary>
    /// The generic argument is handed on as T1, so a value type is not boxed at this step.
    /// </summary>
    public void Log<T1>(LogLevel level, string log, T1 a) => EngineLog.DoLog(level, log, a);

    public void Log<T1, T2>(LogLevel level, string log, T1 a, T2 b) => EngineLog.DoLog(level, log, a, b);

    public void Log<T1, T2, T3>(LogLevel level, string log, T1 a, T2 b, T3 c) => EngineLog.DoLog(level, log, a, b, c);

    public void Log<T1, T2, T3, T4>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d) => EngineLog.DoLog(level, log, a, b, c, d);

    public void Log<T1, T2, T3, T4, T5>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d, T5 e) => EngineLog.DoLog(level, log, a, b, c, d, e);

    public void LogException(Exception e) => EngineLog.LogException(e);

    /// <summary>
    /// Empty because the instance owns nothing; disposing the container leaves the static EngineLog
    /// untouched.
    /// </summary>
    public void Dispose()
    {
    }
}
