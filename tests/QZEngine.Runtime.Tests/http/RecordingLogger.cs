/*
 * Stands in for a real logger and keeps what it is given in memory, so that a test can read back
 * the finished texts. The overloads with arguments go through Add, which formats them, while plain
 * texts and exceptions are queued directly. Lines copies the queue in the order of arrival, and
 * Errors filters such a copy.
 */
using System.Collections.Concurrent;
using System.Globalization;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Tests.Http;

/// <summary>A logger that keeps every line, formatted, for assertions.</summary>
internal sealed class RecordingLogger : IQZLogger
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();

    public RecordingLogger(string name = "Net")
    {
        LoggerName = name;
    }

    /// <summary>
    /// Enabled and FilterLogLevel are only stored: no line is dropped because of them.
    /// </summary>
    public bool Enabled { get; set; } = true;

    public LogLevel FilterLogLevel { get; set; } = LogLevel.Debug;

    public string LoggerName { get; }

    public string LoggerTag { get; set; } = string.Empty;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines.ToArray();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>
    /// Text given without arguments skips string.Format, so braces in it stay literal.
    /// </summary>
    public void Log(LogLevel level, string log) => _lines.Enqueue((level, log));

    public void Log<T1>(LogLevel level, string log, T1 a) => Add(level, log, a);

    public void Log<T1, T2>(LogLevel level, string log, T1 a, T2 b) => Add(level, log, a, b);

    public void Log<T1, T2, T3>(LogLevel level, string log, T1 a, T2 b, T3 c) => Add(level, log, a, b, c);

    public void Log<T1, T2, T3, T4>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d) => Add(level, log, a, b, c, d);

    public void Log<T1, T2, T3, T4, T5>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d, T5 e) => Add(level, log, a, b, c, d, e);

    public void LogException(Exception e) => _lines.Enqueue((LogLevel.Error, "Exception: " + e.Message));

    public void Dispose()
    {
    }

    /// <summary>
    /// The invariant culture keeps expected texts the same on any machine: 1.5 is written "1.5".
    /// </summary>
    private void Add(LogLevel level, string format, params object?[] args) =>
        _lines.Enqueue((level, string.Format(CultureInfo.InvariantCulture, format, args)));
}
