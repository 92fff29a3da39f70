namespace QZEngine.Runtime.SDK.Services.Components;

/// <summary>The back end of local notifications.</summary>
public interface IPlatformLocalNotification
{
    /// <summary>Schedules a notification; the id, or 0 when it could not be scheduled.</summary>
    int SendNotify(int id, long delay, string title, string content, string subMsg, int bgColor, string bigIcon, string minIcon, string soundName, string info);

    void StopNotify(int id);

    void RegisterForNotifications();

    void CleanNotification();
}
