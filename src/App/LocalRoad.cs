using Platform.Tasks;
using QZEngine.Runtime.HotUpdate;
using QZTools.LocalBackend;

namespace QZApplication.App;

/// <summary>
/// The development road of the App's build: next to the App lie the sample game's app package (version 1.0.0,
/// stage "Local") and "local-cdn/", the CDN folder of the newer version. A player run serves that folder with
/// the local backend on the stage's loopback port unless the backend already answers there; an editor run, or
/// a build without the folder, needs none. The backend starts on a pool thread while the window opens; the
/// first scene waits for it (<see cref="WaitReady"/>) before the start-up's first request can reach it.
/// </summary>
internal sealed class LocalRoad
{
    /// <summary>The CDN folder of the build, next to the App.</summary>
    public const string CdnFolder = "local-cdn";

    /// <summary>The backend's port: the one the stage "Local" points its gate and CDN at.</summary>
    public const int Port = LocalBackendOptions.DefaultPort;

    private readonly Task<(LocalBackendRunner? Runner, string Error)> _starting;
    private LocalBackendRunner? _runner;

    private LocalRoad(Task<(LocalBackendRunner? Runner, string Error)> starting)
    {
        _starting = starting;
    }

    /// <summary>
    /// Begins serving or finds the running backend; none when this run needs none or on failure, which
    /// <paramref name="error"/> then explains (a port taken by another program).
    /// </summary>
    public static LocalRoad? Begin(AppOptions options, string baseDirectory, string dataFolder, out string? error)
    {
        error = null;
        var cdn = Path.Combine(baseDirectory, CdnFolder);
        if (options.Editor || !Directory.Exists(cdn)) return null;
        var probe = NewestVersionList(cdn);
        if (probe is null) return null;

        if (LocalBackendRunner.Answers(Port))
        {
            // Something listens already: the backend of another run is used as it is, anything else is an error.
            var serves = TaskReads.WaitOnPool(Task.Run(() => LocalBackendRunner.ServesCdnAsync(Port, probe)));
            if (serves) return new LocalRoad(Task.FromResult<(LocalBackendRunner?, string)>((null, string.Empty)));
            error = LocalBackendRunner.TakenMessage(Port);
            return null;
        }

        var log = Path.Combine(dataFolder, LocalBackendRunner.RequestLogFile);
        return new LocalRoad(Task.Run(() => LocalBackendRunner.StartAsync(cdn, Port, log)));
    }

    /// <summary>Waits until the backend serves; false with the reason when it could not start.</summary>
    public bool WaitReady(out string error)
    {
        (_runner, error) = TaskReads.WaitOnPool(_starting);
        return error.Length == 0;
    }

    /// <summary>Stops an in-process backend, writing its request log first.</summary>
    public void Stop()
    {
        if (!_starting.IsCompleted) TaskReads.WaitOnPool(_starting);
        var runner = _runner ?? TaskReads.ReadCompleted(_starting).Runner;
        _runner = null;
        if (runner is null) return;
        TaskReads.WaitOnPool(Task.Run(async () => await runner.DisposeAsync().ConfigureAwait(false)));
    }

    // The CDN path ("1.0/Bundles/Android/version_list.1.0.1") of the newest version list in the folder.
    private static string? NewestVersionList(string cdn)
    {
        string? found = null;
        foreach (var file in Directory.EnumerateFiles(cdn, QZEngine.Runtime.HotUpdate.Version.VersionListFileName + ".*", SearchOption.AllDirectories))
        {
            if (file.EndsWith(VersionListSignature.Suffix, StringComparison.Ordinal)) continue;
            var relative = Path.GetRelativePath(cdn, file).Replace('\\', '/');
            if (found is null || string.CompareOrdinal(relative, found) > 0) found = relative;
        }
        return found;
    }
}
