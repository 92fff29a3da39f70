/*
 * Satisfies the logger interface with empty methods, so code under measurement can log without
 * output or formatting cost.
 */
using QZEngine.Runtime.Meta;

namespace QZBench.Services;

/// <summary>A logger that drops everything, for benchmarks that need one.</summary>
internal sealed class SilentLogger : IQZLogger
{
    /// <summary>
    /// Only stored, like the filter level below: no Log overload reads either.
    /// </summary>
    public bool Enabled { get; set; }

    public LogLevel FilterLogLevel { get; set; } = LogLevel.Error;

    public string LoggerName => "Default";

    public string LoggerTag { get; set; } = string.Empty;

    public void Log(LogLevel level, string log)
    {
    }

    /// <summary>
    /// The generic parameters let callers pass value types without boxing, so logging here adds no
    /// allocation of its own.
    /// </summary>
    public void Log<T1>(LogLevel level, string log, T1 a)
    {
    }

    public void Log<T1, T2>(LogLevel level, string log, T1 a, T2 b)
    {
    }

    public void Log<T1, T2, T3>(LogLevel level, string log, T1 a, T2 b, T3 c)
    {
    }

    public void Log<T1, T2, T3, T4>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d)
    {
    }

    public void Log<T1, T2, T3, T4, T5>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d, T5 e)
    {
    }

    public void LogException(Exception e)
    {
    }

    public void Dispose()
    {
    }
}
