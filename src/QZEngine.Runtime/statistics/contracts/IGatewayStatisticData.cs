namespace QZEngine.Runtime.Utils.Statistic;

/// <summary>A record for the gateway: <see cref="TableName"/> goes in front of its JSON.</summary>
public interface IGatewayStatisticData : IStatisticDataBase
{
    string TableName { get; }
}
