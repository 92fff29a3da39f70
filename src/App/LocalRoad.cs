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
/// version; an iOS player's in-app files lie in its in-app folder instead, and an editor reads them from the project.
/// A run serves that folder with the local backend on the loopback port the in-app stage "Local" points its gate
/// at, unless the backend already answers there; an editor run too, whose game posts statistics to the gate, checks
/// for updates in the background and plays on the game server. In-app files of another stage or with the gate
/// elsewhere, or a build without the folder, need none. The look at the install and the
/// backend's start run on a pool thread while the window opens and the first scene loads; the web requests hold
/// their sends until it is done (<see cref="Ready"/>, given to the web transport), so the start-up's first request
/// finds the backend serving.
/// </summary>
internal sealed class LocalRoad
{
    /// <summary>The CDN folder of the build, next to the App.</summary>
    public const string CdnFolder = "local-cdn";

    /// <summary>The stage whose gate the road serves.</summary>
    public const string LocalStage = "Local";

    private readonly Task<(LocalBackendRunner? Runner, string Error)> _starting;
    private bool _stopped;

    private LocalRoad(Task<(LocalBackendRunner? Runner, string Error)> starting)
    {
        _starting = starting;
    }

    /// <summary>
    /// Begins, on a pool thread, to look at the install and serve the backend or find the running one; none when
    /// this run needs none at a first look (a build without the CDN folder). Whether the in-app files of
    /// <paramref name="profile"/> ask for the road, and whether the port is free or held by a backend serving these
    /// very files, is known once <see cref="Ready"/> completes: a port taken by another program is then the road's failure (<see cref="TryReadFailure"/>).
    /// </summary>
    public static LocalRoad? Begin(string baseDirectory, string dataFolder, PlatformProfile profile)
    {
        var cdn = Path.Combine(baseDirectory, CdnFolder);
        if (!Directory.Exists(cdn)) return null;
        return new LocalRoad(Task.Run(() => StartAsync(cdn, profile, dataFolder)));
    }

    /// <summary>Completes once the backend serves, was found serving, is not needed or could not start (faulted only on an unexpected error).</summary>
    public Task Ready => _starting;

    private static async Task<(LocalBackendRunner? Runner, string Error)> StartAsync(string cdn, PlatformProfile profile, string dataFolder)
    {
        var probe = NewestVersionList(cdn);
        if (probe is null || LocalGatePort(profile) is not { } port) return (null, string.Empty);

        if (LocalBackendRunner.Answers(port))
        {
            // Something listens already: a backend serving these very files (another run of this build) is used as
            // it is; anything else is an error.
            var expected = await File.ReadAllBytesAsync(Path.Combine(cdn, probe)).ConfigureAwait(false);
            if (await LocalBackendRunner.ServesCdnAsync(port, probe, expected).ConfigureAwait(false)) return (null, string.Empty);
            return (null, LocalBackendRunner.TakenMessage(port));
        }

        var log = Path.Combine(dataFolder, LocalBackendRunner.RequestLogFile);
        return await LocalBackendRunner.StartAsync(cdn, port, GamePortOf(port), log).ConfigureAwait(false);
    }

    /// <summary>The game server's port beside the gate on <paramref name="gatePort"/>: the next one, where the sample game looks for it.</summary>
    internal static int GamePortOf(int gatePort) => gatePort + 1;

    /// <summary>True, with the reason, once the road has failed (a port taken by another program); false while it starts or once it serves.</summary>
    public bool TryReadFailure(out string error)
    {
        error = string.Empty;
        if (!_starting.IsCompleted) return false;
        error = TaskReads.ReadCompleted(_starting).Error;
        return error.Length != 0;
    }

    /// <summary>Waits until the road is known to serve or to have failed; true, with the reason, when it failed.</summary>
    public bool WaitFailure(out string error)
    {
        if (!_starting.IsCompleted) TaskReads.WaitOnPool(_starting);
        return TryReadFailure(out error);
    }

    /// <summary>Stops an in-process backend, writing its request log first.</summary>
    public void Stop()
    {
        if (!_starting.IsCompleted) TaskReads.WaitOnPool(_starting);
        if (_stopped) return;
        _stopped = true;
        var runner = TaskReads.ReadCompleted(_starting).Runner;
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
            return LocalGatePort(Read(package, "assets/" + GateConfig.StageFileName), Read(package, "assets/config.json"));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// <see cref="LocalGatePort(string)"/> of the profile's in-app files: those of the app package on an Android
    /// player, else the plain files of its in-app folder (an iOS player's, or the project's in an editor).
    /// </summary>
    internal static int? LocalGatePort(PlatformProfile profile)
    {
        if (profile.AppPackagePath is { } package) return LocalGatePort(package);
        var folder = profile.StreamingAssetsPath;
        try
        {
            var stage = Path.Combine(folder, GateConfig.StageFileName);
            var config = Path.Combine(folder, "config.json");
            if (!File.Exists(stage) || !File.Exists(config)) return null;
            return LocalGatePort(File.ReadAllText(stage), File.ReadAllText(config));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static int? LocalGatePort(string? stage, string? config)
    {
        if (stage?.Trim() != LocalStage || config is null) return null;
        if (JsonNode.Parse(config)?[LocalStage]?["Gate"]?.GetValue<string>() is not { } gate) return null;
        if (!Uri.TryCreate(gate, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.Host != "127.0.0.1") return null;
        return uri.Port;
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
