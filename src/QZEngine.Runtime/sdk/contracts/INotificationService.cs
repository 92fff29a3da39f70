namespace QZEngine.Runtime.SDK;

/// <summary>Local notifications, their permission and the remote-push token, for game code. Main thread only.</summary>
public interface INotificationService
{
    /// <summary>Raised with the extra information of a tapped notification.</summary>
    event LocalNotificationAction OnLocalNotification;

    /// <summary>Raised with the whole native result of a push-token request.</summary>
    event Action<string> OnNotificationToken;

    /// <summary>Schedules a notification <paramref name="delay"/> milliseconds ahead; the id, or 0 without a back end.</summary>
    int SendNotify(int id, long delay, string title, string content, string subMsg, int bgColor, string bigIcon, string minIcon, string soundName, string info);

    void StopNotify(int id);

    void CleanNotification();

    /// <summary>Asks for the notification permission on Android 13 and later when it is not granted.</summary>
    void CheckNotificationPermission();

    /// <summary>Asks the native SDK for the push token; it arrives through <see cref="OnNotificationToken"/>.</summary>
    void GetToken();
}
