using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using QZTools.LocalBackend;
using QZTools.LocalBackend.Cdn;

namespace QZEngine.Runtime.Tests.Http;

/// <summary>
/// The local backend on 127.0.0.1 (free port) with its CDN over a temporary folder, plus "/echo" (answers a
/// JSON description of the request), "/status/{code}" (answers that status with credential headers) and
/// "/endless" (a 200 body of unannounced length that goes on until the client leaves, at most 256 MiB).
/// </summary>
public sealed class LocalBackendFixture : IAsyncLifetime
{
    public const string SecretCookie = "session=s3cr3t-cookie";
    public const string SecretAuthorization = "Bearer s3cr3t-token";
    public const long EndlessCap = 256L * 1024 * 1024;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qz-http-" + Guid.NewGuid().ToString("N"));

    public LocalBackendHost Host { get; private set; } = null!;

    public CdnService Cdn => Host.Cdn!;

    public string Folder => _folder;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        Host = await LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            CdnRoot = Path.Combine(_folder, "cdn"),
            MapEndpoints = endpoints =>
            {
                endpoints.Map("/echo", EchoAsync);
                endpoints.Map("/status/{code:int}", (HttpContext context, int code) =>
                {
                    context.Response.StatusCode = code;
                    context.Response.Headers.SetCookie = SecretCookie;
                    context.Response.Headers.Authorization = SecretAuthorization;
                    context.Response.Headers.WWWAuthenticate = "Basic realm=\"s3cr3t-realm\"";
                    context.Response.Headers["X-Auth-Token"] = "s3cr3t-auth-token";
                    context.Response.Headers["X-Api-Key"] = "s3cr3t-api-key";
                    return context.Response.WriteAsync("status " + code);
                });
                endpoints.Map("/endless", EndlessAsync);
            },
        });
        Directory.CreateDirectory(Cdn.Root);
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
            // A file still open by a cut transfer; the temporary folder is left behind.
        }
    }

    /// <summary>The URL of a CDN file.</summary>
    public string CdnUrl(string name) => Host.CdnUrl + "/" + name;

    /// <summary>A URL on this host.</summary>
    public string Url(string path) => Host.BaseUrl + path;

    /// <summary>Writes <paramref name="length"/> pseudo-random bytes as a CDN file and returns them.</summary>
    public byte[] AddCdnFile(string name, int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        var path = Path.Combine(Cdn.Root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    /// <summary>Starts a test: no faults, an empty request log.</summary>
    public void Reset()
    {
        Cdn.ClearFaults();
        Cdn.ResetLog();
    }

    /// <summary>A fresh folder for a test's downloads.</summary>
    public string NewLocalFolder()
    {
        var path = Path.Combine(_folder, "local-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    private static async Task EndlessAsync(HttpContext context)
    {
        var block = new byte[64 * 1024];
        context.Response.ContentType = "application/octet-stream";
        try
        {
            for (long sent = 0; sent < EndlessCap; sent += block.Length)
            {
                await context.Response.Body.WriteAsync(block, context.RequestAborted);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client stopped reading.
        }
    }

    private static async Task EchoAsync(HttpContext context)
    {
        var request = context.Request;
        using var reader = new StreamReader(request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        var fields = new List<string[]>();
        if (request.HasFormContentType)
        {
            request.Body = new MemoryStream(Encoding.UTF8.GetBytes(body));
            var form = await request.ReadFormAsync();
            foreach (var field in form)
            {
                foreach (var value in field.Value) fields.Add(new[] { field.Key, value ?? string.Empty });
            }
        }
        var echo = new Dictionary<string, object?>
        {
            ["method"] = request.Method,
            ["contentType"] = request.ContentType,
            ["contentLength"] = request.ContentLength,
            ["body"] = body,
            ["fields"] = fields,
        };
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(JsonSerializer.Serialize(echo));
    }
}
