namespace Platform.Notifications;

/// <summary>A notification the plug-in holds: its content, when it is due (UTC) and whom a tap calls back.</summary>
public sealed record ScheduledNotification(
    int Id,
    DateTime DueUtc,
    string Title,
    string Message,
    string SubMessage,
    string GameObject,
    string HandlerMethod,
    string ExtraInfo);
