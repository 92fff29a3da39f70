namespace QZEngine.Runtime.Utils.Statistic;

/// <summary>An attribution record with no JSON: it goes out as the event name and key with an empty value.</summary>
public struct SimpleAFStatisticData : IAFStatisticData
{
    public SimpleAFStatisticData(string eventName, string eventKey = "", string value = "")
    {
        EventName = eventName;
        EventKey = eventKey;
        EventValue = value;
    }

    public string? EventName { get; private set; }

    public string? EventKey { get; private set; }

    public string? EventValue { get; private set; }

    public readonly bool IsValid => true;

    public readonly byte[] JsonData => [];

    public readonly void UpdateContext(IStatisticContext context)
    {
    }
}
