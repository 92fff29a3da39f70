using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// Makes, caches and re-filters loggers by name and holds the threshold new loggers start with.
/// The cache has no lock: creating, replacing and re-filtering loggers belong to the main thread.
/// </summary>
public sealed class QZLoggerFactory : IDisposable
{
    /// <summary>The name given to a missing or empty key.</summary>
    public const string DefaultLoggerName = LoggerKeys.Default;

    private readonly ILogService _logService;
    private readonly Dictionary<string, IQZLogger> _loggers = new(StringComparer.Ordinal);
    private LogLevel _globalLevel = LogLevel.Debug;

    public QZLoggerFactory(ILogService logService)
    {
        ArgumentNullException.ThrowIfNull(logService);
        _logService = logService;
    }

    /// <summary>The threshold of new loggers (<see cref="LogLevel.Debug"/> until set); setting it overwrites the threshold of every cached logger.</summary>
    public LogLevel GlobalLevel
    {
        get => _globalLevel;
        set
        {
            _globalLevel = value;
            foreach (var logger in _loggers.Values) logger.FilterLogLevel = value;
        }
    }

    /// <summary>The factory function of the container's keyed <see cref="IQZLogger"/> registrations.</summary>
    public static IQZLogger GetLogger(IServiceProvider provider, object? key)
    {
        ArgumentNullException.ThrowIfNull(provider);
        return provider.GetRequiredService<QZLoggerFactory>().GetLogger(key);
    }

    /// <summary>The cached logger named by the key's text, created untagged on first use; a missing or empty key names "Default".</summary>
    public IQZLogger GetLogger(object? key = null)
    {
        var name = key?.ToString();
        if (string.IsNullOrEmpty(name)) name = DefaultLoggerName;
        if (_loggers.TryGetValue(name, out var logger)) return logger;
        logger = new QZLogger(name, _logService, _globalLevel, string.Empty);
        _loggers[name] = logger;
        return logger;
    }

    /// <summary>Always a new logger, replacing any cached one of that name; a null tag becomes the name, an empty tag means none.</summary>
    public IQZLogger NewLogger(string loggerName, string? loggerTag = null)
    {
        ArgumentNullException.ThrowIfNull(loggerName);
        var logger = new QZLogger(loggerName, _logService, _globalLevel, loggerTag ?? loggerName);
        _loggers[loggerName] = logger;
        return logger;
    }

    /// <summary>Caches the logger under its name, replacing any logger cached there.</summary>
    public void AddLogger(IQZLogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        _loggers[logger.LoggerName] = logger;
    }

    /// <summary>Empties the cache; the loggers themselves are not disposed (the container owns the keyed ones).</summary>
    public void Dispose() => _loggers.Clear();
}
