using Platform.UI;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.UI.Toolkit;

/// <summary>The toolkit stage's view of the global touch switch of <see cref="IGlobalInputService"/>.</summary>
public sealed class GlobalInputStageSwitch(IGlobalInputService input) : IStageInputSwitch
{
    public bool IsTouchEnabled => input.IsTouchEnabled;
}
