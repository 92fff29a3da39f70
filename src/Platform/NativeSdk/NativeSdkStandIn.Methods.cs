/*
 * Fills the current activity's method table with handlers for the calls the game makes by name,
 * and defines the Intent, Uri and advertising-id classes those calls need. A typical handler
 * echoes its arguments, updates state on the instance, such as the account or the bound channels,
 * and hands an event to Answer, which posts a reply for a later frame. Getters return a value
 * directly, and record-only methods just echo. Install runs Register and then RegisterClasses on a
 * fresh instance, so the handlers close over that instance's state and settings.
 */
using System.Text.Json.Nodes;
using Platform.Android;
using Platform.Engine;

namespace Platform.NativeSdk;

public sealed partial class NativeSdkStandIn
{
    /// <summary>
    /// Sent when an e-mail code does not match; because it differs from Success, Answer also fills
    /// in the message, here "verifyEmailCode failed (code 40001)".
    /// </summary>
    private const string Failure = "40001";

    /// <summary>
    /// The type arguments of a registration are the signature a call has to match, so changing a
    /// lambda's parameter types changes which calls it accepts. Handlers change state before they
    /// call Answer, and a reply scripted in Settings.Replies replaces just the reply: the state
    /// change still happens.
    /// </summary>
    private void Register(DesktopActivity a)
    {
        // Send drops a reply with a warning while CallbackObject is null, so this call has to come
        // before any method whose reply matters.
        a.Register<string>(RegistrationMethod, name => { Echo(RegistrationMethod, name); CallbackObject = name; });
        a.Register<string>("requestDebug", flag => { Echo("requestDebug", flag); DebugFlag = flag; });
        a.Register<string>("requestCountryCode", code => { Echo("requestCountryCode", code); CountryCode = code; });
        a.Register<string>("requestABServer", env => { Echo("requestABServer", env); Environment = env; });
        a.Register<string, string, bool>("requestInit", RequestInit);
        a.Register("getSDKVersion", () => SdkVersion);
        a.Register("getDeviceID", () => DeviceId);
        a.Register("getAdId", () => Settings.AdId);
        // Null until a login succeeds; a failed login leaves the earlier account in place.
        a.Register("getUserId", () => AccountId);
        a.Register<string?>("getOpenByUrl", () => null);
        a.Register("getAppsFlyerId", () => string.Empty);
        a.Register("requestDeviceManuf", () => "Desktop");
        a.Register("requestDeviceModel", () => "StandIn");
        a.Register("requestDeviceLanguage", TwoLetterLanguage);
        a.Register("isWindowsPlatForm", () => OperatingSystem.IsWindows());
        // A key missing from the settings gives null rather than an exception.
        a.Register<string, string?>("getConfigValue", key => Settings.ConfigValues.TryGetValue(key, out var v) ? v : null);
        a.Register("OnRequestNotchRects", () => string.Empty);
        a.Register<int, bool>("IsPermissionTypeGranted", _ => Settings.PermissionTypeGranted);
        a.Register("GetDeviceSDKVersion", () => Settings.DeviceSdkVersion);

        // Accounts.
        a.Register<string>("requestLogin", channel => { Echo("requestLogin", channel); Login(channel, "requestLogin", false); });
        // Passing true forces a new serial, so two successful calls in a row give two different
        // tourist accounts.
        a.Register("requestLoginNewAccount", () => { Echo("requestLoginNewAccount"); Login("tourist", "requestLoginNewAccount", true); });
        a.Register<string, string>("requestEmailLogin", (email, pwd) => { Echo("requestEmailLogin", email, pwd); Login("email", "requestEmailLogin", false); });
        // Binding a channel twice has no further effect on the set. The reply carries the current
        // AccountId, which is null before the first successful login.
        a.Register<string>("requestBind", channel => { Echo("requestBind", channel); _boundChannels.Add(channel); Answer("requestBind", "onNimbBindSuccess", Success, AccountData(channel)); });
        a.Register<string>("requestUnBind", channel => { Echo("requestUnBind", channel); _boundChannels.Remove(channel); Answer("requestUnBind", "unbindNimbSuccess", Success, AccountData(channel)); });
        // The set compares ordinally, so a channel bound as "Facebook" does not count here.
        a.Register("requestIsBindFaceBook", () => _boundChannels.Contains("facebook"));
        a.Register("requestIsBindGoogle", () => _boundChannels.Contains("google"));
        a.Register("requestIsBindGPG", () => _boundChannels.Contains("gpg"));
        a.Register("requestIsBindVK", () => _boundChannels.Contains("vk"));
        a.Register<string, bool>("requestIsBind", channel => _boundChannels.Contains(channel));

        // E-mail account; the event names of these replies are the stand-in's.
        a.Register<string, string, string, string>("bindEmail", (account, email, pwd, code) => { Echo("bindEmail", account, email, pwd, code); Answer("bindEmail", "onNimbBindSuccess", Success, AccountData("email")); });
        a.Register<string>("unBindEmail", token => { Echo("unBindEmail", token); Answer("unBindEmail", "unbindNimbSuccess", Success, AccountData("email")); });
        a.Register<string, string>("getEmailCode", (email, language) => { Echo("getEmailCode", email, language); Answer("getEmailCode", "getEmailCode", Success, null); });
        // The code must equal Settings.EmailCode exactly, with no trimming or case folding. Both
        // outcomes use the same event name, so the receiver has to tell them apart by the reply's
        // code.
        a.Register<string, string>("verifyEmailCode", (email, code) => { Echo("verifyEmailCode", email, code); Answer("verifyEmailCode", "verifyEmailCode", code == Settings.EmailCode ? Success : Failure, null); });
        a.Register<string>("checkBindEmailStatus", id => { Echo("checkBindEmailStatus", id); Answer("checkBindEmailStatus", "checkBindStatus", Success, null); });
        a.Register<string>("checkBindAccountStatus", email => { Echo("checkBindAccountStatus", email); Answer("checkBindAccountStatus", "checkBindAccountStatus", Success, null); });
        a.Register<string, string>("requestUpdatePwd", (token, pwd) => { Echo("requestUpdatePwd", token, pwd); Answer("requestUpdatePwd", "updatePwdResult", Success, null); });
        a.Register("deleteAccount", () => { Echo("deleteAccount"); Answer("deleteAccount", "deleteResult", Success, null); });
        a.Register<string>("requestBindInfo", id => { Echo("requestBindInfo", id); Answer("requestBindInfo", "loadBindInfo", Success, null); });
        a.Register<string>("loadQuestionData", json => { Echo("loadQuestionData", json); Answer("loadQuestionData", "loadQuestionDataForResult", Success, null); });
        a.Register<string>("uploadFile", path => { Echo("uploadFile", path); Answer("uploadFile", "uploadFileResult", Success, null); });
        a.Register<string, string, bool>("openMDA", (user, privacy, second) => { Echo("openMDA", user, privacy, second); Answer("openMDA", "dma_auth_result", Success, null); });

        // Support chat and push token.
        a.Register<int, string, string>("initConfig", (env, publicKey, signKey) => { Echo("initConfig", env, publicKey, signKey); Answer("initConfig", "nimbCustomerSdkInit", Success, null); });
        a.Register("queryUnreadMessageNumber", () =>
        {
            Echo("queryUnreadMessageNumber");
            // Takes the fourth value given to updateUserInfo. Before that call Identity is null,
            // the pattern fails and the reply carries a JSON null.
            var player = Identity is { Count: > 3 } identity ? identity[3] : null;
            Answer("queryUnreadMessageNumber", "nimbUnReadMessage", Success, new JsonObject { ["badge"] = Settings.UnreadBadge, ["cp_active_player_id"] = player });
        });
        a.Register("getFireBaseToken", () => { Echo("getFireBaseToken"); Answer("getFireBaseToken", "fireBaseToken", Success, new JsonObject { ["token"] = PushToken }); });
        // The eight types are listed by hand because the handler takes the raw argument array;
        // UpdateUserInfo relies on this list for its length and its string casts.
        a.Methods.Register("updateUserInfo", [typeof(string), typeof(string), typeof(string), typeof(string), typeof(string), typeof(string), typeof(string), typeof(string)], typeof(void), UpdateUserInfo);

        // Events.
        a.Register<string, string, string>("trackEvent", (name, key, value) => Echo("trackEvent", name, key, value));
        // The same name is registered with two argument counts, so two-argument and three-argument
        // calls each reach their own handler.
        a.Register<string, string>("trackEvent", (name, info) => Echo("trackEvent", name, info));
        a.Register<string, string, string>("requestFireBaseEvent", (name, key, value) => Echo("requestFireBaseEvent", name, key, value));
        a.Register<string, string>("requestFireBaseEvent", (name, json) => Echo("requestFireBaseEvent", name, json));
        a.Register<string, string>("reportEventData", (name, value) => Echo("reportEventData", name, value));
        a.Register<string, string, string, string, string>("initDataSdk", (url, id, secret, aes, distinct) => Echo("initDataSdk", url, id, secret, aes, distinct));

        // Recorded only.
        a.Register<string>("jumpToEntry", module => { Echo("jumpToEntry", module); Debug.Log("Support: " + module); });
        a.Register<string>("showMsg", msg => { Echo("showMsg", msg); Debug.Log("Toast: " + msg); });
        RecordOnly<string>(a, "setPackageName");
        RecordOnly<string>(a, "setChatDeviceId");
        a.Register<bool>("needShowLoginLoading", show => Echo("needShowLoginLoading", show));
        RecordOnly<string>(a, "enterGame");
        RecordOnly<string>(a, "verifyAccount");
        RecordOnly<string>(a, "startAuthRealName");
        a.Register<int, string, string>("qrCodeScan", (app, role, name) => Echo("qrCodeScan", app, role, name));
        a.Register<int, string, string>("share", (activity, server, role) => Echo("share", activity, server, role));
        a.Register<string, int, string, string>("share", (channels, type, path, text) => Echo("share", channels, type, path, text));
        a.Register<string, string>("uploadShareParams", (server, role) => Echo("uploadShareParams", server, role));
        RecordOnly<string>(a, "sharePic");
        RecordOnly<string>(a, "requestCallSDKShare");
        // args is already an object array, so it becomes Echo's whole parameter list and five
        // separate arguments are logged, not one nested array.
        a.Methods.Register("showCommunity", [typeof(int), typeof(int), typeof(int), typeof(int), typeof(string)], typeof(void), args => { Echo("showCommunity", args); return null; });
        RecordOnly(a, "dismissCommunity");
        RecordOnly<string>(a, "selectImage");
        a.Register<string, int, int>("selectCustomImage", (source, w, h) => Echo("selectCustomImage", source, w, h));
        a.Register<string, bool>("copy", content => { Echo("copy", content); Clipboard.Text = content; return true; });
        RecordOnly<string>(a, "networkdiagnostics");
        RecordOnly(a, "requestNeedShowDMA");
        a.Register<bool, bool, bool, bool>("setProtocolState", (x, y, z, w) => Echo("setProtocolState", x, y, z, w));
        a.Register<string, int>("requestPermisson", (permission, code) => Echo("requestPermisson", permission, code));
        RecordOnly(a, "showPermissonDialog");
        RecordOnly(a, "requestInitAdSDK");
        RecordOnly<string>(a, "showAd");
        a.Register<string, bool>("isReady", _ => false);
        a.Register<bool>("supportASTC", supported => Echo("supportASTC", supported));
        RecordOnly(a, "requestOpenWebView");
        a.Register<int>("OnRequestPermissionType", type => Echo("OnRequestPermissionType", type));
        RecordOnly(a, "requestExit");
        a.Register("exitApp", () => { Echo("exitApp"); Application.Quit(); });
        // The intent's fields are read during the call, so later changes to the intent object do
        // not alter the recorded entry.
        a.Register<DesktopObject>("startActivity", intent => { Echo("startActivity", intent.ClassName); StartedActivities.Add(DesktopIntentOf(intent)); });
    }

    /// <summary>
    /// A null or empty game id selects onInitFailed whatever init event the settings hold; a
    /// scripted reply for "requestInit" still wins, since Answer looks there first.
    /// </summary>
    private void RequestInit(string gameId, string channel, bool pgs)
    {
        Echo("requestInit", gameId, channel, pgs);
        if (string.IsNullOrEmpty(gameId)) Answer("requestInit", "onInitFailed", Success, null);
        else Answer("requestInit", Settings.InitEvent, Settings.InitCode, null);
    }

    /// <summary>
    /// Keeps the account when the same channel logs in again and takes a new serial otherwise. From
    /// a fresh instance, facebook gives standin-facebook-0001, facebook again keeps it, google
    /// gives standin-google-0002, and a return to facebook gives standin-facebook-0003, because
    /// just the last account is remembered.
    /// </summary>
    private void Login(string channel, string method, bool newAccount)
    {
        // The dash after the channel stops a name from matching a longer one that starts with it:
        // "g" does not match "standin-gpg-0001".
        if (newAccount || AccountId is null || !AccountId.StartsWith("standin-" + channel + "-", StringComparison.Ordinal)) _accountSerial++;
        var settings = Settings;
        // Event and code must both mean success. Otherwise AccountId stays as it was and the
        // configured event goes out with null data, which ResultJson writes as an empty object.
        var success = settings.LoginEvent == "onNimbLoginSuccess" && settings.LoginCode == Success;
        if (success) AccountId = "standin-" + channel + "-" + _accountSerial.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
        var data = success ? new JsonObject { ["account_id"] = AccountId, ["channel"] = channel, ["token"] = LoginToken } : null;
        Answer(method, settings.LoginEvent, settings.LoginCode, data);
    }

    private JsonObject AccountData(string channel) => new() { ["account_id"] = AccountId, ["channel"] = channel };

    /// <summary>
    /// Stores the eight values by position for queryUnreadMessageNumber to read, and returns null
    /// because the method is registered as void.
    /// </summary>
    private object? UpdateUserInfo(object?[] args)
    {
        Echo("updateUserInfo", args);
        var identity = new string?[8];
        for (var i = 0; i < 8; i++) identity[i] = (string?)args[i];
        // Keeps the length of the text instead of the text, so "abcd" becomes "4", while null
        // stays null.
        identity[6] = identity[6] is null ? null : identity[6]!.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Identity = identity;
        return null;
    }

    /// <summary>
    /// Registers a void method without arguments that is echoed and gets no reply.
    /// </summary>
    private void RecordOnly(DesktopActivity a, string method) => a.Register(method, () => Echo(method));

    /// <summary>
    /// T is the exact parameter type the caller must use; the value is boxed for Echo.
    /// </summary>
    private void RecordOnly<T>(DesktopActivity a, string method) => a.Register<T>(method, v => Echo(method, v));

    /// <summary>
    /// Flattens the fields that NewIntent's methods set. A field that is missing or of another type
    /// reads as null, or as 0 for the flags, so a bare intent is still recorded.
    /// </summary>
    private static DesktopIntent DesktopIntentOf(DesktopObject intent)
    {
        string? Field(string name) => intent.TryGetField(name, out var v) ? v as string : null;
        var flags = intent.TryGetField("flags", out var f) && f is int n ? n : 0;
        return new DesktopIntent(Field("action"), Field("category"), Field("data"), flags);
    }

    private void RegisterClasses()
    {
        var intent = AndroidRuntime.RegisterClass("android.content.Intent");
        intent.RegisterConstructor(() => NewIntent(null));
        intent.RegisterConstructor<string>(NewIntent);

        var uri = AndroidRuntime.RegisterClass("android.net.Uri");
        // Joins the parts as text: "package", "com.example.app" and null give
        // "package:com.example.app", and a fragment "top" would append "#top". The result is kept
        // in the "text" field, which the intent's setData reads.
        uri.Statics.Register<string, string, string?, DesktopObject>("fromParts", (scheme, part, fragment) =>
        {
            var made = new DesktopObject("android.net.Uri");
            made.SetField("text", scheme + ":" + part + (fragment is null ? string.Empty : "#" + fragment));
            return made;
        });

        var fetcher = AndroidRuntime.RegisterClass(AdvertisingIdFetcherClass);
        fetcher.RegisterConstructor(() =>
        {
            var made = new DesktopObject(AdvertisingIdFetcherClass);
            made.Register<AndroidProxy>("requestAdvertisingId", proxy =>
            {
                // Read on the calling thread, because Settings loads lazily without a lock; the
                // worker thread receives just the finished value.
                var adId = Settings.AdId;
                // The device answers on a thread of its own.
                ThreadPool.QueueUserWorkItem(static state =>
                {
                    // The lambda is static and captures nothing, so the proxy and the id travel in
                    // the boxed state tuple, whose type must match this cast.
                    var (p, id) = ((AndroidProxy, string?))state!;
                    try
                    {
                        p.Invoke("onResult", [id]);
                    }
                    catch (AndroidBridgeException e)
                    {
                        // An exception that escapes a thread-pool work item ends the process, so a
                        // failed bridge call is logged here instead.
                        Debug.LogException(e);
                    }
                }, (proxy, adId));
            });
            return made;
        });
    }

    /// <summary>
    /// Each call makes a separate object whose methods close over it and write to its own fields.
    /// </summary>
    private static DesktopObject NewIntent(string? action)
    {
        var made = new DesktopObject("android.content.Intent");
        made.SetField("action", action);
        made.Register<string>("setAction", v => made.SetField("action", v));
        made.Register<string>("addCategory", v => made.SetField("category", v));
        // Stores the Uri's text rather than the object, since DesktopIntentOf accepts just
        // strings; an object without a "text" field stores null.
        made.Register<DesktopObject>("setData", v => made.SetField("data", v.TryGetField("text", out var t) ? t : null));
        // Flags accumulate by bitwise OR from 0: adding 1 and then 4 leaves 5, and adding 4 again
        // changes nothing.
        made.Register<int>("addFlags", v => made.SetField("flags", (made.TryGetField("flags", out var f) && f is int n ? n : 0) | v));
        return made;
    }
}
