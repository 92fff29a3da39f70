using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.NativeSdk;

/// <summary>
/// The answers of the desktop native SDK, read from "standin/native_sdk.json" in the document folder (every
/// key optional) and changeable by tests. A reply override, keyed by activity method, replaces the
/// stand-in's own reply to that method.
/// </summary>
public sealed class NativeSdkSettings
{
    /// <summary>Frames between a call and its reply (1: the start of the next frame; at least 1).</summary>
    public int ReplyDelayFrames { get; set; } = 1;

    /// <summary>Whether each call is printed to the console (secret-bearing arguments masked).</summary>
    public bool EchoCalls { get; set; } = true;

    /// <summary>The event name of the reply to "requestInit" for a non-empty game id.</summary>
    public string InitEvent { get; set; } = "onInitSuccess";

    public string InitCode { get; set; } = "20000";

    /// <summary>The event name of the reply to the login calls ("onNimbLoginSuccess", "onNimbCancelLogin", "onNimbLoginFailed").</summary>
    public string LoginEvent { get; set; } = "onNimbLoginSuccess";

    public string LoginCode { get; set; } = "20000";

    /// <summary>The answer of "getAdId"; a lower-case UUID made for the run unless set (null and "" are answers too).</summary>
    public string? AdId { get; set; } = Guid.NewGuid().ToString("D");

    /// <summary>The "badge" of the unread-message reply, as text.</summary>
    public string UnreadBadge { get; set; } = "0";

    /// <summary>The e-mail verification code that "verifyEmailCode" accepts.</summary>
    public string EmailCode { get; set; } = "000000";

    /// <summary>The answer of "GetDeviceSDKVersion" (the Android API level as decimal text).</summary>
    public string DeviceSdkVersion { get; set; } = "34";

    /// <summary>The answer of "IsPermissionTypeGranted".</summary>
    public bool PermissionTypeGranted { get; set; } = true;

    /// <summary>The answers of "getConfigValue" by key.</summary>
    public Dictionary<string, string> ConfigValues { get; } = new(StringComparer.Ordinal);

    /// <summary>Reply overrides by activity method.</summary>
    public Dictionary<string, NativeSdkReply> Replies { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads the settings from a JSON object text: "replyDelayFrames", "echoCalls", "initEvent", "initCode",
    /// "loginEvent", "loginCode", "adId", "unreadBadge", "emailCode", "deviceSdkVersion",
    /// "permissionTypeGranted", "configValues" (texts by key) and "replies" (by method: "event_name", "code",
    /// "message", "data"). Throws <see cref="JsonException"/> for a text that is not such an object.
    /// </summary>
    public static NativeSdkSettings Parse(string json)
    {
        var root = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("the settings are not a JSON object");
        var settings = new NativeSdkSettings();
        foreach (var (key, value) in root)
        {
            switch (key)
            {
                case "replyDelayFrames": settings.ReplyDelayFrames = System.Math.Max(1, value!.GetValue<int>()); break;
                case "echoCalls": settings.EchoCalls = value!.GetValue<bool>(); break;
                case "initEvent": settings.InitEvent = value!.GetValue<string>(); break;
                case "initCode": settings.InitCode = value!.GetValue<string>(); break;
                case "loginEvent": settings.LoginEvent = value!.GetValue<string>(); break;
                case "loginCode": settings.LoginCode = value!.GetValue<string>(); break;
                case "adId": settings.AdId = value?.GetValue<string>(); break;
                case "unreadBadge": settings.UnreadBadge = value!.ToString(); break;
                case "emailCode": settings.EmailCode = value!.GetValue<string>(); break;
                case "deviceSdkVersion": settings.DeviceSdkVersion = value!.ToString(); break;
                case "permissionTypeGranted": settings.PermissionTypeGranted = value!.GetValue<bool>(); break;
                case "configValues":
                    foreach (var (k, v) in value!.AsObject()) settings.ConfigValues[k] = v?.ToString() ?? string.Empty;
                    break;
                case "replies":
                    foreach (var (method, reply) in value!.AsObject())
                    {
                        var r = reply!.AsObject();
                        settings.Replies[method] = new NativeSdkReply(
                            r["event_name"]?.GetValue<string>() ?? method,
                            r["code"]?.GetValue<string>() ?? "20000",
                            r["message"]?.GetValue<string>() ?? string.Empty,
                            r["data"]?.ToJsonString());
                    }
                    break;
            }
        }
        return settings;
    }
}
