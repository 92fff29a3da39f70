namespace QZEngine.Runtime.UI;

/// <summary>The state of a <see cref="UIObjectWrapper"/>.</summary>
public enum WrapperState
{
    Loading = 0,
    Loaded = 1,
    Released = 2,
}
