using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Http;
using QZEngine.Runtime.Tests.Services;
using QZEngine.Runtime.Tests.Services.Container;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.TestSupport;

/// <summary>A base root whose "Default" logger records every line, over reset process state.</summary>
public abstract class DefaultLoggerFixture : ProcessStateReset
{
    private readonly RecordingLogger _logger = new(LoggerKeys.Default);

    protected DefaultLoggerFixture()
    {
        QZServices.SetUpBaseService(new DelegateSetting(c => c
            .AddKeyedSingleton<IQZLogger>(LoggerKeys.Default, _logger)
            .AddSingleton<IReferencePoolService, ReferencePoolService>()));
    }

    /// <summary>Every line logged on "Default" so far, formatted.</summary>
    internal IReadOnlyList<(LogLevel Level, string Text)> Logged => _logger.Lines;
}
