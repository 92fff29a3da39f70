/*
 * Measures what a log call costs when it is dropped and when it is written, for the engine's
 * logger, ZLogger and Microsoft.Extensions.Logging. Setup builds one set of loggers that let the
 * measured message through and another whose minimum level stops it, and each benchmark makes a
 * single call on one of them. The private processor and provider at the bottom stand in for real
 * outputs: they turn the message into a string and keep only the latest. Setup also changes static
 * engine logging state, so it must run before any benchmark.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;
using ZLogger;
using EngineDebug = Platform.Engine.Debug;
using MelLevel = Microsoft.Extensions.Logging.LogLevel;
using QZLevel = QZEngine.Runtime.Meta.LogLevel;

namespace QZBench.Logging;

/// <summary>
/// A dropped call beside the same call dropped by ZLogger and Microsoft.Extensions.Logging below their minimum
/// level, and an enabled call with three typed arguments beside those two libraries formatting the same message. The console echo is silenced (Debug.NormalOutput = null) so console I/O does
/// not dominate; the enabled call still stamps the line and passes through the console stand-in.
/// </summary>
[MemoryDiagnoser]
public class LoggingBenchmarks
{
    /// <summary>
    /// Define parses the template once and returns a reusable delegate, so the benchmarks do not
    /// pay for parsing on each call.
    /// </summary>
    private static readonly Action<ILogger, int, double, bool, Exception?> s_melMessage =
        LoggerMessage.Define<int, double, bool>(MelLevel.Information, new EventId(1), "player {Id} hp {Hp} alive {Alive}");

    private static readonly Action<ILogger, int, double, bool, Exception?> s_melDebugMessage =
        LoggerMessage.Define<int, double, bool>(MelLevel.Debug, new EventId(2), "player {Id} hp {Hp} alive {Alive}");

    private TextWriter? _normal;
    private IQZLogger _logger = null!;
    private IQZLogger _debugLogger = null!;
    private ILoggerFactory _zFactory = null!;
    private ILogger _zLogger = null!;
    private ILoggerFactory _melFactory = null!;
    private ILogger _melLogger = null!;
    private ILoggerFactory _filteredFactory = null!;
    private ILogger _zFilteredLogger = null!;
    private ILogger _melFilteredLogger = null!;
    /// <summary>
    /// Shared by _zFactory and _filteredFactory. It owns nothing that needs releasing, so disposal
    /// by more than one factory has no effect.
    /// </summary>
    private readonly FormattingProcessor _processor = new();

    /// <summary>
    /// Mutable instance fields, so the arguments are read at each call and cannot be folded into
    /// constants.
    /// </summary>
    private int _id = 42;
    private double _hp = 97.5;
    private bool _alive = true;

    [GlobalSetup]
    public void Setup()
    {
        // Saved before it is cleared, because Cleanup puts this writer back.
        _normal = EngineDebug.NormalOutput;
        EngineDebug.NormalOutput = null;
        EngineLog.LogLevel = QZLevel.Info;
        var factory = new QZLoggerFactory(new LogService()) { GlobalLevel = QZLevel.Info };
        _logger = factory.GetLogger("Net");
        _debugLogger = factory.GetLogger("Debugging");
        // Lets Debug through this logger's own filter while EngineLog.LogLevel stays at Info, so
        // BelowSinkLevel is dropped at a later stage than BelowLoggerLevel.
        _debugLogger.FilterLogLevel = QZLevel.Debug;

        _zFactory = LoggerFactory.Create(b => b.SetMinimumLevel(MelLevel.Debug).AddZLoggerLogProcessor(_processor));
        _zLogger = _zFactory.CreateLogger("Net");
        _melFactory = LoggerFactory.Create(b => b.SetMinimumLevel(MelLevel.Debug).AddProvider(new FormattingProvider()));
        _melLogger = _melFactory.CreateLogger("Net");
        // Carries both outputs, but its Information minimum rejects the Debug calls before either
        // one formats anything. The two loggers taken from it share a category and differ only in
        // the call style used on them.
        _filteredFactory = LoggerFactory.Create(b => b.SetMinimumLevel(MelLevel.Information)
            .AddZLoggerLogProcessor(_processor).AddProvider(new FormattingProvider()));
        _zFilteredLogger = _filteredFactory.CreateLogger("Net");
        _melFilteredLogger = _filteredFactory.CreateLogger("Net");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _zFactory.Dispose();
        _melFactory.Dispose();
        _filteredFactory.Dispose();
        EngineDebug.NormalOutput = _normal;
    }

    [Benchmark(Description = "below logger level, 3 args")]
    public void BelowLoggerLevel() => _logger.Debug("player {0} hp {1} alive {2}", _id, _hp, _alive);

    /// <summary>
    /// The interpolated string compiles to a ZLogger handler that checks the level first, so a
    /// dropped call does not format its arguments.
    /// </summary>
    [Benchmark(Description = "ZLogger below minimum level, 3 args")]
    public void ZLoggerBelowLevel() => _zFilteredLogger.ZLogDebug($"player {_id} hp {_hp} alive {_alive}");

    /// <summary>
    /// The delegate asks IsEnabled before it builds the log state, so this row is mainly the cost
    /// of that check.
    /// </summary>
    [Benchmark(Description = "M.E.Logging LoggerMessage below minimum level")]
    public void MelBelowLevel() => s_melDebugMessage(_melFilteredLogger, _id, _hp, _alive, null);

    [Benchmark(Description = "below sink level, 3 args")]
    public void BelowSinkLevel() => _debugLogger.Debug("player {0} hp {1} alive {2}", _id, _hp, _alive);

    [Benchmark(Baseline = true, Description = "QZLogger enabled, 3 typed args")]
    public void Enabled() => _logger.Info("player {0} hp {1} alive {2}", _id, _hp, _alive);

    [Benchmark(Description = "ZLogger enabled, formatted to string")]
    public void ZLoggerEnabled() => _zLogger.ZLogInformation($"player {_id} hp {_hp} alive {_alive}");

    [Benchmark(Description = "M.E.Logging LoggerMessage, formatted to string")]
    public void MelEnabled() => s_melMessage(_melLogger, _id, _hp, _alive, null);

    private sealed class FormattingProcessor : IAsyncLogProcessor
    {
        public string? Last;

        public void Post(IZLoggerEntry log)
        {
            // The text must be taken before Return, which hands the entry back for reuse; reading
            // it afterwards could see another message.
            Last = log.ToString();
            log.Return();
        }

        public ValueTask DisposeAsync() => default;
    }

    private sealed class FormattingProvider : ILoggerProvider
    {
        private readonly FormattingLogger _logger = new();

        public ILogger CreateLogger(string categoryName) => _logger;

        public void Dispose()
        {
        }
    }

    private sealed class FormattingLogger : ILogger
    {
        public string? Last;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Accepts every level, which leaves filtering to the minimum level set on the factory.
        /// </summary>
        public bool IsEnabled(MelLevel logLevel) => true;

        /// <summary>
        /// The message stays unformatted until the formatter is called, so this call is what makes
        /// the enabled row pay for building the string.
        /// </summary>
        public void Log<TState>(MelLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Last = formatter(state, exception);
    }
}
