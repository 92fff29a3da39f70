using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.HotUpdate;
using QZEngine.Runtime.Tests.TestSupport;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.Bootstrap;

/// <summary>
/// The entry's main behaviour over the real base list on an Android player in a temporary folder whose app
/// package is the sample game's (built once per run), with two changes to the list: a scripted hot update and a
/// probe "Engine" module. The behaviour is added to a scene object and given the built root as its set-up would;
/// frames are ticked with game time by the test.
/// </summary>
internal sealed class MainFixture : IDisposable
{
    private static readonly Lazy<string> s_appPackage = new(BuildAppPackage, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly StartUpFixture _startUp = new();
    private readonly LogCapture _log = new();

    public MainFixture()
    {
        // The Android player's app package is the install root itself.
        File.Copy(s_appPackage.Value, Path.Combine(_startUp.Root, "install"));
        Main.ResetForTests();
        GameMain.ResetForTests();
        Main.HotUpdateView = View;
        var strategy = new TestStrategy();
        FrameDriver.OnMainThread(() => QZServices.SetUpBaseService(new Setting(strategy, HotUpdate, Script)));
        Object = new GameObject("Main");
        Behaviour = Object.AddComponent<Main>();
        FrameDriver.OnMainThread(Behaviour.InitOnBuiltServicesForTests);
    }

    public ScriptedHotUpdate HotUpdate { get; } = new();

    public ProbeScript Script { get; } = new();

    public RecordingHotUpdateView View { get; } = new();

    public GameObject Object { get; }

    public Main Behaviour { get; }

    public IFileService Files => QZServices.GetRequired<IFileService>();

    public IReadOnlyList<(QZEngine.Runtime.Meta.LogLevel Level, string Text)> Lines => _log.Lines;

    public IEnumerable<string> Errors => _log.Errors;

    public void Dispose()
    {
        Main.ResetForTests();
        GameMain.ResetForTests();
        Time.TimeScale = 1;
        _log.Dispose();
        _startUp.Dispose();
    }

    private static string BuildAppPackage()
    {
        var project = new BundleProject();
        return project.Build("sample", "Android", "1.0.0", o => o with { ProjectDir = BundleProject.SampleProject }).PackagePath;
    }

    private sealed class Setting(TestStrategy strategy, ScriptedHotUpdate hotUpdate, ProbeScript script) : IServicesConfigureSetting
    {
        private readonly MainServiceSettingUp _list = new(strategy);

        public void Config(IServiceCollection collection)
        {
            _list.Config(collection);
            // The real service binds the version files when it is made; the scripted one stands in for that too.
            collection.AddSingleton<IHotUpdateService>(provider =>
            {
                QZEngine.Runtime.HotUpdate.Version.Init(provider.GetRequiredService<IFileService>(), hotUpdate.BundlesPathRelative);
                return hotUpdate;
            });
            collection.AddSingleton(script);
            collection.AddScoped<ProbeModule>();
        }

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider) => _list.AfterConfig(collection, provider);
    }
}
