using Platform.Tasks;

namespace Platform.Engine;

/// <summary>
/// The frame clock of the headless engine core. A host (the window, a test, the headless App) calls
/// <see cref="Tick"/> once per frame on the main thread; everything the engine does per frame happens inside it:
/// time, input edges, the audio runtime's clocks, first-frame callbacks, messages by name, fixed steps, frame updates, tweens, delayed calls,
/// routines, the main-thread task pump and frame waits, late updates, then the deferred destroys and scene loads.
/// </summary>
public static class EngineLoop
{
    private static bool s_initialized;

    /// <summary>The thread that ticks the loop; set by <see cref="Initialize"/>.</summary>
    public static int MainThreadId => EngineRuntime.MainThreadId;

    /// <summary>True once a quit was requested (by the host or by <c>Application.Quit</c>).</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>True between <see cref="Initialize"/> and <see cref="Shutdown"/>.</summary>
    public static bool IsRunning => s_initialized;

    /// <summary>True while <see cref="Tick"/> runs.</summary>
    public static bool InFrame => EngineRuntime.InFrame;

    /// <summary>Raised at the end of every frame, after the deferred destroys; hosts draw after it.</summary>
    public static event Action? FrameEnded;

    /// <summary>Binds the loop to the calling thread and installs the main-thread context; call once before the first tick.</summary>
    public static void Initialize()
    {
        if (s_initialized && EngineRuntime.MainThreadId != Environment.CurrentManagedThreadId)
            throw new InvalidOperationException("the engine loop is already bound to another thread");
        EngineRuntime.MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        QuitRequested = false;
        s_initialized = true;
        Application.IsPlaying = true;
    }

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    internal static void Tick(float realDeltaSeconds)
    {
        if (!s_initialized) throw new InvalidOperationException("EngineLoop.Initialize must be called before Tick");
        EngineRuntime.CheckMainThread();
        if (EngineRuntime.InFrame) throw new InvalidOperationException("Tick is not re-entrant");
        EngineRuntime.InFrame = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            Input.BeginFrame();
            Audio.AudioRuntime.Update(Time.UnscaledDeltaTime);
            EngineMessages.BeginFrame();
            EngineRuntime.RunStartQueue();
            EngineMessages.Deliver();
            while (Time.TryTakeFixedStep())
            {
                Time.InFixedTimeStep = true;
                EngineRuntime.RunFixedUpdate();
                Time.InFixedTimeStep = false;
            }
            EngineRuntime.RunUpdate();
            Tweening.Tweens.Update(Time.DeltaTime);
            FrameScheduler.Pump();
            MainThreadContext.Instance.Pump();
            EngineRuntime.RunInvokes();
            EngineRuntime.RunRoutines();
            EngineRuntime.RunLateUpdate();
            EngineRuntime.ProcessPendingDestroys();
            var scene = EngineRuntime.PendingSceneLoad;
            if (scene is not null)
            {
                EngineRuntime.PendingSceneLoad = null;
                EngineRuntime.LoadSceneNow(scene);
            }
        }
        finally
        {
            Time.InFixedTimeStep = false;
            EngineRuntime.InFrame = false;
        }
        FrameEnded?.Invoke();
    }

    /// <summary>Render every n-th frame (1: every frame); updates still run every frame. Hosts that draw consult <see cref="WillRenderCurrentFrame"/>.</summary>
    public static int RenderFrameInterval
    {
        get => s_renderFrameInterval;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            s_renderFrameInterval = value;
        }
    }

    private static int s_renderFrameInterval = 1;

    /// <summary>True when the frame that just ran is one to draw under <see cref="RenderFrameInterval"/>.</summary>
    public static bool WillRenderCurrentFrame => Time.FrameCount % s_renderFrameInterval == 0;

    /// <summary>Calls the immediate-mode drawing callbacks; a drawing host calls it after <see cref="Tick"/>. Main thread only.</summary>
    internal static void RunGui()
    {
        EngineRuntime.CheckMainThread();
        EngineRuntime.Broadcast(CallbackMask.OnGui, false);
    }

    /// <summary>
    /// Calls the gizmo drawing callbacks, recording their <see cref="Gizmos"/> draws afresh; a host that shows
    /// gizmos calls it after <see cref="Tick"/> and then reads <see cref="Gizmos.Commands"/>. Main thread only.
    /// </summary>
    public static void RunGizmos()
    {
        EngineRuntime.CheckMainThread();
        Gizmos.BeginPass();
        try
        {
            EngineRuntime.Broadcast(CallbackMask.DrawGizmos, false);
        }
        finally
        {
            Gizmos.EndPass();
        }
    }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>The app gained or lost focus; behaviours hear of it at once. Main thread only.</summary>
    internal static void SetFocus(bool focused)
    {
        EngineRuntime.CheckMainThread();
        if (Application.IsFocused == focused) return;
        Application.IsFocused = focused;
        EngineRuntime.Broadcast(CallbackMask.Focus, focused);
    }

    /// <summary>The app was paused (sent to the background) or resumed; preferences are saved on pause. Main thread only.</summary>
    internal static void SetPause(bool paused)
    {
        EngineRuntime.CheckMainThread();
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        EngineRuntime.Broadcast(CallbackMask.Pause, paused);
        if (paused) PlayerPrefs.Save();
    }

    /// <summary>Delivers the quit callbacks, then destroys every object and saves the preferences; the host calls it once on close.</summary>
    internal static void Shutdown()
    {
        if (!s_initialized) return;
        EngineRuntime.CheckMainThread();
        Application.RaiseQuitting();
        EngineRuntime.Shutdown();
        PlayerPrefs.Save();
        s_initialized = false;
        Application.IsPlaying = false;
    }

    /// <summary>
    /// Forgets every object, scene, routine, pending task wait and registration, and resets time, screen,
    /// application, input, resources, physics, cameras, renderers, shaders, render textures, sorting layers, the render interval, gizmos, the UI toolkit, the gesture recogniser, the audio runtime, the Android side and the console's settings, without callbacks. For tests: the
    /// next <see cref="Initialize"/> starts a fresh engine (preferences are read from the file again).
    /// </summary>
    public static void ResetForTests()
    {
        UI.ToolkitState.ResetForTests();
        Bundles.AssetBundle.ResetForTests();
        Gestures.GestureRecognizer.ResetForTests();
        Audio.AudioRuntime.ResetForTests();
        EngineRuntime.Reset();
        FrameScheduler.Reset();
        MainThreadContext.Instance.Clear();
        EngineMessages.Reset();
        SceneManager.ResetForTests();
        Time.Reset();
        Screen.Reset();
        Application.Reset();
        PlayerPrefs.Unload();
        Input.Reset();
        Resources.Reset();
        Physics.Reset();
        Camera.Reset();
        Shader.Reset();
        EngineRandom.Reset();
        MemoryProfiler.Reset();
        Gizmos.Reset();
        Debug.ResetForTests();
        CrashReporting.CrashReporter.ResetForTests();
        Android.AndroidRuntime.ResetForTests();
        Rendering.FrameRenderers.Reset();
        Rendering.RenderTexture.ResetForTests();
        Rendering.Graphics.ResetForTests();
        Rendering.SortingLayer.ResetForTests();
        Renderer.ResetAll();
        s_renderFrameInterval = 1;
        Skeletal.SkeletonEditor.Reset();
        Tweening.Tweens.Reset();
        FrameEnded = null;
        QuitRequested = false;
        s_initialized = false;
        if (SynchronizationContext.Current is MainThreadContext) SynchronizationContext.SetSynchronizationContext(null);
    }
}
