/*
 * Checks the update gate by posting JSON to a running host and comparing the exact reply text.
 * InitializeAsync lays out version lists in a temporary CDN folder, from which the gate's rule
 * takes the newest version. A test calls Gate.Reset, sets knobs or queues scripted decisions,
 * sends requests through CheckAsync and then inspects what the gate recorded. Queued decisions are
 * used first, and the rule answers when none applies.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using QZTools.LocalBackend;
using QZTools.LocalBackend.Gate;

namespace LocalBackend.Tests.Gate;

public sealed class GateServiceTests : IAsyncLifetime
{
    private readonly TempFolder _temp = new();
    private readonly HttpClient _client = new();
    private LocalBackendHost _host = null!;

    public async Task InitializeAsync()
    {
        var cdn = Path.Combine(_temp.Path, "cdn");
        // 1.0.10 is there on purpose: sorted as text it comes before 1.0.2, so only a numeric
        // comparison finds it as the newest.
        foreach (var version in new[] { "1.0.0", "1.0.2", "1.0.10" })
        {
            // The first three characters give the folder 1.0 for all of these versions. A
            // two-digit major or minor number would be cut wrongly.
            var dir = Path.Combine(cdn, version.Substring(0, 3), "Bundles", "Android");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "version_list." + version), "list");
            File.WriteAllText(Path.Combine(dir, "version_list." + version + ".sig"), "sig");
        }
        // Port 0 takes a free port, so the two zeros give two backup gates without clashes between
        // test runs.
        _host = await LocalBackendHost.StartAsync(new LocalBackendOptions { CdnRoot = cdn, BackupGatePorts = [0, 0] });
    }

    public async Task DisposeAsync()
    {
        await _host.DisposeAsync();
        _client.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Without a port the request goes to the main one. The status is returned, not thrown, so
    /// callers can test failures; a broken connection still throws.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> CheckAsync(string version, string pkgVersion, int? port = null, string device = "dev-1")
    {
        // The member names of this anonymous type become the JSON keys, so renaming one changes
        // the request.
        var body = JsonSerializer.Serialize(new { device_id = device, version, pkg_version = pkgVersion });
        using var content = new StringContent(body, Encoding.UTF8);
        // The header is parsed and written again in standard form, which is why the recorded value
        // has a space after the semicolon.
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("application/json;charset=utf-8");
        using var response = await _client.PostAsync("http://127.0.0.1:" + (port ?? _host.Port) + GateService.CheckUpdatePath, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The newest list is 1.0.10. An older version gets type 3, or 2 with the soft setting; an
    /// equal one gets 0. The newer 1.0.11 also gets 0, with itself as target. A package of 0.9.0
    /// below the minimum 1.0.0 gets type 1.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0", null, false, """{"isWhiteDevice":false,"UpdateType":3,"target":"1.0.10"}""")]
    [InlineData("1.0.9", "1.0.0", null, true, """{"isWhiteDevice":false,"UpdateType":2,"target":"1.0.10"}""")]
    [InlineData("1.0.10", "1.0.0", null, false, """{"isWhiteDevice":false,"UpdateType":0,"target":"1.0.10"}""")]
    [InlineData("1.0.11", "1.0.0", null, false, """{"isWhiteDevice":false,"UpdateType":0,"target":"1.0.11"}""")]
    [InlineData("1.0.0", "0.9.0", "1.0.0", false, """{"isWhiteDevice":false,"UpdateType":1,"target":"1.0.10"}""")]
    public async Task The_realistic_rule_updates_to_the_newest_list_of_the_cdn_and_stops_once_there(
        string version, string pkgVersion, string? minApp, bool soft, string reply)
    {
        _host.Gate.Reset();
        _host.Gate.MinAppVersion = minApp;
        _host.Gate.SoftUpdate = soft;

        var (status, body) = await CheckAsync(version, pkgVersion);

        Assert.Equal(HttpStatusCode.OK, status);
        // Compared as text, so the order of the properties and the absence of unset ones are part
        // of the check.
        Assert.Equal(reply, body);
        var request = Assert.Single(_host.Gate.Requests);
        Assert.Equal(("dev-1", version, pkgVersion, _host.Port), (request.DeviceId, request.Version, request.PkgVersion, request.Port));
        Assert.Equal("application/json; charset=utf-8", request.ContentType);
    }

    [Fact]
    public async Task Scripted_decisions_answer_in_order_then_the_rule_takes_over()
    {
        _host.Gate.Reset();
        _host.Gate.WhiteDevices.Add("white-1");
        _host.Gate.Script(new GateDecision { UpdateType = 3, Target = "2.0.0", PreDownload = "2.1.0", Country = "FR", IsWhiteDevice = true });
        _host.Gate.Script(GateDecision.Failure);
        // A raw body is sent as it is, so the client receives the bare JSON word null.
        _host.Gate.Script(new GateDecision { RawBody = "null" });

        Assert.Equal("""{"isWhiteDevice":true,"UpdateType":3,"target":"2.0.0","country":"FR","preDownload":"2.1.0"}""", (await CheckAsync("1.0.0", "1.0.0")).Body);
        Assert.Equal(HttpStatusCode.InternalServerError, (await CheckAsync("1.0.0", "1.0.0")).Status);
        Assert.Equal("null", (await CheckAsync("1.0.0", "1.0.0")).Body);
        // The queue is empty now, so the rule answers, and the device is white through the
        // WhiteDevices entry instead of a scripted flag.
        Assert.Equal("""{"isWhiteDevice":true,"UpdateType":0,"target":"1.0.10"}""", (await CheckAsync("1.0.10", "1.0.0", device: "white-1")).Body);
        // Scripted replies are recorded too, including the failed one.
        Assert.Equal(4, _host.Gate.Requests.Count);
    }

    [Fact]
    public async Task Backup_ports_serve_the_gate_and_decisions_can_target_one_port()
    {
        _host.Gate.Reset();
        Assert.Equal(2, _host.BackupPorts.Count);
        Assert.Equal("127.0.0.1:" + _host.BackupPorts[1] + ":b1", _host.BackupGateEntries[1]);
        // Tied to the main port, so the request to the backup port that comes first must leave it
        // in the queue.
        _host.Gate.Script(GateDecision.Failure, port: _host.Port);

        Assert.Equal(HttpStatusCode.OK, (await CheckAsync("1.0.10", "1.0.0", _host.BackupPorts[0])).Status);
        Assert.Equal(HttpStatusCode.InternalServerError, (await CheckAsync("1.0.10", "1.0.0")).Status);
        Assert.Equal([_host.BackupPorts[0], _host.Port], _host.Gate.Requests.Select(r => r.Port));
    }

    [Fact]
    public async Task A_dropped_or_delayed_decision_fails_or_slows_the_request()
    {
        _host.Gate.Reset();
        // Queue order matters: the first request loses its connection and the second is the slow
        // one.
        _host.Gate.Script(new GateDecision { Drop = true });
        _host.Gate.Script(new GateDecision { Delay = TimeSpan.FromMilliseconds(300) });

        await Assert.ThrowsAsync<HttpRequestException>(() => CheckAsync("1.0.0", "1.0.0"));
        var started = DateTime.UtcNow;
        Assert.Equal(HttpStatusCode.OK, (await CheckAsync("1.0.0", "1.0.0")).Status);
        // The bound lies below the 300 ms delay to allow for coarse timers and clocks.
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(250));
    }

    [Fact]
    public async Task Reports_are_recorded_by_table_and_behaviour_id()
    {
        _host.Gate.Reset();
        // The table name stands directly before the JSON object, so the body as a whole is not
        // valid JSON despite its content type.
        using var content = new StringContent("""log_behavior{"device_id":"d","behavior_type":"custom_loss","behavior_id":"check_update_begin"}""", Encoding.UTF8, "application/json");

        using var response = await _client.PostAsync(_host.BaseUrl + GateService.ReportPath, content);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var report = Assert.Single(_host.Gate.Reports);
        Assert.Equal(("log_behavior", "check_update_begin"), (report.Table, report.BehaviorId));
        // The stored JSON begins at the brace, with the table name removed.
        Assert.StartsWith("{\"device_id\"", report.Json, StringComparison.Ordinal);
    }
}
