namespace QZEngine.Runtime.Meta;

/// <summary>
/// A named logger: a switch, a threshold, a name and a tag over the log sink. The level methods only
/// forward to <see cref="ILogService.Log(LogLevel, string)"/> with their level; nothing is formatted here.
/// </summary>
public interface IQZLogger : ILogService
{
    /// <summary>A disabled logger drops every message; true when created.</summary>
    bool Enabled { get; set; }

    /// <summary>The logger's own threshold.</summary>
    LogLevel FilterLogLevel { get; set; }

    /// <summary>The name under which the factory keeps the logger.</summary>
    string LoggerName { get; }

    /// <summary>Put in front of every message when not empty.</summary>
    string LoggerTag { get; set; }

    void Debug(string log) => Log(LogLevel.Debug, log);

    void Debug<T1>(string log, T1 a) => Log(LogLevel.Debug, log, a);

    void Debug<T1, T2>(string log, T1 a, T2 b) => Log(LogLevel.Debug, log, a, b);

    void Debug<T1, T2, T3>(string log, T1 a, T2 b, T3 c) => Log(LogLevel.Debug, log, a, b, c);

    void Debug<T1, T2, T3, T4>(string log, T1 a, T2 b, T3 c, T4 d) => Log(LogLevel.Debug, log, a, b, c, d);

    void Debug<T1, T2, T3, T4, T5>(string log, T1 a, T2 b, T3 c, T4 d, T5 e) => Log(LogLevel.Debug, log, a, b, c, d, e);

    void Info(string log) => Log(LogLevel.Info, log);

    void Info<T1>(string log, T1 a) => Log(LogLevel.Info, log, a);

    void Info<T1, T2>(string log, T1 a, T2 b) => Log(LogLevel.Info, log, a, b);

    void Info<T1, T2, T3>(string log, T1 a, T2 b, T3 c) => Log(LogLevel.Info, log, a, b, c);

    void Info<T1, T2, T3, T4>(string log, T1 a, T2 b, T3 c, T4 d) => Log(LogLevel.Info, log, a, b, c, d);

    void Info<T1, T2, T3, T4, T5>(string log, T1 a, T2 b, T3 c, T4 d, T5 e) => Log(LogLevel.Info, log, a, b, c, d, e);

    void Warning(string log) => Log(LogLevel.Warning, log);

    void Warning<T1>(string log, T1 a) => Log(LogLevel.Warning, log, a);

    void Warning<T1, T2>(string log, T1 a, T2 b) => Log(LogLevel.Warning, log, a, b);

    void Warning<T1, T2, T3>(string log, T1 a, T2 b, T3 c) => Log(LogLevel.Warning, log, a, b, c);

    void Warning<T1, T2, T3, T4>(string log, T1 a, T2 b, T3 c, T4 d) => Log(LogLevel.Warning, log, a, b, c, d);

    void Warning<T1, T2, T3, T4, T5>(string log, T1 a, T2 b, T3 c, T4 d, T5 e) => Log(LogLevel.Warning, log, a, b, c, d, e);

    void Error(string log) => Log(LogLevel.Error, log);

    void Error<T1>(string log, T1 a) => Log(LogLevel.Error, log, a);

    void Error<T1, T2>(string log, T1 a, T2 b) => Log(LogLevel.Error, log, a, b);

    void Error<T1, T2, T3>(string log, T1 a, T2 b, T3 c) => Log(LogLevel.Error, log, a, b, c);

    void Error<T1, T2, T3, T4>(string log, T1 a, T2 b, T3 c, T4 d) => Log(LogLevel.Error, log, a, b, c, d);

    void Error<T1, T2, T3, T4, T5>(string log, T1 a, T2 b, T3 c, T4 d, T5 e) => Log(LogLevel.Error, log, a, b, c, d, e);
}
