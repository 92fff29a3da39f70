using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Inputs;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// Gestures on the world view: a one-finger swipe (the recogniser's drag over open ground) pans the world camera
/// (a screen pixel moves it <see cref="PanPerPixel"/> world units), a pinch (or the wheel) zooms it between
/// <see cref="MinSize"/> and <see cref="MaxSize"/>. Each finished swipe is logged, and the zoom whenever it moved
/// by a whole unit since the last line. Main thread only.
/// </summary>
public sealed class SampleGestures : IGameModule, IDisposable
{
    public const float PanPerPixel = 0.01f;

    public const float ZoomPerPixel = 0.01f;

    public const float MinSize = 3f;

    public const float MaxSize = 14f;

    private readonly SampleWorldView _world;
    private readonly IQZLogger _log;
    private readonly Action<float, float> _dragStart;
    private readonly Action<float, float> _drag;
    private readonly Action<float, float> _dragEnd;
    private readonly Action<float, float> _pinch;
    private readonly Action _pinchEnd;
    private GestureListener? _listener;
    private Vector2 _last;
    private Vector2 _dragFrom;
    private float _loggedSize = float.NaN;

    public SampleGestures(SampleWorldView world, [FromKeyedServices(LoggerKeys.Default)] IQZLogger log)
    {
        _world = world;
        _log = log;
        _dragStart = OnDragStart;
        _drag = OnDrag;
        _dragEnd = OnDragEnd;
        _pinch = OnPinch;
        _pinchEnd = OnPinchEnd;
    }

    public GameModulePriority Priority => GameModulePriority.Normal;

    public void GameAwake()
    {
    }

    public void GameStart()
    {
    }

    public void GameEnter()
    {
        if (_listener is not null) return;
        var listener = GestureListener.Instance;
        listener.OnSwipeStartEvent += _dragStart;
        listener.OnSwipeEvent += _drag;
        listener.OnSwipeEndEvent += _dragEnd;
        listener.OnPinchEvent += _pinch;
        listener.OnPinchEndEvent += _pinchEnd;
        _listener = listener;
    }

    public void GameDispose() => StopListening();

    public void BeforeGameReStart(bool needRefresh) => StopListening();

    public void AfterGameReStart(bool needRefresh)
    {
    }

    public void GameQuit() => StopListening();

    public void Dispose() => StopListening();

    private void OnDragStart(float x, float y)
    {
        _last = new Vector2(x, y);
        _dragFrom = _last;
    }

    // The ground moves with the finger: a drag to the right moves the camera to the left.
    private void OnDrag(float x, float y)
    {
        var now = new Vector2(x, y);
        var delta = now - _last;
        _last = now;
        if (_world.WorldCamera is not { } camera) return;
        var eye = camera.Transform;
        eye.Position -= new Vector3(delta.X * PanPerPixel, 0f, delta.Y * PanPerPixel);
    }

    private void OnDragEnd(float x, float y)
    {
        OnDrag(x, y);
        _log.Info("SampleGestures: panned the world by {0}, {1} pixels", (int)(x - _dragFrom.X), (int)(y - _dragFrom.Y));
    }

    private void OnPinch(float delta, float deltaTime)
    {
        if (_world.WorldCamera is not { } camera) return;
        var size = System.Math.Clamp(camera.OrthographicSize - delta * ZoomPerPixel, MinSize, MaxSize);
        camera.OrthographicSize = size;
        if (!(System.Math.Abs(size - _loggedSize) < 1f)) LogZoom(size);
    }

    private void OnPinchEnd()
    {
        if (_world.WorldCamera is { } camera && camera.OrthographicSize != _loggedSize) LogZoom(camera.OrthographicSize);
    }

    private void LogZoom(float size)
    {
        _loggedSize = size;
        _log.Info("SampleGestures: zoomed the world to {0}", size.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
    }

    private void StopListening()
    {
        var listener = _listener;
        if (listener is null) return;
        _listener = null;
        listener.OnSwipeStartEvent -= _dragStart;
        listener.OnSwipeEvent -= _drag;
        listener.OnSwipeEndEvent -= _dragEnd;
        listener.OnPinchEvent -= _pinch;
        listener.OnPinchEndEvent -= _pinchEnd;
    }
}
