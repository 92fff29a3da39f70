/*
 * Tests the request that asks the gate for an update and the reading of its reply, without running
 * the rest of the flow. Check sends one request and drives frames until the response is there;
 * tests script the gate first and then look at the response or at what the gate received. Failures
 * come back as a response with IsError and a reason, not as an exception. Stage settings decide
 * whether a version key is present and which CDN hosts are used.
 */
using System.Text.Json;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Net;
using QZTools.LocalBackend.Gate;

namespace QZEngine.Runtime.Tests.HotUpdate;

public sealed class HotUpdateSourceTests : HotUpdateFlowTest, IClassFixture<HotUpdateBackend>
{
    public HotUpdateSourceTests(HotUpdateBackend backend) : base(backend)
    {
        UseStage();
    }

    /// <summary>
    /// The default versions put the local one ahead of the in-app one, as after a hot update.
    /// </summary>
    private IHotUpdateResponse Check(string inApp = "1.0.0", string local = "1.0.3") => Run(() => Source.RequestHotUpdateRspAsync(inApp, local));

    [Fact]
    public void The_check_posts_device_id_local_and_in_app_versions_as_json_in_that_order()
    {
        // The leading space and zero are deliberate: the version texts must reach the gate exactly
        // as given, not normalised.
        Check(" 01.0.0", "1.0.3");

        var request = Assert.Single(Backend.Gate.Requests);
        Assert.Equal("/auth/checkupdate", request.Path);
        Assert.Equal("application/json;charset=utf-8", request.ContentType);
        using var body = JsonDocument.Parse(request.Body);
        Assert.Equal(["device_id", "version", "pkg_version"], body.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal((FixedDeviceId.Id, "1.0.3", " 01.0.0"), (request.DeviceId, request.Version, request.PkgVersion));
    }

    /// <summary>
    /// Values may come as JSON types or as strings, so "2" is read as 2 and "True" as true.
    /// Lower-case "true" in quotes counts as false, an empty type as no update and an empty target
    /// as 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("""{"isWhiteDevice":true,"UpdateType":3,"target":"1.0.4","country":"FR","preDownload":"1.1.0"}""", true, UpdateType.HotUpdate, "1.0.4", "1.1.0", "FR")]
    [InlineData("""{"isWhiteDevice":"True","UpdateType":"2","target":"1.0.4","extra":[1]}""", true, UpdateType.SoftHotUpdate, "1.0.4", null, null)]
    [InlineData("""{"isWhiteDevice":"true","UpdateType":"","target":""}""", false, UpdateType.NoUpdate, "0.0.0", null, null)]
    public void A_readable_reply_fills_the_response(string reply, bool white, UpdateType type, string target, string? pre, string? country)
    {
        Backend.Gate.Script(new GateDecision { RawBody = reply });

        var response = Check();

        Assert.False(response.IsError, response.ErrorDetail);
        Assert.Equal((white, type, target, pre, country), (response.IsWhiteDevice, response.UpdateType, response.RemoteVersion!.ToString(), response.PreDownloadVersion?.ToString(), response.Country));
        Assert.Equal(country, global::QZEngine.Runtime.Utils.DeviceService.Country);
    }

    [Theory]
    [InlineData("null", "not a JSON object (null)")]
    [InlineData("[1,2]", "not a JSON object (array)")]
    [InlineData("\"text\"", "not a JSON object (string)")]
    [InlineData("", "not JSON")]
    [InlineData("{\"isWhiteDevice\":false", "not JSON")]
    [InlineData("""{"UpdateType":0,"target":"1.0.0"}""", "no \"isWhiteDevice\"")]
    [InlineData("""{"isWhiteDevice":false,"target":"1.0.0"}""", "no \"UpdateType\"")]
    [InlineData("""{"isWhiteDevice":false,"UpdateType":0}""", "no \"target\"")]
    [InlineData("""{"isWhiteDevice":false,"UpdateType":"x","target":"1.0.0"}""", "\"UpdateType\" is not a decimal integer: x")]
    [InlineData("""{"isWhiteDevice":false,"UpdateType":0,"target":"1.2"}""", "\"target\" is not a.b.c: 1.2")]
    [InlineData("""{"isWhiteDevice":false,"UpdateType":0,"target":"1.2.3.4"}""", "\"target\" is not a.b.c: 1.2.3.4")]
    [InlineData("""{"isWhiteDevice":false,"UpdateType":0,"target":"1.0.0","preDownload":"soon"}""", "\"preDownload\" is not a.b.c: soon")]
    public void An_unreadable_reply_is_an_error_response_that_names_the_reason(string reply, string reason)
    {
        Backend.Gate.Script(new GateDecision { RawBody = reply });

        var response = Check();

        Assert.True(response.IsError);
        Assert.StartsWith(HotUpdateSource.InvalidReply + reason, response.ErrorDetail, StringComparison.Ordinal);
        // An error must not look like an update to the caller, so the type stays NoUpdate and no
        // version is set.
        Assert.Equal(UpdateType.NoUpdate, response.UpdateType);
        Assert.Null(response.RemoteVersion);
    }

    [Fact]
    public void An_http_failure_is_an_error_response_and_leaves_the_country()
    {
        // Set beforehand so that a failed check that overwrote the country would show.
        global::QZEngine.Runtime.Utils.DeviceService.Country = "DE";
        Backend.Gate.Script(GateDecision.Failure);

        var response = Check();

        Assert.True(response.IsError);
        Assert.Contains("500", response.ErrorDetail, StringComparison.Ordinal);
        Assert.Null(response.RemoteVersion);
        Assert.Equal("DE", global::QZEngine.Runtime.Utils.DeviceService.Country);
    }

    [Fact]
    public void A_gate_slower_than_five_seconds_times_out()
    {
        // The upper bound below is under the 7 s delay, so passing it means the client gave up and
        // did not receive the late reply.
        Backend.Gate.Script(new GateDecision { Delay = TimeSpan.FromSeconds(7) });
        var started = DateTime.UtcNow;

        var response = Check();

        Assert.True(response.IsError);
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 4.5, 6.9);
    }

    /// <summary>
    /// With a key set, a gate cannot send a client back: local 1.0.3 refuses 1.0.2 but accepts an
    /// equal 1.0.3. Without a key the lower target is accepted.
    /// </summary>
    [Theory]
    [InlineData(true, "1.0.2", true)]
    [InlineData(true, "1.0.3", false)]
    [InlineData(false, "1.0.2", false)]
    public void On_a_signed_stage_a_target_below_the_local_version_is_refused(bool signed, string target, bool refused)
    {
        UseStage("Production", signed ? "AAAA" : null);
        Backend.Gate.Script(new GateDecision { UpdateType = 3, Target = target });

        var response = Check(local: "1.0.3");

        Assert.Equal(refused, response.IsError);
        if (refused) Assert.StartsWith(HotUpdateSource.InvalidReply + "target 1.0.2 is below the local version 1.0.3", response.ErrorDetail, StringComparison.Ordinal);
    }

    [Fact]
    public void Cdn_hosts_are_cached_per_device_kind_until_a_cdn_switch()
    {
        UseStage("Production");

        Assert.Equal(Backend.CdnUrl(), Source.GetHotUpdateHost(false));
        Assert.Equal(Backend.CdnUrl(), Source.GetHotUpdateHost(true));
        // This switches the shared configuration behind the source's back; the source goes on
        // giving the host it has cached.
        GateConfig.UseNextCDN();
        Assert.Equal(Backend.CdnUrl(), Source.GetHotUpdateHost(false));
        // Switching through the source itself ends the use of the cached host, so the next call
        // looks it up again.
        Source.UseNextCDN("x", "y");
        Assert.Equal(Backend.CdnUrl(0), Source.GetHotUpdateHost(false));
    }
}
