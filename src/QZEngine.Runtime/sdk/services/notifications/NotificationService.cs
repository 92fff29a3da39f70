/*
 * Schedules and clears local notifications and passes taps and push tokens to game code. GameAwake
 * must run first, since it creates the proxy that scheduling and clearing go through. GameStart
 * and AfterGameReStart attach the two SDK handlers; BeforeGameReStart, GameDispose and GameQuit
 * detach them and also drop the game's own subscribers. A tap arrives as a device event and a
 * token as an SDK event, and each is handed to its subscribers one at a time.
 */
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.SDK.Services.Components.Proxy;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.SDK.Services;

/// <summary>
/// Local notifications on the Android plug-in, the notification permission, taps and the push token for game
/// code. Its two handlers are subscribed once however often the game starts or restarts; a failing game
/// subscriber is logged and the others still run. Main thread only.
/// </summary>
public sealed class NotificationService : INotificationService, IGameModule, IGameRuntimeBehaviourModule
{
    public const string PermissionName = "android.permission.POST_NOTIFICATIONS";

    /// <summary>
    /// Null until GameAwake: the Proxy property then throws, while OnApplicationPause just skips
    /// its work.
    /// </summary>
    private PlatformLocalNotificationProxy? _proxy;
    private readonly IQZLogger _logger;
    private readonly INimbSDKService _sdkService;
    private readonly ISDKDeviceService _deviceService;
    private readonly DeviceCustomEventAction _deviceHandler;
    private readonly NimbSDKEventAction _sdkHandler;

    public NotificationService([FromKeyedServices(LoggerKeys.SDK)] IQZLogger logger, INimbSDKService sdkService, ISDKDeviceService deviceService)
    {
        _logger = logger;
        _sdkService = sdkService;
        _deviceService = deviceService;
        _deviceHandler = SdkServiceOnOnDeviceEvent;
        _sdkHandler = SdkServiceOnOnSDKEvent;
    }

    /// <summary>
    /// Emptied by Unsubscribe, like OnNotificationToken, so game code has to subscribe again after
    /// a restart.
    /// </summary>
    public event LocalNotificationAction? OnLocalNotification;

    public event Action<string>? OnNotificationToken;

    public GameModulePriority Priority => GameModulePriority.Low;

    /// <summary>
    /// Returns the id, or 0 when the back end could not schedule; the delay is passed on unchanged.
    /// </summary>
    public int SendNotify(int id, long delay, string title, string content, string subMsg, int bgColor, string bigIcon, string minIcon, string soundName, string info)
    {
        _logger.Info("============= LocalNotificationModule ================= SendNotify =================== delay: " + delay + " info :" + info);
        return Proxy.SendNotify(id, delay, title, content, subMsg, bgColor, bigIcon, minIcon, soundName, info);
    }

    public void StopNotify(int id) => Proxy.StopNotify(id);

    public void CleanNotification() => Proxy.CleanNotification();

    public void CheckNotificationPermission()
    {
        // A null or non-numeric version ends the check, so nothing is requested where there is no
        // Android activity.
        if (!int.TryParse(_deviceService.GetDeviceSDKVersion(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var level)) return;
        // Android has asked for this permission at run time since API level 33: level 32 skips the
        // request, and level 33 makes it unless already granted. The answer comes through the
        // device service's permission event, not from here.
        if (level > 32 && !_deviceService.HasUserAuthorizedPermission(PermissionName)) _deviceService.RequestUserPermission(PermissionName);
    }

    /// <summary>
    /// Only asks; the token arrives later as "fireBaseToken", so subscribe to OnNotificationToken
    /// before calling.
    /// </summary>
    public void GetToken() => _sdkService.RequireRemotePushToken();

    public void GameAwake()
    {
        _proxy = new PlatformLocalNotificationProxy();
        _proxy.CleanNotification();
    }

    public void GameStart() => Subscribe();

    public void GameEnter()
    {
    }

    public void GameDispose() => Unsubscribe();

    public void BeforeGameReStart(bool needRefresh) => Unsubscribe();

    public void AfterGameReStart(bool needRefresh) => Subscribe();

    public void GameQuit() => Unsubscribe();

    public void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Clears the shown notifications when the app comes back from a pause.</summary>
    public void OnApplicationPause(bool pauseStatus)
    {
        // The argument is true on entering a pause and false on return. The null check tolerates a
        // call that comes before GameAwake.
        if (!pauseStatus) _proxy?.CleanNotification();
    }

    private PlatformLocalNotificationProxy Proxy => _proxy ?? throw new InvalidOperationException("NotificationService is used before GameAwake");

    private void Subscribe()
    {
        // Removing first makes a second call harmless: GameStart followed by AfterGameReStart
        // still leaves one subscription of each handler.
        _sdkService.OnDeviceEvent -= _deviceHandler;
        _sdkService.OnSDKEvent -= _sdkHandler;
        _sdkService.OnDeviceEvent += _deviceHandler;
        _sdkService.OnSDKEvent += _sdkHandler;
    }

    private void Unsubscribe()
    {
        _sdkService.OnDeviceEvent -= _deviceHandler;
        _sdkService.OnSDKEvent -= _sdkHandler;
        // Releases the old game code's delegates, so they are not called after a restart.
        OnLocalNotification = null;
        OnNotificationToken = null;
    }

    private void SdkServiceOnOnDeviceEvent(string eventName, string? data)
    {
        if (eventName != "OnNotificationAction") return;
        var handlers = OnLocalNotification;
        // A tap without a subscriber is dropped, not kept for a later one.
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            // The catch sits inside the loop so that one failing subscriber does not end it;
            // missing tap data reaches subscribers as empty text.
            try
            {
                ((LocalNotificationAction)handler)(data ?? string.Empty);
            }
            catch (Exception e)
            {
                _logger.LogException(e);
            }
        }
    }

    private void SdkServiceOnOnSDKEvent(string eventName, string code, string message, string data)
    {
        if (eventName != "fireBaseToken") return;
        var handlers = OnNotificationToken;
        // As with taps, a token that finds no subscriber is not stored; GetToken has to be called
        // again.
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string>)handler)(data);
            }
            catch (Exception e)
            {
                _logger.LogException(e);
            }
        }
    }
}
