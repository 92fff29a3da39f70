using System.Collections;

namespace Platform.Engine;

/// <summary>
/// Base of script components. The engine calls the overridden callbacks on the main thread in this order:
/// <see cref="Awake"/> when the object is first active (even while disabled), <see cref="OnEnable"/> on each
/// enable, <see cref="Start"/> once before the first frame update (a behaviour added during a frame starts
/// on the next one), then per frame <see cref="FixedUpdate"/> (zero or more fixed steps), <see cref="Update"/>
/// and <see cref="LateUpdate"/>; <see cref="OnDisable"/> on each disable and <see cref="OnDestroy"/> once.
/// At shutdown <see cref="OnApplicationQuit"/> comes before the disable and destroy callbacks. Focus, pause,
/// quit and the drawing callbacks reach enabled behaviours of active objects. An exception
/// from a callback is written to the console and the frame goes on.
/// </summary>
public abstract partial class ScriptBehaviour : Behaviour
{
    internal CallbackMask Mask { get; set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool EnableCalled { get; set; }
    internal int _indexAll = -1;
    internal int _indexUpdate = -1;
    internal int _indexLateUpdate = -1;
    internal int _indexFixedUpdate = -1;
    internal int ActiveRoutines { get; set; }

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    protected internal virtual void OnApplicationPause(bool pauseStatus) { }

    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnDisable() { }

    /// <summary>Immediate-mode drawing, called by a host that draws (after the frame), on enabled behaviours of active objects.</summary>
    protected internal virtual void OnGUI() { }

    /// <summary>Editor debug drawing, called by a host that draws gizmos (after the frame).</summary>
    protected internal virtual void OnDrawGizmos() { }

    protected internal virtual void OnDestroy() { }

    private protected override void OnEnabledChanged() => EngineRuntime.OnBehaviourEnabledChanged(this);

    internal override void ResetCopiedState(GameObject owner)
    {
        base.ResetCopiedState(owner);
        Awoken = false;
        Started = false;
        StartQueued = false;
        EnableCalled = false;
        _indexAll = _indexUpdate = _indexLateUpdate = _indexFixedUpdate = -1;
        ActiveRoutines = 0;
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after <paramref name="time"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float time) => EngineRuntime.AddInvoke(this, methodName, time, -1f);

    /// <summary>Like <see cref="Invoke"/>, then again every <paramref name="repeatRate"/> seconds of scaled time.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), repeatRate, "repeat rate must be positive");
        EngineRuntime.AddInvoke(this, methodName, time, repeatRate);
    }

    /// <summary>Cancels the pending calls of this behaviour to <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => EngineRuntime.CancelInvokes(this, methodName);

    /// <summary>Cancels every pending call of this behaviour.</summary>
    public void CancelInvoke() => EngineRuntime.CancelInvokes(this, null);

    public bool IsInvoking(string methodName) => EngineRuntime.IsInvoking(this, methodName);

    public bool IsInvoking() => EngineRuntime.IsInvoking(this, null);

    /// <summary>
    /// Starts a routine; its first step runs now. Yield null to wait a frame, a <see cref="WaitForSeconds"/>
    /// (scaled) or <see cref="WaitForSecondsRealtime"/>, a nested <see cref="IEnumerator"/> (run to its end
    /// first; a <see cref="CustomYieldInstruction"/> is polled once per frame) or another routine's
    /// <see cref="Coroutine"/>. Routines stop when the object is deactivated or destroyed, not when the
    /// behaviour is disabled. Returns null (and logs an error) when the object is inactive.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => EngineRuntime.StartRoutine(this, routine);

    /// <summary>Stops a routine started by this behaviour; null or a finished routine is ignored.</summary>
    public void StopCoroutine(Coroutine? routine) => EngineRuntime.StopRoutine(this, routine);

    /// <summary>Stops the routine of this behaviour that runs <paramref name="routine"/> at its top level.</summary>
    public void StopCoroutine(IEnumerator? routine) => EngineRuntime.StopRoutine(this, routine);

    public void StopAllCoroutines() => EngineRuntime.StopAllRoutines(this);

}
