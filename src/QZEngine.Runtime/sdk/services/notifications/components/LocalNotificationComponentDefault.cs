namespace QZEngine.Runtime.SDK.Services.Components.Platform;

/// <summary>A back end without effect; nothing in the shell installs it.</summary>
public sealed class LocalNotificationComponentDefault : IPlatformLocalNotification
{
    public int SendNotify(int id, long delay, string title, string content, string subMsg, int bgColor, string bigIcon, string minIcon, string soundName, string info) => 0;

    public void StopNotify(int id)
    {
    }

    public void RegisterForNotifications()
    {
    }

    public void CleanNotification()
    {
    }

    public void GetToken()
    {
    }
}
