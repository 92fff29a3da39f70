/*
 * Stacks a second value on the one-value base, each level handling its own value and passing the
 * rest down.
 */
namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Base of the pooled object commands with two values.</summary>
public abstract class BaseCommand<T, TValue, TValue1> : BaseCommand<T, TValue> where T : BaseCommand<T, TValue, TValue1>, new()
{
    public TValue1? CommandValue1 { get; protected set; }

    public T Update(TValue value, TValue1 value1, string? relativePath)
    {
        CommandValue1 = value1;
        return Update(value, relativePath);
    }

    public override void Dispose()
    {
        CommandValue1 = default;
        // The base calls then clear the first value, path and hold.
        base.Dispose();
    }
}
