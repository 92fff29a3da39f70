/*
 * Drives the statistics service from end to end: records go in through the report methods or the
 * login funnel and come out as bodies received by a local gate and as trackEvent calls recorded by
 * AndroidRuntime. The constructor starts the backend, points GateConfig at it and registers the
 * services. Tests that wait for a post start it inside OnLoop, then pump frames until the gate,
 * the returned task or the log shows the result.
 */
using System.Text;
using Assets.QZApplication.Runtime.Statistic;
using Microsoft.Extensions.DependencyInjection;
using Platform.Android;
using Platform.Tasks;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.SDK.Components;
using QZEngine.Runtime.SDK.Services;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.SDK;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Statistic;
using QZTools.LocalBackend;

namespace QZEngine.Runtime.Tests.Statistics;

/// <summary>The statistics service over the real SDK services, the real HTTP service and the local gate on 127.0.0.1.</summary>
public sealed class StatisticServiceTests : SdkFixture
{
    /// <summary>
    /// Counts in milliseconds: adding 3000 moves created_at from 1700000000 to 1700000003.
    /// </summary>
    private readonly ScriptedTimeService _clock = new();
    private readonly LocalBackendHost _backend;

    public StatisticServiceTests()
    {
        // A constructor cannot await, so the start runs on the pool and is waited for here; the
        // gate address below needs the running backend's BaseUrl.
        _backend = TaskReads.WaitOnPool(Task.Run(() => LocalBackendHost.StartAsync(new LocalBackendOptions())));
        // GateConfig is static, so each construction sets it again; that also replaces the dead
        // address that one of the tests installs.
        GateConfig.Stage = "Local";
        GateConfig.ins = new System.Text.Json.Nodes.JsonObject { ["Local"] = new System.Text.Json.Nodes.JsonObject { ["Gate"] = _backend.BaseUrl } };
        WriteApp("""{ "GameId": "g-1" }""");
        // The user data values given here (acc-1, role-1, Ana, s9) are the ones that reappear in
        // the expected JSON of the tests.
        Start(c => c
            .AddSingleton<ITimeService>(_clock)
            .AddSingleton<ICoroutineService, CoroutineService>()
            .AddSingleton<ITaskService, TaskService>()
            .AddSingleton<IHttpService, EngineHttpService>()
            .AddSingleton<IUserDataService>(new RecordingUserData { AccountId = "acc-1", RoleID = "role-1", UserName = "Ana", ServerID = "s9" })
            .AddStatisticService());
    }

    public override void Dispose()
    {

        TaskReads.WaitOnPool(Task.Run(() => _backend.DisposeAsync().AsTask()), TimeSpan.FromSeconds(10));
        base.Dispose();
    }

    /// <summary>
    /// Resolves the service on each read; the cast gives access to members such as Context that the
    /// tests use on the concrete class.
    /// </summary>
    private static StatisticService Stats => (StatisticService)QZServices.GetRequired<IStatisticService>();

    private static List<object?[]> Tracked() => AndroidRuntime.CallsOf("trackEvent").Select(c => c.Arguments.ToArray()).ToList();

    [Fact]
    public void A_login_step_posts_one_body_and_tracks_one_event_with_the_same_json_and_leaves_the_callers_record_alone()
    {
        var step = new LoginStepAFStatisticData(LoginStep.check_update_begin);
        OnLoop(() =>
        {
            Stats.ReportAFEvent(step);
            // The same record is reported twice, three seconds apart. A login step builds its JSON
            // only once, so two different times can come out only if the service fills a copy and
            // not the caller's record.
            _clock.LocalNow += 3000;
            Stats.ReportAFEvent(step);
        });
        FramesUntil(() => _backend.Gate.Reports.Count == 2);

        Assert.Empty(step.JsonData);
        var device = StandIn.DeviceId;
        var first = "{\"device_id\":\"" + device + "\",\"behavior_type\":\"custom_loss\",\"behavior_id\":\"check_update_begin\",\"created_at\":1700000000}";
        var second = first.Replace("1700000000", "1700000003", StringComparison.Ordinal);
        // Posts may arrive in either order, so the bodies are sorted before comparing. The tracked
        // events on the next line are not sorted, which also pins their call order.
        Assert.Equal([("log_behavior", first), ("log_behavior", second)], _backend.Gate.Reports.Select(r => (r.Table, r.Json)).OrderBy(r => r.Json));
        Assert.Equal([["check_update_begin", first], ["check_update_begin", second]], Tracked());
        // The gate can have a body before the client has its response. Waiting for both success
        // lines lets the posts finish before teardown.
        FramesUntil(() => Log.Lines.Count(l => l.Text == "Report Success Assets.QZApplication.Runtime.Statistic.LoginStepAFStatisticData") >= 2);
    }

    [Fact]
    public void The_hot_updates_step_reporter_is_the_statistics_service()
    {
        OnLoop(() => QZServices.GetRequired<ILoginStepReporter>().ReportLoginStep(LoginStep.resource_update_end, ""));
        FramesUntil(() => _backend.Gate.Reports.Count == 1);

        // Both interfaces must resolve to one object, so steps from the hot update take the same
        // path as other reports.
        Assert.Same(Stats, QZServices.GetRequired<ILoginStepReporter>());
        Assert.Equal("resource_update_end", _backend.Gate.Reports[0].BehaviorId);
        Assert.Equal("resource_update_end", Tracked().Single()[0]);
        FramesUntil(() => Log.Lines.Any(l => l.Text.Contains("Report Success", StringComparison.Ordinal)));
    }

    [Fact]
    public void Gateway_reports_started_together_arrive_as_distinct_byte_exact_bodies()
    {
        var records = new[]
        {
            new GatewayStatisticData("t_shop", "buy", "b-1", "12"),
            new GatewayStatisticData("t_chat", "say", "c-2", "\"hi\" + <you> 你好"),
        };
        var tasks = new List<Task<QZHttpResponse>>();
        OnLoop(() =>
        {
            foreach (var r in records) tasks.Add(Stats.ReportGameEvent(r));
        });
        FramesUntil(() => tasks.TrueForAll(t => t.IsCompleted));

        Assert.All(tasks, t => Assert.False(TaskReads.ReadCompleted(t).IsError));
        var expected = new List<(string, string)>();
        foreach (var r in records)
        {
            // Assignment copies the record, so filling copy leaves r untouched. The null acc_id
            // checked below would turn into acc-1 if the two shared state.
            var copy = r;
            copy.UpdateContext(Stats.Context);
            expected.Add((copy.TableName, Encoding.UTF8.GetString(copy.JsonData)));
            Assert.Null(r.acc_id);
        }
        // Sorted by table name because the two posts run at the same time and may arrive in either
        // order.
        Assert.Equal(expected.OrderBy(e => e.Item1), _backend.Gate.Reports.Select(r => (r.Table, r.Json)).OrderBy(e => e.Item1));
        Assert.Contains("\"acc_id\":\"acc-1\",\"role_id\":\"role-1\",\"role_name\":\"Ana\",\"server_id\":\"s9\"", expected[0].Item2);
        Assert.Contains("\\u0022hi\\u0022 \\u002B \\u003Cyou\\u003E \\u4F60\\u597D", expected[1].Item2);
    }

    /// <summary>
    /// Four reports give two tracked events and no post. The record with an empty event name and
    /// the download error produce neither; create_account passes its values as separate arguments,
    /// while create_role passes its name and one JSON string.
    /// </summary>
    [Fact]
    public void Records_without_a_gateway_side_or_without_validity_post_nothing()
    {
        Stats.ReportAFEvent(new SimpleAFStatisticData("create_account", "k1"));
        Stats.ReportAFEvent(new AFStatisticData("create_role"));
        Stats.ReportAFEvent(new SimpleAFStatisticData(""));
        Stats.ReportAFEvent(new FileDownloadErrorStatisticData("https://cdn.invalid/a.bundle", "404"));
        // There is no event to wait for when nothing should happen, so a few frames give a wrong
        // post the chance to start.
        Frames(3);

        Assert.Empty(_backend.Gate.Reports);
        var tracked = Tracked();
        Assert.Equal(2, tracked.Count);
        Assert.Equal(["create_account", "k1", ""], tracked[0]);
        Assert.Equal("create_role", tracked[1][0]);
        Assert.Equal(2, tracked[1].Length);
        Assert.Contains("\"servier_id\":\"s9\",\"deviceOS\":\"android\"", (string)tracked[1][1]!);
    }

    /// <summary>
    /// The Debug row guards against a threshold check: the content line must be missing there, not
    /// merely present at Info.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, true)]
    [InlineData(LogLevel.Debug, false)]
    public void The_report_content_is_logged_only_at_the_info_level_exactly(LogLevel level, bool logged)
    {
        QZServices.GetRequired<IQZLogger>(LoggerKeys.SDK).FilterLogLevel = level;
        Task<QZHttpResponse>? task = null;
        OnLoop(() => task = Stats.ReportGameEvent(new GatewayStatisticData("t", "k")));
        // Waits for the report to end first, so that a missing log line means it was not written
        // rather than not written yet.
        FramesUntil(() => task!.IsCompleted);

        Assert.Equal(logged, Log.Lines.Any(l => l.Text.Contains("Report Content: {\"behavior_type\":\"k\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_gate_that_does_not_answer_ends_in_a_logged_failure_and_the_attribution_event_still_goes_out()
    {
        // Replaced after the services have started and still effective, so the service must not
        // keep an address from start-up. Nothing is expected to listen on this port.
        GateConfig.ins = new System.Text.Json.Nodes.JsonObject { ["Local"] = new System.Text.Json.Nodes.JsonObject { ["Gate"] = "http://127.0.0.1:1" } };
        Task<QZHttpResponse>? task = null;
        OnLoop(() =>
        {
            task = Stats.ReportGameEvent(new GatewayStatisticData("t", "k"));
            Stats.ReportAFEvent(new LoginStepAFStatisticData(LoginStep.prepare_first_launch_end));
        });
        // Two failures are expected: one for the game event and one for the gate side of the login
        // step. The step's trackEvent call does not depend on its post.
        FramesUntil(() => task!.IsCompleted && Log.Lines.Count(l => l.Text.Contains("Report Failed", StringComparison.Ordinal)) == 2);

        // A failed connection completes the task with an error response, so callers check IsError
        // instead of catching an exception.
        Assert.True(TaskReads.ReadCompleted(task!).IsError);
        Assert.Single(Tracked());
        Assert.Empty(_backend.Gate.Reports);
    }

    /// <summary>
    /// Seven calls leave three tracked events. The disconnect sits at index 1, so the first three
    /// calls yield one event between them: the plain name, its repeat and the numbered form
    /// 15_check_update_begin count as the same step.
    /// </summary>
    [Fact]
    public void The_login_funnel_sends_each_step_once_per_start_or_restart()
    {
        void Funnel()
        {
            AFLoginProcess.FilterLoginProcessFromGameEvent("check_update_begin");
            AFLoginProcess.FilterLoginProcessFromGameEvent("check_update_begin");
            AFLoginProcess.TrackLoginProcessFromGameEvent("15_check_update_begin");
            AFLoginProcess.FilterLoginProcessFromNetworkError("socket_failed", "tcp://x", "reset", "104");
            AFLoginProcess.FilterLoginProcessFromNetworkError("socket_failed", "tcp://x", "reset", "104");
            AFLoginProcess.FilterLoginProcessFromNetworkError("download_dynamic_failed", "u", "d", "1");
            AFLoginProcess.FilterLoginProcessFromGameEvent("loginfailed");
        }

        // Not a dead statement: reading Stats makes sure the service has been resolved before the
        // static funnel methods run.
        _ = Stats;
        Funnel();
        Assert.Equal(3, Tracked().Count);
        var disconnect = (string)Tracked()[1][1]!;
        Assert.StartsWith("{\"step\":\"85_tcp_disconnect\",\"failed_url\":\"tcp://x\",\"failed_description\":\"reset\",\"failed_code\":\"104\",\"failed_url_parameter\":\"\",\"device_id\":", disconnect);
        Assert.EndsWith(",\"account_id\":\"acc-1\",\"role_id\":\"role-1\",\"userName\":\"Ana\",\"serverId\":\"s9\",\"deviceOS\":\"ANDROID\"}", disconnect);

        using (var scope = ((IServiceProvider)QZServices.BaseRoot!).CreateScope())
        {
            // Resolving the service in a new scope lets the funnel send its steps again, so the
            // same seven calls raise the total from 3 to 6.
            _ = scope.ServiceProvider.GetRequiredService<IStatisticService>();
            Funnel();
        }
        Assert.Equal(6, Tracked().Count);
        Assert.Equal(["login_process", "login_process"], Tracked().Skip(3).Take(2).Select(t => (string)t[0]!));
    }

    /// <summary>
    /// Columns are event name, extra JSON, advertising id (null means the valid default), expected
    /// JSON and expected error. An existing device_id is overwritten in place, x is kept and new
    /// keys are appended. Upper-case or braced ids are reported and left out, and unreadable extras
    /// are dropped. The first row has a valid id but gets no advertising_id, so the keys depend on
    /// the event.
    /// </summary>
    public static TheoryData<string, string, string?, string, string?> Enrichments => new()
    {
        { "resource_update_end", "", null, "{\"device_id\":\"<dev>\",\"account_id\":\"acc-1\"}", null },
        { "check_update_begin", "{\"device_id\":\"old\",\"x\":1}", "0F8FAD5B-D9CB-469F-A165-70867728950E", "{\"device_id\":\"<dev>\",\"x\":1,\"account_id\":\"acc-1\"}", "【AFEventFilter】Invalid advertising_id 0F8FAD5B-D9CB-469F-A165-70867728950E" },
        { "check_update_begin", "abc", "{0f8fad5b-d9cb-469f-a165-70867728950e}", "{\"device_id\":\"<dev>\",\"account_id\":\"acc-1\"}", "【AFEventFilter】Invalid advertising_id {0f8fad5b-d9cb-469f-a165-70867728950e}" },
        { "login_sdk_begin", "{bad}", "0f8fad5b-d9cb-469f-a165-70867728950e", "{\"device_id\":\"<dev>\",\"advertising_id\":\"0f8fad5b-d9cb-469f-a165-70867728950e\",\"account_id\":\"acc-1\"}", "【AFEventFilter】Invalid Parameter：{bad}" },
        { "loginfailed", "", null, "{}", null },
    };

    [Theory]
    [MemberData(nameof(Enrichments))]
    public void Enrichment_adds_the_identity_keys_of_the_event_in_chain_order(string eventName, string extra, string? adId, string expected, string? error)
    {
        // The default is a lower-case hyphenated GUID, the form that the login_sdk_begin row shows
        // being accepted.
        StandIn.Settings.AdId = adId ?? "0f8fad5b-d9cb-469f-a165-70867728950e";
        var json = AFEventFilter.GetInstance().Process(eventName, extra);

        Assert.Equal(expected.Replace("<dev>", StandIn.DeviceId, StringComparison.Ordinal), json);
        Assert.Equal(eventName != "loginfailed", AFEventFilter.GetInstance().NeedProcess(eventName));
        if (error is not null) Assert.Contains(error, Log.Errors);
        Stats.AFTrackFilterEvent(eventName, extra);
        // An event that needs no processing is not tracked at all, even though Process still
        // answers with an empty JSON object.
        Assert.Equal(eventName == "loginfailed" ? 0 : 1, Tracked().Count);
    }
}
