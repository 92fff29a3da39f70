using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using Platform.NativeSdk;
using QZApplication.Runtime.SDK.Object;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.SDK;

public sealed class NimbSDKServiceTests : SdkFixture
{
    /// <summary>
    /// The suffixes -r and -f show which entry was picked: on the default stage initConfig must
    /// receive 2, chat-private-r and chat-sign-r.
    /// </summary>
    private const string ChatParameters = """
        { "AppKeyRelease": { "EnvironmentType": 2, "PrivateKey": "chat-private-r", "SignKey": "chat-sign-r" },
          "AppKeyFormal": { "EnvironmentType": 1, "PrivateKey": "chat-private-f", "SignKey": "chat-sign-f" } }
        """;

    private const string DataParameters = """
        { "AppKeyRelease": { "SecretId": "sid-r", "AppSecret": "app-secret-r", "AseKey": "aes-key-r", "Url": "https://data.invalid" } }
        """;

    /// <summary>
    /// Filled by the handlers that StartGame adds. Start-up itself adds an init result, so tests
    /// about later events clear the list first.
    /// </summary>
    private readonly List<(string Name, string Code, string Message, string Data)> _results = new();
    private readonly List<(string Name, string? Data)> _deviceEvents = new();
    private readonly SettingsBundle _bundle = new();
    private readonly ChatStartingCustomerService _customer = new();
    private readonly RecordingUserData _userData = new();

    /// <summary>
    /// The default id has two parts, and the start-up test expects 123, the first one, on the
    /// default stage.
    /// </summary>
    private void StartGame(string channel = """{ "GameId": "g-77", "WebAppId": "123|456" }""")
    {
        WriteApp(channel);
        Start(c => c
            .AddSingleton<IUniBundleService>(_bundle)
            .AddSingleton<ICustomerService>(_customer)
            .AddSingleton<IUserDataService>(_userData));
        // Both recorders are attached before SetListener, because that call sets off the native
        // start-up whose events they must catch.
        Service.OnSDKEvent += (n, c, m, d) => _results.Add((n, c, m, d));
        Service.OnDeviceEvent += (n, d) => _deviceEvents.Add((n, d));
        Service.SetListener(new GameObject("GameMain"));
    }

    [Fact]
    public void Start_up_registers_the_main_object_then_inits_the_native_sdk_the_chat_and_the_data_sdk_in_order()
    {
        _bundle.Texts[CustomServiceParameters.RelativePath] = ChatParameters;
        _bundle.Texts[QZDataCenterParameters.RelativePath] = DataParameters;
        StartGame();
        Assert.Equal("GameMain", StandIn.CallbackObject);
        Assert.Equal("GameMain", Service.HandlerName);

        // The init answer needs two frames: after the first the flag is still false and nothing
        // has been raised. This is why the other tests call Frames(2) before they treat start-up
        // as done.
        Frames(1);
        Assert.False(Service.IsSdkInited());
        Assert.Empty(_results);
        Frames(1);

        Assert.True(Service.IsSdkInited());
        var deviceId = StandIn.DeviceId;
        // The whole call list is compared in sequence, so an extra, missing or reordered call
        // fails. The debug flag must be the string "1" while the last requestInit argument is a
        // real bool. getDeviceID has to precede initDataSdk, which passes that id as its last
        // argument.
        Assert.Equal(new (string, object?[])[]
        {
            ("registerCallbackObject", ["GameMain"]),
            ("requestDebug", ["1"]),
            ("getSDKVersion", []),
            ("requestCountryCode", [""]),
            ("requestABServer", ["Release"]),
            ("requestInit", ["g-77", "1", false]),
            ("initConfig", [2, "chat-private-r", "chat-sign-r"]),
            ("getDeviceID", []),
            ("initDataSdk", ["https://data.invalid", "sid-r", "app-secret-r", "aes-key-r", deviceId]),
        }, ActivityCalls().Select(c => (c.Method, c.Args)).ToArray(), new CallComparer());
        // The data here is an empty string, which the tuple comparison keeps apart from the null
        // that a device event without data gives.
        Assert.Equal([("OnNimbSDKInitSuccess", (string?)"")], _deviceEvents);
        var result = Assert.Single(_results);
        Assert.Equal(("onInitSuccess", "20000", ""), (result.Name, result.Code, result.Message));
        Assert.Contains("\"event_name\":\"onInitSuccess\"", result.Data);
        Assert.Equal(123, Service.WebAppId);

        // The keys went to the native side above but must not show up in any log line. The call's
        // own log line prints the address and the device id and masks the three values between
        // them.
        var logged = AllLogged();
        foreach (var secret in new[] { "chat-private-r", "chat-sign-r", "app-secret-r", "aes-key-r", "sid-r" }) Assert.DoesNotContain(secret, logged);
        Assert.Contains("[sdk-standin] initDataSdk(\"https://data.invalid\", ***, ***, ***, \"" + deviceId + "\")", logged);
    }

    [Fact]
    public void The_update_check_reads_its_device_id_from_the_sdk_service()
    {
        StartGame();

        var source = QZServices.GetRequired<ISDKDeviceIdSource>();

        Assert.Same(Service, source);
        Assert.Equal(StandIn.DeviceId, source.SDKDeviceID);
    }

    /// <summary>
    /// The flag follows the code and the chat needs both code and event: onInitFailed with 20000
    /// still sets the flag but starts no chat, while onInitSuccess with 40004 leaves the flag false
    /// and starts none either.
    /// </summary>
    [Theory]
    [InlineData("onInitSuccess", "20000", true, 1)]
    [InlineData("onInitFailed", "20000", true, 0)]
    [InlineData("onInitSuccess", "40004", false, 0)]
    public void The_init_outcome_sets_the_flag_and_starts_the_chat_only_on_success(string initEvent, string code, bool inited, int chatStarts)
    {
        _bundle.Texts[CustomServiceParameters.RelativePath] = ChatParameters;
        StartGame();
        StandIn.Settings.InitEvent = initEvent;
        StandIn.Settings.InitCode = code;
        Frames(2);

        Assert.Equal(inited, Service.IsSdkInited());
        Assert.Equal(chatStarts, _customer.InitCalls);
        // The bundle holds only the chat parameters here, so the data SDK is not initialised even
        // in the row that succeeds.
        Assert.Empty(AndroidCalls("initDataSdk"));
        Assert.Equal((initEvent, code), (_results[0].Name, _results[0].Code));
    }

    /// <summary>
    /// Guest and third-party login share the activity method requestLogin, so only the expected
    /// account in the third value tells these two rows apart.
    /// </summary>
    public static TheoryData<string, Action<INimbSDKService>, string> Logins => new()
    {
        { "requestLogin", s => s.LoginByGuest(), "standin-tourist-0001" },
        { "requestLogin", s => s.LoginByThird("google"), "standin-google-0001" },
        { "requestEmailLogin", s => s.LoginByEmail("p@example.invalid", "pa55-w0rd"), "standin-email-0001" },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public void A_login_reply_arrives_on_the_next_frame_and_its_token_reaches_the_player_data_but_no_log_line(string method, Action<INimbSDKService> login, string account)
    {
        StartGame();
        Frames(2);
        _results.Clear();

        login(Service);
        // The login call reaches the activity at once, but its reply waits for the next frame, so
        // the list is still empty here.
        Assert.Empty(_results);
        Assert.Single(AndroidCalls(method));
        Frames(1);

        var result = Assert.Single(_results);
        Assert.Equal(("onNimbLoginSuccess", "20000"), (result.Name, result.Code));
        Assert.Contains(NativeSdkStandIn.LoginToken, result.Data);
        // The player data receives the unshortened result data, token included. The log may name
        // the account, but neither the token nor the password typed for the e-mail login.
        Assert.Equal(result.Data, _userData.ExtraParam1);
        Assert.Contains(account, _userData.ExtraParam1);
        var logged = AllLogged();
        Assert.Contains("OnNimbrelSDK LoginSuccess", logged);
        Assert.Contains(account, logged);
        Assert.DoesNotContain(NativeSdkStandIn.LoginToken, logged);
        Assert.DoesNotContain("pa55-w0rd", logged);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_later_subscribers_still_hear_the_event()
    {
        StartGame();
        // The throwing handlers sit between the recorders from StartGame and the late ones below.
        // A plain multicast call would stop at the exception and leave late empty, so the service
        // has to call each subscriber on its own.
        Service.OnSDKEvent += (_, _, _, _) => throw new InvalidOperationException("subscriber one failed");
        Service.OnDeviceEvent += (_, _) => throw new InvalidOperationException("subscriber two failed");
        var late = new List<string>();
        Service.OnSDKEvent += (n, _, _, _) => late.Add(n);
        Service.OnDeviceEvent += (n, _) => late.Add(n);

        Frames(2);

        // The order is part of the check: the device event is raised before the SDK event.
        Assert.Equal(["OnNimbSDKInitSuccess", "onInitSuccess"], late);
        Assert.Single(_results);
        Assert.Contains(Log.Errors, e => e.Contains("subscriber one failed"));
        Assert.Contains(Log.Errors, e => e.Contains("subscriber two failed"));
    }

    /// <summary>
    /// "[1,2]" is valid JSON and is still refused, because a native result must be an object. Awake
    /// and GetScreenCapture are refused for the method name, whatever their text is.
    /// </summary>
    public static TheoryData<string, string, string> BadMessages => new()
    {
        { "NimbNativeBack", "not json", "The native result is not a JSON object" },
        { "NimbNativeBack", "[1,2]", "The native result is not a JSON object" },
        { "OnNimbNativeEventAction", "{oops", "the device event is not a JSON object" },
        { "Awake", "x", "Message Awake dropped" },
        { "GetScreenCapture", "x", "Message GetScreenCapture dropped" },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void Messages_that_are_not_json_or_not_allowed_are_logged_and_dropped(string method, string text, string logged)
    {
        StartGame();
        Frames(2);
        _results.Clear();
        _deviceEvents.Clear();

        EngineMessages.Post("GameMain", method, text);
        Frames(1);

        Assert.Empty(_results);
        Assert.Empty(_deviceEvents);
        // A dropped message must leave a line of at least Warning level; a lower level would fail
        // even with the right text.
        Assert.Contains(Log.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains(logged));
    }

    [Fact]
    public void Device_events_reach_the_subscribers_and_a_missing_data_gives_none()
    {
        StartGame();
        Frames(2);
        _deviceEvents.Clear();

        StandIn.EmitDeviceEvent("SetUnreadMessageCount", "3");
        // The JSON has no data member, so subscribers get null rather than an empty string. The
        // OnNotificationAction text below is not JSON: it is passed on as it is, under the message
        // name.
        EngineMessages.Post("GameMain", "OnNimbNativeEventAction", """{"event":"OnNimbSDKInitSuccess"}""");
        EngineMessages.Post("GameMain", "OnNotificationAction", "tapped-7");
        Frames(1);

        Assert.Equal([("SetUnreadMessageCount", (string?)"3"), ("OnNimbSDKInitSuccess", null), ("OnNotificationAction", "tapped-7")], _deviceEvents);
    }

    [Fact]
    public void After_a_restart_a_native_result_reaches_no_subscriber_until_one_subscribes_again()
    {
        StartGame();
        Frames(2);
        _results.Clear();

        // BeforeGameReStart drops the handler that StartGame attached, so the notification sent
        // next finds no subscriber.
        Service.BeforeGameReStart(true);
        StandIn.EmitRemoteNotification();
        Frames(1);
        Assert.Empty(_results);

        Service.OnSDKEvent += (n, c, m, d) => _results.Add((n, c, m, d));
        StandIn.EmitRemoteNotification();
        Frames(1);
        // Single also proves that the earlier notification was lost and not kept for the new
        // subscriber. The init flag outlives the restart, so the native SDK is not treated as
        // uninitialised again.
        Assert.Equal("RemoteNotification", Assert.Single(_results).Name);
        Assert.True(Service.IsSdkInited());
    }

    /// <summary>
    /// The debug flag depends on the stage alone: "2" for Production, "1" for Develop and Release.
    /// A preversion gate gives the environment "advance" on either stage tried with it; with the
    /// plain gate, Develop gives "Release" and Production gives "formal".
    /// </summary>
    [Theory]
    [InlineData("Develop", "https://gate.invalid", "1", "Release")]
    [InlineData("Production", "https://gate.invalid", "2", "formal")]
    [InlineData("Production", "https://preversion.gate.invalid", "2", "advance")]
    [InlineData("Release", "https://preversion.gate.invalid", "1", "advance")]
    public void The_native_init_takes_its_debug_flag_and_environment_from_the_stage_and_gate(string stage, string gate, string debug, string environment)
    {
        UseStage(stage, gate);
        StartGame();
        Frames(1);

        Assert.Equal(debug, StandIn.DebugFlag);
        Assert.Equal(environment, StandIn.Environment);
        Assert.Equal(string.Empty, StandIn.CountryCode);
    }

    /// <summary>
    /// Production takes the part after the bar and Develop the part before it. "789" has no second
    /// part, so Production gets 0 without an error, as does a missing id. "12x" is present but not
    /// a number, so it gives 0 and an error line.
    /// </summary>
    [Theory]
    [InlineData("123|456", "Production", 456, false)]
    [InlineData("123|456", "Develop", 123, false)]
    [InlineData("789", "Production", 0, false)]
    [InlineData("12x|456", "Develop", 0, true)]
    [InlineData(null, "Develop", 0, false)]
    public void The_web_app_id_is_the_part_of_the_stage_and_a_bad_number_is_logged(string? webAppId, string stage, int expected, bool error)
    {
        UseStage(stage, "https://gate.invalid");
        // A null id leaves the WebAppId key out of the channel file instead of writing a JSON
        // null.
        StartGame(webAppId is null ? """{ "GameId": "g" }""" : """{ "GameId": "g", "WebAppId": """ + "\"" + webAppId + "\" }");
        Frames(1);

        Assert.Equal(expected, Service.WebAppId);
        Assert.Equal(error, Log.Errors.Contains("WebAppId is not a number"));
        // The scan call sends the parsed id as an int in front of the role values, so a rejected
        // id goes out as 0.
        Service.QRCodeScan("r1", "Rob");
        Assert.Equal([expected, "r1", "Rob"], AndroidCalls("qrCodeScan").Single());
    }

    [Fact]
    public void A_missing_game_id_makes_the_stand_in_answer_init_failed()
    {
        StartGame("{}");
        Frames(2);

        // The flag ends up true although init failed; the event name and the error line are what
        // show the failure.
        Assert.True(Service.IsSdkInited());
        Assert.Equal("onInitFailed", _results.Single().Name);
        Assert.Contains("=======NimbSDKModule  OnNimbrelSDK Init Failed =================", Log.Errors);
    }

    /// <summary>
    /// Sets static gate configuration, so it has to run before StartGame. The gate is stored under
    /// the stage's own name: stage "Develop" gives { "Develop": { "Gate": ... } }.
    /// </summary>
    private static void UseStage(string stage, string gate)
    {
        GateConfig.Stage = stage;
        GateConfig.ins = new System.Text.Json.Nodes.JsonObject { [stage] = new System.Text.Json.Nodes.JsonObject { ["Gate"] = gate } };
    }

    private static List<object?[]> AndroidCalls(string method) => ActivityCalls().Where(c => c.Method == method).Select(c => c.Args).ToList();

    /// <summary>Compares method names and argument lists, values and their exact types.</summary>
    private sealed class CallComparer : IEqualityComparer<(string, object?[])>
    {
        /// <summary>
        /// Needed because the default tuple equality would compare the argument arrays by
        /// reference, and two arrays with the same contents would differ.
        /// </summary>
        public bool Equals((string, object?[]) x, (string, object?[]) y)
        {
            if (x.Item1 != y.Item1 || x.Item2.Length != y.Item2.Length) return false;
            for (var i = 0; i < x.Item2.Length; i++)
            {
                // Two nulls match, since both the value and the type lookup give null. The type
                // check keeps equal-looking values of different types apart.
                if (!Equals(x.Item2[i], y.Item2[i]) || x.Item2[i]?.GetType() != y.Item2[i]?.GetType()) return false;
            }
            return true;
        }

        /// <summary>
        /// Hashing the name alone keeps the contract: equal calls have equal names and so equal
        /// hashes. Calls that differ only in arguments collide and are separated by Equals.
        /// </summary>
        public int GetHashCode((string, object?[]) obj) => obj.Item1.GetHashCode(StringComparison.Ordinal);
    }
}
