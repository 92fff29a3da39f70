namespace QZEngine.Runtime.Meta;

/// <summary>
/// The log sink contract. Formats take the items "{0}".."{4}"; typed arguments stay unformatted until the
/// sink has decided to write the line. The plain form writes its text unchanged, braces included.
/// </summary>
public interface ILogService : IService, IDisposable
{
    void Log(LogLevel level, string log);

    void Log<T1>(LogLevel level, string log, T1 a);

    void Log<T1, T2>(LogLevel level, string log, T1 a, T2 b);

    void Log<T1, T2, T3>(LogLevel level, string log, T1 a, T2 b, T3 c);

    void Log<T1, T2, T3, T4>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d);

    void Log<T1, T2, T3, T4, T5>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d, T5 e);

    /// <summary>Writes an exception: its message, its inner exception's message and its stack trace.</summary>
    void LogException(Exception e);
}
