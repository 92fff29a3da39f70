namespace QZEngine.Runtime.Meta;

/// <summary>
/// A named logger: a switch, a threshold, a name and a tag over the log sink. The level methods forward to
/// <see cref="ILogService.Log(LogLevel, string)"/> with their level, unchanged; nothing is formatted here.
/// They are not virtual and ask <see cref="IsLevelEnabled"/> first, so a dropped call costs one
/// non-generic interface call instead of a generic virtual dispatch.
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

    /// <summary>
    /// False only when this logger's <c>Log</c> would drop a message of <paramref name="level"/> for certain, so
    /// the level methods may skip the call; true by default, which leaves every decision to <c>Log</c>.
    /// </summary>
    bool IsLevelEnabled(LogLevel level) => true;

    sealed void Debug(string log)
    {
        if (IsLevelEnabled(LogLevel.Debug)) Log(LogLevel.Debug, log);
    }

    sealed void Debug<T1>(string log, T1 a)
    {
        if (IsLevelEnabled(LogLevel.Debug)) Log(LogLevel.Debug, log, a);
    }

    sealed void Debug<T1, T2>(string log, T1 a, T2 b)
    {
        if (IsLevelEnabled(LogLevel.Debug)) Log(LogLevel.Debug, log, a, b);
    }

    sealed void Debug<T1, T2, T3>(string log, T1 a, T2 b, T3 c)
    {
        if (IsLevelEnabled(LogLevel.Debug)) Log(LogLevel.Debug, log, a, b, c);
    }

    sealed void Debug<T1, T2, T3, T4>(string log, T1 a, T2 b, T3 c, T4 d)
    {
        if (IsLevelEnabled(LogLevel.Debug)) Log(LogLevel.Debug, log, a, b, c, d);
    }

    sealed void Debug<T1, T2, T3, T4, T5>(string log, T1 a, T2 b, T3 c, T4 d, T5 e)
    {
        if (IsLevelEnabled(LogLevel.Debug)) Log(LogLevel.Debug, log, a, b, c, d, e);
    }

    sealed void Info(string log)
    {
        if (IsLevelEnabled(LogLevel.Info)) Log(LogLevel.Info, log);
    }

    sealed void Info<T1>(string log, T1 a)
    {
        if (IsLevelEnabled(LogLevel.Info)) Log(LogLevel.Info, log, a);
    }

    sealed void Info<T1, T2>(string log, T1 a, T2 b)
    {
        if (IsLevelEnabled(LogLevel.Info)) Log(LogLevel.Info, log, a, b);
    }

    sealed void Info<T1, T2, T3>(string log, T1 a, T2 b, T3 c)
    {
        if (IsLevelEnabled(LogLevel.Info)) Log(LogLevel.Info, log, a, b, c);
    }

    sealed void Info<T1, T2, T3, T4>(string log, T1 a, T2 b, T3 c, T4 d)
    {
        if (IsLevelEnabled(LogLevel.Info)) Log(LogLevel.Info, log, a, b, c, d);
    }

    sealed void Info<T1, T2, T3, T4, T5>(string log, T1 a, T2 b, T3 c, T4 d, T5 e)
    {
        if (IsLevelEnabled(LogLevel.Info)) Log(LogLevel.Info, log, a, b, c, d, e);
    }

    sealed void Warning(string log)
    {
        if (IsLevelEnabled(LogLevel.Warning)) Log(LogLevel.Warning, log);
    }

    sealed void Warning<T1>(string log, T1 a)
    {
        if (IsLevelEnabled(LogLevel.Warning)) Log(LogLevel.Warning, log, a);
    }

    sealed void Warning<T1, T2>(string log, T1 a, T2 b)
    {
        if (IsLevelEnabled(LogLevel.Warning)) Log(LogLevel.Warning, log, a, b);
    }

    sealed void Warning<T1, T2, T3>(string log, T1 a, T2 b, T3 c)
    {
        if (IsLevelEnabled(LogLevel.Warning)) Log(LogLevel.Warning, log, a, b, c);
    }

    sealed void Warning<T1, T2, T3, T4>(string log, T1 a, T2 b, T3 c, T4 d)
    {
        if (IsLevelEnabled(LogLevel.Warning)) Log(LogLevel.Warning, log, a, b, c, d);
    }

    sealed void Warning<T1, T2, T3, T4, T5>(string log, T1 a, T2 b, T3 c, T4 d, T5 e)
    {
        if (IsLevelEnabled(LogLevel.Warning)) Log(LogLevel.Warning, log, a, b, c, d, e);
    }

    sealed void Error(string log)
    {
        if (IsLevelEnabled(LogLevel.Error)) Log(LogLevel.Error, log);
    }

    sealed void Error<T1>(string log, T1 a)
    {
        if (IsLevelEnabled(LogLevel.Error)) Log(LogLevel.Error, log, a);
    }

    sealed void Error<T1, T2>(string log, T1 a, T2 b)
    {
        if (IsLevelEnabled(LogLevel.Error)) Log(LogLevel.Error, log, a, b);
    }

    sealed void Error<T1, T2, T3>(string log, T1 a, T2 b, T3 c)
    {
        if (IsLevelEnabled(LogLevel.Error)) Log(LogLevel.Error, log, a, b, c);
    }

    sealed void Error<T1, T2, T3, T4>(string log, T1 a, T2 b, T3 c, T4 d)
    {
        if (IsLevelEnabled(LogLevel.Error)) Log(LogLevel.Error, log, a, b, c, d);
    }

    sealed void Error<T1, T2, T3, T4, T5>(string log, T1 a, T2 b, T3 c, T4 d, T5 e)
    {
        if (IsLevelEnabled(LogLevel.Error)) Log(LogLevel.Error, log, a, b, c, d, e);
    }
}
