/*
 * Checks the device service against a recorded Android activity: which URLs it opens, how
 * permission answers come back, which intents it starts and what it reports about the system. The
 * constructor writes the app package before it builds the container, then collects opened URLs in
 * a list. Each test resolves the service from the container and compares recorded calls, events
 * and log lines.
 */
using Microsoft.Extensions.DependencyInjection;
using Platform.Android;
using Platform.Engine;
using Platform.NativeSdk;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.SDK;

public sealed class SDKDeviceServiceTests : SdkFixture
{
    private readonly List<string> _opened = new();

    public SDKDeviceServiceTests()
    {
        WriteApp("""{ "GameId": "g" }""");
        Start();
        Application.UrlOpenRequested += _opened.Add;
    }

    private static ISDKDeviceService Device => QZServices.GetRequired<ISDKDeviceService>();

    [Theory]
    [InlineData("https://store.example.invalid/app?id=1", true, "")]
    [InlineData("http://127.0.0.1:8080/help", true, "")]
    [InlineData("file:///etc/passwd", false, "file")]
    [InlineData("calc.exe", false, "")]
    [InlineData("javascript:alert(1)", false, "javascript")]
    [InlineData("market://details?id=x", false, "market")]
    [InlineData("", false, "")]
    public void Only_absolute_web_urls_reach_the_url_opener(string url, bool opened, string refusedScheme)
    {
        Device.OpenBrowser(url);

        Assert.Equal(opened ? [url] : [], _opened);
        Assert.Contains(Log.Lines, l => l.Text == "=======PlatformFunctionModule=========OpenBrowser================= " + url);
        if (!opened) Assert.Contains("OpenBrowser refused: " + refusedScheme, Log.Errors);
    }

    [Theory]
    [InlineData(PermissionState.Granted, 0, true)]
    [InlineData(PermissionState.Denied, 1, false)]
    [InlineData(PermissionState.DeniedAndDontAskAgain, 2, false)]
    public void A_permission_answer_arrives_later_as_a_device_event_with_its_result_number(PermissionState answer, int result, bool granted)
    {
        const string permission = "android.permission.POST_NOTIFICATIONS";
        var events = new List<(string, string?)>();
        QZServices.GetRequired<INimbSDKService>().OnDeviceEvent += (n, d) => events.Add((n, d));
        Permission.SetAnswer(permission, answer);

        Device.RequestUserPermission(permission);
        // The answer must not be raised inside the request itself, so the list is still empty
        // here; one tick of the engine loop then delivers it.
        Assert.Empty(events);
        Frames(1);

        Assert.Equal([("RequestUserPermissionResult", "{\"permissionName\":\"" + permission + "\",\"result\":" + result + "}")], events);
        Assert.Equal(granted, Device.HasUserAuthorizedPermission(permission));
    }

    [Fact]
    public void Settings_pages_are_intents_recorded_by_the_activity_and_activity_queries_are_answered()
    {
        Device.OpenAndroidSettings();
        Device.OpenAppSettings("com.example.game");

        // Records are compared in start order. The first intent has only an action; the second
        // also carries a category and a "package:" address built from the name passed in.
        Assert.Equal(
            [new("android.settings.SETTINGS", null, null, 0), new("android.settings.APPLICATION_DETAILS_SETTINGS", "android.intent.category.DEFAULT", "package:com.example.game", 0x10000000)],
            NativeSdkStandIn.Current.StartedActivities);
        Assert.Equal("34", Device.GetDeviceSDKVersion());
        Assert.True(Device.IsPermissionTypeGranted(3));
        Assert.Equal(string.Empty, Device.OnRequestNotchRects());
        // Single also fails on a second call, so the query must reach the activity exactly once.
        Assert.Equal([3], AndroidRuntime.CallsOf("IsPermissionTypeGranted").Single().Arguments);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "ANDROID")]
    [InlineData(RuntimePlatform.IOS, "IOS")]
    [InlineData(RuntimePlatform.WindowsPlayer, "WINDOWS")]
    [InlineData(RuntimePlatform.MacPlayer, "MACOS")]
    [InlineData(RuntimePlatform.LinuxPlayer, "")]
    [InlineData(RuntimePlatform.WindowsEditor, "")]
    public void The_device_os_names_the_player_platform(RuntimePlatform platform, string expected)
    {
        // Resolved while the fixture's Android profile is active, so a system name remembered from
        // construction would stay "ANDROID" and fail the other rows.
        var device = Device;
        Application.Configure(PlatformProfile.For(platform, Path.Combine(DataRoot, "install"), DataRoot));
        Assert.Equal(expected, device.GetDeviceOS());
    }

    [Fact]
    public void Quit_asks_the_activity_to_exit_through_the_normal_quit()
    {
        Device.Quit();
        Assert.Single(AndroidRuntime.CallsOf("exitApp"));
        Assert.True(EngineLoop.QuitRequested);
    }
}
