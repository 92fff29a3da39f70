using System.Numerics;
using Platform.UI;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.UI.Toolkit;

/// <summary>
/// What the input services ask of the UI, answered by the live toolkit stage: pointer over the stage and dropping its
/// cached touch target. There is no engine UI event system beside the toolkit, so its questions get the answers of
/// <see cref="NoTouchUI"/>.
/// </summary>
public sealed class StageTouchProbe : ITouchUIProbe
{
    public bool IsTouchOnStage => ToolkitStage.Current?.IsTouchOnUI ?? false;

    public void ClearStageTouchTarget() => ToolkitStage.Current?.ClearTouchTarget();

    public float DragThreshold => NoTouchUI.DefaultDragThreshold;

    public bool IsPointerOverUI(int pointerId) => false;

    public void RaycastUI(Vector2 screenPosition, List<UIRaycastHit> results)
    {
    }
}
