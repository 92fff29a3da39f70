using Platform.Android;
using Platform.Engine;
using Platform.NativeSdk;
using Platform.Notifications;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.SDK.Services;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.SDK;

public sealed class NotificationServiceTests : SupportServicesFixture
{
    private NotificationService Notifications => (NotificationService)QZServices.GetRequired<INotificationService>();

    private NotificationService StartNotifications()
    {
        StartSupport();
        NotificationStandIn.Install();
        var service = Notifications;
        service.GameAwake();
        service.GameStart();
        return service;
    }

    [Fact]
    public void Scheduling_hands_the_plug_in_its_seventeen_values_and_answers_the_id()
    {
        var service = StartNotifications();

        Assert.Equal(42, service.SendNotify(42, 0, "Title", "Body", "Sub", 7, "big", "min", "ding", "extra-42"));

        var call = NotificationStandIn.Current.Calls.Single(c => c.Method == "SetNotification");
        // The delay of 0 must arrive as a long, and the 7 passed after the subtitle moves to the
        // end of these fourteen values.
        Assert.Equal(new object?[] { 42, 0L, "Title", "Body", "Sub", "", "", 1, "ding", 0, 0, "big", "min", 7 }, call.Arguments.Take(14));
        Assert.Equal("default", call.Arguments[15]);
        var pending = Assert.Single(NotificationStandIn.Current.Pending);
        // These three values decide where a tap goes: the object, its handler method and the text
        // handed to it.
        Assert.Equal(("GameMain", "OnNotificationAction", "extra-42"), (pending.GameObject, pending.HandlerMethod, pending.ExtraInfo));
        Assert.Contains(NotificationStandIn.Current.Calls, c => c.Method == "ClearShowingNotifications");
    }

    [Theory]
    [InlineData(RuntimePlatform.IOS)]
    [InlineData(RuntimePlatform.MacEditor)]
    [InlineData(RuntimePlatform.WindowsEditor)]
    public void Without_the_Android_side_the_service_starts_and_its_calls_do_nothing(RuntimePlatform platform)
    {
        var service = StartNotifications();
        var calls = NotificationStandIn.Current.Calls.Count;
        // The platform is switched only after a normal start, so the count taken above already
        // includes the start-up calls and any further plug-in call shows up as a difference.
        // SendNotify then answers 0 instead of the id 7.
        Application.Configure(PlatformProfile.For(platform, Path.Combine(DataRoot, "install"), DataRoot));

        service.GameAwake();
        var id = service.SendNotify(7, 1000, "T", "B", "", 0, "", "", "", "info");
        service.StopNotify(7);
        service.CleanNotification();

        Assert.Equal(0, id);
        Assert.Equal(calls, NotificationStandIn.Current.Calls.Count);
    }

    [Fact]
    public void A_tap_after_restarts_reaches_the_current_game_handler_once()
    {
        var service = StartNotifications();
        var before = new List<string>();
        service.OnLocalNotification += before.Add;
        service.SendNotify(1, 0, "T", "B", "", 0, "", "", "", "tapped-1");
        Frames(2);

        service.BeforeGameReStart(true);
        service.AfterGameReStart(true);
        // Run twice on purpose: if each restart added another subscription, the one tap would
        // arrive twice and after would hold two entries.
        service.AfterGameReStart(true);
        var after = new List<string>();
        service.OnLocalNotification += after.Add;
        // Placed between two good handlers, so later gets its entry only if the exception is
        // caught per handler.
        service.OnLocalNotification += _ => throw new InvalidOperationException("a broken game handler");
        var later = new List<string>();
        service.OnLocalNotification += later.Add;
        Assert.True(NotificationStandIn.Current.Tap(1));
        Frames(1);

        Assert.Empty(before);
        Assert.Equal(["tapped-1"], after);
        Assert.Equal(["tapped-1"], later);
    }

    /// <summary>
    /// Only level 33 without the permission leads to a request. An existing grant stops it at 34,
    /// level 32 is below the limit, and a level that is not a number counts as no request instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData("33", false, 1)]
    [InlineData("34", true, 0)]
    [InlineData("32", false, 0)]
    [InlineData("not a level", false, 0)]
    public void The_permission_is_asked_for_from_api_level_33_when_it_is_missing(string level, bool granted, int requests)
    {
        var service = StartNotifications();
        StandIn.Settings.DeviceSdkVersion = level;
        if (granted) Permission.RequestUserPermission(NotificationService.PermissionName);
        // Lets the result of the grant made just above pass before the recorder is attached, so
        // the count covers only requests made by the service.
        Frames(1);
        var results = new List<string>();
        Service.OnDeviceEvent += (name, _) => results.Add(name);

        service.CheckNotificationPermission();
        Frames(1);

        Assert.Equal(requests, results.Count(n => n == "RequestUserPermissionResult"));
    }

    [Fact]
    public void A_token_result_is_raised_whatever_its_code_and_other_results_are_ignored()
    {
        var service = StartNotifications();
        var tokens = new List<string>();
        service.OnNotificationToken += tokens.Add;

        // The failure code 40001 does not hold the token back, whereas the next result has the
        // code 20000 and is ignored for its name. Selection goes by event name alone.
        StandIn.EmitNativeResult(NativeSdkStandIn.ResultJson("fireBaseToken", "40001", "failed", "{\"token\":\"push-token-7\"}"));
        StandIn.EmitNativeResult(NativeSdkStandIn.ResultJson("somethingElse", "20000", "", null));
        Frames(1);

        Assert.Contains("push-token-7", Assert.Single(tokens));
        Assert.DoesNotContain("push-token-7", AllLogged());
    }
}
