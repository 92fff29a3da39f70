using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Bundles;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;
using QZEngine.Runtime.Utils.Coroutine;
using QZTools.BundleBuilder;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>
/// <see cref="HotUpdateTest"/> with the real HTTP service, update source and task services against the local
/// backend, a recording step reporter and a fixed device id in place of the SDK service's, and helpers to build
/// versions of <see cref="HotUpdateProject"/>, install one as the app's and publish others on the CDN.
/// </summary>
public abstract class HotUpdateFlowTest : HotUpdateTest
{
    protected HotUpdateFlowTest(HotUpdateBackend backend, Action<IServiceCollection>? register = null) : base(collection =>
    {
        collection.AddSingleton<ICoroutineService, CoroutineService>();
        collection.AddSingleton<ITaskService, TaskService>();
        collection.AddSingleton<IHttpService, EngineHttpService>();
        collection.AddSingleton<IUniBundleService>(new TestBundleService(new Dictionary<string, IReadOnlyList<string>>()));
        collection.AddSingleton<IHotUpdateSource, HotUpdateSource>();
        collection.AddSingleton<RecordingStepReporter>();
        collection.AddSingleton<ILoginStepReporter>(sp => sp.GetRequiredService<RecordingStepReporter>());
        collection.AddSingleton<ISDKDeviceIdSource, FixedDeviceId>();
        register?.Invoke(collection);
    })
    {
        Backend = backend;
        backend.Reset();
        FileVersionList.ResetForTests();
        WebRequestTransportReset();
    }

    protected HotUpdateBackend Backend { get; }

    protected IHttpService Http => QZServices.GetRequired<IHttpService>();

    protected IHotUpdateSource Source => QZServices.GetRequired<IHotUpdateSource>();

    internal RecordingStepReporter Steps => QZServices.GetRequired<RecordingStepReporter>();

    /// <summary>A stage whose gate and CDN are the backend's main port; production stages get both backup ports.</summary>
    protected void UseStage(string stage = "Develop", string? publicKey = null)
    {
        var backups = "\"BackupGates\":[\"" + string.Join("\",\"", Backend.Host.BackupGateEntries) + "\"],\"BackupHotupdates\":[\"" +
                      Backend.CdnUrl(0) + "\",\"" + Backend.CdnUrl(1) + "\"]";
        var key = publicKey is null ? string.Empty : ",\"VersionListPublicKey\":\"" + publicKey + "\"";
        WriteStage(stage, "{\"Gate\":\"" + Backend.Host.BaseUrl + "\",\"Hotupdate\":\"" + Backend.CdnUrl() + "\",\"WhiteHotupdate\":\"" +
                          Backend.CdnUrl() + "\"," + backups + key + "}");
    }

    /// <summary>Builds version <paramref name="version"/> of the test project (text variant <paramref name="variant"/>).</summary>
    protected BundleBuild.Result BuildVersion(string version, int variant, Func<BuildOptions, BuildOptions>? change = null, int code = 1) =>
        HotUpdateProject.Build(Path.Combine(Root, "build-" + version), version, variant, change, code);

    /// <summary>Copies the build's bundles, list and "version.txt" into the app's in-app folder.</summary>
    protected void InstallInApp(BundleBuild.Result build, string version)
    {
        foreach (var file in Directory.GetFiles(build.BundlesDir, "*", SearchOption.AllDirectories))
            WriteInApp(BundlesPath + Path.GetRelativePath(build.BundlesDir, file).Replace('\\', '/'), File.ReadAllBytes(file));
        WriteInApp("version.txt", version);
        FileVersionDict.ClearCache();
    }

    /// <summary>The remote list of a build as the CDN serves it.</summary>
    protected static FileVersionDict ListOf(BundleBuild.Result build, string version) =>
        new(File.ReadAllBytes(Path.Combine(build.CdnDir, "version_list." + version)), null);

    /// <summary>A list over the test service for <paramref name="version"/> into <paramref name="downloadDir"/>.</summary>
    protected FileVersionList NewList(FileVersionListType type, string version, string downloadDir, IHotUpdateView? view = null) =>
        new(type, new QZEngine.Runtime.HotUpdate.Version(version), Service, FileService, HotUpdateLogger, Http, downloadDir, view);

    internal TestHotUpdateService Service => _service ??= new TestHotUpdateService(Source, Device, BundlesPath);

    private TestHotUpdateService? _service;

    /// <summary>The content hash of a document file, "" when missing.</summary>
    protected string DocumentHash(string relative) =>
        File.Exists(DocumentPath(relative)) ? IOUtils.WyHashFile(DocumentPath(relative)).ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty;

    private static void WebRequestTransportReset() => global::Platform.Web.WebRequestTransport.ResetForTests();

    public override void Dispose()
    {
        base.Dispose();
        WebRequestTransportReset();
    }
}
