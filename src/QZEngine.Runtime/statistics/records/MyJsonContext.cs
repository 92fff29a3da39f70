using System.Text.Json.Serialization;

namespace Assets.QZApplication.Runtime.Statistic;

/// <summary>The generated JSON writer of <see cref="AFStatisticData"/>, with the same escaping as the gateway records.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(AFStatisticData))]
internal sealed partial class MyJsonContext : JsonSerializerContext;
