using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Engine;
using Platform.Tasks;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.HotUpdate;
using QZTools.LocalBackend;

namespace QZApplication.App;

/// <summary>
/// The development road of the App's build: next to the App (or in the folder <c>--install</c> names) lie the
/// sample game's app package (version 1.0.0, stage "Local") and "local-cdn/", the CDN folder of the newer
/// version. A player run serves that folder with the local backend on the loopback port the package's stage
/// "Local" points its gate at, unless the backend already answers there; an editor run, a package of another
/// stage or with its gate elsewhere, or a build without the folder, needs none. The backend starts on a pool thread while the window opens; the
/// first scene waits for it (<see cref="WaitReady"/>) before the start-up's first request can reach it.
/// </summary>
internal sealed class LocalRoad
{
    /// <summary>The CDN folder of the build, next to the App.</summary>
    public const string CdnFolder = "local-cdn";

    /// <summary>The stage whose gate the road serves.</summary>
    public const string LocalStage = "Local";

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
        if (probe is null || LocalGatePort(Path.Combine(baseDirectory, PlatformProfile.DefaultAppPackageFileName)) is not { } port) return null;

        if (LocalBackendRunner.Answers(port))
        {
            // Something listens already: a backend serving these very files (another run of this build) is used as
            // it is; anything else is an error.
            var expected = File.ReadAllBytes(Path.Combine(cdn, probe));
            var serves = TaskReads.WaitOnPool(Task.Run(() => LocalBackendRunner.ServesCdnAsync(port, probe, expected)));
            if (serves) return new LocalRoad(Task.FromResult<(LocalBackendRunner?, string)>((null, string.Empty)));
            error = LocalBackendRunner.TakenMessage(port);
            return null;
        }

        var log = Path.Combine(dataFolder, LocalBackendRunner.RequestLogFile);
        return new LocalRoad(Task.Run(() => LocalBackendRunner.StartAsync(cdn, port, GamePortOf(port), log)));
    }

    /// <summary>The game server's port beside the gate on <paramref name="gatePort"/>: the next one, where the sample game looks for it.</summary>
    internal static int GamePortOf(int gatePort) => gatePort + 1;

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

    /// <summary>
    /// The port of the gate of the app package's stage "Local" when the package is of that stage and the gate is
    /// "http://127.0.0.1:PORT"; none otherwise (no package, another stage, a gate elsewhere, a damaged file).
    /// </summary>
    internal static int? LocalGatePort(string packagePath)
    {
        if (!File.Exists(packagePath)) return null;
        try
        {
            using var package = ZipFile.OpenRead(packagePath);
            var stage = Read(package, "assets/" + GateConfig.StageFileName)?.Trim();
            if (stage != LocalStage || Read(package, "assets/config.json") is not { } config) return null;
            if (JsonNode.Parse(config)?[LocalStage]?["Gate"]?.GetValue<string>() is not { } gate) return null;
            if (!Uri.TryCreate(gate, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.Host != "127.0.0.1") return null;
            return uri.Port;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string? Read(ZipArchive package, string entryName)
    {
        var entry = package.GetEntry(entryName);
        if (entry is null) return null;
        using var reader = new StreamReader(entry.Open());
        return reader.ReadToEnd();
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
