using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Services;
using QZTools.BundleBuilder;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>
/// The hot-update service as the bootstrap uses it (registered by its extension, settings as given), with a
/// recording view, against the local backend: builds of the test project as the app's own files and on the
/// CDN, and helpers to start a run and tick game time until it ends.
/// </summary>
public abstract class HotUpdateScenarioTest : HotUpdateFlowTest
{
    protected HotUpdateScenarioTest(HotUpdateBackend backend, bool enabled = true, bool simulateRestart = true) : base(backend, collection =>
    {
        collection.AddSingleton(new HotUpdateConf { HotUpdateEnabled = enabled, IsSimulateHotUpdateRestart = simulateRestart });
        collection.AddHotUpdateServices();
    })
    {
    }

    internal RecordingHotUpdateView View { get; } = new();

    internal List<HotUpdateResult> Results { get; } = new();

    protected HotUpdateService HotUpdate => QZServices.GetRequired<HotUpdateService>();

    /// <summary>Builds and installs version 1.0.0 as the app's and publishes it and <paramref name="published"/> on the CDN.</summary>
    protected BundleBuild.Result InstallApp(params BundleBuild.Result[] published)
    {
        var inApp = BuildVersion("1.0.0", 1);
        InstallInApp(inApp, "1.0.0");
        Backend.Publish(inApp);
        foreach (var build in published) Backend.Publish(build);
        return inApp;
    }

    /// <summary>One start as after an app start: a fresh service of a new player scope, the view, the callback.</summary>
    protected void StartRun(bool withView = true)
    {
        QZServices.ReCreatePlayerScope();
        var service = HotUpdate;
        service.View = withView ? View : null;
        OnMainThread(() => service.Start(Results.Add));
    }

    /// <summary>Starts a run and ticks frames of 50 ms game time until it has a result (or <paramref name="until"/> holds).</summary>
    protected void RunToResult(bool withView = true, Func<bool>? until = null)
    {
        var before = Results.Count;
        StartRun(withView);
        RunUntil(until ?? (() => Results.Count > before), seconds: 0.05f, timeoutSeconds: 40);
    }

    /// <summary>Every live file of <paramref name="build"/>'s list matches it (document copy, else the app's copy).</summary>
    protected void AssertLiveMatches(BundleBuild.Result build, string version)
    {
        Assert.Equal(version, QZEngine.Runtime.HotUpdate.Version.GetLocalVersion().ToString());
        foreach (var entry in ListOf(build, version).Entries)
        {
            var live = DocumentHash(BundlesPath + entry.Name);
            var inApp = FileVersionDict.InApp[entry.Name];
            Assert.True(live.Length > 0 ? live == entry.FileHash : inApp == entry.FileHash, entry.Name + " does not match " + version);
        }
    }
}
