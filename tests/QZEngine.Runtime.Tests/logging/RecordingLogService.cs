/*
 * Stores each log call as a tuple of level, template and boxed arguments, in call order, so a test
 * can assert on the raw values. Exceptions go to a second list, so the order between a message and
 * an exception is not kept. Dispose leaves both lists filled, and a test can still read them
 * afterwards.
 */
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Tests.Logging;

/// <summary>Stands for the sink behind a logger and keeps what reaches it, arguments unformatted.</summary>
internal sealed class RecordingLogService : ILogService
{
    public readonly List<(LogLevel Level, string Log, object?[] Args)> Calls = new();
    public readonly List<Exception> Exceptions = new();

    public void Log(LogLevel level, string log) => Calls.Add((level, log, []));

    public void Log<T1>(LogLevel level, string log, T1 a) => Calls.Add((level, log, [a]));

    public void Log<T1, T2>(LogLevel level, string log, T1 a, T2 b) => Calls.Add((level, log, [a, b]));

    public void Log<T1, T2, T3>(LogLevel level, string log, T1 a, T2 b, T3 c) => Calls.Add((level, log, [a, b, c]));

    public void Log<T1, T2, T3, T4>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d) => Calls.Add((level, log, [a, b, c, d]));

    public void Log<T1, T2, T3, T4, T5>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d, T5 e) => Calls.Add((level, log, [a, b, c, d, e]));

    public void LogException(Exception e) => Exceptions.Add(e);

    public void Dispose()
    {
    }
}
