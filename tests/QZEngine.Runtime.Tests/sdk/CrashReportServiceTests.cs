/*
 * Checks the crash report service against a recording crash reporter: how it is configured, what a
 * report carries and how the version is refreshed. Each test starts the support services for a
 * stage, and resolving the service is what sets the reporter up. The recorded calls, the reports
 * and the files on disk are then examined.
 */
using System.Text.Json;
using Platform.CrashReporting;
using Platform.Engine;
using QZEngine.Runtime.SDK.Services;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.SDK;

public sealed class CrashReportServiceTests : SupportServicesFixture
{
    [Theory]
    [InlineData("Develop", DevelopKey, true)]
    [InlineData("Release", DevelopKey, true)]
    [InlineData("Local", DevelopKey, true)]
    [InlineData("Production", ProductionKey, false)]
    public void The_stage_chooses_the_key_and_debug_mode_and_the_version_is_in_app_then_local(string stage, string key, bool debug)
    {
        StartSupport(stage);

        QZServices.GetRequired<CrashReportService>();

        // Arguments are joined with a bar, so a whole call compares as one string.
        var calls = CrashReporter.Calls.Select(c => (c.Method, string.Join("|", c.Arguments))).ToList();
        Assert.Equal(("ConfigDefault", "|1.2.3-1.2.5||0"), calls[0]);
        Assert.Equal(("SetDebugMode", debug.ToString()), calls[1]);
        Assert.Equal(("Init", key), calls[2]);
        Assert.Equal(("SetUserId", StandIn.DeviceId), calls[3]);
        // The handler is switched on last, after the identity is set; other calls may come
        // between.
        Assert.Equal("EnableExceptionHandler", calls[^1].Method);
    }

    [Fact]
    public void A_report_carries_version_identity_and_extras_and_no_file_or_line_holds_the_key()
    {
        StartSupport(downloadedVersion: null);
        var service = QZServices.GetRequired<CrashReportService>();

        var worker = new Thread(() => CrashReporter.CaptureException(new InvalidOperationException("boom")));
        worker.Start();
        // Waiting for the worker makes sure the report from the other thread is complete before it
        // is read.
        worker.Join();

        var report = Assert.Single(CrashReporter.Reports);
        // Without a downloaded version the in-app version fills both halves.
        Assert.Equal("1.2.3-1.2.3", report.Version);
        Assert.Equal(StandIn.DeviceId, report.UserId);
        Assert.Equal("PlayerId: R1 ServerId: S1  PublicIP: ", report.Info);
        // The public address is unknown here, yet its key is still present with an empty value.
        Assert.Equal(["ServerId", "PlayerId", "PublicIP"], report.Extras.Keys);
        Assert.Equal(["S1", "R1", ""], report.Extras.Values);
        var file = JsonDocument.Parse(File.ReadAllText(report.Path)).RootElement;
        Assert.Equal("R1", file.GetProperty("extras").GetProperty("PlayerId").GetString());
        // The handler hands out the same object on each call instead of building a new one.
        Assert.Same(service.LogCallbackExtrasHandler(), service.LogCallbackExtrasHandler());
        // The key must not reach any file under the data root, nor the log.
        foreach (var path in Directory.GetFiles(DataRoot, "*", SearchOption.AllDirectories)) Assert.DoesNotContain(DevelopKey, File.ReadAllText(path));
        Assert.DoesNotContain(DevelopKey, AllLogged());
    }

    [Fact]
    public void A_version_update_after_a_hot_update_reaches_later_reports()
    {
        StartSupport(downloadedVersion: null);
        QZServices.GetRequired<CrashReportService>();
        // The file changes after the service has read its version, so UpdateVersion has to read it
        // again. Only the second half changes, giving 1.2.3-1.3.0.
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, "version.txt"), "1.3.0");

        QZServices.GetRequired<CrashReportService>().UpdateVersion();
        Debug.LogError("after the update");

        Assert.Equal("1.2.3-1.3.0", Assert.Single(CrashReporter.Reports).Version);
    }
}
