/*
 * Checks the order in which script behaviours receive their callbacks over creation, frames,
 * disabling, destruction and shutdown. Recorder components write "name:callback" entries into a
 * shared static journal, and a test advances the engine by whole frames. Taking the journal also
 * empties it, so each expected list covers only what happened since the previous take.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class BehaviourLifecycleTests : EngineFixture
{
    /// <summary>
    /// The journal is static and would otherwise carry entries over from a test that ran earlier.
    /// </summary>
    public BehaviourLifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Callbacks_follow_the_engine_order_across_frames_additions_destroys_disable_and_quit()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var c = new GameObject("c").AddComponent<Recorder>();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "c:Awake", "c:OnEnable" }, Recorder.Take());

        // Both Start calls come before the first FixedUpdate, and each phase runs through all
        // behaviours before the next phase begins.
        Frames(1);
        Assert.Equal(new[]
        {
            "a:Start", "c:Start", "a:FixedUpdate", "c:FixedUpdate", "a:Update", "c:Update", "a:LateUpdate", "c:LateUpdate",
        }, Recorder.Take());

        Recorder? b = null;
        // Runs once, inside a's Update. The new b gets Awake and OnEnable on the spot but has to
        // wait for the next frame for Start and its updates. The destroyed c gets no Update or
        // LateUpdate any more, and its OnDisable and OnDestroy follow at the end of the frame.
        a.OnNextUpdate = _ =>
        {
            b = new GameObject("b").AddComponent<Recorder>();
            EngineObject.Destroy(c.GameObject);
        };
        Frames(1);
        Assert.Equal(new[]
        {
            "a:FixedUpdate", "c:FixedUpdate", "a:Update", "b:Awake", "b:OnEnable", "a:LateUpdate", "c:OnDisable", "c:OnDestroy",
        }, Recorder.Take());
        // The variable still holds the object; the engine's own equality makes a destroyed object
        // compare equal to null.
        Assert.True(c == null);
        Assert.True(c!.GameObject == null);

        Frames(1);
        Assert.Equal(new[]
        {
            "b:Start", "a:FixedUpdate", "b:FixedUpdate", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate",
        }, Recorder.Take());

        a.Enabled = false;
        Frames(1);
        // Enabling again puts a behind b in the update order and doesn't repeat Start.
        a.Enabled = true;
        Frames(1);
        Assert.Equal(new[]
        {
            "a:OnDisable", "b:FixedUpdate", "b:Update", "b:LateUpdate",
            "a:OnEnable", "b:FixedUpdate", "a:FixedUpdate", "b:Update", "a:Update", "b:LateUpdate", "a:LateUpdate",
        }, Recorder.Take());

        // Focus and pause reach a before b, although b now goes first in the frame phases.
        EngineLoop.SetFocus(false);
        EngineLoop.SetPause(true);
        Assert.Equal(new[] { "a:Focus(False)", "b:Focus(False)", "a:Pause(True)", "b:Pause(True)" }, Recorder.Take());

        // Every behaviour hears Quit before the first one is torn down, so during Quit the others
        // still exist.
        EngineLoop.Shutdown();
        Assert.Equal(new[] { "a:Quit", "b:Quit", "a:OnDisable", "a:OnDestroy", "b:OnDisable", "b:OnDestroy" }, Recorder.Take());
        Assert.True(a == null && b == null);
    }

    [Fact]
    public void Inactive_objects_defer_creation_and_disabled_behaviours_get_only_creation()
    {
        var go = new GameObject("x");
        // Deactivating the object before the component is added holds back Awake and OnEnable
        // until the object becomes active.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        var disabled = new GameObject("y");
        disabled.SetActive(false);
        var d = disabled.AddComponent<Recorder>();
        d.Enabled = false;
        Frames(1);
        Assert.Empty(Recorder.Take());

        go.SetActive(true);
        disabled.SetActive(true);
        Frames(1);
        // The disabled y gets Awake once its object is active, but no OnEnable, Start or updates.
        Assert.Equal(new[] { "x:Awake", "x:OnEnable", "y:Awake", "x:Start", "x:FixedUpdate", "x:Update", "x:LateUpdate" }, Recorder.Take());

        go.SetActive(false);
        Assert.Equal(new[] { "x:OnDisable" }, Recorder.Take());
        Assert.False(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroying_a_component_removes_it_and_immediate_destroy_runs_at_once()
    {
        var go = new GameObject("z");
        var r = go.AddComponent<Recorder>();
        Frames(1);
        Recorder.Take();

        // Unlike Destroy, this runs the callbacks before it returns, so no frame is needed. Only
        // the component goes; its object lives on.
        EngineObject.DestroyImmediate(r);
        Assert.Equal(new[] { "z:OnDisable", "z:OnDestroy" }, Recorder.Take());
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(go != null);

        EngineObject.DestroyImmediate(go);
        Assert.True(go == null);
    }

    [Fact]
    public void An_exception_in_a_callback_reaches_the_console_and_the_frame_goes_on()
    {
        // Added first, so its Update throws before the recorder's turn in the same phase.
        new GameObject("bad").AddComponent<Throwing>();
        var ok = new GameObject("ok").AddComponent<Recorder>();
        Recorder.Take();
        Frames(1);
        Assert.Contains("ok:Update", Recorder.Take());
        Assert.True(Console.Contains(LogType.Exception, "update failed"));
    }

    private sealed class Throwing : ScriptBehaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("update failed");
    }
}
