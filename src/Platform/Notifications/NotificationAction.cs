/*
 * Collects what a tap should call through setters invoked by name; NotificationStandIn.Schedule
 * then copies the target object, handler and extra text into the pending notification, and Tap
 * sends them.
 */
using Platform.Android;

namespace Platform.Notifications;

/// <summary>The plug-in's action object: the id, title and foreground flag of a notification and whom its tap calls.</summary>
public sealed class NotificationAction : DesktopObject
{
    public NotificationAction()
        : base(NotificationStandIn.ActionClassName)
    {
        Register<int>("setId", v => Id = v);
        Register<string>("setTitle", v => Title = v);
        Register<bool>("setForeground", v => Foreground = v);
        Register<string>("setGameObject", v => GameObject = v);
        Register<string>("setHandlerMethod", v => HandlerMethod = v);
        Register<string>("setExtraInfo", v => ExtraInfo = v);
    }

    public int Id { get; private set; }

    public string Title { get; private set; } = "";

    public bool Foreground { get; private set; }

    /// <summary>
    /// Copied when SetNotification runs, so a later setGameObject does not reach a notification
    /// already scheduled.
    /// </summary>
    public string GameObject { get; private set; } = "";

    public string HandlerMethod { get; private set; } = "";

    public string ExtraInfo { get; private set; } = "";
}
