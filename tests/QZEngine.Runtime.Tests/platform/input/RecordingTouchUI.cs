using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Platform;

/// <summary>
/// A UI stand-in for the input tests: the stage's answer and cache clears, and UI objects laid out as
/// screen rectangles, hit front to back in the order they were added.
/// </summary>
internal sealed class RecordingTouchUI : ITouchUIProbe
{
    private readonly List<(GameObject Target, UICanvasSpace Space, Vector2 Min, Vector2 Max)> _objects = new();

    public bool IsTouchOnStage { get; set; }

    public int StageClears { get; private set; }

    public float DragThreshold { get; set; } = 10f;

    public int Raycasts { get; private set; }

    public bool FailRaycast { get; set; }

    public void ClearStageTouchTarget() => StageClears++;

    public void Add(GameObject target, UICanvasSpace space, Vector2 min, Vector2 max) => _objects.Add((target, space, min, max));

    public bool IsPointerOverUI(int pointerId) => _objects.Count > 0;

    public void RaycastUI(Vector2 screenPosition, List<UIRaycastHit> results)
    {
        Raycasts++;
        if (FailRaycast) throw new InvalidOperationException("ray test broke");
        foreach (var (target, space, min, max) in _objects)
        {
            if (screenPosition.X >= min.X && screenPosition.Y >= min.Y && screenPosition.X <= max.X && screenPosition.Y <= max.Y)
                results.Add(new UIRaycastHit(target, space));
        }
    }
}
