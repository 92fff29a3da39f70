namespace QZEngine.Runtime.Utils.Statistic;

/// <summary>An attribution record: the event's name, key and value.</summary>
public interface IAFStatisticData : IStatisticDataBase
{
    string? EventName { get; }

    string? EventKey { get; }

    string? EventValue { get; }
}
