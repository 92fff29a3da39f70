using Platform.Android;
using Platform.Engine;
using Platform.NativeSdk;

namespace Platform.Tests.NativeSdk;

public sealed class NativeSdkStandInTests : EngineFixture
{
    private readonly Receiver _receiver;

    public NativeSdkStandInTests()
    {
        // The object's name must match the one passed to the registration call, because replies
        // are addressed by name.
        _receiver = new GameObject("Main").AddComponent<Receiver>();
    }

    private static AndroidObject Activity() => AndroidBridge.GetCurrentActivity();

    /// <summary>
    /// With a delay of 3, two frames pass without a reply and the third brings it. With a delay of
    /// 1 the middle step runs zero frames, so the first frame after the call delivers.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void A_reply_arrives_after_the_configured_frames_and_never_inside_the_call(int delay, int frames)
    {
        using var activity = Activity();
        activity.Call(NativeSdkStandIn.RegistrationMethod, "Main");
        NativeSdkStandIn.Current.Settings.ReplyDelayFrames = delay;
        Frames(1);

        activity.Call("requestLogin", "google");
        // Checked before any frame runs, to show that the reply does not arrive inside the call
        // itself.
        Assert.Empty(_receiver.Texts);
        Frames(frames - 1);
        Assert.Empty(_receiver.Texts);
        Frames(1);

        var reply = Assert.Single(_receiver.Texts);
        Assert.Equal("""{"code":"20000","event_name":"onNimbLoginSuccess","message":"","data":{"account_id":"standin-google-0001","channel":"google","token":"STANDIN-TOKEN"}}""", reply);
    }

    /// <summary>
    /// A reply with no registered receiver is thrown away, not queued, and the warning is the only
    /// trace of it.
    /// </summary>
    [Fact]
    public void Replies_before_registration_are_dropped_with_a_warning()
    {
        using var activity = Activity();
        activity.Call("getFireBaseToken");
        Frames(2);

        Assert.Empty(_receiver.Texts);
        Assert.True(Console.Contains(LogType.Warning, "no callback object is registered"));
    }

    [Fact]
    public void The_settings_file_scripts_the_answers_and_the_device_id_is_kept_in_the_document_folder()
    {
        var folder = Path.Combine(Application.PersistentDataPath, "standin");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "native_sdk.json"), """
            { "initEvent": "onInitFailed", "adId": null, "deviceSdkVersion": 30,
              "replies": { "getEmailCode": { "event_name": "getEmailCode", "code": "40004", "message": "maintenance" } } }
            """);
        NativeSdkStandIn.Install();
        using var activity = Activity();
        activity.Call(NativeSdkStandIn.RegistrationMethod, "Main");

        activity.Call("requestInit", "g", "1", false);
        activity.Call("getEmailCode", "a@b.invalid", "en");
        Frames(1);

        // The replies arrive in the order of the calls. The init event comes from initEvent, and
        // the email reply comes from the replies entry with the method's name.
        Assert.Equal(["onInitFailed", "getEmailCode"], _receiver.Texts.Select(t => System.Text.Json.Nodes.JsonNode.Parse(t)!["event_name"]!.GetValue<string>()));
        Assert.Contains("\"code\":\"40004\",\"event_name\":\"getEmailCode\",\"message\":\"maintenance\"", _receiver.Texts[1]);
        Assert.Null(activity.Call<string?>("getAdId"));
        // The file holds the number 30, but the bridge method returns it as text.
        Assert.Equal("30", activity.Call<string>("GetDeviceSDKVersion"));

        var id = activity.Call<string>("getDeviceID");
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(folder, "device_id.txt")));
        // A fresh install has to read the id back from device_id.txt. If it made a new one, the id
        // would change with each launch.
        NativeSdkStandIn.Install();
        Assert.Equal(id, activity.Call<string>("getDeviceID"));
    }

    /// <summary>
    /// Each row gives a method, its arguments, and those arguments that must not appear in print.
    /// Values such as the email address or the account are left out of the third column, so the
    /// test makes no demand on them.
    /// </summary>
    public static TheoryData<string, object?[], string[]> SecretCalls => new()
    {
        { "initDataSdk", ["https://d.invalid", "sid-1", "secret-1", "aes-1", "dev"], ["sid-1", "secret-1", "aes-1"] },
        { "initConfig", [1, "pub-1", "sign-1"], ["pub-1", "sign-1"] },
        { "bindEmail", ["acc", "a@b.invalid", "pw-1", "code-1"], ["pw-1", "code-1"] },
        { "requestEmailLogin", ["a@b.invalid", "pw-2"], ["pw-2"] },
        { "requestUpdatePwd", ["tok-1", "pw-3"], ["tok-1", "pw-3"] },
        { "unBindEmail", ["tok-2"], ["tok-2"] },
        { "verifyEmailCode", ["a@b.invalid", "123456"], ["123456"] },
    };

    [Theory]
    [MemberData(nameof(SecretCalls))]
    public void The_printed_journal_masks_secrets_while_the_journal_keeps_them(string method, object?[] args, string[] secrets)
    {
        using var activity = Activity();
        // The array is spread as the call's argument list and not passed as a single argument, so
        // the journal comparison at the end can match it item by item.
        activity.Call(method, args);

        var printed = Assert.Single(Console.Messages, m => m.Message.StartsWith("[sdk-standin] " + method + "(", StringComparison.Ordinal)).Message;
        foreach (var secret in secrets) Assert.DoesNotContain(secret, printed);
        Assert.Contains(NativeSdkSecrets.Mask, printed);
        // Masking applies to the printed line only. The recorded call keeps the real values so
        // that tests can check what was sent.
        Assert.Equal(args, AndroidRuntime.CallsOf(method).Single().Arguments);
    }

    private sealed class Receiver : ScriptBehaviour, IEngineMessageReceiver
    {
        public List<string> Texts { get; } = new();

        public void ReceiveEngineMessage(string methodName, string? text)
        {
            // Ignores messages for other method names, so the list holds SDK replies only.
            if (methodName == "NimbNativeBack") Texts.Add(text!);
        }
    }
}
