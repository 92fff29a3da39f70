/*
 * Collects log calls in memory for tests to inspect. The Log overloads and LogException all end in
 * Add, which formats the line and appends it under a lock; Lines and Text read it back.
 */
using System.Globalization;
using QZEngine.Runtime.Meta;

namespace BundleBuilder.Tests;

/// <summary>A logger that keeps its formatted lines, so builds running side by side do not share the console.</summary>
public sealed class RecordingLogger : IQZLogger
{
    private readonly List<(LogLevel Level, string Line)> _lines = new();

    /// <summary>
    /// Add does not consult this or FilterLogLevel, so lines are kept whatever the two are set to.
    /// </summary>
    public bool Enabled { get; set; } = true;

    public LogLevel FilterLogLevel { get; set; } = LogLevel.Debug;

    public string LoggerName => "BuildBundle";

    public string LoggerTag { get; set; } = string.Empty;

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            // Returns a copy made under the lock, so a caller can enumerate it while a build is
            // still logging.
            lock (_lines) return _lines.ToArray();
        }
    }

    public string Text => string.Join("\n", Lines.Select(l => l.Line));

    public void Log(LogLevel level, string log) => Add(level, log);

    public void Log<T1>(LogLevel level, string log, T1 a) => Add(level, log, a);

    public void Log<T1, T2>(LogLevel level, string log, T1 a, T2 b) => Add(level, log, a, b);

    public void Log<T1, T2, T3>(LogLevel level, string log, T1 a, T2 b, T3 c) => Add(level, log, a, b, c);

    public void Log<T1, T2, T3, T4>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d) => Add(level, log, a, b, c, d);

    public void Log<T1, T2, T3, T4, T5>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d, T5 e) => Add(level, log, a, b, c, d, e);

    public void LogException(Exception e) => Add(LogLevel.Error, "Exception: " + e.Message);

    public void Dispose()
    {
    }

    private void Add(LogLevel level, string format, params object?[] args)
    {
        // Without arguments the text is kept as it is, so braces in a message, such as JSON, do
        // not throw a format error.
        var line = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        lock (_lines) _lines.Add((level, line));
    }
}
