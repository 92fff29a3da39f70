using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.Statistic;

namespace Assets.QZApplication.Runtime.Statistic;

#pragma warning disable IDE1006 // field names are the gateway's JSON keys
/// <summary>
/// A gateway record: seventeen JSON keys in fixed order, missing texts as null, every non-ASCII character and
/// each of &lt; &gt; &amp; ' " + ` written as a \u escape (the base library's default JSON escaping). A value
/// type: copied when passed to the statistics service.
/// </summary>
public struct GatewayStatisticData : IGatewayStatisticData
{
    public string? behavior_type;
    public string? behavior_id;
    public string? value;
    public long created_at;
    public string? acc_id;
    public string? role_id;
    public string? role_name;
    public string? server_id;
    public string? country;
    public string? alliance_id;
    public string? device_id;
    public string? base_level;
    public string? role_level;
    public int device_os;
    public string? device_name;
    public string? device_language;
    public string? adid;

    [JsonIgnore]
    public string TableName;

    /// <summary>Needs the time service in the container (the creation time is <see cref="ITimeService.ServerSeconds"/>).</summary>
    public GatewayStatisticData(string tableName, string behaviorType, string behaviorID = "", string value = "")
    {
        TableName = tableName;
        behavior_type = behaviorType;
        behavior_id = behaviorID;
        this.value = value;
        created_at = QZServices.GetRequired<ITimeService>().ServerSeconds;
    }

    readonly string IGatewayStatisticData.TableName => TableName;

    [JsonIgnore]
    public readonly bool IsValid => true;

    /// <summary>The JSON, written afresh at each read.</summary>
    [JsonIgnore]
    public readonly byte[] JsonData => JsonSerializer.SerializeToUtf8Bytes(this, GatewayStatisticDataJsonSerializer.Default.GatewayStatisticData);

    public void UpdateContext(IStatisticContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        acc_id = context.AccountID;
        role_id = context.RoleID;
        server_id = context.ServerID;
        role_name = context.UserName;
        device_id = context.DeviceID;
        device_os = context.DeviceOS == "android" ? 1 : 2;
    }

    public override readonly string ToString() => typeof(GatewayStatisticData).FullName + ": " + Encoding.UTF8.GetString(JsonData);
}
#pragma warning restore IDE1006
