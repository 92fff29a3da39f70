using Platform.Android;
using Platform.Engine;
using Platform.Notifications;

namespace Platform.Tests.Notifications;

public sealed class NotificationStandInTests : EngineFixture
{
    private DateTime _now = new(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc);

    private NotificationStandIn Install()
    {
        return NotificationStandIn.Install(() => _now);
    }

    /// <summary>
    /// Passes the full list of seventeen arguments, with the delay as a long in milliseconds and
    /// the action object last. The action names the game object and method that a tap calls, and
    /// carries the extra text.
    /// </summary>
    private static void Schedule(int id, long delayMs, string extra)
    {
        using var action = new AndroidObject(NotificationStandIn.ActionClassName);
        action.Call("setId", id);
        action.Call("setTitle", "Title " + id);
        action.Call("setForeground", true);
        action.Call("setGameObject", "Main");
        action.Call("setHandlerMethod", "OnNotificationAction");
        action.Call("setExtraInfo", extra);
        using var manager = new AndroidClass(NotificationStandIn.ManagerClassName);
        manager.CallStatic("SetNotification", id, delayMs, "Title " + id, "message", "sub", "", "", 1, "ding", 0, 0, "big", "min", 7, "com.qz.app", "default", action);
    }

    [Fact]
    public void Only_the_seventeen_typed_arguments_schedule_a_notification()
    {
        Install();
        using var manager = new AndroidClass(NotificationStandIn.ManagerClassName);
        Assert.Throws<AndroidBridgeException>(() => manager.CallStatic("SetNotification", 1, 1000, "t"));
        // This call has seventeen arguments, but the last is text and not an action object, so a
        // right count alone is not enough. Both refused calls must leave nothing pending.
        Assert.Throws<AndroidBridgeException>(() => manager.CallStatic("SetNotification", 1, 1000, "t", "m", "s", "", "", 1, "d", 0, 0, "b", "m", 7, "p", "default", "not an action"));
        Assert.Empty(NotificationStandIn.Current.Pending);
    }

    [Fact]
    public void Due_notifications_show_at_a_frame_end_and_a_tap_calls_the_action_back()
    {
        var standIn = Install();
        var receiver = new GameObject("Main").AddComponent<Receiver>();
        Schedule(5, 60_000, "extra-5");
        Schedule(6, 120_000, "extra-6");
        // Uses id 6 a second time, which replaces the earlier entry. Only the one with 90 seconds
        // and "extra-6b" remains.
        Schedule(6, 90_000, "extra-6b");

        Frames(1);
        Assert.Empty(standIn.Showing);
        // At 60 seconds notification 5 is exactly due and shows, while 6 has another 30 seconds to
        // wait.
        _now = _now.AddSeconds(60);
        Frames(1);
        Assert.Equal([5], standIn.Showing.Select(n => n.Id));
        Assert.Contains(Console.Messages, m => m.Message == "[notify] 5 Title 5: message");
        Assert.Equal("extra-6b", Assert.Single(standIn.Pending).ExtraInfo);

        Assert.True(standIn.Tap(5));
        // Notification 6 is still pending, and only one that is showing can be tapped.
        Assert.False(standIn.Tap(6));
        // The tap's message reaches the receiver only once a frame has run.
        Frames(1);
        Assert.Equal(["extra-5"], receiver.Texts);

        using var manager = new AndroidClass(NotificationStandIn.ManagerClassName);
        manager.CallStatic("CancelPendingNotification", 6);
        manager.CallStatic("ClearShowingNotifications");
        Assert.Empty(standIn.Pending);
        Assert.Empty(standIn.Showing);
    }

    /// <summary>
    /// Five minutes later the first notification, due after one second, is overdue and the second,
    /// due after an hour, is not. Install itself shows the overdue one, as no frame runs in this
    /// test.
    /// </summary>
    [Fact]
    public void Pending_notifications_outlive_the_app_and_overdue_ones_show_at_the_next_launch()
    {
        Install();
        Schedule(1, 1_000, "soon");
        Schedule(2, 3_600_000, "later");

        _now = _now.AddMinutes(5);
        var next = Install();

        Assert.Equal([1], next.Showing.Select(n => n.Id));
        Assert.Equal([2], next.Pending.Select(n => n.Id));
        Assert.Equal("later", next.Pending.Single().ExtraInfo);
    }

    private static string StorePath => Path.Combine(Application.PersistentDataPath, NotificationStandIn.StoreFile);

    /// <summary>
    /// The title's quote and é are characters that the default serializer escapes, so comparing the
    /// text exactly also checks the escaping.
    /// </summary>
    [Fact]
    public void The_pending_list_file_is_the_serializers_text_and_a_list_the_serializer_wrote_reloads()
    {
        Install();
        Schedule(1, 3_600_000, "quote \" and é");
        Schedule(2, 7_200_000, "later");
        var pending = NotificationStandIn.Current.Pending.ToList();
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(pending), File.ReadAllText(StorePath));

        // Adds an unknown property with a nested array and object to the second entry. The reader
        // has to skip the whole value and still read the fields after it.
        var written = System.Text.Json.JsonSerializer.Serialize(pending).Replace("\"Id\":2,", "\"Id\":2,\"Unknown\":[1,{\"a\":null}],", StringComparison.Ordinal);
        // Writes a byte order mark in front of the text, which the reader must accept too.
        File.WriteAllText(StorePath, written, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var next = Install();

        Assert.Equal(pending, next.Pending);
    }

    /// <summary>
    /// The cases are an id of the wrong type, a date that is not one, a cut-off text, an object in
    /// place of the list, a list item that is no object, and an empty file. None of them may stop
    /// the install.
    /// </summary>
    [Theory]
    [InlineData("[{\"Id\":\"one\"}]")]
    [InlineData("[{\"Id\":1,\"DueUtc\":\"tomorrow\"}]")]
    [InlineData("[{\"Id\":1")]
    [InlineData("{\"Id\":1}")]
    [InlineData("[1]")]
    [InlineData("")]
    public void An_unreadable_pending_list_starts_empty_with_a_warning(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, text);

        var standIn = Install();

        Assert.Empty(standIn.Pending);
        Assert.Contains(Console.Messages, m => m.Message.StartsWith("[notify] pending list unreadable, starting empty: ", StringComparison.Ordinal));
    }

    private sealed class Receiver : ScriptBehaviour, IEngineMessageReceiver
    {
        public List<string> Texts { get; } = new();

        public void ReceiveEngineMessage(string methodName, string? text)
        {
            // Matches the handler name that Schedule sets on the action, so other engine messages
            // are not counted.
            if (methodName == "OnNotificationAction") Texts.Add(text!);
        }
    }
}
