/*
 * Stands between NotificationService and the Android back end, passing each call on unchanged so
 * that the service does not name a concrete back end.
 */
using QZEngine.Runtime.SDK.Services.Components.Platform;

namespace QZEngine.Runtime.SDK.Services.Components.Proxy;

/// <summary>Forwards to the Android back end, which it always installs; without one it does nothing and schedules 0.</summary>
public sealed class PlatformLocalNotificationProxy : IPlatformLocalNotification
{
    private readonly IPlatformLocalNotification? _component;

    public PlatformLocalNotificationProxy()
    {
        // Created on every platform; the back end itself copes with a missing Android side.
        _component = new LocalNotificationComponentAndroid();
    }

    /// <summary>
    /// A 0 therefore means "not scheduled", whether it comes from here or from the back end.
    /// </summary>
    public int SendNotify(int id, long delay, string title, string content, string subMsg, int bgColor, string bigIcon, string minIcon, string soundName, string info) =>
        _component?.SendNotify(id, delay, title, content, subMsg, bgColor, bigIcon, minIcon, soundName, info) ?? 0;

    public void StopNotify(int id) => _component?.StopNotify(id);

    public void RegisterForNotifications() => _component?.RegisterForNotifications();

    public void CleanNotification() => _component?.CleanNotification();
}
