/*
 * Checks the customer service: which pages open before init, how often the unread count is polled,
 * and how badges and restarts change it. StartCustomer starts the support services for a stage and
 * subscribes recorders to the count and to the device events. Badge then plays a native unread
 * message and steps one frame, after which the tests compare the recorders with the activity
 * calls.
 */
using Platform.NativeSdk;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.SDK.Services.Customer.Custom;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.SDK;

public sealed class QZCustomerServiceTests : SupportServicesFixture
{
    private readonly List<int> _counts = new();
    private readonly List<(string Name, string? Data)> _deviceEvents = new();

    private QZCustomerService Customer => (QZCustomerService)QZServices.GetRequired<ICustomerService>();

    /// <summary>
    /// The stage decides which chat keys are used; the restart test passes Production and expects
    /// the formal pair.
    /// </summary>
    private QZCustomerService StartCustomer(string stage = "Develop")
    {
        StartSupport(stage);
        var customer = Customer;
        customer.OnUnReadMessageCountChanged += _counts.Add;
        Service.OnDeviceEvent += (n, d) => _deviceEvents.Add((n, d));
        return customer;
    }

    private static int CallsOf(string method) => ActivityCalls().Count(c => c.Method == method);

    /// <summary>
    /// The badge is typed as object so that it can be serialised as a JSON string or as a JSON
    /// number; the role says whose count it is.
    /// </summary>
    private static void Badge(object badge, string role)
    {
        var data = System.Text.Json.JsonSerializer.Serialize(new { badge, cp_active_player_id = role });
        StandIn.EmitNativeResult(NativeSdkStandIn.ResultJson("nimbUnReadMessage", "20000", "", data));
        Frames(1);
    }

    [Fact]
    public void Before_init_only_the_faq_pages_open_and_after_init_the_count_is_polled_on_calls_1_242_and_483()
    {
        var customer = StartCustomer();
        customer.FetchUnReadMessageCount();
        customer.ShowConversation();
        customer.ShowFAQs();
        Assert.Equal(0, CallsOf("queryUnreadMessageNumber"));
        // The single entry comes from ShowFAQs; ShowConversation opened nothing, as the chat is
        // not initialised yet.
        Assert.Equal([(string)"GameFAQ"], ActivityCalls().Where(c => c.Method == "jumpToEntry").Select(c => (string)c.Args[0]!));

        customer.Init();
        var queried = new List<int>();
        // The first call polls at once and then every 241st one does: 1, 1 + 241 = 242, 242 + 241
        // = 483. The loop ends on the third poll, so a drift in the interval changes the list.
        for (var call = 1; call <= 483; call++)
        {
            var before = CallsOf("queryUnreadMessageNumber");
            customer.FetchUnReadMessageCount();
            if (CallsOf("queryUnreadMessageNumber") > before) queried.Add(call);
        }

        Assert.Equal([1, 242, 483], queried);
    }

    [Theory]
    [InlineData("3", "R1", new[] { 3 })]
    [InlineData("3", "R2", new int[0])]
    [InlineData("", "R1", new int[0])]
    [InlineData("many", "R1", new int[0])]
    public void A_badge_counts_only_for_the_current_role_and_once_however_often_init_ran(string badge, string role, int[] counts)
    {
        var customer = StartCustomer();
        customer.Init();
        customer.Init();

        Badge(badge, role);
        // Sends the same badge again, as a number where it parses: "3" goes first as text and then
        // as 3. Text that does not parse is simply repeated.
        Badge(int.TryParse(badge, out var number) ? number : badge, role);

        // Two accepted badges give [3, 3], so an unchanged value is still raised. Were the second
        // Init to subscribe again, there would be four entries.
        Assert.Equal(counts.Concat(counts), _counts);
        Assert.Equal(counts.Length == 0 ? 0 : counts[0], customer.UnReadMessageCount);
        Assert.Equal(counts.Concat(counts).Select(c => ("SetUnreadMessageCount", (string?)c.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            _deviceEvents.Where(e => e.Name == "SetUnreadMessageCount"));
        if (badge == "many") Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("badge", StringComparison.Ordinal));
    }

    [Fact]
    public void A_restart_drops_the_old_count_subscribers_and_keeps_one_native_subscription()
    {
        var customer = StartCustomer("Production");
        customer.Init();
        customer.AfterGameReStart(true);
        var fresh = new List<int>();
        // Attached after the restart, which has dropped the recorder from StartCustomer; from here
        // on only fresh may receive counts.
        customer.OnUnReadMessageCountChanged += fresh.Add;

        Badge("4", "R1");
        StandIn.EmitNativeResult(NativeSdkStandIn.ResultJson("RemoteNotification", "20000", "", null));
        Frames(1);
        customer.ShowConversation();

        Assert.Empty(_counts);
        // The badge gives the 4, and the notification and the opened conversation together add
        // just one more entry, 0. A doubled native subscription would repeat the 4.
        Assert.Equal([4, 0], fresh);
        Assert.Equal(1, CallsOf("queryUnreadMessageNumber"));
        Assert.All(ActivityCalls().Where(c => c.Method == "initConfig"), c => Assert.Equal([1, "chat-private-f", "chat-sign-f"], c.Args));
        var logged = AllLogged();
        foreach (var secret in new[] { "chat-private-f", "chat-sign-f" }) Assert.DoesNotContain(secret, logged);
    }
}
