/*
 * Turns raw engine input into TouchInfo records that remember where a press began. GetTouch checks
 * the global switch and hands over to GetTouchDiscardGlobal, which checks the index against a
 * count cached per frame and then reads a touch or the mouse. A press without a stored start is
 * reported as Began and classified through the UI probe; later reads measure their distance from
 * that start. Movement and UI flags live in arrays by index, and the mouse shares slot 0 with the
 * first touch. State advances only when a caller reads a touch.
 */
using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Runtime.Utils.Services;

namespace QZEngine.Runtime.Services;

/// <summary>
/// Reads the engine's touches, or the left mouse button as touch 0 where there are none, and tracks per touch
/// index where it began, whether it has gone beyond the drag threshold (sticky until it ends) and what it began
/// over. When any touch ends, every start position is forgotten, so the other touches read Began again. The
/// classification runs only when a touch begins; reads allocate nothing. Main thread only.
/// </summary>
public sealed class InputService : IInputService
{
    /// <summary>Touch indices tracked.</summary>
    public const int MaxTouches = 10;

    private const int MousePointerId = -1;

    // One list for every classification's ray test.
    private static readonly List<UIRaycastHit> s_raycastResults = new(16);

    private readonly IGlobalInputService _global;
    private readonly ITouchUIProbe _ui;
    /// <summary>
    /// Null means no known start: the next Moved or Stationary read of that index then counts as
    /// Began.
    /// </summary>
    private readonly Vector2?[] _startTouchPositions = new Vector2?[MaxTouches];
    private readonly bool[] _moved = new bool[MaxTouches];
    private readonly bool[] _fromScreenUI = new bool[MaxTouches];
    private readonly bool[] _fromWorldUI = new bool[MaxTouches];
    private Vector3? _startMousePosition;
    private int _lastFrameCount = -1;
    private int _touchCount;

    public InputService(IGlobalInputService global, ITouchUIProbe? ui = null)
    {
        _global = global ?? throw new ArgumentNullException(nameof(global));
        _ui = ui ?? NoTouchUI.Instance;
    }

    public bool IsTouchEnabled => _global.IsTouchEnabled;

    public int TouchCount => _global.IsTouchEnabled ? TouchCountDiascardGlobal : 0;

    public int TouchCountDiascardGlobal
    {
        get
        {
            var frame = Time.FrameCount;
            if (frame != _lastFrameCount)
            {
                _lastFrameCount = frame;
                var touches = Input.TouchCount;
                _touchCount = touches > 0 ? touches : IsMouseOn(0) ? 1 : 0;
            }
            return _touchCount;
        }
    }

    public Vector2 MouseScrollDelta => Input.MouseScrollDelta;

    /// <summary>The mouse button went down this frame, is held, or went up this frame.</summary>
    public static bool IsMouseOn(int button) =>
        Input.GetMouseButtonDown(button) || Input.GetMouseButton(button) || Input.GetMouseButtonUp(button);

    public bool GetTouch(int index, out TouchInfo info)
    {
        if (!_global.IsTouchEnabled)
        {
            // Forgetting the starts here makes a finger still held when touch returns read as a
            // fresh Began, with a new classification.
            ClearStartPositions();
            info = default;
            return false;
        }
        return GetTouchDiscardGlobal(index, out info);
    }

    public bool GetTouchDiscardGlobal(int index, out TouchInfo info)
    {
        if (index >= TouchCountDiascardGlobal)
        {
            ClearStartPositions();
            info = default;
            return false;
        }
        // Runs after the count check, so index 10 throws only when at least 11 touches exist; the
        // unsigned cast also catches negative indices, which pass that check.
        if ((uint)index >= MaxTouches) throw new ArgumentOutOfRangeException(nameof(index), index, "only touch indices 0 to 9 are tracked");
        info = Input.TouchCount > 0 ? ReadTouch(index) : ReadMouse();
        return true;
    }

    private TouchInfo ReadTouch(int index)
    {
        var touch = Input.GetTouch(index);
        var phase = touch.Phase;
        if ((uint)phase > (uint)TouchPhase.Canceled) throw new ArgumentOutOfRangeException("touchPhase", phase, "unknown touch phase");
        var position = touch.Position;
        bool moved;

        // A touch first seen in mid-press, or whose start was cleared, has its Moved or Stationary
        // phase rewritten to Began.
        if (phase == TouchPhase.Began || _startTouchPositions[index] is null && phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            _startTouchPositions[index] = position;
            phase = TouchPhase.Began;
            moved = false;
        }
        else if (phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            ClearStartPositions();
            moved = _moved[index];
        }
        else if (_moved[index])
        {
            moved = true;
        }
        else
        {
            // The start can't be null here, since a Moved phase without one took the first branch.
            moved = phase == TouchPhase.Moved && Vector2.Distance(_startTouchPositions[index]!.Value, position) > _ui.DragThreshold;
        }

        _moved[index] = moved;
        if (phase == TouchPhase.Began) Classify(index, position, touch.FingerId);
        return new TouchInfo(phase, position, moved, _fromScreenUI[index], _fromWorldUI[index]);
    }

    private TouchInfo ReadMouse()
    {
        var position = Input.MousePosition;
        var flat = new Vector2(position.X, position.Y);

        // Held with no start covers a press whose start was cleared, for instance while the switch
        // was off; it begins again at the current position.
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButton(0) && _startMousePosition is null)
        {
            _startMousePosition = position;
            _moved[0] = false;
            Classify(0, flat, MousePointerId);
            return new TouchInfo(TouchPhase.Began, flat, false, _fromScreenUI[0], _fromWorldUI[0]);
        }
        if (Input.GetMouseButton(0))
        {
            var start = _startMousePosition!.Value;
            if (_moved[0] || Vector3.Distance(start, position) > _ui.DragThreshold)
            {
                _moved[0] = true;
                return new TouchInfo(TouchPhase.Moved, flat, true, _fromScreenUI[0], _fromWorldUI[0]);
            }
            // Reports the start, not the current position, so jitter within the threshold stays
            // hidden: with threshold 10, a press at (100,100) now at (106,108) is exactly 10 away
            // and reads Stationary at (100,100).
            return new TouchInfo(TouchPhase.Stationary, new Vector2(start.X, start.Y), false, _fromScreenUI[0], _fromWorldUI[0]);
        }
        if (Input.GetMouseButtonUp(0))
        {
            ClearStartPositions();
            return new TouchInfo(TouchPhase.Ended, flat, _moved[0], _fromScreenUI[0], _fromWorldUI[0]);
        }
        return default;
    }

    private void Classify(int index, Vector2 position, int pointerId)
    {
        // Both flags are rewritten on every Began, so nothing is left from an earlier touch in
        // this slot, and at most one is true.
        var state = ClassifyPosition(position, pointerId);
        _fromScreenUI[index] = state == TouchPointState.OnScreenUI;
        _fromWorldUI[index] = state == TouchPointState.OnWorldUI;
    }

    /// <summary>
    /// The stage is asked first and outranks the ray cast, which runs only when the event system
    /// reports the pointer over UI.
    /// </summary>
    private TouchPointState ClassifyPosition(Vector2 position, int pointerId)
    {
        if (_global.IsTouchOnUI) return TouchPointState.OnScreenUI;
        try
        {
            if (!_ui.IsPointerOverUI(pointerId)) return TouchPointState.None;
            _ui.RaycastUI(position, s_raycastResults);
            for (var i = 0; i < s_raycastResults.Count; i++)
            {
                var hit = s_raycastResults[i];
                if (hit.GameObject == null) continue;
                var status = hit.GameObject.GetComponentInParent<CustomTouchStatus>(true);
                // A declared status beats the canvas, even when it is None; a hit with neither
                // status nor canvas leaves the decision to the next one.
                if (status != null) return status.TouchPointState;
                if (hit.CanvasSpace == UICanvasSpace.Screen) return TouchPointState.OnScreenUI;
                if (hit.CanvasSpace == UICanvasSpace.World) return TouchPointState.OnWorldUI;
            }
            return TouchPointState.None;
        }
        catch (Exception e)
        {
            QZServices.Get<IQZLogger>(LoggerKeys.Default)?.Warning("Touch classification failed, counted as not over UI: {0}", e.Message);
            return TouchPointState.None;
        }
        finally
        {
            // RaycastUI appends, so the shared list must be empty before the next call, also after
            // an exception.
            s_raycastResults.Clear();
        }
    }

    /// <summary>
    /// Leaves _moved and the UI flags alone, because the read that ends a touch still reports them
    /// after this call.
    /// </summary>
    private void ClearStartPositions()
    {
        Array.Clear(_startTouchPositions);
        _startMousePosition = null;
    }
}
