using Platform.Engine;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.Runtime.Utils.Services;

/// <summary>Declares which kind of UI the subtree below its object is, for the input service's touch classification.</summary>
public sealed class CustomTouchStatus : Component
{
    public TouchPointState TouchPointState { get; set; }
}
