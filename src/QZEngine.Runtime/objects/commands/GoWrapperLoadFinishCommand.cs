using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Calls back with the wrapper's root object once it has one; <see cref="ExecuteEventDisable"/> keeps it queued when the instance is parked.</summary>
public sealed class GoWrapperLoadFinishCommand : BaseCommand<GoWrapperLoadFinishCommand, Action<GameObject>, bool>
{
    public bool ExecuteEventDisable => CommandValue1;

    public override void Execute(GOWrapperBase wrapper)
    {
        var go = wrapper.GetGO();
        if (go && CommandValue is { } callback) callback(go!);
    }
}
