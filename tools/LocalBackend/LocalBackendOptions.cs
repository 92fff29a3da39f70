namespace QZTools.LocalBackend;

/// <summary>What the local backend serves and where. It only ever listens on 127.0.0.1.</summary>
public sealed class LocalBackendOptions
{
    /// <summary>The port the executable and the stage "Local" use: the gate at its root, the CDN under "/cdn".</summary>
    public const int DefaultPort = 18080;

    /// <summary>The text of the push the game server sends the sample game after its echo request.</summary>
    public const string SamplePushText = "welcome to the local game server";

    /// <summary>The TCP port of the HTTP services; 0 takes a free one (see <see cref="LocalBackendHost.Port"/>).</summary>
    public int Port { get; set; }

    /// <summary>When set, the host serves HTTPS with this certificate instead of plain HTTP.</summary>
    public System.Security.Cryptography.X509Certificates.X509Certificate2? HttpsCertificate { get; set; }

    /// <summary>The folder served by the CDN; none leaves the CDN out.</summary>
    public string? CdnRoot { get; set; }

    /// <summary>The URL path under which the CDN folder is served ("/cdn/a/b" is the file "a/b").</summary>
    public string CdnPathPrefix { get; set; } = "/cdn";

    /// <summary>Further plain-HTTP ports serving the same paths (backup gates); 0 takes a free one.</summary>
    public IReadOnlyList<int> BackupGatePorts { get; set; } = [];

    /// <summary>Maps further endpoints on the same host (tests use it for echo and scripted replies).</summary>
    public Action<Microsoft.AspNetCore.Routing.IEndpointRouteBuilder>? MapEndpoints { get; set; }
}
