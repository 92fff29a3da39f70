using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using Platform.Tasks;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZShell.Tests;
using Version = QZEngine.Runtime.HotUpdate.Version;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>
/// A fresh app start for the crash tests: on an iOS player profile under the given root, it finishes any
/// interrupted transfer, stages the given version from the CDN into "PreHotUpdate" unless it is staged
/// already, and moves it into the live folder ("run"), or only finishes the interrupted transfer ("recover");
/// it prints "DONE" at the end. The parent kills a run at any point.
/// </summary>
internal static class Program
{
    private const string BundlesPath = "Bundles/iOS/";

    private static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] is not ("run" or "recover"))
        {
            Console.Error.WriteLine("usage: HotUpdate.KillChild run|recover ROOT VERSION");
            return 2;
        }
        var recoverOnly = args[0] == "recover";
        var root = args[1];
        var version = args[2];
        Debug.NormalOutput = null;
        Application.Configure(PlatformProfile.For(RuntimePlatform.IOS, Path.Combine(root, "install"), Path.Combine(root, "data")));
        EngineLoop.Initialize();
        QZServices.SetUpBaseService(new HotUpdateEngineSetting(static collection => collection.AddSingleton<IHotUpdateSource, HotUpdateSource>()));
        var files = QZServices.GetRequired<IFileService>();
        Version.Init(files, BundlesPath);

        Task run;
        using (MainThreadScope.Enter()) run = RunAsync(files, version, recoverOnly);
        while (!run.IsCompleted)
        {
            SpinWait.SpinUntil(static () => MainThreadContext.Instance.PendingCount > 0, 2);
            using (MainThreadScope.Enter()) EngineLoop.Tick(0.05f);
        }
        TaskReads.ReadCompleted(run);
        Console.Out.WriteLine("DONE");
        return 0;
    }

    private static async Task RunAsync(IFileService files, string version, bool recoverOnly)
    {
        var logger = QZServices.GetRequired<IQZLogger>(LoggerKeys.HotUpdate);
        var http = QZServices.GetRequired<IHttpService>();
        var service = new TestHotUpdateService(QZServices.GetRequired<IHotUpdateSource>(), QZServices.GetRequired<IDeviceService>(), BundlesPath);
        await FileVersionList.RecoverInterruptedTransfer(service, files, logger, http, Version.SoftUpdateDir);
        if (recoverOnly) return;
        var remote = new Version(version);
        if (Version.GetLocalVersion() == remote) return;

        var staging = new FileVersionList(FileVersionListType.PreHotUpdate, remote, service, files, logger, http, Version.SoftUpdateDir, null);
        if (!staging.DownloadFinished)
        {
            await staging.Prepare();
            if (staging.NeedDownloadFiles.Count > 0) await staging.Download(null, 5);
            staging.SaveVersionFile();
        }
        var transfer = new FileVersionList(FileVersionListType.PreHotUpdate, remote, service, files, logger, http, Version.SoftUpdateDir, null);
        if (!await transfer.TransferUpdateFiles(string.Empty, false)) throw new InvalidOperationException("the transfer failed");
    }
}
