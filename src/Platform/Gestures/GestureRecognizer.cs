using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Gestures;

/// <summary>
/// The touch-gesture recogniser: a behaviour that reads the engine's <see cref="Input"/> touches every frame (the
/// window host feeds them from the window's touches and the pressed mouse; tests feed them frame by frame) and
/// raises its process-wide events. The choices it makes:
/// <list type="bullet">
/// <item>Positions are screen pixels with the origin at the bottom left and y up; times are unscaled seconds.</item>
/// <item>A touch is a tap while it moves no more than the stage's <see cref="ToolkitStage.ClickThreshold"/> from
/// where it began and ends before <see cref="LongTapTime"/>; held that long without moving it becomes a long tap.</item>
/// <item>A one-finger touch that moves beyond the threshold is a drag when it began on an object picked with
/// <see cref="AutoSelect"/> on, and a swipe otherwise; a long tap that then moves ends and becomes one of them.</item>
/// <item>A simple tap is raised at once; a tap ending within <see cref="DoubleTapTime"/> of the previous tap's end
/// and within the threshold of it is a double tap instead (a third tap is a simple tap again).</item>
/// <item>In <see cref="UIMode"/>, a touch that begins over an object of the UI toolkit's stage raises "over UI
/// element" every frame it is held and "UI element touch up" at its end, and no other event.</item>
/// <item>Two fingers (with <see cref="Enable2FingersGesture"/>) make one two-finger touch: once they move (see
/// <see cref="GesturePriority"/>) it becomes a pinch, a two-finger swipe or a twist, whichever enabled kind moved
/// most; a pinch raises "pinch" and exactly one of "pinch in" or "pinch out" with the same numbers for each change
/// of distance. When a finger lifts the pinch or swipe ends, then "two-finger drag end" closes every two-finger
/// touch; the finger left down raises only touch events until it lifts. A third finger cancels the two-finger touch.
/// Twists raise no event of their own.</item>
/// <item>Without touches the mouse stands in for two fingers: the wheel pinches (<see cref="WheelPinchStep"/> pixels
/// a notch, "pinch end" on the first frame without wheel movement) and a right-drag is a two-finger touch whose
/// fingers keep their distance, so it swipes.</item>
/// </list>
/// One recogniser raises the events at a time: the first live one (<see cref="Current"/>); others stay idle.
/// Main thread only; a frame allocates nothing.
/// </summary>
public sealed partial class GestureRecognizer : ScriptBehaviour
{
    /// <summary>Seconds between the ends of two taps that make a double tap.</summary>
    public const float DoubleTapTime = 0.3f;

    /// <summary>Pinch pixels of one wheel notch (wheel up pinches outwards).</summary>
    public const float WheelPinchStep = 20f;

    // Half the distance between the two fingers that a right-drag emulates.
    private const float EmulatedFingerOffset = 50f;

    private static GestureRecognizer? s_current;

    private readonly List<PickingCamera> _cameras = new();
    private float _longTapTime = 1f;

    /// <summary>The recogniser that raises the events: the first live one; none when there is none.</summary>
    public static GestureRecognizer? Current
    {
        get
        {
            if (s_current == null) s_current = null;
            return s_current;
        }
    }

    /// <summary>When on, touches that begin over the UI toolkit's stage raise only the UI events.</summary>
    public bool UIMode { get; set; } = true;

    /// <summary>When on, a touch picks the object under it as it begins (see <see cref="GetGameObjectAt"/>).</summary>
    public bool AutoSelect { get; set; } = true;

    /// <summary>The layers 3D picking hits, one bit per layer.</summary>
    public int PickableLayers3D { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>Whether picking also tries the 2D layers when the 3D pick found nothing.</summary>
    public bool Enable2DPicking { get; set; }

    /// <summary>The layers 2D picking hits, one bit per layer.</summary>
    public int PickableLayers2D { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>Seconds a touch is held without moving before it becomes a long tap.</summary>
    public float LongTapTime
    {
        get => _longTapTime;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "the long-tap time must not be negative");
            _longTapTime = value;
        }
    }

    /// <summary>Whether two fingers make two-finger gestures; when off, every finger makes its own one-finger gestures.</summary>
    public bool Enable2FingersGesture { get; set; } = true;

    public bool EnablePinch { get; set; } = true;

    public bool EnableTwist { get; set; } = true;

    public bool Enable2FingersSwipe { get; set; } = true;

    /// <summary>Pixels the distance between two fingers must change before their touch can become a pinch.</summary>
    public float MinPinchLength { get; set; }

    public GesturePriority GesturePriority { get; set; } = GesturePriority.Taps;

    /// <summary>The picking cameras in the order added; with none, the main camera picks.</summary>
    public IReadOnlyList<PickingCamera> PickingCameras => _cameras;

    /// <summary>Adds a picking camera, or changes its UI flag when it is one already.</summary>
    public void AddCamera(Camera camera, bool isGui)
    {
        ArgumentNullException.ThrowIfNull(camera);
        for (var i = 0; i < _cameras.Count; i++)
        {
            if (!ReferenceEquals(_cameras[i].Camera, camera)) continue;
            _cameras[i] = new PickingCamera(camera, isGui);
            return;
        }
        _cameras.Add(new PickingCamera(camera, isGui));
    }

    /// <summary>Removes a picking camera; one that is not there is ignored.</summary>
    public void RemoveCamera(Camera camera)
    {
        for (var i = 0; i < _cameras.Count; i++)
        {
            if (!ReferenceEquals(_cameras[i].Camera, camera)) continue;
            _cameras.RemoveAt(i);
            return;
        }
    }

    protected internal override void Awake()
    {
        if (s_current == null) s_current = this;
    }

    protected internal override void Update()
    {
        if (s_current == null) s_current = this;
        if (!ReferenceEquals(s_current, this)) return;
        _now = Time.UnscaledTimeAsDouble;
        _deltaTime = Time.UnscaledDeltaTime;
        _touchCount = Input.TouchCount;
        if (_touchCount > 0)
        {
            StopMouseEmulation();
            HandleTouches();
        }
        else
        {
            HandleMouse();
        }
    }

    // A touch in progress is forgotten without events; it raises nothing more until it lifts.
    protected internal override void OnDisable() => ClearState();

    protected internal override void OnDestroy()
    {
        ClearState();
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    private void ClearState()
    {
        for (var i = 0; i < _fingers.Length; i++) _fingers[i] = default;
        _two = default;
        _wheelPinching = false;
        _hasLastTap = false;
    }

    /// <summary>True when the point (screen pixels, bottom-left origin) is over a touchable object of the live stage.</summary>
    private static bool IsOverStage(Vector2 position)
    {
        var stage = ToolkitStage.Current;
        if (stage is null) return false;
        var root = stage.Root;
        return root.HitTest(root.ScreenToRoot(position)) is not null;
    }

    private static void Raise(Action<Gesture>? handlers, in Gesture gesture) => handlers?.Invoke(gesture);

    /// <summary>Drops every subscriber and the current recogniser; for tests.</summary>
    internal static void ResetForTests()
    {
        s_current = null;
        ClearEvents();
    }
}
