using QZTools.LocalBackend;
using QZTools.LocalBackend.Cdn;
using QZTools.LocalBackend.Gate;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>
/// The local backend on 127.0.0.1 for a test class: the gate on a free port and two backup ports (which serve
/// the same gate and CDN paths), the CDN under "/cdn" over a temporary folder.
/// </summary>
public sealed class HotUpdateBackend : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qz-hu-backend-" + Guid.NewGuid().ToString("N"));

    public LocalBackendHost Host { get; private set; } = null!;

    public CdnService Cdn => Host.Cdn!;

    public GateService Gate => Host.Gate;

    /// <summary>The CDN folder served.</summary>
    public string CdnRoot => Path.Combine(_folder, "cdn");

    /// <summary>The CDN base URL on the main port and on backup port <paramref name="i"/> (same files).</summary>
    public string CdnUrl(int? i = null) => "http://127.0.0.1:" + (i is null ? Host.Port : Host.BackupPorts[i.Value]) + "/cdn";

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(CdnRoot);
        Host = await LocalBackendHost.StartAsync(new LocalBackendOptions { CdnRoot = CdnRoot, BackupGatePorts = [0, 0] });
    }

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>No faults, no scripted decisions, empty logs, an empty CDN folder.</summary>
    public void Reset()
    {
        Cdn.ClearFaults();
        Cdn.ResetLog();
        Gate.Reset();
        foreach (var dir in Directory.GetDirectories(CdnRoot)) Directory.Delete(dir, true);
        foreach (var file in Directory.GetFiles(CdnRoot)) File.Delete(file);
    }

    /// <summary>Copies a build's CDN folder into the served folder.</summary>
    public void Publish(QZTools.BundleBuilder.BundleBuild.Result build)
    {
        var source = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(build.CdnDir)!)!)!;
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(CdnRoot, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
