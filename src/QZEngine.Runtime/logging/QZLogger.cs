using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// A named filter in front of the shared log service: drops what its switch or threshold rejects and puts its
/// tag in front of the text or format of what passes. Holds no lock; callable from any thread.
/// </summary>
public sealed class QZLogger : IQZLogger
{
    private readonly ILogService _service;
    private string _loggerTag = string.Empty;
    // "<color=red>[" + tag + "]</color>", kept with the tag so a tagged call builds one string.
    private string _tagPrefix = string.Empty;

    public QZLogger(string logName, ILogService service, LogLevel filterLogLevel, string? tag)
    {
        ArgumentNullException.ThrowIfNull(logName);
        ArgumentNullException.ThrowIfNull(service);
        LoggerName = logName;
        _service = service;
        FilterLogLevel = filterLogLevel;
        LoggerTag = tag ?? string.Empty;
        Enabled = true;
    }

    public bool Enabled { get; set; }

    public LogLevel FilterLogLevel { get; set; }

    public string LoggerName { get; }

    public string LoggerTag
    {
        get => _loggerTag;
        set
        {
            _loggerTag = value ?? string.Empty;
            _tagPrefix = _loggerTag.Length == 0 ? string.Empty : "<color=red>[" + _loggerTag + "]</color>";
        }
    }

    /// <summary>The switch and the threshold of <see cref="Log(LogLevel, string)"/>, without the tag.</summary>
    public bool IsLevelEnabled(LogLevel level) => level >= FilterLogLevel && Enabled;

    public void Log(LogLevel level, string log)
    {
        if (PreProcessLog(level, ref log)) _service.Log(level, log);
    }

    public void Log<T1>(LogLevel level, string log, T1 a)
    {
        if (PreProcessLog(level, ref log)) _service.Log(level, log, a);
    }

    public void Log<T1, T2>(LogLevel level, string log, T1 a, T2 b)
    {
        if (PreProcessLog(level, ref log)) _service.Log(level, log, a, b);
    }

    public void Log<T1, T2, T3>(LogLevel level, string log, T1 a, T2 b, T3 c)
    {
        if (PreProcessLog(level, ref log)) _service.Log(level, log, a, b, c);
    }

    public void Log<T1, T2, T3, T4>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d)
    {
        if (PreProcessLog(level, ref log)) _service.Log(level, log, a, b, c, d);
    }

    public void Log<T1, T2, T3, T4, T5>(LogLevel level, string log, T1 a, T2 b, T3 c, T4 d, T5 e)
    {
        if (PreProcessLog(level, ref log)) _service.Log(level, log, a, b, c, d, e);
    }

    /// <summary>Bypasses the switch and the threshold; only the sink's level applies.</summary>
    public void LogException(Exception e) => _service.LogException(e);

    public void Dispose()
    {
    }

    private bool PreProcessLog(LogLevel level, ref string log)
    {
        if (!IsLevelEnabled(level)) return false;
        var prefix = _tagPrefix;
        if (prefix.Length != 0) log = string.Concat(prefix, log);
        return true;
    }
}
