/*
 * Starts the native SDK, receives its callbacks and passes them on to the game. InitNativeSDK only
 * launches the start; its outcome arrives as JSON in ReceiveNativeSDKEvent, which lets OnNimbEvent
 * do the service's own work for valid codes before the subscribers hear of the result. A
 * successful start also raises a device event and then starts the support chat and the data SDK
 * where their settings exist. Cleanup empties the two subscriber fields, while the init flag, web
 * app id and callback object stay.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using nimbrelsdk;
using Platform.Assets;
using Platform.Engine;
using QZApplication.Runtime.SDK.Object;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.SDK.Extend;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.SDK.Services;

/// <summary>
/// The native SDK as a service and the receiving end of its callbacks. It starts the native initialisation
/// with the stage's settings, turns native results and device events into <see cref="OnSDKEvent"/> and
/// <see cref="OnDeviceEvent"/>, follows a successful initialisation with the support chat and the data SDK,
/// and hands account changes to the player data. Each subscriber is called in its own try/catch, so one
/// that throws does not silence the rest. Native results are logged with their secrets redacted
/// (<see cref="SdkRedaction"/>); passwords, tokens and e-mail codes never reach a log line. A game module of
/// priority High; it survives restarts, and its subscribers are dropped on dispose, restart and quit.
/// Main thread only.
/// </summary>
public sealed partial class NimbSDKService : INimbSDKService, IGameModule, INativeSDKBridge, ISDKDeviceIdSource
{
    /// <summary>
    /// The channel argument of the native init; SDKConfig.Channel is a separate value that this
    /// class does not read.
    /// </summary>
    public const string Channel = "1";

    /// <summary>
    /// The operations join Banner and BannerEnd into format strings, so neither may contain a
    /// brace.
    /// </summary>
    private const string Banner = "=======NimbSDKModule=========";
    private const string BannerEnd = "=================";
    private const string Rule = "===================================================";

    private bool _isSdkInited;
    private readonly NimbrelSDK _nativeSDK;
    private int _webAppId;
    private readonly IQZLogger _logger;
    private readonly IDeviceService _deviceService;
    private readonly SDKConfig _sdkConfig;
    private GameObject? _obj;
    /// <summary>
    /// Null means no subscribers. One assignment in CleanUp drops them all, and RaiseSDKEvent
    /// splits the delegate to call them singly.
    /// </summary>
    private NimbSDKEventAction? _onSDKEvent;
    private DeviceCustomEventAction? _onDeviceEvent;

    /// <summary>
    /// Only stores its services; no native call happens until InitNativeSDK.
    /// </summary>
    public NimbSDKService(NimbrelSDK nativeSDK, [FromKeyedServices(LoggerKeys.SDK)] IQZLogger logger, IDeviceService deviceService, SDKConfig sdkConfig)
    {
        ArgumentNullException.ThrowIfNull(nativeSDK);
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(deviceService);
        ArgumentNullException.ThrowIfNull(sdkConfig);
        _nativeSDK = nativeSDK;
        _logger = logger;
        _deviceService = deviceService;
        _sdkConfig = sdkConfig;
    }

    public event NimbSDKEventAction OnSDKEvent
    {
        add => _onSDKEvent += value;
        remove => _onSDKEvent -= value;
    }

    public event DeviceCustomEventAction OnDeviceEvent
    {
        add => _onDeviceEvent += value;
        remove => _onDeviceEvent -= value;
    }

    public GameModulePriority Priority => GameModulePriority.High;

    /// <summary>The web app id taken from the channel configuration at initialisation; 0 until then.</summary>
    internal int WebAppId => _webAppId;

    public string? SDKDeviceID => _nativeSDK.getDeviceId();

    public string UDID => _deviceService.GetUdid();

    public string? ADID => _nativeSDK.getAdId();

    /// <summary>
    /// Tests the object through its bool conversion instead of comparing with null, because the
    /// reference stays set after the object is destroyed.
    /// </summary>
    public string HandlerName => _obj ? _obj!.Name : string.Empty;

    /// <summary>
    /// The object is stored first, so HandlerName already gives its name while the listener is
    /// being added. A later call with another object moves the name but leaves the first object's
    /// listener in place.
    /// </summary>
    public void SetListener(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        _obj = obj;
        ObjUtils.TryAddComponent<NimbSDKListener>(obj);
    }

    public bool IsSdkInited() => _isSdkInited;

    // The native side.

    public void InitNativeSDK()
    {
        // Read once, so that debug mode, the operation and the half of the web app id all follow
        // the same answer.
        var production = GateConfig.IsProduction();
        _nativeSDK.setDebug(!production);
        var operation = production ? NimbrelSDK.FORMAL : NimbrelSDK.RELEASE;
        // Pre-release overrides either choice above, but debug mode still depends on production
        // alone.
        if (GateConfig.IsPreRelease()) operation = NimbrelSDK.ADVANCE;
        var gameId = _sdkConfig.GameId;
        _logger.Info("======= Init NimbrelSDK: {0}\n operation: {1}\n gameId: {2}", _nativeSDK.SDKVersion(), operation, gameId);
        _nativeSDK.init(gameId!, Channel, operation, string.Empty, _sdkConfig.IsPGSEnabled());

        // The native init has already been called, so the early returns below skip only the web
        // app id. Put new start steps above them.
        var webAppId = _sdkConfig.WebAppId;
        if (string.IsNullOrEmpty(webAppId)) return;
        var parts = webAppId.Split('|');
        if (parts.Length < 2) return;
        // With "12|34", production takes index 1 and gets 34; every other stage takes index 0 and
        // gets 12. Text that does not parse leaves the field unchanged.
        if (int.TryParse(parts[production ? 1 : 0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) _webAppId = id;
        else _logger.Error("WebAppId is not a number");
    }

    public void ReceiveNativeSDKEvent(string data)
    {
        _logger.Info(Banner + "OnNimbrelSDKEvent" + BannerEnd + "{0}", SdkRedaction.Redact(data));
        JsonObject? json;
        try
        {
            // The cast gives null for an array, a plain value or a JSON null, so the one test
            // below covers these as well as malformed text.
            json = JsonNode.Parse(data) as JsonObject;
        }
        catch (JsonException)
        {
            json = null;
        }
        if (json is null)
        {
            _logger.Error("The native result is not a JSON object; dropped");
            return;
        }
        // A missing code becomes empty text, which is not the valid code, so such a result is
        // treated as a failure. A numeric 20000 and the text "20000" read alike through Text.
        var code = Text(json["code"]) ?? string.Empty;
        var eventName = Text(json["event_name"]) ?? string.Empty;
        _logger.Info("code: {0} eventName : {1}", code, eventName);
        var message = string.Empty;
        if (code != NimbSDKEvent.CODE_VALID)
        {
            message = Text(json["message"]) ?? string.Empty;
            _logger.Error("NativeSDKFailed: eventName: {0}\n code: {1} \n message: {2}", eventName, code, message);
        }
        else
        {
            // Runs before the subscribers are told, so on LOGINSUCCESS they already find the new
            // JSON in ExtraParam1.
            OnNimbEvent(eventName, data);
        }
        RaiseSDKEvent(eventName, code, message, data);
    }

    public void ReceiveDeviceEvent(string eventName, string? data)
    {
        _logger.Info(Banner + "OnSDKCustomEvent" + BannerEnd);
        _logger.Info("eventName: " + eventName);
        _logger.Info("data: " + data);
        _logger.Info(Rule);
        RaiseDeviceEvent(eventName, data);
    }

    public void OnNimbDeviceEvent(string eventName, string? data) => RaiseDeviceEvent(eventName, data);

    /// <summary>
    /// Reached only with a valid code. Names without a case need no work here and still go to the
    /// subscribers.
    /// </summary>
    private void OnNimbEvent(string eventName, string data)
    {
        _logger.Info(Banner + "OnNimbEvent" + BannerEnd);
        _logger.Info("eventName: {0}", eventName);
        _logger.Info(Rule);
        switch (eventName)
        {
            case NimbSDKEvent.INITSUCCESS: OnNimbrelSDKInit(true); break;
            case NimbSDKEvent.INITFAILED: OnNimbrelSDKInit(false); break;
            case NimbSDKEvent.LOGINSUCCESS:
            case NimbSDKEvent.BINDSUCCESS:
            case NimbSDKEvent.UNBINDSUCCESS:
                SDKAccountInfoChanged(data);
                break;
        }
    }

    private void OnNimbrelSDKInit(bool success)
    {
        // Set before the success test: the flag says that an init result was handled, not that it
        // was good.
        _isSdkInited = true;
        if (!success)
        {
            _logger.Error("=======NimbSDKModule  OnNimbrelSDK Init Failed =================");
            return;
        }
        _logger.Info("=======NimbSDKModule  OnNimbrelSDK Init Success =================");
        // Subscribers hear this before the steps below start the support chat and the data SDK, so
        // they cannot count on either yet.
        ReceiveDeviceEvent(NimbSDKEvent.ON_NIMBSDK_INIT_SUCCESS, string.Empty);

        // Only the asset's presence matters here; none of its parameters is read. A missing asset
        // or service skips the chat but not the data SDK below.
        if (CustomServiceParameters.GetInstance() is not null)
        {
            var customer = QZServices.Get<ICustomerService>();
            if (customer is null) _logger.Error("No support service is registered; the support chat is not started");
            else customer.Init();
        }

        var dataCenter = QZDataCenterParameters.GetInstance();
        var parameter = dataCenter?.GetParameter();
        // Covers both a missing asset and an asset without a set for the current stage; either way
        // the data SDK is not started.
        if (parameter is null) return;
        _nativeSDK.initDataSDK(parameter.Url!, parameter.SecretId!, parameter.AppSecret!, parameter.AseKey!, SDKDeviceID!);
    }

    private void SDKAccountInfoChanged(string data)
    {
        _logger.Info("=======NimbSDKModule  OnNimbrelSDK LoginSuccess {0}=================", SdkRedaction.Redact(data));
        var userData = QZServices.Get<IUserDataService>();
        if (userData is null)
        {
            _logger.Error("No player data service is registered; the account change is not kept");
            return;
        }
        // Stores the full text, unlike the redacted copy logged above. Bind and unbind results
        // overwrite it too, so it holds the latest account change.
        userData.ExtraParam1 = data;
    }

    private void RaiseSDKEvent(string eventName, string code, string message, string data)
    {
        // Delegates are immutable, so a handler may unsubscribe or trigger CleanUp during the loop
        // without disturbing it; one removed midway is still called this round. If the first of
        // three throws, the error is logged and the other two still run.
        var handlers = _onSDKEvent;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((NimbSDKEventAction)handler)(eventName, code, message, data);
            }
            catch (Exception e)
            {
                _logger.LogException(e);
            }
        }
    }

    private void RaiseDeviceEvent(string eventName, string? data)
    {
        var handlers = _onDeviceEvent;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((DeviceCustomEventAction)handler)(eventName, data);
            }
            catch (Exception e)
            {
                _logger.LogException(e);
            }
        }
    }

    /// <summary>
    /// Reads a field whatever its JSON type: "abc" gives abc, 20000 gives 20000, true gives true. A
    /// missing key and a JSON null both give null.
    /// </summary>
    private static string? Text(JsonNode? node) => node is null ? null
        : node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();

    // Module lifecycle.

    public void GameAwake()
    {
    }

    public void GameStart()
    {
    }

    public void GameEnter()
    {
    }

    public void AfterGameReStart(bool needRefresh)
    {
    }

    public void GameDispose() => CleanUp();

    /// <summary>
    /// Subscribers are gone before the restart and AfterGameReStart does not bring them back, so
    /// game code has to subscribe again.
    /// </summary>
    public void BeforeGameReStart(bool needRefresh) => CleanUp();

    public void GameQuit() => CleanUp();

    /// <summary>Drops every subscriber, as a restart does; nothing calls it.</summary>
    public void GameReStart(bool needRefresh) => CleanUp();

    /// <summary>
    /// The native SDK is not started again here, so IsSdkInited and the web app id keep their
    /// values for the restarted game.
    /// </summary>
    private void CleanUp()
    {
        _onSDKEvent = null;
        _onDeviceEvent = null;
    }
}
