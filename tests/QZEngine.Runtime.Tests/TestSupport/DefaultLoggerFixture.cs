using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Services;
using QZEngine.Runtime.Tests.Services.Container;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.TestSupport;

/// <summary>A base root with the real keyed loggers over a captured console, over reset process state.</summary>
public abstract class DefaultLoggerFixture : IDisposable
{
    private readonly ProcessReset _reset = new(RuntimeReset.Services);

    private readonly LogCapture _log = new();

    protected DefaultLoggerFixture()
    {
        QZServices.SetUpBaseService(new DelegateSetting(c => c
            .AddLogServices()
            .AddKeyedLoggers()
            .AddSingleton<IReferencePoolService, ReferencePoolService>()));
    }

    /// <summary>Every line logged so far, as its text and level.</summary>
    internal IReadOnlyList<(LogLevel Level, string Text)> Logged => _log.Lines;

    public virtual void Dispose()
    {
        _reset.Dispose();
        _log.Dispose();
    }
}
