namespace QZEngine.Runtime.Services.AutoCollector;

/// <summary>Gives one marked object back to its pool.</summary>
public interface IDisposableCollector
{
    void Collect();
}
