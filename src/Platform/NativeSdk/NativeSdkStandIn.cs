using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Android;
using Platform.Engine;

namespace Platform.NativeSdk;

/// <summary>
/// The maker's native SDK on the desktop: the methods of the current activity that the SDK bridge calls by
/// name, with their exact signatures (the <see cref="MethodTable"/> rejects a wrong name, arity or argument
/// type), their answers, and their replies. A reply is the JSON text of a native result
/// (<c>{"code","event_name","message","data"}</c>, "data" always an object) posted as the engine message
/// "NimbNativeBack" to the scene object registered through <see cref="RegistrationMethod"/>; it arrives at
/// the start of a later frame (<see cref="NativeSdkSettings.ReplyDelayFrames"/>), never inside the call.
/// Answers come from <see cref="Settings"/> ("standin/native_sdk.json" in the document folder). One instance
/// serves the current activity; <see cref="Install"/> makes a fresh one. Calls arrive on the main thread.
/// </summary>
public sealed partial class NativeSdkStandIn
{
    /// <summary>The activity method that registers the name of the callback object.</summary>
    public const string RegistrationMethod = "registerCallbackObject";

    public const string SettingsFile = "standin/native_sdk.json";

    /// <summary>Where the device id is kept, below the document folder.</summary>
    public const string DeviceIdFile = "standin/device_id.txt";

    public const string SdkVersion = "standin-1.0.0";

    /// <summary>The token of every login reply (a fake value, so tests can prove it is never logged).</summary>
    public const string LoginToken = "STANDIN-TOKEN";

    public const string PushToken = "standin-push-token";

    /// <summary>The Android class of the advertising-id fetcher and the interface of its callback proxy.</summary>
    public const string AdvertisingIdFetcherClass = "nimbrel.sdk.AdvertisingIdFetcher";

    public const string AdvertisingIdCallbackInterface = "nimbrel.sdk.AdvertisingIdCallback";

    private const string Success = "20000";

    private static NativeSdkStandIn? s_current;

    private readonly HashSet<string> _boundChannels = new(StringComparer.Ordinal);
    private readonly List<(int DueFrame, string Object, string Method, string Text)> _delayed = new();
    private readonly Action _frameEnded;
    private NativeSdkSettings? _settings;
    private string? _deviceId;
    private bool _frameHooked;
    private int _accountSerial;

    private NativeSdkStandIn() => _frameEnded = OnFrameEnded;

    /// <summary>The stand-in of the current activity.</summary>
    public static NativeSdkStandIn Current => s_current ?? Install();

    /// <summary>The answers, read from <see cref="SettingsFile"/> at first use (defaults when it is missing or unreadable).</summary>
    public NativeSdkSettings Settings
    {
        get => _settings ??= LoadSettings();
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The registered callback object's name, or null before registration.</summary>
    public string? CallbackObject { get; private set; }

    /// <summary>The last "requestDebug" flag ("1" or "2"), country code and environment received.</summary>
    public string? DebugFlag { get; private set; }

    public string? CountryCode { get; private set; }

    public string? Environment { get; private set; }

    /// <summary>The account of the last login, or null.</summary>
    public string? AccountId { get; private set; }

    /// <summary>The identity of the last "updateUserInfo", with the avatar text replaced by its length.</summary>
    public IReadOnlyList<string?>? Identity { get; private set; }

    /// <summary>The intents passed to "startActivity": action, category, data and flags.</summary>
    public List<DesktopIntent> StartedActivities { get; } = new();

    /// <summary>Makes a fresh stand-in and registers its methods on the current activity.</summary>
    public static NativeSdkStandIn Install()
    {
        var standIn = new NativeSdkStandIn();
        s_current = standIn;
        standIn.Register(AndroidRuntime.Activity);
        standIn.RegisterClasses();
        return standIn;
    }

    /// <summary>Posts a native result, as the native side would, to the callback object.</summary>
    public void EmitNativeResult(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        Send("NimbNativeBack", json);
    }

    /// <summary>Posts a device event as "OnNimbNativeEventAction" with <c>{"event","data"}</c>.</summary>
    public void EmitDeviceEvent(string eventName, string? data)
    {
        var json = new JsonObject { ["event"] = eventName, ["data"] = data };
        Send("OnNimbNativeEventAction", json.ToJsonString());
    }

    /// <summary>Posts the native result "RemoteNotification".</summary>
    public void EmitRemoteNotification() => Reply("RemoteNotification", Success, string.Empty, null);

    /// <summary>Makes the player class's current activity null (true) or the desktop activity again (false).</summary>
    public static void SetActivityNull(bool isNull)
    {
        var player = AndroidRuntime.GetOrRegisterClass(AndroidBridge.PlayerClassName);
        player.SetStaticField(AndroidBridge.CurrentActivityField, isNull ? null : AndroidRuntime.Activity);
    }

    /// <summary>Scripts the reply to <paramref name="method"/> until replaced.</summary>
    public void Script(string method, NativeSdkReply reply)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(reply);
        Settings.Replies[method] = reply;
    }

    /// <summary>The device id: one lower-case GUID made on first use and kept in <see cref="DeviceIdFile"/>.</summary>
    public string DeviceId => _deviceId ??= LoadDeviceId();

    /// <summary>The JSON text of a native result.</summary>
    public static string ResultJson(string eventName, string code, string message, string? dataJson)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("code", code);
            writer.WriteString("event_name", eventName);
            writer.WriteString("message", message);
            writer.WritePropertyName("data");
            if (string.IsNullOrEmpty(dataJson)) writer.WriteRawValue("{}");
            else writer.WriteRawValue(dataJson);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Answer(string method, string eventName, string code, JsonObject? data)
    {
        if (Settings.Replies.TryGetValue(method, out var scripted))
        {
            Send("NimbNativeBack", ResultJson(scripted.EventName, scripted.Code, scripted.Message, scripted.DataJson));
            return;
        }
        var message = code == Success ? string.Empty : eventName + " failed (code " + code + ")";
        Send("NimbNativeBack", ResultJson(eventName, code, message, data?.ToJsonString()));
    }

    private void Reply(string eventName, string code, string message, JsonObject? data)
        => Send("NimbNativeBack", ResultJson(eventName, code, message, data?.ToJsonString()));

    private void Send(string method, string text)
    {
        var target = CallbackObject;
        if (target is null)
        {
            Debug.LogWarning("[sdk-standin] " + method + " dropped: no callback object is registered");
            return;
        }
        var delay = System.Math.Max(1, Settings.ReplyDelayFrames);
        if (delay == 1)
        {
            EngineMessages.Post(target, method, text);
            return;
        }
        _delayed.Add((Time.FrameCount + delay, target, method, text));
        if (!_frameHooked)
        {
            EngineLoop.FrameEnded += _frameEnded;
            _frameHooked = true;
        }
    }

    // A delayed reply is posted at the end of the frame before its due frame, so it arrives at the start of that frame.
    private void OnFrameEnded()
    {
        var frame = Time.FrameCount;
        for (var i = 0; i < _delayed.Count; i++)
        {
            var (due, target, method, text) = _delayed[i];
            if (frame < due - 1) continue;
            EngineMessages.Post(target, method, text);
            _delayed.RemoveAt(i--);
        }
        if (_delayed.Count == 0 && _frameHooked)
        {
            EngineLoop.FrameEnded -= _frameEnded;
            _frameHooked = false;
        }
    }

    private void Echo(string method, params object?[] args)
    {
        if (Settings.EchoCalls) Debug.Log("[sdk-standin] " + NativeSdkSecrets.Format(new AndroidCall(AndroidBridge.PlayerClassName, method, args, false)));
    }

    private static NativeSdkSettings LoadSettings()
    {
        var path = Path.Combine(Application.PersistentDataPath, SettingsFile);
        if (!File.Exists(path)) return new NativeSdkSettings();
        try
        {
            return NativeSdkSettings.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            Debug.LogError("[sdk-standin] " + SettingsFile + " ignored: " + e.Message);
            return new NativeSdkSettings();
        }
    }

    private static string LoadDeviceId()
    {
        var path = Path.Combine(Application.PersistentDataPath, DeviceIdFile);
        try
        {
            if (File.Exists(path) && Guid.TryParseExact(File.ReadAllText(path).Trim(), "D", out var kept))
                return kept.ToString("D");
            var made = Guid.NewGuid().ToString("D");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[sdk-standin] the device id cannot be kept: " + e.Message);
            return Guid.NewGuid().ToString("D");
        }
    }

    private static string TwoLetterLanguage()
    {
        var name = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return name.Length == 2 ? name : "en";
    }
}
