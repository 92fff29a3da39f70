using System.IO.Compression;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using nimbrelsdk;
using Platform.Android;
using Platform.Engine;
using Platform.NativeSdk;
using QZApplication.Runtime.SDK.Object;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.SDK.Services;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Services;
using QZEngine.Runtime.Tests.Services.Container;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.SDK;

/// <summary>
/// A fresh engine on an Android player profile in a temporary folder, with the desktop native SDK on its
/// current activity, the real keyed loggers over a captured console (and the log file), the real device and
/// file services, and the SDK services. The app package holds the in-app files the test writes before
/// <see cref="Start"/> builds the container.
/// </summary>
public abstract class SdkFixture : IDisposable
{
    private readonly ProcessReset _reset = new(RuntimeReset.Services);
    private readonly TempFolder _root = new();

    protected SdkFixture()
    {
        EngineLoop.ResetForTests();
        Application.Configure(PlatformProfile.AndroidPlayer(_root.Combine("app-package.zip"), _root.Combine("data")));
        EngineLoop.Initialize();
        Log = new LogCapture();
        EngineLog.IsLogFile = true;
        ResetSdkState();
    }

    internal LogCapture Log { get; }

    protected string DataRoot => _root.Combine("data");

    protected static NativeSdkStandIn StandIn => NativeSdkStandIn.Current;

    protected static NimbSDKService Service => (NimbSDKService)QZServices.GetRequired<INimbSDKService>();

    /// <summary>Writes the app package with "channel.csc" holding <paramref name="channelJson"/> (base64 of its UTF-8) and any further in-app files.</summary>
    protected void WriteApp(string? channelJson, params (string Path, string Text)[] files)
    {
        using var archive = ZipFile.Open(_root.Combine("app-package.zip"), ZipArchiveMode.Create);
        if (channelJson is not null) Entry(archive, SDKConfig.ConfigFileName, Convert.ToBase64String(Encoding.UTF8.GetBytes(channelJson)));
        foreach (var (path, text) in files) Entry(archive, path, text);
    }

    /// <summary>Builds the base root with the SDK services and whatever <paramref name="register"/> adds.</summary>
    protected void Start(Action<IServiceCollection>? register = null)
    {
        QZServices.SetUpBaseService(new DelegateSetting(c =>
        {
            c.AddLogServices().AddKeyedLoggers();
            c.AddSingleton<IDeviceService, DeviceService>();
            c.AddSingleton<IFileService, QZFileService>();
            c.AddSDKServices();
            register?.Invoke(c);
        }));
    }

    protected static void Frames(int count)
    {
        for (var i = 0; i < count; i++) EngineLoop.Tick(0.02f);
    }

    /// <summary>Ticks frames until <paramref name="done"/> holds, pausing 10 ms between frames for work on other threads; fails after 20 s.</summary>
    protected static void FramesUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        EngineLoop.Tick(0.02f);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition did not hold");
            System.Threading.Thread.Sleep(10);
            EngineLoop.Tick(0.02f);
        }
    }

    /// <summary>Runs <paramref name="start"/> with the frame loop's context current, as code of a frame would: its awaits resume on the loop.</summary>
    protected static void OnLoop(Action start)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(global::Platform.Tasks.MainThreadContext.Instance);
        try
        {
            start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The calls of the activity, in order, as "method(arg types and values)".</summary>
    protected static List<(string Method, object?[] Args)> ActivityCalls()
    {
        var calls = new List<(string, object?[])>();
        foreach (var call in AndroidRuntime.Journal)
            if (call.ClassName == AndroidBridge.PlayerClassName && !call.IsStatic) calls.Add((call.Method, call.Arguments.ToArray()));
        return calls;
    }

    /// <summary>The texts of the console's error-channel lines (the logger's errors and the engine console's), first line only.</summary>
    protected List<string> ConsoleErrors()
    {
        var errors = new List<string>();
        foreach (var (level, text) in Log.Lines)
        {
            if (level < Meta.LogLevel.Warning) continue;
            var end = text.IndexOf('\n');
            errors.Add(end < 0 ? text : text.Substring(0, end));
        }
        return errors;
    }

    /// <summary>Every text that reached the console or the log file so far.</summary>
    protected string AllLogged()
    {
        var text = new StringBuilder();
        foreach (var (_, line) in Log.Lines) text.Append(line).Append('\n');
        var file = EngineLog.GetLogPath();
        if (File.Exists(file))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            text.Append(reader.ReadToEnd());
        }
        return text.ToString();
    }

    public virtual void Dispose()
    {
        _reset.Dispose();
        EngineLog.IsLogFile = false;
        Log.Dispose();
        EngineLoop.ResetForTests();
        ResetSdkState();
        _root.Dispose();
    }

    private static void ResetSdkState()
    {
        NimbrelSDK.ResetForTests();
        GateConfig.ResetForTests();
        QZDataCenterParameters.ResetForTests();
        CustomServiceParameters.ResetForTests();
        DeviceService.ResetForTests();
        Permission.Reset();
    }

    private static void Entry(ZipArchive archive, string path, string text)
    {
        using var stream = archive.CreateEntry("assets/" + path).Open();
        stream.Write(Encoding.UTF8.GetBytes(text));
    }
}
