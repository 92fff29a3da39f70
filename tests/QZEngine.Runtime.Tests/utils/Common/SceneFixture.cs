using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Logging;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.Common;

/// <summary>
/// A fresh engine bound to the test thread with the real log services behind the "Default" logger; the
/// console is silenced and captured.
/// </summary>
public abstract class SceneFixture : LogTestBase
{
    private sealed class LoggingSetting : IServicesConfigureSetting
    {
        public void Config(IServiceCollection collection) => collection.AddLogServices().AddKeyedLoggers();

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }

    protected SceneFixture()
    {
        EngineLoop.ResetForTests();
        Application.Configure(PlatformProfile.AndroidPlayer(Path.Combine(Root, "app-package.zip"), Path.Combine(Root, "data")));
        EngineLoop.Initialize();
        ObjUtils.ResetForTests();
        QZServices.Dispose();
        QZServices.SetUpBaseService(new LoggingSetting());
    }

    /// <summary>Errors written to the console since the test began.</summary>
    protected IEnumerable<string> Errors =>
        Messages.Where(m => m.Type == LogType.Error).Select(m => m.Message);

    /// <summary>A new object, under <paramref name="parent"/> when given.</summary>
    protected static GameObject Make(string name, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        if (!active) go.SetActive(false);
        return go;
    }

    protected static void Frame() => FrameDriver.Tick(0.02f);

    public override void Dispose()
    {
        EngineLoop.ResetForTests();
        ObjUtils.ResetForTests();
        QZServices.Dispose();
        base.Dispose();
    }
}
