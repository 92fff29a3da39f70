using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Services;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.CueNumber;

namespace QZEngine.Runtime.Tests.Utils.CueNumber;

/// <summary>
/// A base root with the pools, the real keyed loggers over a captured console, the real device service over the engine's player
/// preferences in a temporary folder, a time service on a scripted clock, and the red-dot manager.
/// </summary>
public abstract class CueNumberFixture : IDisposable
{
    private readonly ProcessReset _reset = new(RuntimeReset.Services);

    private readonly TempFolder _folder = new();
    private protected LogCapture Log { get; } = new();
    private protected FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 26, 12, 0, 0, TimeSpan.Zero));
    private protected List<(string Observer, string Key, int Value)> Journal { get; } = new();

    private sealed class Setting(CueNumberFixture fixture) : IServicesConfigureSetting
    {
        public void Config(IServiceCollection collection) => collection
            .AddSingleton<IReferencePoolService, ReferencePoolService>()
            .AddLogServices()
            .AddKeyedLoggers()
            .AddSingleton<IDeviceService, DeviceService>()
            .AddSingleton<ITimeService>(new CSTimeServices(fixture.Clock))
            .AddSingleton<CueNumberManager>();

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }

    protected CueNumberFixture()
    {
        EngineLoop.ResetForTests();
        Application.Configure(PlatformProfile.AndroidPlayer(_folder.Combine("app.zip"), _folder.Combine("data")));
        QZServices.SetUpBaseService(new Setting(this));
        Manager = QZServices.GetRequired<CueNumberManager>();
    }

    private protected CueNumberManager Manager { get; }

    /// <summary>An observer that writes every call into <see cref="Journal"/>.</summary>
    private protected Observer Watch(string name, BasePointData node)
    {
        var observer = new Observer(name, Journal);
        node.Subscribe(observer);
        return observer;
    }

    public virtual void Dispose()
    {
        QZServices.Dispose();
        EngineLoop.ResetForTests();
        _folder.Dispose();
        _reset.Dispose();
        Log.Dispose();
    }

    private protected sealed class Observer(string name, List<(string, string, int)> journal) : ICueNumberObserver
    {
        public bool IsValid { get; set; } = true;

        /// <summary>Runs after the call was written down.</summary>
        public Action? During { get; set; }

        public void OnCueNumberChanged(string key, int value)
        {
            journal.Add((name, key, value));
            During?.Invoke();
        }
    }
}
