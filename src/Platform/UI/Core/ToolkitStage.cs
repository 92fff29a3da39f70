using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// The stage: the scene object that runs the UI each frame, the stage camera and the <see cref="ToolkitRoot"/>. Once per
/// frame it runs the asynchronous creations, the timers and the tweens (unscaled time), then, unless the global touch switch is off, hit-tests
/// the top-most touchable object under each pointer and raises touch-begin, touch-end and click (a touch that ends on
/// the object it began on, within <see cref="ClickThreshold"/> screen pixels); with the switch off it only clears
/// the hit-test cache and handles no input. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public sealed class ToolkitStage
{
    private const int MousePointer = -1;

    private static ToolkitStage? s_current;

    private readonly IStageInputSwitch? _inputSwitch;
    private readonly GameObject _gameObject;
    private readonly GameObject _cameraObject;
    private readonly Pointer[] _pointers = new Pointer[Input.MaxTouches + 1];
    private ToolkitObject? _touchTarget;

    private ToolkitStage()
    {
        _inputSwitch = InputSwitchResolver?.Invoke();
        _gameObject = new GameObject("Stage");
        EngineObject.DontDestroyOnLoad(_gameObject);
        _gameObject.AddComponent<StageEngine>().Stage = this;
        _cameraObject = new GameObject(StageCamera.ObjectName);
        EngineObject.DontDestroyOnLoad(_cameraObject);
        _cameraObject.AddComponent<StageCamera>();
        for (var i = 0; i < _pointers.Length; i++) _pointers[i].Id = int.MinValue;
        s_current = this;
        Root = new ToolkitRoot(this);
        Root.DisplayObject.SetParent(_gameObject.Transform, false);
        Root.UpdateSceneObjectActive();
        Rendering.FrameRenderers.Register(ToolkitRenderer.Instance);
    }

    /// <summary>Resolves the global touch switch when a stage is made; none (or a none answer) means touch is always on.</summary>
    public static Func<IStageInputSwitch?>? InputSwitchResolver { get; set; }

    /// <summary>The live stage, or none.</summary>
    public static ToolkitStage? Current => s_current is { isDisposed: false } ? s_current : null;

    /// <summary>The live stage, made when there is none.</summary>
    public static ToolkitStage Instance => Current ?? CreateNew();

    /// <summary>True when there is no live stage.</summary>
    public static bool IsStageDisposed => Current is null;

    /// <summary>Raised once per stage frame with the unscaled delta, after timers and tweens and before input.</summary>
    public static event Action<float>? FrameStarted;

    /// <summary>Disposes the live stage, if any, and makes a new one with its scene objects.</summary>
    public static ToolkitStage CreateNew()
    {
        s_current?.Dispose();
        return new ToolkitStage();
    }

    public ToolkitRoot Root { get; }

    public bool isDisposed { get; private set; }

    /// <summary>The scene object that runs the stage; destroying it disposes the stage.</summary>
    public GameObject StageEngineObject => _gameObject;

    /// <summary>The "Stage Camera" scene object.</summary>
    public GameObject CameraObject => _cameraObject;

    public StageCamera? Camera => _cameraObject ? _cameraObject.GetComponent<StageCamera>() : null;

    /// <summary>The editor is quitting; never so in a player.</summary>
    public static bool BeingQuit => false;

    /// <summary>Whether the screen is a touch screen (a mobile platform); it uses the on-screen keyboard.</summary>
    public static bool TouchScreen => Application.IsMobilePlatform;

    /// <summary>Screen pixels a touch may move and still click: 50 on touch screens, 10 otherwise.</summary>
    public static float ClickThreshold => TouchScreen ? 50 : 10;

    /// <summary>The object under the pointer at this frame's hit test, or none.</summary>
    public ToolkitObject? TouchTarget => _touchTarget is { isDisposed: false } ? _touchTarget : null;

    /// <summary>"Pointer over UI": the hit test of this frame found an object.</summary>
    public bool IsTouchOnUI => TouchTarget is not null;

    /// <summary>The pointer position of the last handled frame, in root pixels.</summary>
    public Vector2 LastPointer { get; private set; }

    /// <summary>Drops the cached touch target (the global input service calls it when the touch switch flips).</summary>
    public void ClearTouchTarget() => _touchTarget = null;

    internal void Tick()
    {
        if (isDisposed) return;
        AsyncCreation.Run();
        var delta = Time.UnscaledDeltaTime;
        ToolkitTimers.Update(delta);
        ToolkitTweens.Update(delta);
        FrameStarted?.Invoke(delta);
        if (isDisposed) return;
        if (_inputSwitch is not null && !_inputSwitch.IsTouchEnabled)
        {
            _touchTarget = null;
            ToolkitInput.Deliver(null);
            return;
        }
        HandleInput();
        HandleWheel();
        ToolkitInput.Deliver(ToolkitTextInput.Focused);
    }

    private void HandleInput()
    {
        var touches = Input.TouchCount;
        if (touches == 0)
        {
            var mouse = Input.MousePosition;
            HandlePointer(MousePointer, new Vector2(mouse.X, mouse.Y), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0));
            return;
        }
        for (var i = 0; i < touches; i++)
        {
            var touch = Input.GetTouch(i);
            HandlePointer(touch.FingerId, touch.Position, touch.Phase == TouchPhase.Began, touch.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        }
    }

    /// <summary>The mouse wheel scrolls the nearest scroll pane under the pointer.</summary>
    private void HandleWheel()
    {
        var wheel = Input.MouseScrollDelta.Y;
        if (wheel == 0) return;
        for (var o = TouchTarget; o is not null; o = o.Parent)
        {
            if (o is ToolkitComponent { ScrollPane: { } pane })
            {
                pane.PosY -= wheel * WheelStep;
                return;
            }
        }
    }

    /// <summary>Logical pixels one wheel notch scrolls.</summary>
    public const float WheelStep = 60;

    private void HandlePointer(int id, Vector2 screen, bool began, bool ended)
    {
        var position = Root.ScreenToRoot(screen);
        LastPointer = position;
        var target = Root.HitTest(position);
        _touchTarget = target;
        ref var pointer = ref Slot(id);
        if (began)
        {
            pointer.Id = id;
            pointer.Target = target;
            pointer.Start = screen;
            Root.ClosePopupsOutside(target, touchUp: false);
            if (target is not null) ToolkitObject.Bubble(target, static o => o.OnTouchBegin, position, id);
        }
        if (!ended) return;
        var pressed = pointer.Id == id ? pointer.Target : null;
        pointer.Id = int.MinValue;
        pointer.Target = null;
        Root.ClosePopupsOutside(target, touchUp: true);
        if (pressed is null || pressed.isDisposed) return;
        ToolkitObject.Bubble(pressed, static o => o.OnTouchEnd, position, id);
        if (ReferenceEquals(target, pressed) && !pressed.isDisposed && Vector2.Distance(screen, pointer.Start) < ClickThreshold)
            ToolkitObject.Bubble(pressed, static o => o.OnClick, position, id);
    }

    private ref Pointer Slot(int id)
    {
        var free = -1;
        for (var i = 0; i < _pointers.Length; i++)
        {
            if (_pointers[i].Id == id) return ref _pointers[i];
            if (free < 0 && _pointers[i].Id == int.MinValue) free = i;
        }
        return ref _pointers[free < 0 ? 0 : free];
    }

    /// <summary>Disposes the root and destroys the stage's scene objects. A second call does nothing.</summary>
    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        _touchTarget = null;
        Array.Clear(_pointers);
        Root.Dispose();
        if (_gameObject)
        {
            _gameObject.GetComponent<StageEngine>()!.Stage = null;
            EngineObject.Destroy(_gameObject);
        }
        if (_cameraObject) EngineObject.Destroy(_cameraObject);
        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
            Rendering.FrameRenderers.Unregister(ToolkitRenderer.Instance);
        }
    }

    /// <summary>Disposes the stage and forgets the toolkit's process-wide state; for tests.</summary>
    internal static void ResetForTests()
    {
        s_current?.Dispose();
        s_current = null;
        InputSwitchResolver = null;
        FrameStarted = null;
        AsyncCreation.Reset();
    }

    private struct Pointer
    {
        public int Id;
        public ToolkitObject? Target;
        public Vector2 Start;
    }
}
#pragma warning restore IDE1006
