/*
 * Test behaviour that makes the order of engine callbacks visible as plain strings. Callbacks
 * append to one static list, so entries of several recorders interleave in the order they ran, and
 * a test reads them with Take. The list outlives a single test, so call Take first to drop entries
 * left by earlier ones.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

/// <summary>A behaviour that writes "name:Callback" for each callback into a shared journal.</summary>
public class Recorder : ScriptBehaviour
{
    public static readonly List<string> Journal = new();

    /// <summary>Runs inside the next Update of this recorder, then clears itself.</summary>
    public Action<Recorder>? OnNextUpdate;

    private string Label => GameObject.Name;

    protected internal override void Awake() => Journal.Add(Label + ":Awake");

    protected internal override void OnEnable() => Journal.Add(Label + ":OnEnable");

    protected internal override void Start() => Journal.Add(Label + ":Start");

    protected internal override void FixedUpdate() => Journal.Add(Label + ":FixedUpdate");

    protected internal override void Update()
    {
        Journal.Add(Label + ":Update");
        // Cleared before the call, so the action can set OnNextUpdate again for the following
        // frame without losing it.
        var action = OnNextUpdate;
        OnNextUpdate = null;
        action?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add(Label + ":LateUpdate");

    protected internal override void OnApplicationFocus(bool hasFocus) => Journal.Add(Label + ":Focus(" + hasFocus + ")");

    protected internal override void OnApplicationPause(bool pauseStatus) => Journal.Add(Label + ":Pause(" + pauseStatus + ")");

    protected internal override void OnApplicationQuit() => Journal.Add(Label + ":Quit");

    protected internal override void OnDisable() => Journal.Add(Label + ":OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Label + ":OnDestroy");

    /// <summary>The journal since the last call, then cleared.</summary>
    public static string[] Take()
    {
        // Copied first, since clearing the shared list would also empty a result that pointed to
        // it.
        var result = Journal.ToArray();
        Journal.Clear();
        return result;
    }
}
