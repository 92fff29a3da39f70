/*
 * Adds one value to the path a pooled command carries, set by Update and cleared by Dispose.
 */
namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Base of the pooled object commands with one value.</summary>
public abstract class BaseCommand<T, TValue> : BaseCommand<T> where T : BaseCommand<T, TValue>, new()
{
    public TValue? CommandValue { get; protected set; }

    public T Update(TValue value, string? relativePath)
    {
        CommandValue = value;
        return Update(relativePath);
    }

    public override void Dispose()
    {
        // A callback held here would otherwise stay referenced from the pool.
        CommandValue = default;
        base.Dispose();
    }
}
