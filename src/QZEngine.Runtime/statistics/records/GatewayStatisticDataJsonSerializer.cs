using System.Text.Json.Serialization;

namespace Assets.QZApplication.Runtime.Statistic;

/// <summary>The generated JSON writer of <see cref="GatewayStatisticData"/>: compact, fields in declaration order, default escaping.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(GatewayStatisticData))]
internal sealed partial class GatewayStatisticDataJsonSerializer : JsonSerializerContext;
