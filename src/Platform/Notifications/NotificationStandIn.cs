using System.Text.Json;
using Platform.Android;
using Platform.Engine;

namespace Platform.Notifications;

/// <summary>
/// The desktop local-notification plug-in behind the Android classes <see cref="ManagerClassName"/> (static
/// "SetNotification" with exactly 17 typed arguments, "CancelPendingNotification", "ClearShowingNotifications")
/// and <see cref="ActionClassName"/>. The delay is in milliseconds. Pending notifications are kept by id in
/// "standin/notifications.json" in the persistent data folder at every change and reloaded at install, so they
/// outlive the app; at each frame end the due ones are shown (a console line "[notify] {id} {title}: {message}"),
/// or go to the tray while the window is unfocused. <see cref="Tap"/> posts the action's callback as an engine
/// message, which reaches only the allow-listed callback methods. Main thread only.
/// </summary>
public sealed class NotificationStandIn
{
    public const string ManagerClassName = "com.qzshell.notification.NotificationManager";

    public const string ActionClassName = "com.qzshell.notification.NotificationAction";

    /// <summary>The pending list below the persistent data folder.</summary>
    public const string StoreFile = "standin/notifications.json";

    private static readonly Type[] s_setNotification =
    [
        typeof(int), typeof(long), typeof(string), typeof(string), typeof(string), typeof(string), typeof(string), typeof(int),
        typeof(string), typeof(int), typeof(int), typeof(string), typeof(string), typeof(int), typeof(string), typeof(string),
        typeof(NotificationAction),
    ];

    private static NotificationStandIn? s_current;

    private readonly SortedDictionary<int, ScheduledNotification> _pending = new();
    private readonly List<ScheduledNotification> _showing = new();
    private readonly List<ScheduledNotification> _tray = new();
    private readonly List<AndroidCall> _calls = new();
    private readonly Action _frameEnded;

    private NotificationStandIn()
    {
        _frameEnded = Update;
    }

    /// <summary>The installed plug-in.</summary>
    public static NotificationStandIn Current => s_current ?? Install();

    /// <summary>The clock of due times; the system clock unless a test sets another.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public IReadOnlyCollection<ScheduledNotification> Pending => _pending.Values;

    public IReadOnlyList<ScheduledNotification> Showing => _showing;

    public IReadOnlyList<ScheduledNotification> Tray => _tray;

    /// <summary>The static calls received, with their arguments.</summary>
    public IReadOnlyList<AndroidCall> Calls => _calls;

    /// <summary>
    /// Registers the plug-in's classes, reloads the saved pending list and shows the overdue ones (a new launch, as
    /// far as the plug-in is concerned); <paramref name="utcNow"/> replaces the system clock.
    /// </summary>
    public static NotificationStandIn Install(Func<DateTime>? utcNow = null)
    {
        if (s_current is not null) EngineLoop.FrameEnded -= s_current._frameEnded;
        var standIn = new NotificationStandIn();
        if (utcNow is not null) standIn.UtcNow = utcNow;
        s_current = standIn;
        var manager = AndroidRuntime.GetOrRegisterClass(ManagerClassName);
        manager.Statics.Register("SetNotification", s_setNotification, typeof(void), args =>
        {
            standIn.Schedule(args);
            return null;
        });
        manager.Statics.Register<int>("CancelPendingNotification", standIn.Cancel);
        manager.Statics.Register("ClearShowingNotifications", standIn.ClearShowing);
        AndroidRuntime.GetOrRegisterClass(ActionClassName).RegisterConstructor(static () => new NotificationAction());
        standIn.Load();
        standIn.Update();
        return standIn;
    }

    /// <summary>A tap on a shown notification (or one in the tray): posts its callback; false when no such notification is shown.</summary>
    public bool Tap(int id)
    {
        var shown = _showing.FindLast(n => n.Id == id) ?? _tray.FindLast(n => n.Id == id);
        if (shown is null) return false;
        AndroidBridge.SendMessage(shown.GameObject, shown.HandlerMethod, shown.ExtraInfo);
        return true;
    }

    /// <summary>Shows the notifications that are due.</summary>
    public void Update()
    {
        if (_pending.Count == 0) return;
        var now = UtcNow();
        List<int>? due = null;
        foreach (var pair in _pending)
            if (pair.Value.DueUtc <= now) (due ??= new List<int>()).Add(pair.Key);
        if (due is null) return;
        foreach (var id in due)
        {
            var notification = _pending[id];
            _pending.Remove(id);
            if (Application.IsFocused)
            {
                _showing.Add(notification);
                Debug.Log("[notify] " + notification.Id + " " + notification.Title + ": " + notification.Message);
            }
            else
            {
                _tray.Add(notification);
            }
        }

        Save();
    }

    private void Schedule(object?[] args)
    {
        _calls.Add(new AndroidCall(ManagerClassName, "SetNotification", (object?[])args.Clone(), true));
        var action = (NotificationAction)args[16]!;
        var notification = new ScheduledNotification((int)args[0]!, UtcNow().AddMilliseconds((long)args[1]!), (string)args[2]!, (string)args[3]!,
            (string)args[4]!, action.GameObject, action.HandlerMethod, action.ExtraInfo);
        _pending[notification.Id] = notification;
        Save();
        HookFrames();
    }

    /// <summary>Watches frame ends while anything is pending; idempotent, and survives a loop reset that dropped the subscription.</summary>
    private void HookFrames()
    {
        EngineLoop.FrameEnded -= _frameEnded;
        EngineLoop.FrameEnded += _frameEnded;
    }

    private void Cancel(int id)
    {
        _calls.Add(new AndroidCall(ManagerClassName, "CancelPendingNotification", [id], true));
        if (_pending.Remove(id)) Save();
    }

    private void ClearShowing()
    {
        _calls.Add(new AndroidCall(ManagerClassName, "ClearShowingNotifications", [], true));
        _showing.Clear();
        _tray.Clear();
    }

    private static string StorePath => Path.Combine(Application.PersistentDataPath, StoreFile);

    private void Save()
    {
        try
        {
            var path = StorePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, NotificationStore.Write(_pending.Values));
            File.Move(temporary, path, true);
        }
        catch (IOException e)
        {
            Debug.LogWarning("[notify] pending list not saved: " + e.Message);
        }
    }

    private void Load()
    {
        var path = StorePath;
        if (!File.Exists(path)) return;
        try
        {
            var saved = NotificationStore.Read(File.ReadAllBytes(path));
            if (saved is null) return;
            foreach (var notification in saved) _pending[notification.Id] = notification;
            if (_pending.Count > 0) HookFrames();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Debug.LogWarning("[notify] pending list unreadable, starting empty: " + e.Message);
        }
    }
}
