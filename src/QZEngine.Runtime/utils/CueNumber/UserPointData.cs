namespace QZEngine.Runtime.Utils.CueNumber;

/// <summary>
/// A node whose value comes from a function (plus its children); made by its owner, never registered in a
/// manager. Call <see cref="TriggerChange"/> when the function's result changed.
/// </summary>
public class UserPointData : BasePointData
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private readonly Func<int> func;
#pragma warning restore IDE1006

    /// <summary>The name is not kept: the node has no key and its observers receive an empty key.</summary>
    public UserPointData(string name, Func<int> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        this.func = func;
    }

    public override int Value => func() + base.Value;

    /// <summary>One notification pass with the function's current result.</summary>
    public void TriggerChange() => TriggerAction();

    public void SetSelfValue(int value) => throw new InvalidOperationException("UserPointData没有SelfValue");
}
