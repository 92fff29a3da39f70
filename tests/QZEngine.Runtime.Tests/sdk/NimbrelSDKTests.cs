/*
 * Checks the NimbrelSDK facade and its Android support class against a recorded activity: which
 * method each operation calls, with which argument types, and what it answers when no call can be
 * made. The tests go through shared singletons and then read the call journal or the console
 * errors. Separate tests cover the device rating, the ASTC check and the advertising id, whose
 * callback comes from another thread.
 */
using nimbrelsdk;
using Platform.Android;
using Platform.Engine;
using Platform.NativeSdk;
using QZEngine.Runtime.SDK;

namespace QZEngine.Runtime.Tests.SDK;

public sealed class NimbrelSDKTests : SdkFixture
{
    private static NimbrelSDK Sdk => NimbrelSDK.getInstance();

    /// <summary>
    /// Method names must match letter for letter, openMDA and requestPermisson included. A bool
    /// crosses in two ways: setDebug, selectPic and selectCustomPic send "1" for true and "2" for
    /// false, while openDMA and setProtocolState send real bools.
    /// </summary>
    public static TheoryData<Action<NimbrelSDK>, string, object?[]> Mappings => new()
    {
        { s => s.setDebug(true), "requestDebug", ["1"] },
        { s => s.setDebug(false), "requestDebug", ["2"] },
        { s => s.selectPic(true), "selectImage", ["1"] },
        { s => s.selectPic(false), "selectImage", ["2"] },
        { s => s.selectCustomPic(false, 64, 32), "selectCustomImage", ["2", 64, 32] },
        { s => s.share(7, "s1", "r1"), "share", [7, "s1", "r1"] },
        { s => s.Share("fb", 2, "/p.png", "hi"), "share", ["fb", 2, "/p.png", "hi"] },
        { s => s.trackEvent("e", "k", "v"), "trackEvent", ["e", "k", "v"] },
        { s => s.trackEventMoreAttribute("e", "{\"a\":1}"), "trackEvent", ["e", "{\"a\":1}"] },
        { s => s.firebaseEventMoreAttribute("e", "{}"), "requestFireBaseEvent", ["e", "{}"] },
        { s => s.openDMA("u", "p", true), "openMDA", ["u", "p", true] },
        { s => s.requestPermission("cam", 9), "requestPermisson", ["cam", 9] },
        { s => s.showForum(1, 2, 3, 4, "url"), "showCommunity", [1, 2, 3, 4, "url"] },
        { s => s.setProtocolState(true, false, true, false), "setProtocolState", [true, false, true, false] },
        { s => s.UpdateRoleInfo("en", "a", "a", "p", "s", "n", "", "d"), "updateUserInfo", ["en", "a", "a", "p", "s", "n", "", "d"] },
        { s => s.checkDeviceSupportASTC(), "supportASTC", [true] },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void Facade_operations_call_their_activity_method_with_typed_arguments(Action<NimbrelSDK> operation, string method, object?[] args)
    {
        operation(Sdk);

        var call = Assert.Single(AndroidRuntime.CallsOf(method));
        Assert.Equal(args, call.Arguments);
        // The runtime types are compared as well, because the activity refuses a call whose
        // argument types do not fit, as the wrong-type test shows.
        Assert.Equal(Array.ConvertAll(args, a => a?.GetType()), call.Arguments.Select(a => a?.GetType()).ToArray());
    }

    [Fact]
    public void Operations_without_a_native_call_touch_nothing()
    {
        Assert.Null(NimbrelEngineSupportAndroid.Instance.getConfigValue(""));
        Assert.Null(NimbrelEngineSupportAndroid.Instance.getConfigValue(null));
        Assert.False(Sdk.openURL("https://example.invalid"));
        Assert.Equal(string.Empty, Sdk.SDKGetCountry());
        Sdk.saveAchievmentToGameCenter("a", 0.5);
        // Checked before a configured key is looked up, so the journal covers only the operations
        // that must stay away from the native side. An empty or null key is answered with null
        // without a call.
        Assert.Empty(AndroidRuntime.Journal);

        StandIn.Settings.ConfigValues["k"] = "v";
        Assert.Equal("v", NimbrelEngineSupportAndroid.Instance.getConfigValue("k"));
    }

    [Fact]
    public void A_wrong_argument_type_fails_the_call_in_the_stand_in()
    {
        using var activity = AndroidBridge.GetCurrentActivity();
        // Three kinds of mismatch must throw: an Int32 where requestInit takes the debug flag as a
        // string, four arguments for trackEvent, and a bool asked from getDeviceID, which answers
        // a string.
        var error = Assert.Throws<AndroidBridgeException>(() => NimbrelEngineSupportAndroid.Instance.Call("requestInit", "g", 1, true));
        Assert.Contains("does not take (String, Int32, Boolean)", error.Message);
        Assert.Throws<AndroidBridgeException>(() => NimbrelEngineSupportAndroid.Instance.Call("trackEvent", "a", "b", "c", "d"));
        Assert.Throws<AndroidBridgeException>(() => NimbrelEngineSupportAndroid.Instance.CallBool("getDeviceID"));
    }

    [Fact]
    public void Without_a_current_activity_every_call_logs_once_per_method_and_answers_none()
    {
        NativeSdkStandIn.SetActivityNull(true);

        // The login is repeated on purpose: the error is logged once per method, so two calls must
        // leave one requestLogin line while other methods still log their own.
        Sdk.login("google");
        Sdk.login("google");
        // Without an activity nothing throws: a string query answers null and a bool query false.
        Assert.Null(Sdk.getDeviceId());
        Assert.False(Sdk.isBindGoogle());
        Sdk.init("g", "1", "Release", "", false);
        Sdk.setListener(new GameObject("Main").AddComponent<ProbeListener>());

        var errors = ConsoleErrors();
        Assert.Single(errors, e => e == "requestLogin error, current activity is null");
        Assert.Single(errors, e => e == "getDeviceID error, current activity is null");
        Assert.Single(errors, e => e == "requestIsBindGoogle error, current activity is null");
        Assert.Single(errors, e => e == "requestInit error, current activity is null");
        Assert.Contains("setListener error, current activity is null", errors);
        Assert.DoesNotContain(AndroidRuntime.Journal, c => c.Method == "requestLogin");
    }

    [Fact]
    public void A_null_listener_writes_its_error_and_sends_nothing()
    {
        Sdk.setListener(null);

        Assert.Contains("set NimbrelSDKListener error, listener is null", ConsoleErrors());
        // The null check comes before the registration call, so the activity never sees a callback
        // object.
        Assert.Empty(AndroidRuntime.CallsOf(NimbrelEngineSupportAndroid.RegisterCallbackMethod));
    }

    /// <summary>
    /// The first row has ample processors and memory, so its Low comes from the vendor; the second
    /// is Low with 4 processors. With 6144 graphics memory, 8192 system memory gives High, 6000
    /// gives Mid and 3999 gives Low, while 4000 is still enough for Mid. Graphics memory of 1999
    /// gives Low whatever the system memory offers here.
    /// </summary>
    [Theory]
    [InlineData(0x8086, 8, 8192, 16384, DeviceLevel.Low)]
    [InlineData(0x5143, 4, 8192, 16384, DeviceLevel.Low)]
    [InlineData(0x5143, 8, 6144, 8192, DeviceLevel.High)]
    [InlineData(0x5143, 8, 6144, 6000, DeviceLevel.Mid)]
    [InlineData(0x5143, 8, 6144, 3999, DeviceLevel.Low)]
    [InlineData(0x5143, 8, 4096, 4000, DeviceLevel.Mid)]
    [InlineData(0x5143, 8, 1999, 8000, DeviceLevel.Low)]
    public void The_performance_level_follows_vendor_processors_and_memory(int vendor, int processors, int graphics, int system, DeviceLevel expected)
        => Assert.Equal(expected, CheckDeviceLevelUtil.Rate(vendor, processors, graphics, system));

    /// <summary>
    /// The first row lacks only 4x4 and the second only 12x12, so a check that skips either end of
    /// the list would fail.
    /// </summary>
    [Theory]
    [InlineData(new[] { TextureFormat.Astc5x5, TextureFormat.Astc6x6, TextureFormat.Astc8x8, TextureFormat.Astc10x10, TextureFormat.Astc12x12 }, false)]
    [InlineData(new[] { TextureFormat.Astc4x4, TextureFormat.Astc5x5, TextureFormat.Astc6x6, TextureFormat.Astc8x8, TextureFormat.Astc10x10 }, false)]
    [InlineData(new[] { TextureFormat.Astc4x4, TextureFormat.Astc5x5, TextureFormat.Astc6x6, TextureFormat.Astc8x8, TextureFormat.Astc10x10, TextureFormat.Astc12x12 }, true)]
    public void Astc_is_supported_only_with_all_six_block_sizes(TextureFormat[] formats, bool expected)
    {
        // The with expression copies the current profile and changes only the formats, so the rest
        // of the device stays as the fixture set it.
        Application.Configure(Application.Profile with { SupportedTextureFormats = formats });
        Assert.Equal(expected, Sdk.ISSupportASTC());
    }

    [Fact]
    public void The_advertising_id_arrives_from_the_native_thread()
    {
        StandIn.Settings.AdId = "0f8fad5b-d9cb-469f-a165-70867728950e";
        using var received = new ManualResetEventSlim();
        string? id = null;
        var thread = 0;

        // The callback runs off the main thread and needs no frame, so the test blocks on an event
        // instead of stepping the loop. The id and the thread are stored before Set, which makes
        // them visible once Wait returns; the ten seconds keep a lost callback from hanging the
        // run.
        Nimbrel.AdvertisingIdFetcher.RequestAdvertisingId(adid =>
        {
            id = adid;
            thread = Environment.CurrentManagedThreadId;
            received.Set();
        });

        Assert.True(received.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", id);
        Assert.NotEqual(EngineLoop.MainThreadId, thread);
    }

    /// <summary>
    /// Gives setListener a real component, so that the call gets past the null-listener check and
    /// reaches the missing-activity error.
    /// </summary>
    private sealed class ProbeListener : NimbrelSDKListener
    {
        public override void NimbNativeBack(string result)
        {
        }
    }
}
