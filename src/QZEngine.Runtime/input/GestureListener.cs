using System.Numerics;
using Platform.Engine;
using Platform.Gestures;

namespace QZEngine.Runtime.Inputs;

/// <summary>
/// Touch gestures for game code as plain events with float arguments: a behaviour on the persistent scene object
/// "EasyTouchListener" beside the <see cref="GestureRecognizer"/>; it re-publishes 27 of the recogniser's events
/// (screen positions in pixels from the bottom left, y up) and the frame's delta time, and wraps the recogniser's
/// switches. The recogniser's events are process-wide: a listener subscribes its handlers when made (and again on
/// each <see cref="InitDelegate"/>) and takes every one of those subscriptions back when it is destroyed, so nothing
/// reaches game code through a dead listener. Subscribing to the listener's events is safe from any thread; they
/// are raised on the main thread.
/// </summary>
#pragma warning disable IDE1006 // names fixed by the contract with game code
public sealed partial class GestureListener : ScriptBehaviour
{
    /// <summary>The name of the listener's scene object.</summary>
    public const string ObjectName = "EasyTouchListener";

    private static GestureListener? mInstance;
    private static GestureRecognizer? mGestureRecognizer;

    /// <summary>
    /// The live listener; when there is none (or its object was destroyed), a new scene object with a listener and
    /// a recogniser, kept across scene loads, with two-finger swipe off, minimum pinch length 0, twist off and
    /// taps first. Main thread only.
    /// </summary>
    public static GestureListener Instance
    {
        get
        {
            if (mInstance != null) return mInstance;
            var go = new GameObject(ObjectName);
            mInstance = go.AddComponent<GestureListener>();
            mGestureRecognizer = go.AddComponent<GestureRecognizer>();
            DontDestroyOnLoad(go);
            InitGestureRecognizer(mGestureRecognizer);
            return mInstance;
        }
    }

    /// <summary>Destroys the live listener's scene object at once, recogniser included; nothing when there is none.</summary>
    public static void Destroy()
    {
        if (mInstance == null) return;
        var go = mInstance.GameObject;
        mInstance = null;
        mGestureRecognizer = null;
        DestroyImmediate(go);
    }

    private static void InitGestureRecognizer(GestureRecognizer recognizer)
    {
        recognizer.Enable2FingersSwipe = false;
        recognizer.MinPinchLength = 0f;
        recognizer.EnableTwist = false;
        recognizer.GesturePriority = GesturePriority.Taps;
    }

    /// <summary>The recogniser beside the live listener, for settings the listener does not wrap; none without a live listener.</summary>
    public GestureRecognizer? GetGestureRecognizer() => Recognizer;

    private static GestureRecognizer? Recognizer => mGestureRecognizer != null ? mGestureRecognizer : null;

    /// <summary>The whole recogniser on or off.</summary>
    public void SetThisEnable(bool isEnable)
    {
        if (Recognizer is { } r) r.Enabled = isEnable;
    }

    /// <summary>UI mode on or off: touches that begin over the UI raise only the UI events.</summary>
    public void SetUIMode(bool value)
    {
        if (Recognizer is { } r) r.UIMode = value;
    }

    /// <summary>Adds a picking camera, marked as a UI camera when <paramref name="isGUi"/>.</summary>
    public void AddTouchCamera(Camera c, bool isGUi) => Recognizer?.AddCamera(c, isGUi);

    /// <summary>Removes a picking camera.</summary>
    public void RemoveTouchCamera(Camera c) => Recognizer?.RemoveCamera(c);

    /// <summary>Automatic picking of the object under the finger on or off.</summary>
    public void EnableAutoSelect(bool isAuto)
    {
        if (Recognizer is { } r) r.AutoSelect = isAuto;
    }

    /// <summary>The layer mask of 3D picking becomes <paramref name="layer"/> (a bit mask, not a layer index).</summary>
    public void Set3DPickAbleLayers(int layer)
    {
        if (Recognizer is { } r) r.PickableLayers3D = layer;
    }

    /// <summary>-1 switches 2D picking off; any other value switches it on with <paramref name="layer"/> as its mask.</summary>
    public void Set2DPickAbleLayers(int layer)
    {
        if (Recognizer is not { } r) return;
        r.Enable2DPicking = layer != -1;
        if (layer != -1) r.PickableLayers2D = layer;
    }

    /// <summary>Seconds before a touch becomes a long tap.</summary>
    public void SetLongTapTime(float time)
    {
        if (Recognizer is { } r) r.LongTapTime = time;
    }

    /// <summary>Two-finger gestures on or off.</summary>
    public void Set2FingersGestureSwitch(bool isOpen)
    {
        if (Recognizer is { } r) r.Enable2FingersGesture = isOpen;
    }

    /// <summary>Pinch on or off.</summary>
    public void SetPinchSwitch(bool isOpen)
    {
        if (Recognizer is { } r) r.EnablePinch = isOpen;
    }

    /// <summary>Twist on or off.</summary>
    public void SetTwistSwitch(bool isOpen)
    {
        if (Recognizer is { } r) r.EnableTwist = isOpen;
    }

    /// <summary>Two-finger swipe on or off.</summary>
    public void Set2FingersSwipeSwitch(bool isOpen)
    {
        if (Recognizer is { } r) r.Enable2FingersSwipe = isOpen;
    }

    /// <summary>The engine's physics ray cast, unchanged.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance, int layerMask)
        => Physics.Raycast(ray, out hitInfo, maxDistance, layerMask);

    /// <summary>The engine's physics ray cast on the default layers without a distance limit, unchanged.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo) => Physics.Raycast(ray, out hitInfo);

    /// <summary>The scene object the recogniser finds at a screen position (pixels, bottom-left origin); none without a live listener.</summary>
    public static GameObject? GetGameObjectAt(Vector2 position, bool isTwoFinger)
        => Recognizer?.GetGameObjectAt(position, isTwoFinger);

    /// <summary>As <see cref="GetGameObjectAt(Vector2, bool)"/> at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static GameObject? GetGameObjectAt(float x, float y, bool isTwoFinger) => GetGameObjectAt(new Vector2(x, y), isTwoFinger);

    protected override void Update() => OnLateUpdate?.Invoke(Time.DeltaTime);

    protected override void OnDestroy()
    {
        RemoveDelegates();
        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
            mGestureRecognizer = null;
        }
    }

    /// <summary>Forgets the live listener without destroying it; for tests.</summary>
    internal static void ResetForTests()
    {
        mInstance = null;
        mGestureRecognizer = null;
    }
}
#pragma warning restore IDE1006
