/*
 * Carries an event name beside a JSON payload of four context fields. UpdateContext must run
 * first, on the same copy whose JsonData is then read, as StatisticService.ReportAFEvent does;
 * before that the four fields serialize as null.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using QZEngine.Runtime.Utils.Statistic;

namespace Assets.QZApplication.Runtime.Statistic;

#pragma warning disable IDE1006 // field names are the JSON keys ("servier_id" as the receiver spells it)
/// <summary>An attribution record with four context keys; a value type.</summary>
public struct AFStatisticData : IAFStatisticData
{
    public string? advertising_id;
    public string? user_name;
    public string? servier_id;
    public string? deviceOS;

    public AFStatisticData(string eventName)
    {
        EventName = eventName;
    }

    [JsonIgnore]
    public string? EventName { get; private set; }

    [JsonIgnore]
    public string? EventKey { get; private set; }

    [JsonIgnore]
    public string? EventValue { get; private set; }

    [JsonIgnore]
    public readonly bool IsValid => true;

    /// <summary>
    /// Only the four public fields are written, as every property is ignored, this one included,
    /// which also keeps the writer from reading it again; the result is never empty, so
    /// ReportAFEvent calls trackEventMoreAttribute.
    /// </summary>
    [JsonIgnore]
    public readonly byte[] JsonData => JsonSerializer.SerializeToUtf8Bytes(this, MyJsonContext.Default.AFStatisticData);

    public void UpdateContext(IStatisticContext context) => UpdateContextBaseInfo(context);

    private void UpdateContextBaseInfo(IStatisticContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        deviceOS = context.DeviceOS;
        servier_id = context.ServerID;
        advertising_id = context.ADID;
        user_name = context.UserName;
    }
}
#pragma warning restore IDE1006
