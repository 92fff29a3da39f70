using Platform.UI;
using QZEngine.Runtime.UI;

namespace QZGame.Runtime.Booststrap;

/// <summary>The full-screen backdrop of the detail window: it covers the screen, so the window under it is hidden while it shows.</summary>
public sealed class SampleBackdrop : ToolkitComponent, IOpaqueBackground
{
    /// <summary>The package item made as a backdrop.</summary>
    public const string URL = "ui://Sample/Backdrop";
}
