using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// The game's local notification: scheduled <see cref="DelayMilliseconds"/> after the game is entered; a tap on
/// it (the notification stand-in's tap) raises the "notify" news and posts the event "notification_tap" with the
/// notification's extra information. Main thread only.
/// </summary>
public sealed class SampleNotifications : IGameModule, IDisposable
{
    /// <summary>The notification's id.</summary>
    public const int NotificationId = 4301;

    /// <summary>How long after the game entry the notification shows.</summary>
    public const long DelayMilliseconds = 1000;

    /// <summary>The extra information the tap hands back.</summary>
    public const string Info = "sample-supplies";

    private readonly INotificationService _notifications;
    private readonly SampleNews _news;
    private readonly SampleEvents _events;
    private readonly IQZLogger _log;
    private readonly LocalNotificationAction _tapped;
    private bool _listening;

    public SampleNotifications(INotificationService notifications, SampleNews news, SampleEvents events, [FromKeyedServices(LoggerKeys.Default)] IQZLogger log)
    {
        _notifications = notifications;
        _news = news;
        _events = events;
        _log = log;
        _tapped = OnTapped;
    }

    public GameModulePriority Priority => GameModulePriority.Normal;

    public void GameAwake()
    {
    }

    public void GameStart()
    {
    }

    public void GameEnter()
    {
        if (_listening) return;
        _listening = true;
        _notifications.OnLocalNotification += _tapped;
        var id = _notifications.SendNotify(NotificationId, DelayMilliseconds, "QZ Sample", "Supplies have arrived", string.Empty, 0, string.Empty, string.Empty, string.Empty, Info);
        _log.Info("SampleNotifications: scheduled {0}", id);
    }

    public void GameDispose() => StopListening();

    public void BeforeGameReStart(bool needRefresh) => StopListening();

    public void AfterGameReStart(bool needRefresh)
    {
    }

    public void GameQuit() => StopListening();

    public void Dispose() => StopListening();

    private void OnTapped(string infos)
    {
        _log.Info("SampleNotifications: tapped {0}", infos);
        _news.Add(SampleNews.NotifyKey);
        _events.Report("notification_tap", infos);
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        _notifications.OnLocalNotification -= _tapped;
    }
}
