/*
 * Exercises the bridge between game code and a simulated Android side. A test registers handlers
 * on the desktop activity or on a class, calls them through AndroidBridge, AndroidClass or
 * AndroidObject handles, and checks the result, the journal of calls or the error raised. Messages
 * in the other direction are sent from a worker thread and arrive when the fixture runs a frame.
 * The asset tests read from a zip at the profile's package path, which exists only if the test
 * creates it.
 */
using System.IO.Compression;
using Platform.Android;
using Platform.Engine;

namespace Platform.Tests.Android;

public sealed class AndroidBridgeTests : EngineFixture
{
    [Fact]
    public void Activity_calls_reach_registered_methods_and_are_journaled()
    {
        var opened = new List<string>();
        DesktopActivity.Current.Register<string>("openBrowser", opened.Add);
        DesktopActivity.Current.Register<int, bool>("IsPermissionTypeGranted", type => type == 2);
        // Two overloads under one name, told apart by their arguments. The journal is queried by
        // name alone, so the two calls below are counted together.
        DesktopActivity.Current.Register<int, string, string>("share", (_, _, _) => { });
        DesktopActivity.Current.Register<string, int, string, string>("share", (_, _, _, _) => { });

        using var activity = AndroidBridge.GetCurrentActivity();
        activity.Call("openBrowser", "https://example.org");
        Assert.True(activity.Call<bool>("IsPermissionTypeGranted", 2));
        activity.Call("share", 1, "a", "b");
        activity.Call("share", "a", 1, "b", "c");

        Assert.Equal(new[] { "https://example.org" }, opened);
        Assert.Equal(2, AndroidRuntime.CallsOf("share").Count);
        var call = AndroidRuntime.CallsOf("IsPermissionTypeGranted").Single();
        Assert.Equal(AndroidBridge.PlayerClassName, call.ClassName);
        Assert.Equal(new object?[] { 2 }, call.Arguments);
    }

    /// <summary>
    /// Method, arguments and a part of the expected message. The message lists the runtime types of
    /// the arguments, so 5 and 5L read Int32 and Int64, and a null reads as null. The last row
    /// wraps its null in an array to pass one null argument, which an int parameter cannot take.
    /// </summary>
    public static TheoryData<string, object?[], string> BadCalls => new()
    {
        { "noSuchMethod", new object?[] { "x" }, "no method 'noSuchMethod'" },
        { "openAppStore", new object?[] { 5 }, "does not take (Int32)" },
        { "openAppStore", new object?[] { 5L }, "does not take (Int64)" },
        { "openAppStore", new object?[] { "a", "b" }, "does not take (String, String)" },
        { "canAccessCamera", new object?[] { null }, "does not take (null)" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void Unknown_methods_and_wrong_argument_types_raise_the_bridge_error(string method, object?[] args, string expected)
    {
        DesktopActivity.Current.Register<string>("openAppStore", _ => { });
        DesktopActivity.Current.Register<int, bool>("canAccessCamera", _ => true);
        using var activity = AndroidBridge.GetCurrentActivity();

        // The array is passed as the whole argument list, not as a single argument, so the
        // two-string row really calls with two arguments.
        var error = Assert.Throws<AndroidBridgeException>(() => activity.Call(method, args));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Asking_for_the_wrong_result_type_or_using_a_released_handle_is_an_error()
    {
        DesktopActivity.Current.Register<bool>("canAccessGM", () => true);
        var activity = AndroidBridge.GetCurrentActivity();
        // The handler returns a bool: asking for a string fails, and so does the call that asks
        // for no result.
        Assert.Throws<AndroidBridgeException>(() => activity.Call<string>("canAccessGM"));
        Assert.Throws<AndroidBridgeException>(() => activity.Call("canAccessGM"));
        activity.Dispose();
        // A second Dispose must do nothing; only a call through the released handle raises the
        // error.
        activity.Dispose();
        Assert.Throws<AndroidBridgeException>(() => activity.Call<bool>("canAccessGM"));
        Assert.Throws<AndroidBridgeException>(() => new AndroidClass("com.nowhere.Missing"));
    }

    [Fact]
    public void Static_calls_fields_objects_and_proxies_cross_the_bridge()
    {
        using var version = new AndroidClass("android.os.Build$VERSION");
        Assert.Equal(34, version.GetStatic<int>("SDK_INT"));
        Assert.Throws<AndroidBridgeException>(() => version.GetStatic<string>("SDK_INT"));

        var fetcher = AndroidRuntime.RegisterClass("com.maker.sdk.AdvertisingIdFetcher");
        // The factory runs when game code creates an AndroidObject of this class name. The
        // instance it returns answers requestAdvertisingId by invoking the proxy at once, so the
        // callback has its value as soon as Call returns.
        fetcher.RegisterConstructor(() =>
        {
            var instance = new DesktopObject("com.maker.sdk.AdvertisingIdFetcher");
            instance.Register<AndroidProxy>("requestAdvertisingId", proxy => proxy.Invoke("onResult", new object?[] { "ad-id" }));
            return instance;
        });
        var callback = new AdIdCallback();
        using var obj = new AndroidObject("com.maker.sdk.AdvertisingIdFetcher");
        obj.Call("requestAdvertisingId", callback);
        Assert.Equal("ad-id", callback.Received);
    }

    [Fact]
    public void The_bridge_exists_on_an_android_player_only()
    {
        // Replaces the fixture's Android profile with an editor one, after which asking for the
        // activity must throw.
        Application.Configure(PlatformProfile.For(RuntimePlatform.WindowsEditor, Root, Path.Combine(Root, "data")));
        Assert.Throws<AndroidBridgeException>(() => AndroidBridge.GetCurrentActivity());
    }

    [Fact]
    public void Messages_from_the_android_side_reach_the_named_object_on_a_later_frame_on_the_main_thread()
    {
        var listener = new GameObject("SDKListener").AddComponent<Listener>();
        var worker = new Thread(() => AndroidBridge.SendMessage("SDKListener", "NimbNativeBack", "{\"code\":\"20000\"}"));
        worker.Start();
        // Joining first makes sure the message has been sent, so the null below shows that it
        // waits for a frame and not that the worker was slow.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Null(listener.Received);

        Frames(1);
        Assert.Equal("{\"code\":\"20000\"}", listener.Received);
        Assert.Equal(EngineLoop.MainThreadId, listener.Thread);

        // An unknown object and an unknown method each leave a warning and raise nothing, and the
        // listener keeps its earlier text.
        AndroidBridge.SendMessage("Nobody", "NimbNativeBack", "x");
        AndroidBridge.SendMessage("SDKListener", "NimbNativeBackX", "y");
        Frames(1);
        Assert.True(Console.Contains(LogType.Warning, "'Nobody'"));
        Assert.True(Console.Contains(LogType.Warning, "Message NimbNativeBackX dropped"));
        Assert.Equal("{\"code\":\"20000\"}", listener.Received);
    }

    [Fact]
    public void The_packaged_asset_helper_reads_files_from_the_zip_app_package()
    {
        var package = Profile.AppPackagePath!;
        // The archive has to be closed before the helper reads it, because a zip's directory is
        // written on disposal.
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            using var stream = zip.CreateEntry("assets/stage").Open();
            stream.Write("Local"u8);
        }

        using var helper = new AndroidClass(PackagedAssets.HelperClassName);
        // Callers name an asset without the assets/ prefix of its zip entry. A missing one gives
        // false or null, not an exception, and "../stage" does not find the existing entry.
        Assert.True(helper.CallStatic<bool>("isAssetExists", "stage"));
        Assert.Equal("Local"u8.ToArray(), helper.CallStatic<byte[]>("getAssetBytes", "stage"));
        Assert.False(helper.CallStatic<bool>("isAssetExists", "config.json"));
        Assert.Null(helper.CallStatic<byte[]?>("getAssetBytes", "config.json"));
        Assert.False(helper.CallStatic<bool>("isAssetExists", "../stage"));
    }

    [Fact]
    public void A_missing_app_package_answers_false_and_is_reported_once()
    {
        // No package was created here. Both questions meet the missing file, yet only one error
        // may be logged.
        Assert.False(PackagedAssets.Exists("stage"));
        Assert.Null(PackagedAssets.ReadBytes("stage"));
        Assert.Single(Console.Messages, m => m.Type == LogType.Error && m.Message.Contains("App package not found"));
    }

    private sealed class AdIdCallback() : AndroidProxy("com.maker.sdk.AdvertisingIdCallback")
    {
        public string? Received { get; private set; }

#pragma warning disable IDE1006 // Called by name across the bridge, as the platform side spells it.
        public void onResult(string advertisingId) => Received = advertisingId;
#pragma warning restore IDE1006
    }

    /// <summary>
    /// Notes the thread that delivered the message as well as its text, so the test can compare it
    /// with the engine's main thread.
    /// </summary>
    private sealed class Listener : ScriptBehaviour, IEngineMessageReceiver
    {
        public string? Received;
        public int Thread;

        public void NimbNativeBack(string json)
        {
            Received = json;
            Thread = Environment.CurrentManagedThreadId;
        }

        /// <summary>
        /// Picks the method by comparing names and leaves the fields untouched for a name it does
        /// not know.
        /// </summary>
        void IEngineMessageReceiver.ReceiveEngineMessage(string methodName, string? text)
        {
            if (methodName == "NimbNativeBack") NimbNativeBack(text!);
        }
    }
}
