using QZEngine.Runtime.Utils.CueNumber;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// The game's red dots: the node <see cref="RootKey"/> counts what is new below it, a push from the game server
/// (<see cref="PushKey"/>) and a tapped notification (<see cref="NotifyKey"/>); the first window's button shows
/// the total and clears it when pressed. The nodes live in the red-dot manager of the game's services. Main thread only.
/// </summary>
public sealed class SampleNews
{
    public const string RootKey = "sample-news";

    public const string PushKey = "sample-news-push";

    public const string NotifyKey = "sample-news-notify";

    private int _pushes;
    private int _notifications;

    /// <summary>The total below <see cref="RootKey"/>.</summary>
    public int Total => Node(RootKey)?.Value ?? 0;

    /// <summary>Counts one more under <paramref name="key"/> (<see cref="PushKey"/> or <see cref="NotifyKey"/>).</summary>
    public void Add(string key)
    {
        var count = key == PushKey ? ++_pushes : key == NotifyKey ? ++_notifications : throw new ArgumentOutOfRangeException(nameof(key), key, "not a news key");
        Node(key)?.SetValue(count);
    }

    /// <summary>Sets every count to 0.</summary>
    public void Clear()
    {
        _pushes = _notifications = 0;
        Node(PushKey)?.SetValue(0);
        Node(NotifyKey)?.SetValue(0);
    }

    /// <summary>Tells <paramref name="observer"/> the total now and at every change.</summary>
    public void Watch(ICueNumberObserver observer) => Node(RootKey)?.Subscribe(observer);

    public void Unwatch(ICueNumberObserver observer) => Node(RootKey)?.UnSubscribe(observer);

    // The manager makes a missing node with its ancestors; none when no manager is registered.
    private static BasePointData? Node(string key) => key;
}
