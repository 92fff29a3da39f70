using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using QZEngine.Runtime.Inputs;

namespace QZBench.Gestures;

/// <summary>
/// Frames with touches held and moving, through the gesture listener: a two-finger pinch and a one-finger drag on
/// a picked object, against the same two-finger frame with the recogniser switched off. No frame may allocate.
/// </summary>
[MemoryDiagnoser]
public class GestureFrameBenchmarks
{
    private int _frame;
    private float _sink;

    [GlobalSetup(Target = nameof(TwoFingerFrameRecognizerOff))]
    public void SetupOff() => Setup(false, PinchFrame);

    [GlobalSetup(Target = nameof(PinchFrame))]
    public void SetupPinch() => Setup(true, PinchFrame);

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag() => Setup(true, DragFrame);

    private void Setup(bool recognizerOn, Func<float> frame)
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = null;
        Debug.ErrorOutput = null;
        EngineLoop.Initialize();
        new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0, 0, 10);
        box.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        var listener = GestureListener.Instance;
        listener.SetThisEnable(recognizerOn);
        listener.OnPinchEvent += (d, t) => _sink += d;
        listener.OnPinchInEvent += (d, t) => _sink -= t;
        listener.OnPinchOutEvent += (d, t) => _sink += t;
        listener.OnDragEvent += (x, y) => _sink += x;
        listener.OnTouchDownEvent += (x, y) => _sink += y;
        listener.OnLateUpdate += t => _sink += t;
        for (var i = 0; i < 50; i++) frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GestureListener.ResetForTests();
        EngineLoop.ResetForTests();
    }

    [Benchmark(Baseline = true)]
    public float TwoFingerFrameRecognizerOff() => PinchFrame();

    /// <summary>Two fingers that keep pinching in and out (ids 1 and 2).</summary>
    [Benchmark]
    public float PinchFrame()
    {
        var spread = 100 + (_frame++ % 40) * 4;
        Input.FeedTouch(1, new Vector2(540 - spread, 300));
        Input.FeedTouch(2, new Vector2(540 + spread, 300));
        EngineLoop.Tick(0.016f);
        return _sink;
    }

    /// <summary>One finger (id 3) that keeps dragging the picked box back and forth.</summary>
    [Benchmark]
    public float DragFrame()
    {
        Input.FeedTouch(3, new Vector2(540 + (_frame++ % 40) * 5, 960));
        EngineLoop.Tick(0.016f);
        return _sink;
    }
}
