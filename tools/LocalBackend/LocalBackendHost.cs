using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using QZTools.LocalBackend.Cdn;
using QZTools.LocalBackend.Gate;

namespace QZTools.LocalBackend;

/// <summary>
/// The makers' servers on loopback: one Kestrel host on 127.0.0.1 that carries the HTTP services, the gate at
/// the root of every port (the further ports are the backup gates) and the CDN under its path prefix. Start
/// it in-process from tests or the App, or through the executable.
/// </summary>
public sealed class LocalBackendHost : IAsyncDisposable
{
    private const long ResponseBufferSize = 4 * 1024 * 1024;

    private readonly LocalBackendOptions _options;
    private WebApplication? _app;
    private bool _disposed;

    public LocalBackendHost(LocalBackendOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        if (options.CdnRoot is not null) Cdn = new CdnService(options.CdnRoot, options.CdnPathPrefix);
        Gate = new GateService(options.CdnRoot);
    }

    /// <summary>The gate ("/auth/checkupdate", "/auth/reportsdklog").</summary>
    public GateService Gate { get; }

    /// <summary>The ports of <see cref="LocalBackendOptions.BackupGatePorts"/>, in order, known once started.</summary>
    public IReadOnlyList<int> BackupPorts { get; private set; } = [];

    /// <summary>"127.0.0.1:{port}:{name}" entries of the backup ports, the form of a stage's "BackupGates".</summary>
    public IReadOnlyList<string> BackupGateEntries
    {
        get
        {
            var entries = new List<string>(BackupPorts.Count);
            for (var i = 0; i < BackupPorts.Count; i++)
                entries.Add("127.0.0.1:" + BackupPorts[i].ToString(System.Globalization.CultureInfo.InvariantCulture) + ":b" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return entries;
        }
    }

    /// <summary>The CDN, or none when no folder was given.</summary>
    public CdnService? Cdn { get; }

    /// <summary>The port listened on, known once started.</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:" (or "https://") + <see cref="Port"/>, no trailing "/".</summary>
    public string BaseUrl => (_options.HttpsCertificate is null ? "http" : "https") + "://127.0.0.1:" +
                             Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The CDN's base URL, no trailing "/".</summary>
    public string CdnUrl => BaseUrl + _options.CdnPathPrefix.TrimEnd('/');

    /// <summary>Starts a host with these options.</summary>
    public static async Task<LocalBackendHost> StartAsync(LocalBackendOptions options, CancellationToken cancellationToken = default)
    {
        var host = new LocalBackendHost(options);
        try
        {
            await host.StartAsync(cancellationToken).ConfigureAwait(false);
            return host;
        }
        catch
        {
            await host.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Binds 127.0.0.1 and starts serving.</summary>
    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_app is not null) throw new InvalidOperationException("The local backend is already started.");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(LocalBackendHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, _options.Port, listen =>
            {
                if (_options.HttpsCertificate is { } certificate) listen.UseHttps(certificate);
            });
            foreach (var port in _options.BackupGatePorts) kestrel.Listen(IPAddress.Loopback, port);
            kestrel.AddServerHeader = false;
            // Room for the next piece of a large file while the one before is still being sent.
            kestrel.Limits.MaxResponseBufferSize = ResponseBufferSize;
        });
        var app = builder.Build();
        Cdn?.Map(app);
        Gate.Map(app);
        _options.MapEndpoints?.Invoke(app);
        _app = app;

        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        // Kestrel reports the addresses in the order they were configured: the main port, then the backups.
        var ports = new List<int>();
        foreach (var address in addresses) ports.Add(new Uri(address).Port);
        Port = ports[0];
        BackupPorts = ports.GetRange(1, ports.Count - 1);
    }

    /// <summary>Stops serving; open transfers are cut.</summary>
    public async Task StopAsync()
    {
        var app = _app;
        if (app is null) return;
        _app = null;
        Cdn?.ReleaseAll();
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await app.StopAsync(grace.Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        await StopAsync().ConfigureAwait(false);
    }
}
