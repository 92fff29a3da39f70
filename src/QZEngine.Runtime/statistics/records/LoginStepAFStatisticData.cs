using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.Statistic;

namespace Assets.QZApplication.Runtime.Statistic;

/// <summary>
/// One start-up step, for the gateway (table "log_behavior") and the native event tracking. Its JSON
/// {"device_id","behavior_type":"custom_loss","behavior_id","created_at"} is built by the first
/// <see cref="UpdateContext"/> only (compact, non-ASCII as it stands); a missing device id is written as "".
/// A value type: each report of a step builds its own JSON with its own time.
/// </summary>
public struct LoginStepAFStatisticData : IAFStatisticData, IGatewayStatisticData
{
    public const string LogBehaviorTable = "log_behavior";

    internal static readonly JsonSerializerOptions s_nodeWriter = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private bool _updated;

    public LoginStepAFStatisticData(LoginStep step, string value = "")
    {
        EventName = step.ToString();
        EventKey = value;
        EventValue = value;
        JsonData = [];
        _updated = false;
    }

    public byte[] JsonData { get; private set; }

    public string? EventName { get; private set; }

    public string? EventKey { get; private set; }

    public string? EventValue { get; private set; }

    public readonly bool IsValid => true;

    public readonly string TableName => LogBehaviorTable;

    public void UpdateContext(IStatisticContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (_updated) return;
        _updated = true;
        var time = QZServices.Get<ITimeService>();
        var json = new JsonObject
        {
            ["device_id"] = context.DeviceID ?? string.Empty,
            ["behavior_type"] = "custom_loss",
            ["behavior_id"] = EventName,
            ["created_at"] = time is null ? 0L : time.ServerSeconds,
        };
        JsonData = JsonSerializer.SerializeToUtf8Bytes(json, s_nodeWriter);
    }
}
