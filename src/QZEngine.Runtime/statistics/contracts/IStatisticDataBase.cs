namespace QZEngine.Runtime.Utils.Statistic;

/// <summary>A statistic record: completed from a context, valid or not, and its UTF-8 JSON body (possibly empty).</summary>
public interface IStatisticDataBase
{
    void UpdateContext(IStatisticContext context);

    bool IsValid { get; }

    byte[] JsonData { get; }
}
