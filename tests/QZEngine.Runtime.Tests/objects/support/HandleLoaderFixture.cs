using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.AssetWrapper.ResLoader;
using QZEngine.Runtime.AssetWrapper.ResWrapper.Command;
using QZEngine.Runtime.AssetWrapper.Runtime;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;
using QZEngine.Runtime.Tests.Services.Container;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Objects;

/// <summary>
/// A fresh engine bound to the test thread and a container with the real loggers, pool service, handle-loader
/// service and a scripted clock, over a <see cref="ScriptedAssetLoader"/>. Disposing checks that no command
/// stayed out of its pool or in the return-to-pool registry, then resets everything.
/// </summary>
public abstract class HandleLoaderFixture : IDisposable
{
    private readonly ProcessReset _reset = new(RuntimeReset.Services, ProcessReset.Engine, static () => CommandPool.ResetForTests());
    private readonly LogCapture _log = new();

    protected HandleLoaderFixture()
    {
        EngineLoop.Initialize();
        Assets = new ScriptedAssetLoader();
        Clock = new ScriptedTimeService();
        QZServices.SetUpBaseService(new DelegateSetting(c => c
            .AddLogServices()
            .AddKeyedLoggers()
            .AddSingleton<IReferencePoolService, ReferencePoolService>()
            .AddSingleton<ITimeService>(Clock)
            .AddSingleton<IUniAssetLoader>(Assets)
            .AddSingleton<AssetWrapperService>()));
        Service = QZServices.GetRequired<AssetWrapperService>();
    }

    internal ScriptedAssetLoader Assets { get; }

    internal ScriptedTimeService Clock { get; }

    protected AssetWrapperService Service { get; }

    /// <summary>The texts of the error lines logged.</summary>
    protected IEnumerable<string> LoggedErrors => _log.Errors;

    /// <summary>A loader lent with its own pool (-1) and the given expiry spacing.</summary>
    protected ResWrapperLoader Lend(int autoReleaseInterval = 0) => Service.GetLoader(null, -1, autoReleaseInterval);

    /// <summary>Commands taken and not back in their pools, plus records left in the return-to-pool registry.</summary>
    protected static int CommandsOut => CommandPool.Outstanding + DisposableAutoCollectorExt.Cache.Count;

    public virtual void Dispose()
    {
        try
        {
            Service.Dispose();
            Assert.Equal(0, CommandsOut);
        }
        finally
        {
            _reset.Dispose();
            _log.Dispose();
            GC.SuppressFinalize(this);
        }
    }
}
