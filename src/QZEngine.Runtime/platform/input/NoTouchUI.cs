using System.Numerics;

namespace QZEngine.Runtime.Services;

/// <summary>The answers while no UI is plugged in: nothing on the stage, no UI under the pointer, a 10-pixel drag threshold.</summary>
public sealed class NoTouchUI : ITouchUIProbe
{
    public const float DefaultDragThreshold = 10f;

    public static NoTouchUI Instance { get; } = new();

    private NoTouchUI()
    {
    }

    public bool IsTouchOnStage => false;

    public void ClearStageTouchTarget()
    {
    }

    public float DragThreshold => DefaultDragThreshold;

    public bool IsPointerOverUI(int pointerId) => false;

    public void RaycastUI(Vector2 screenPosition, List<UIRaycastHit> results)
    {
    }
}
