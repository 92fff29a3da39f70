using global::Platform.Android;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.SDK.Services.Components.Platform;

/// <summary>
/// The Android back end: static calls by name on the notification plug-in's manager class, a new class handle per
/// call. A tap calls "OnNotificationAction" with the extra information on the SDK's callback object. Where no
/// class handle can be made (no Android side: an iOS player, an editor) every call does nothing and scheduling
/// answers 0, so the service still starts there.
/// </summary>
public sealed class LocalNotificationComponentAndroid : IPlatformLocalNotification
{
#pragma warning disable IDE1006 // member names fixed by the contract
    private static readonly string fullClassName;
    private static readonly string actionClassName;
#pragma warning restore IDE1006

    static LocalNotificationComponentAndroid()
    {
        fullClassName = "com.qzshell.notification.NotificationManager";
        actionClassName = "com.qzshell.notification.NotificationAction";
    }

    public int SendNotify(int id, long delay, string title, string content, string subMsg, int bgColor, string bigIcon, string minIcon, string soundName, string info)
    {
        var action = new Action(id, title, info, QZServices.GetRequired<INimbSDKService>().HandlerName, "OnNotificationAction");
        return SendNotification(id, delay, title, content, subMsg, string.Empty, bgColor, true, false, false, bigIcon, minIcon, soundName, "default", action);
    }

    public void StopNotify(int id)
    {
        using var manager = Manager();
        manager?.CallStatic("CancelPendingNotification", id);
    }

    public void RegisterForNotifications()
    {
    }

    public void CleanNotification()
    {
        using var manager = Manager();
        manager?.CallStatic("ClearShowingNotifications");
    }

    // The plug-in's manager class, or none where the bridge cannot reach it.
    private static AndroidClass? Manager()
    {
        try
        {
            return new AndroidClass(fullClassName);
        }
        catch (AndroidBridgeException)
        {
            return null;
        }
    }

    private static int SendNotification(int id, long delay, string title, string message, string subMsg, string img, int bgColor, bool sound,
        bool vibrate, bool lights, string bigIcon, string minIcon, string soundName, string channel, Action action)
    {
        if (Manager() is not { } manager) return 0;

        using (manager)
        using (var native = new AndroidObject(actionClassName))
        {
            native.Call("setId", action.Id);
            native.Call("setTitle", action.Title);
            native.Call("setForeground", action.Foreground);
            native.Call("setGameObject", action.GameObject);
            native.Call("setHandlerMethod", action.HandlerMethod);
            native.Call("setExtraInfo", action.ExtraInfo);
            var packageName = QZServices.Get<IDeviceService>()?.GetPackageName() ?? string.Empty;
            manager.CallStatic("SetNotification", id, delay, title, message, subMsg, img, string.Empty, sound ? 1 : 0, soundName,
                vibrate ? 1 : 0, lights ? 1 : 0, bigIcon, minIcon, bgColor, packageName, channel, native);
        }

        return id;
    }

    /// <summary>The plug-in's description of a notification's action.</summary>
    public sealed class Action
    {
        public Action(int id, string title, string extraInfo, string handlerName, string handleMethod)
        {
            Id = id;
            Title = title;
            ExtraInfo = extraInfo;
            GameObject = handlerName;
            HandlerMethod = handleMethod;
        }

        public int Id { get; set; }

        public string Title { get; set; }

        public bool Foreground { get; set; } = true;

        public string GameObject { get; set; }

        public string HandlerMethod { get; set; }

        public string ExtraInfo { get; set; }
    }
}
