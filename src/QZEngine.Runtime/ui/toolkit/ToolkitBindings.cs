using Platform.UI;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.UI.Toolkit;

/// <summary>Connects the toolkit to the system's services: each stage made from now on resolves the global touch switch from the container.</summary>
public static class ToolkitBindings
{
    /// <summary>Makes every new stage resolve <see cref="IGlobalInputService"/> with <see cref="QZServices.GetRequired{T}()"/>.</summary>
    public static void Install() => ToolkitStage.InputSwitchResolver = ResolveInputSwitch;

    private static IStageInputSwitch ResolveInputSwitch() => new GlobalInputStageSwitch(QZServices.GetRequired<IGlobalInputService>());
}
