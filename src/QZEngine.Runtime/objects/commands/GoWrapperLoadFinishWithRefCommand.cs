using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Calls back with the wrapper's handle and root object once it has one; see <see cref="GoWrapperLoadFinishCommand"/>.</summary>
public sealed class GoWrapperLoadFinishWithRefCommand : BaseCommand<GoWrapperLoadFinishWithRefCommand, Action<ResWrapperRef, GameObject>, bool>
{
    public bool ExecuteEventDisable => CommandValue1;

    public override void Execute(GOWrapperBase wrapper)
    {
        var go = wrapper.GetGO();
        if (go && CommandValue is { } callback) callback(wrapper.WrapperRef, go!);
    }
}
