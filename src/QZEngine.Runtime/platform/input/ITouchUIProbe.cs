using System.Numerics;

namespace QZEngine.Runtime.Services;

/// <summary>
/// What the input services ask of the UI: the UI toolkit stage's hit test and cached touch target, and the
/// engine UI event system's drag threshold, pointer test and ray cast. The UI layer registers its
/// implementation in the container; without one, <see cref="NoTouchUI"/> answers. Main thread only.
/// </summary>
public interface ITouchUIProbe
{
    /// <summary>The stage reports that the current touch or pointer is over one of its objects.</summary>
    bool IsTouchOnStage { get; }

    /// <summary>Makes the stage forget its cached touch target.</summary>
    void ClearStageTouchTarget();

    /// <summary>Distance in screen pixels beyond which a press becomes a drag.</summary>
    float DragThreshold { get; }

    /// <summary>The event system has one of its objects under the pointer (a finger id, or -1 for the mouse).</summary>
    bool IsPointerOverUI(int pointerId);

    /// <summary>Appends the UI objects under <paramref name="screenPosition"/> in the event system's order.</summary>
    void RaycastUI(Vector2 screenPosition, List<UIRaycastHit> results);
}
