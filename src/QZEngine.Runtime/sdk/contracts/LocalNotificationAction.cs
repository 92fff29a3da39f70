namespace QZEngine.Runtime.SDK;

/// <summary>A tapped local notification, with the extra information it was scheduled with.</summary>
public delegate void LocalNotificationAction(string infos);
