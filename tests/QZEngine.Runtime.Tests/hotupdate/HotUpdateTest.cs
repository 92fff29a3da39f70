using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using Platform.Tasks;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;
using Version = QZEngine.Runtime.HotUpdate.Version;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>
/// A fresh engine on an iOS player profile in a temporary folder (in-app files are plain files under
/// <see cref="InAppRoot"/>, the document root is <see cref="DocumentRoot"/>), a container with the real device
/// and file services and keyed loggers over a captured console, and the hot update's process-wide state reset.
/// Frames are scripted; <see cref="RunUntil"/> ticks them while network and file work finishes.
/// </summary>
public abstract class HotUpdateTest : IDisposable
{
    public const string Platform = "iOS";
    public const string BundlesPath = "Bundles/iOS/";

    private readonly LogCapture _log;
    private readonly float _maxDelta;

    protected HotUpdateTest(Action<IServiceCollection>? register = null)
    {
        QZServices.Dispose();
        EngineLoop.ResetForTests();
        _log = new LogCapture();
        Root = Directory.CreateTempSubdirectory("qz-hotupdate-").FullName;
        Application.Configure(PlatformProfile.For(RuntimePlatform.IOS, Path.Combine(Root, "install"), Path.Combine(Root, "data")));
        DeviceService.ResetForTests();
        EngineLoop.Initialize();
        // Game time advances by whole minutes in the tests of the background check.
        _maxDelta = Time.MaximumDeltaTime;
        Time.MaximumDeltaTime = 1000f;
        ResetStatics();
        Directory.CreateDirectory(InAppRoot);
        Directory.CreateDirectory(DocumentRoot);
        QZServices.SetUpBaseService(new Setting(register));
        Version.Init(FileService, BundlesPath);
    }

    protected string Root { get; }

    protected string InAppRoot => Path.Combine(Root, "install/Data/Raw");

    protected string DocumentRoot => Path.Combine(Root, "data/files");

    protected IFileService FileService => QZServices.GetRequired<IFileService>();

    protected IDeviceService Device => QZServices.GetRequired<IDeviceService>();

    protected static IQZLogger HotUpdateLogger => QZServices.GetRequired<IQZLogger>(LoggerKeys.HotUpdate);

    /// <summary>Every line the loggers wrote, with its level (debug and info read as info).</summary>
    internal IReadOnlyList<(LogLevel Level, string Text)> LoggedLines => _log.Lines;

    internal IEnumerable<string> LoggedErrors => _log.Errors;

    internal IEnumerable<string> LoggedWarnings => _log.Warnings;

    protected string WriteInApp(string relative, byte[] bytes) => Write(InAppRoot, relative, bytes);

    protected string WriteInApp(string relative, string text) => WriteInApp(relative, System.Text.Encoding.UTF8.GetBytes(text));

    protected string WriteDocument(string relative, byte[] bytes) => Write(DocumentRoot, relative, bytes);

    protected string WriteDocument(string relative, string text) => WriteDocument(relative, System.Text.Encoding.UTF8.GetBytes(text));

    protected string DocumentPath(string relative) => Path.Combine(DocumentRoot, relative);

    /// <summary>The in-app "stage" and "config.json" of a stage with these section values.</summary>
    protected void WriteStage(string stage, string sectionJson, string topLevelJson = "")
    {
        WriteInApp(GateConfig.StageFileName, stage + "\n");
        WriteInApp("config.json", "{\"" + stage + "\":" + sectionJson + (topLevelJson.Length > 0 ? "," + topLevelJson : string.Empty) + "}");
        GateConfig.Reset();
    }

    /// <inheritdoc cref="FrameDriver.OnMainThread(Action)"/>
    protected static void OnMainThread(Action action) => FrameDriver.OnMainThread(action);

    /// <summary>One frame of <paramref name="seconds"/> of game time.</summary>
    protected static void Frame(float seconds = 0f) => FrameDriver.Tick(seconds);

    /// <summary>Frames of <paramref name="seconds"/> until <paramref name="done"/> holds; fails after <paramref name="timeoutSeconds"/> of real time.</summary>
    protected static int RunUntil(Func<bool> done, float seconds = 0f, int timeoutSeconds = 20) =>
        FrameDriver.RunUntil(done, () => EngineLoop.Tick(seconds), TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>Starts <paramref name="start"/> on the frame loop and runs frames until it ends.</summary>
    protected static T Run<T>(Func<Task<T>> start, float seconds = 0f) => FrameDriver.Run(start, () => EngineLoop.Tick(seconds));

    protected static void Run(Func<Task> start, float seconds = 0f) => FrameDriver.Run(start, () => EngineLoop.Tick(seconds));

    public virtual void Dispose()
    {
        QZServices.Dispose();
        ResetStatics();
        _log.Dispose();
        Time.MaximumDeltaTime = _maxDelta;
        EngineLoop.ResetForTests();
        DeviceService.ResetForTests();
        Debug.NormalOutput = System.Console.Out;
        Debug.ErrorOutput = System.Console.Error;
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    private static string Write(string root, string relative, byte[] bytes)
    {
        var full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    private static void ResetStatics()
    {
        GateConfig.ResetForTests();
        VersionUtil.Reset();
        FileVersionDict.ClearCache();
        TimeUtils.Clock = TimeProvider.System;
    }

    private sealed class Setting(Action<IServiceCollection>? register) : IServicesConfigureSetting
    {
        public void Config(IServiceCollection collection)
        {
            collection.AddLogServices().AddKeyedLoggers();
            collection.AddSingleton<IReferencePoolService>(new ReferencePoolService());
            collection.AddSingleton<IDeviceService, DeviceService>();
            collection.AddSingleton<IFileService, QZFileService>();
            register?.Invoke(collection);
        }

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }
}
