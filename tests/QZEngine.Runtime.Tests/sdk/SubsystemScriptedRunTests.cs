/*
 * Takes the SDK, customer and notification modules through awake, start, frame ticks and a soft
 * restart, and triggers the login, error, unread message and taps in between. Handlers collect
 * what the services deliver, and most checks come after the restart, so they see the whole run.
 * The last step searches the log and the data folder for every listed secret.
 */
using Platform.CrashReporting;
using Platform.Engine;
using Platform.NativeSdk;
using Platform.Notifications;
using QZApplication.Runtime.SDK.Object;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.SDK.Services;
using QZEngine.Runtime.SDK.Services.Customer.Custom;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.SDK;

/// <summary>
/// One scripted run over the platform services on the stand-ins: start-up, login, identity, a crash report, an
/// unread count, a notification tap, a soft restart and a tap after it. The player data service is a recording
/// stand-in (its own service is not part of this run) and the statistics reports are not in it.
/// </summary>
public sealed class SubsystemScriptedRunTests : SupportServicesFixture
{
    /// <summary>
    /// SecretId, AppSecret and AseKey are repeated in the secret list at the end of the run. Change
    /// both together, or the search looks for text that was never configured.
    /// </summary>
    private const string DataParameters = """
        { "AppKeyRelease": { "SecretId": "sid-r", "AppSecret": "app-secret-r", "AseKey": "aes-key-r", "Url": "https://data.invalid" } }
        """;

    [Fact]
    public void Start_up_login_identity_crash_unread_tap_and_restart_leave_the_expected_journal_and_no_secret()
    {
        // Placed before the container is built, so the settings are there whenever a service first
        // reads them; StartSupport adds the chat settings itself.
        Bundle.Texts[QZDataCenterParameters.RelativePath] = DataParameters;
        StartSupport();
        NotificationStandIn.Install();
        var crash = QZServices.GetRequired<CrashReportService>();
        var customer = (QZCustomerService)QZServices.GetRequired<ICustomerService>();
        var notifications = (NotificationService)QZServices.GetRequired<INotificationService>();
        var modules = new IGameModule[] { Service, customer, notifications };
        foreach (var module in modules) module.GameAwake();
        foreach (var module in modules) module.GameStart();
        Frames(2);
        Assert.True(Service.IsSdkInited());

        Service.LoginByGuest();
        Frames(2);
        // The report checked below carries R9 and S3, not the fixture's R1 and S1, so both must be
        // set before the error is logged.
        UserData.RoleID = "R9";
        UserData.ServerID = "S3";
        Debug.LogError("scripted failure");
        var counts = new List<int>();
        customer.OnUnReadMessageCountChanged += counts.Add;
        // The badge arrives as the text "2" and must reach the handler as the number 2.
        StandIn.EmitNativeResult(NativeSdkStandIn.ResultJson("nimbUnReadMessage", "20000", "", """{"badge":"2","cp_active_player_id":"R9"}"""));
        var taps = new List<string>();
        notifications.OnLocalNotification += taps.Add;
        // The id 3 is what Tap uses below, and the last argument, "energy", is the text the tap
        // handler receives.
        notifications.SendNotify(3, 0, "Energy full", "Come back", "", 0, "", "", "", "energy");
        Frames(2);
        Assert.True(NotificationStandIn.Current.Tap(3));
        Frames(1);

        // Modules are wound down in reverse order and brought back in the forward order used at
        // start-up.
        foreach (var module in modules.Reverse()) module.BeforeGameReStart(true);
        foreach (var module in modules) module.AfterGameReStart(true);
        // The first list must still hold one entry after the second tap, which shows that the
        // restart drops the earlier subscriber and a new one has to be added.
        var tapsAfterRestart = new List<string>();
        notifications.OnLocalNotification += tapsAfterRestart.Add;
        Assert.True(NotificationStandIn.Current.Tap(3));
        Frames(1);

        var report = Assert.Single(CrashReporter.Reports);
        // The version joins in-app 1.2.3 and downloaded 1.2.5 with a hyphen.
        Assert.Equal(("1.2.3-1.2.5", "PlayerId: R9 ServerId: S3  PublicIP: "), (report.Version, report.Info));
        Assert.Equal(StandIn.DeviceId, report.UserId);
        Assert.Equal([2], counts);
        Assert.Equal(["energy"], taps);
        Assert.Equal(["energy"], tapsAfterRestart);
        Assert.Same(crash.LogCallbackExtrasHandler(), crash.LogCallbackExtrasHandler());
        var journal = ActivityCalls().Select(c => c.Method).ToList();
        AssertInOrder(journal, "registerCallbackObject", "requestInit", "initConfig", "getDeviceID", "initDataSdk", "requestLogin");
        Assert.Contains(NotificationStandIn.Current.Calls, c => c.Method == "SetNotification");

        var logged = AllLogged();
        // The app package holds the crash keys but lies beside the data folder, not in it, so this
        // search does not read it.
        var files = Directory.GetFiles(DataRoot, "*", SearchOption.AllDirectories).Select(File.ReadAllText).ToList();
        foreach (var secret in new[] { DevelopKey, ProductionKey, "chat-private-r", "chat-sign-r", "sid-r", "app-secret-r", "aes-key-r", "STANDIN-TOKEN" })
        {
            Assert.DoesNotContain(secret, logged);
            Assert.All(files, text => Assert.DoesNotContain(secret, text));
        }
    }

    /// <summary>
    /// Checks relative order only, so other calls may lie between. In the journal a, x, b, the name
    /// a matches at 0 and the search for b starts at 1. A name listed twice needs two separate
    /// calls.
    /// </summary>
    private static void AssertInOrder(List<string> journal, params string[] methods)
    {
        var at = 0;
        foreach (var method in methods)
        {
            var found = journal.IndexOf(method, at);
            Assert.True(found >= 0, method + " missing after position " + at + " in " + string.Join(", ", journal));
            at = found + 1;
        }
    }
}
