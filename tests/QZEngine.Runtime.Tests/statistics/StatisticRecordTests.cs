/*
 * Pins the exact JSON that statistics records produce, comparing the decoded UTF-8 bytes with
 * literal text, so key order, nulls and escaping all count. A record is built, receives its
 * identity fields through UpdateContext and is then read through JsonData. The fixture's clock
 * shows up as 1700000000 seconds; the last test rebuilds the services without a time service.
 */
using System.Text;
using Assets.QZApplication.Runtime.Statistic;
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Statistics;

public sealed class StatisticRecordTests : RuntimeServicesBase
{
    /// <summary>
    /// Shared baseline; a with expression makes a changed copy, so tests can vary one field without
    /// touching the others' data.
    /// </summary>
    private static readonly FixedContext s_bob = new("d-1", "ad-1", "a-1", "r-1", "Bob", "s1", "android");

    public static TheoryData<FixedContext, string, string, string, string> GatewayRecords => new()
    {
        { s_bob, "login", "", "", """{"behavior_type":"login","behavior_id":"","value":"","created_at":1700000000,"acc_id":"a-1","role_id":"r-1","role_name":"Bob","server_id":"s1","country":null,"alliance_id":null,"device_id":"d-1","base_level":null,"role_level":null,"device_os":1,"device_name":null,"device_language":null,"adid":null}""" },
        { s_bob with { UserName = "李雷 <a&b> 'q' \"d\" +`\\", DeviceOS = "ios" }, "buy", "b7", "9",
            """{"behavior_type":"buy","behavior_id":"b7","value":"9","created_at":1700000000,"acc_id":"a-1","role_id":"r-1","role_name":"\u674E\u96F7 \u003Ca\u0026b\u003E \u0027q\u0027 \u0022d\u0022 \u002B\u0060\\","server_id":"s1","country":null,"alliance_id":null,"device_id":"d-1","base_level":null,"role_level":null,"device_os":2,"device_name":null,"device_language":null,"adid":null}""" },
        { new FixedContext(null, null, null, null, null, null, ""), "x", "", "", """{"behavior_type":"x","behavior_id":"","value":"","created_at":1700000000,"acc_id":null,"role_id":null,"role_name":null,"server_id":null,"country":null,"alliance_id":null,"device_id":null,"base_level":null,"role_level":null,"device_os":2,"device_name":null,"device_language":null,"adid":null}""" },
    };

    [Theory]
    [MemberData(nameof(GatewayRecords))]
    public void Gateway_records_write_their_seventeen_keys_in_order_with_nulls_and_escapes(FixedContext context, string type, string id, string value, string expected)
    {
        var record = new GatewayStatisticData("t_behavior", type, id, value);
        record.UpdateContext(context);

        Assert.Equal(expected, Encoding.UTF8.GetString(record.JsonData));
        Assert.Equal("Assets.QZApplication.Runtime.Statistic.GatewayStatisticData: " + expected, record.ToString());
    }

    /// <summary>
    /// UpdateContext sets the OS number, so a record without a context keeps 0, distinct from the 1
    /// and 2 seen in filled records.
    /// </summary>
    [Fact]
    public void A_gateway_record_before_its_context_has_device_os_zero()
        => Assert.Contains("\"device_os\":0,", Encoding.UTF8.GetString(new GatewayStatisticData("t", "k").JsonData));

    /// <summary>
    /// Unlike gateway records, non-ASCII device ids are written unescaped here, and a null id
    /// becomes an empty string instead of null.
    /// </summary>
    [Theory]
    [InlineData("d-1", LoginStep.resource_update_begin, """{"device_id":"d-1","behavior_type":"custom_loss","behavior_id":"resource_update_begin","created_at":1700000000}""")]
    [InlineData("设备-1", LoginStep.prepare_first_launch_begin, """{"device_id":"设备-1","behavior_type":"custom_loss","behavior_id":"prepare_first_launch_begin","created_at":1700000000}""")]
    [InlineData(null, LoginStep.transfer_pre_release_resource_end, """{"device_id":"","behavior_type":"custom_loss","behavior_id":"transfer_pre_release_resource_end","created_at":1700000000}""")]
    public void A_login_step_builds_its_four_key_json_once(string? deviceId, LoginStep step, string expected)
    {
        var record = new LoginStepAFStatisticData(step);
        Assert.Empty(record.JsonData);
        record.UpdateContext(s_bob with { DeviceID = deviceId });
        // Moves the clock five seconds and then offers another device id; neither may show,
        // because the first UpdateContext fixes the JSON.
        Clock.LocalNow += 5000;
        record.UpdateContext(s_bob with { DeviceID = "changed" });

        Assert.Equal(expected, Encoding.UTF8.GetString(record.JsonData));
        Assert.Equal(("log_behavior", step.ToString()), (record.TableName, record.EventName));
    }

    [Fact]
    public void Attribution_records_spell_their_keys_as_the_receiver_does()
    {
        var record = new AFStatisticData("create_role");
        record.UpdateContext(s_bob with { UserName = "Zoë" });

        // The key servier_id is part of the expected bytes, so respelling it in the record breaks
        // this test.
        Assert.Equal("""{"advertising_id":"ad-1","user_name":"Zo\u00EB","servier_id":"s1","deviceOS":"android"}""", Encoding.UTF8.GetString(record.JsonData));
    }

    [Fact]
    public void A_login_step_without_a_time_service_writes_zero()
    {
        // Swaps the fixture's services for logging alone. This must come before UpdateContext,
        // which is where a login step reads the time and builds its JSON.
        QZServices.Dispose();
        QZServices.SetUpBaseService(new Services.Container.DelegateSetting(c => c.AddLogServices()));
        var record = new LoginStepAFStatisticData(LoginStep.check_update_begin);
        record.UpdateContext(s_bob);
        Assert.EndsWith("\"created_at\":0}", Encoding.UTF8.GetString(record.JsonData));
    }
}
