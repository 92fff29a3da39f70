using Microsoft.Extensions.DependencyInjection;
using Platform.Tasks;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Bundles;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Coroutine;

namespace QZShell.Tests;

/// <summary>
/// The engine services a hot update runs on where no test fixture sets them up (a benchmark, a child process
/// that is killed mid-run): keyed loggers, the reference pool, the real device, file, coroutine, task and
/// HTTP services and a bundle service with no bundles; the caller's registration adds the rest.
/// </summary>
internal sealed class HotUpdateEngineSetting : IServicesConfigureSetting
{
    private readonly Action<IServiceCollection> _register;

    public HotUpdateEngineSetting(Action<IServiceCollection> register)
    {
        _register = register;
    }

    public void Config(IServiceCollection collection)
    {
        collection.AddLogServices().AddKeyedLoggers();
        collection.AddSingleton<IReferencePoolService>(new ReferencePoolService());
        collection.AddSingleton<IDeviceService, DeviceService>();
        collection.AddSingleton<IFileService, QZFileService>();
        collection.AddSingleton<ICoroutineService, CoroutineService>();
        collection.AddSingleton<ITaskService, TaskService>();
        collection.AddSingleton<IHttpService, EngineHttpService>();
        collection.AddSingleton<IUniBundleService>(new TestBundleService(new Dictionary<string, IReadOnlyList<string>>()));
        _register(collection);
    }

    public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
    {
    }
}
