using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace QZTools.LocalBackend.Gate;

/// <summary>
/// The gate: "POST /auth/checkupdate" answered from the scripted decisions (one per request, in order, each
/// optionally for one port only) or, when none is queued, by the realistic rule; "POST /auth/reportsdklog"
/// recorded and answered 200. Served at the root of every port of the host, so backup gates are further
/// ports of the same host. Every request is recorded. Thread-safe.
/// </summary>
public sealed class GateService
{
    public const string CheckUpdatePath = "/auth/checkupdate";
    public const string ReportPath = "/auth/reportsdklog";

    private readonly string? _cdnRoot;
    private readonly object _scriptLock = new();
    private readonly List<(GateDecision Decision, int? Port)> _script = new();
    private readonly ConcurrentQueue<GateRequestRecord> _requests = new();
    private readonly ConcurrentQueue<GateReportRecord> _reports = new();

    /// <param name="cdnRoot">The CDN folder whose newest "version_list.{v}" the realistic rule updates to; none answers no update.</param>
    public GateService(string? cdnRoot)
    {
        _cdnRoot = cdnRoot;
    }

    /// <summary>Below this "pkg_version" the realistic rule demands a new app package (type 1); none never does.</summary>
    public string? MinAppVersion { get; set; }

    /// <summary>The realistic rule answers an available update as a soft update (type 2) instead of a hot update (type 3).</summary>
    public bool SoftUpdate { get; set; }

    /// <summary>The "preDownload" of the realistic rule's replies; none leaves it out.</summary>
    public string? PreDownload { get; set; }

    /// <summary>Device ids answered as white devices by the realistic rule.</summary>
    public ISet<string> WhiteDevices { get; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>The update-check requests received, oldest first.</summary>
    public IReadOnlyList<GateRequestRecord> Requests => _requests.ToArray();

    /// <summary>The reports received, oldest first.</summary>
    public IReadOnlyList<GateReportRecord> Reports => _reports.ToArray();

    /// <summary>Queues <paramref name="decision"/> for the next check that arrives (on <paramref name="port"/> only, when given).</summary>
    public void Script(GateDecision decision, int? port = null)
    {
        ArgumentNullException.ThrowIfNull(decision);
        lock (_scriptLock) _script.Add((decision, port));
    }

    /// <summary>Queues <paramref name="decision"/> <paramref name="count"/> times.</summary>
    public void Script(GateDecision decision, int count, int? port)
    {
        for (var i = 0; i < count; i++) Script(decision, port);
    }

    /// <summary>Drops the scripted decisions, the realistic rule's settings and the logs.</summary>
    public void Reset()
    {
        lock (_scriptLock) _script.Clear();
        _requests.Clear();
        _reports.Clear();
        MinAppVersion = null;
        SoftUpdate = false;
        PreDownload = null;
        WhiteDevices.Clear();
    }

    /// <summary>The realistic rule's answer to a check from <paramref name="version"/> with app package <paramref name="pkgVersion"/>.</summary>
    public GateDecision Decide(string? deviceId, string? version, string? pkgVersion)
    {
        var white = deviceId is not null && WhiteDevices.Contains(deviceId);
        var latest = LatestVersion();
        if (MinAppVersion is not null && Compare(pkgVersion, MinAppVersion) < 0)
            return new GateDecision { UpdateType = 1, Target = latest ?? version, IsWhiteDevice = white, PreDownload = PreDownload };
        if (latest is not null && Compare(version, latest) < 0)
            return new GateDecision { UpdateType = SoftUpdate ? 2 : 3, Target = latest, IsWhiteDevice = white, PreDownload = PreDownload };
        return new GateDecision { UpdateType = 0, Target = version, IsWhiteDevice = white, PreDownload = PreDownload };
    }

    /// <summary>The newest version with a "version_list.{v}" anywhere in the CDN folder; none without one.</summary>
    public string? LatestVersion()
    {
        if (_cdnRoot is null || !Directory.Exists(_cdnRoot)) return null;
        string? best = null;
        foreach (var file in Directory.EnumerateFiles(_cdnRoot, "version_list.*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(file);
            var text = name.Substring("version_list.".Length);
            if (!TryParse(text, out _)) continue;
            if (best is null || Compare(text, best) > 0) best = text;
        }
        return best;
    }

    internal void Map(WebApplication app)
    {
        app.MapPost(CheckUpdatePath, CheckUpdateAsync);
        app.MapPost(ReportPath, ReportAsync);
    }

    private async Task CheckUpdateAsync(HttpContext context)
    {
        var body = await ReadBodyAsync(context).ConfigureAwait(false);
        string? deviceId = null, version = null, pkgVersion = null;
        try
        {
            using var json = JsonDocument.Parse(body);
            if (json.RootElement.ValueKind == JsonValueKind.Object)
            {
                deviceId = StringMember(json.RootElement, "device_id");
                version = StringMember(json.RootElement, "version");
                pkgVersion = StringMember(json.RootElement, "pkg_version");
            }
        }
        catch (JsonException)
        {
            // Recorded as sent; the members stay unknown.
        }

        var port = context.Connection.LocalPort;
        _requests.Enqueue(new GateRequestRecord(DateTimeOffset.UtcNow, port, CheckUpdatePath, context.Request.ContentType, body, deviceId, version, pkgVersion));
        var decision = TakeScripted(port) ?? Decide(deviceId, version, pkgVersion);

        var aborted = context.RequestAborted;
        if (decision.Delay > TimeSpan.Zero)
        {
            try
            {
                await Task.Delay(decision.Delay, aborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        if (decision.Drop)
        {
            context.Abort();
            return;
        }

        var response = context.Response;
        response.StatusCode = decision.StatusCode;
        if (decision.StatusCode != StatusCodes.Status200OK)
        {
            await WriteAsync(response, "text/plain", Encoding.UTF8.GetBytes("error " + decision.StatusCode.ToString(CultureInfo.InvariantCulture)), aborted).ConfigureAwait(false);
            return;
        }
        var reply = decision.RawBody is not null ? Encoding.UTF8.GetBytes(decision.RawBody) : Reply(decision, version);
        await WriteAsync(response, "application/json", reply, aborted).ConfigureAwait(false);
    }

    private async Task ReportAsync(HttpContext context)
    {
        var body = await ReadBodyAsync(context).ConfigureAwait(false);
        // The body is the table name followed at once by the JSON, so it is not JSON as a whole.
        var brace = body.IndexOf('{', StringComparison.Ordinal);
        var table = brace < 0 ? body : body.Substring(0, brace);
        var json = brace < 0 ? string.Empty : body.Substring(brace);
        string? behavior = null;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind == JsonValueKind.Object) behavior = StringMember(document.RootElement, "behavior_id");
        }
        catch (JsonException)
        {
            // Recorded as sent.
        }
        _reports.Enqueue(new GateReportRecord(context.Connection.LocalPort, table, json, behavior));
        await WriteAsync(context.Response, "application/json", "{\"code\":0}"u8.ToArray(), context.RequestAborted).ConfigureAwait(false);
    }

    private GateDecision? TakeScripted(int port)
    {
        lock (_scriptLock)
        {
            for (var i = 0; i < _script.Count; i++)
            {
                var (decision, only) = _script[i];
                if (only is not null && only != port) continue;
                _script.RemoveAt(i);
                return decision;
            }
        }
        return null;
    }

    private static byte[] Reply(GateDecision decision, string? postedVersion)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteBoolean("isWhiteDevice", decision.IsWhiteDevice);
            writer.WriteNumber("UpdateType", decision.UpdateType);
            writer.WriteString("target", decision.Target ?? postedVersion ?? string.Empty);
            if (decision.Country is not null) writer.WriteString("country", decision.Country);
            if (decision.PreDownload is not null) writer.WriteString("preDownload", decision.PreDownload);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static async Task<string> ReadBodyAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        return await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
    }

    private static async Task WriteAsync(HttpResponse response, string contentType, byte[] body, CancellationToken cancellationToken)
    {
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, cancellationToken).ConfigureAwait(false);
    }

    private static string? StringMember(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static bool TryParse(string? text, out (int, int, int) version)
    {
        version = default;
        if (text is null) return false;
        var parts = text.Trim().Split('.');
        if (parts.Length != 3) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var main)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var sub)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var fix)) return false;
        version = (main, sub, fix);
        return true;
    }

    // An unreadable version sorts below every readable one.
    private static int Compare(string? a, string? b)
    {
        var hasA = TryParse(a, out var va);
        var hasB = TryParse(b, out var vb);
        if (!hasA || !hasB) return hasA.CompareTo(hasB);
        return va.CompareTo(vb);
    }
}
