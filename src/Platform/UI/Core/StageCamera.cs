using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// The component on the "Stage Camera" object. The UI is drawn in screen space by the backend, so the camera's
/// settings are kept for the service that sets them and change nothing on screen.
/// </summary>
public sealed class StageCamera : ScriptBehaviour
{
    /// <summary>The name of the stage camera's scene object.</summary>
    public const string ObjectName = "Stage Camera";

    /// <summary>Keep the UI at a constant size whatever the screen.</summary>
    public bool ConstantSize = true;

    /// <summary>How often the camera's properties were applied.</summary>
    public int AppliedCount { get; private set; }

    /// <summary>Applies the camera's properties again (after a resolution or switch change).</summary>
    public void ReapplyProperties() => AppliedCount++;
}
