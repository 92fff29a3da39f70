namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>
/// Forwards its inner command to the other wrapper (pushed there to run at once or after that wrapper's load), so a
/// command that needs two wrappers runs once both are loaded. Its own target and path play no part. Dropped or
/// reset before its run, it gives the inner command back to its pool.
/// </summary>
public sealed class SetCommandCommand : BaseCommand<SetCommandCommand, IWrapperUpdateCommand, GOWrapperBase>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var inner = CommandValue;
        var other = CommandValue1;
        CommandValue = null;
        if (inner is null) return;
        if (other is null) CommandPool.Return(inner);
        else other.PushCommand(inner, true);
    }

    public override void Dispose()
    {
        var inner = CommandValue;
        base.Dispose();
        if (inner is not null) CommandPool.Return(inner);
    }
}
