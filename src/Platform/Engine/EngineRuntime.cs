/*
 * Holds the shared lists and scenes of the engine and moves behaviours through their lifecycle. An
 * activated behaviour gets Awake, then OnEnable, then a place in the start queue; after Start it
 * joins the frame lists its type needs, and disabling takes it out again. The Run methods walk
 * these lists once per call, and Broadcast reaches behaviours through the list of all. Script
 * callbacks can change this state at any point, so flags are set before a callback and checked
 * again after it.
 */
using System.Reflection;

namespace Platform.Engine;

/// <summary>Process-wide state of the scene model and the behaviour lifecycle; driven by <see cref="EngineLoop"/>.</summary>
internal static partial class EngineRuntime
{
    internal const string PersistentSceneName = SceneManager.PersistentSceneName;
    private const string InitialSceneName = "Untitled";

    /// <summary>
    /// Holds registered behaviours whether enabled or not, while the three lists below hold only
    /// started, enabled ones whose type overrides the callback.
    /// </summary>
    private static readonly BehaviourList s_all = new(BehaviourList.Kind.All);
    private static readonly BehaviourList s_update = new(BehaviourList.Kind.Update);
    private static readonly BehaviourList s_lateUpdate = new(BehaviourList.Kind.LateUpdate);
    private static readonly BehaviourList s_fixedUpdate = new(BehaviourList.Kind.FixedUpdate);
    /// <summary>
    /// Behaviours waiting for their first Start. An entry counts only while its StartQueued flag is
    /// set.
    /// </summary>
    private static readonly List<ScriptBehaviour> s_startQueue = new(64);
    private static readonly Dictionary<Type, CallbackMask> s_masks = new();
    private static readonly List<Scene> s_loadedScenes = new(2);

    /// <summary>
    /// Zero means no thread is bound yet, and CheckMainThread then lets any thread pass.
    /// </summary>
    internal static int MainThreadId { get; set; }
    internal static bool InFrame { get; set; }
    internal static Scene ActiveScene { get; set; } = new(InitialSceneName, false);
    internal static Scene? PersistentScene { get; set; }
    internal static string? PendingSceneLoad { get; set; }
    /// <summary>
    /// Scene names are matched exactly, including upper and lower case.
    /// </summary>
    internal static Dictionary<string, Action<Scene>> SceneBuilders { get; } = new(StringComparer.Ordinal);

    /// <summary>Throws when called off the main thread once the loop is bound to one.</summary>
    internal static void CheckMainThread()
    {
        var main = MainThreadId;
        if (main != 0 && Environment.CurrentManagedThreadId != main) ThrowNotMainThread();
    }

    private static void ThrowNotMainThread()
        => throw new InvalidOperationException("this engine call is allowed on the main thread only");

    /// <summary>
    /// The static list is only a scratch buffer; callers get a fresh array that later calls do not
    /// alter. The persistent scene is listed only while it has roots.
    /// </summary>
    internal static IReadOnlyList<Scene> LoadedScenes()
    {
        s_loadedScenes.Clear();
        s_loadedScenes.Add(ActiveScene);
        if (PersistentScene is not null && PersistentScene.RootCount > 0) s_loadedScenes.Add(PersistentScene);
        return s_loadedScenes.ToArray();
    }

    internal static Scene GetPersistentScene() => PersistentScene ??= new Scene(PersistentSceneName, true);

    // ---- registration and lifecycle ----

    internal static void RegisterBehaviour(ScriptBehaviour b)
    {
        // Set before the behaviour can be activated, since Call and AddToFrameLists both go by
        // this mask.
        b.Mask = MaskOf(b.GetType());
        s_all.Add(b);
    }

    /// <summary>
    /// Reflection runs once per type; later behaviours of that type take the stored mask. The two
    /// callbacks with a bool parameter must be looked up with it, or they would not be found.
    /// </summary>
    private static CallbackMask MaskOf(Type type)
    {
        if (s_masks.TryGetValue(type, out var mask)) return mask;
        mask = CallbackMask.None;
        if (Overrides(type, nameof(ScriptBehaviour.Awake))) mask |= CallbackMask.Awake;
        if (Overrides(type, nameof(ScriptBehaviour.OnEnable))) mask |= CallbackMask.OnEnable;
        if (Overrides(type, nameof(ScriptBehaviour.Start))) mask |= CallbackMask.Start;
        if (Overrides(type, nameof(ScriptBehaviour.FixedUpdate))) mask |= CallbackMask.FixedUpdate;
        if (Overrides(type, nameof(ScriptBehaviour.Update))) mask |= CallbackMask.Update;
        if (Overrides(type, nameof(ScriptBehaviour.LateUpdate))) mask |= CallbackMask.LateUpdate;
        if (Overrides(type, nameof(ScriptBehaviour.OnApplicationFocus), typeof(bool))) mask |= CallbackMask.Focus;
        if (Overrides(type, nameof(ScriptBehaviour.OnApplicationPause), typeof(bool))) mask |= CallbackMask.Pause;
        if (Overrides(type, nameof(ScriptBehaviour.OnApplicationQuit))) mask |= CallbackMask.Quit;
        if (Overrides(type, nameof(ScriptBehaviour.OnDisable))) mask |= CallbackMask.OnDisable;
        if (Overrides(type, nameof(ScriptBehaviour.OnDestroy))) mask |= CallbackMask.OnDestroy;
        if (Overrides(type, nameof(ScriptBehaviour.OnGUI))) mask |= CallbackMask.OnGui;
        if (Overrides(type, nameof(ScriptBehaviour.OnDrawGizmos))) mask |= CallbackMask.DrawGizmos;
        s_masks[type] = mask;
        return mask;
    }

    /// <summary>
    /// The base definition rules out a method that merely hides the engine's one with "new"; the
    /// declaring type rules out the inherited empty one. If Enemy overrides Update and Boss derives
    /// from Enemy without its own Update, both types pass, as the method found is declared in
    /// Enemy.
    /// </summary>
    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(ScriptBehaviour)
            && method.DeclaringType != typeof(ScriptBehaviour);
    }

    /// <summary>The behaviour's object became active in the hierarchy (or it was added to an active one).</summary>
    internal static void OnBehaviourActivated(ScriptBehaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.Awoken)
        {
            // Set before the call, so an object switched off and on inside Awake does not get
            // Awake twice.
            b.Awoken = true;
            Call(b, CallbackMask.Awake);
            // Awake may have destroyed the behaviour or deactivated its object; OnEnable must not
            // follow then.
            if (b.IsDestroyed || !b.Owner!.ActiveInHierarchy) return;
        }
        // Awake runs even for a disabled behaviour; only OnEnable and what follows depend on the
        // flag.
        if (b.Enabled) EnableBehaviour(b);
    }

    /// <summary>The behaviour's object left the active hierarchy.</summary>
    internal static void OnBehaviourDeactivated(ScriptBehaviour b)
    {
        // Leaving the active hierarchy also ends the routines, whereas switching off just the
        // behaviour in OnBehaviourEnabledChanged lets them run on.
        DisableBehaviour(b);
        StopAllRoutines(b);
    }

    internal static void OnBehaviourEnabledChanged(ScriptBehaviour b)
    {
        if (b.IsDestroyed || !b.IsAttached || !b.GameObject.ActiveInHierarchy) return;
        // Before Awake a changed flag needs no action, as OnBehaviourActivated reads it once Awake
        // is done.
        if (!b.Awoken) return;
        if (b.Enabled) EnableBehaviour(b);
        else DisableBehaviour(b);
    }

    /// <summary>
    /// EnableCalled pairs the callbacks: OnEnable does not repeat without an OnDisable between, and
    /// DisableBehaviour calls OnDisable only after an OnEnable.
    /// </summary>
    private static void EnableBehaviour(ScriptBehaviour b)
    {
        if (b.EnableCalled) return;
        b.EnableCalled = true;
        Call(b, CallbackMask.OnEnable);
        // OnEnable may itself have disabled or destroyed the behaviour, which must then stay out
        // of the queue and lists.
        if (b.IsDestroyed || !b.IsActiveAndEnabled) return;
        // A behaviour enabled again after its Start goes straight back to the frame lists; a new
        // one has to pass through the start queue first.
        if (b.Started) AddToFrameLists(b);
        else if (!b.StartQueued)
        {
            b.StartQueued = true;
            s_startQueue.Add(b);
        }
    }

    /// <summary>
    /// A waiting start entry is left in the queue. If the behaviour is still off when its turn
    /// comes, RunStartQueue drops it; if enabled again before that, it keeps its place.
    /// </summary>
    private static void DisableBehaviour(ScriptBehaviour b)
    {
        RemoveFromFrameLists(b);
        if (!b.EnableCalled) return;
        b.EnableCalled = false;
        Call(b, CallbackMask.OnDisable);
    }

    private static void AddToFrameLists(ScriptBehaviour b)
    {
        if ((b.Mask & CallbackMask.Update) != 0) s_update.Add(b);
        if ((b.Mask & CallbackMask.LateUpdate) != 0) s_lateUpdate.Add(b);
        if ((b.Mask & CallbackMask.FixedUpdate) != 0) s_fixedUpdate.Add(b);
    }

    private static void RemoveFromFrameLists(ScriptBehaviour b)
    {
        s_update.Remove(b);
        s_lateUpdate.Remove(b);
        s_fixedUpdate.Remove(b);
    }

    private static void Unregister(ScriptBehaviour b)
    {
        RemoveFromFrameLists(b);
        s_all.Remove(b);
        // Clearing the flag voids a waiting start entry without removing it from a queue that may
        // be in the middle of its pass.
        b.StartQueued = false;
    }

    /// <summary>Calls one callback of a behaviour when its type overrides it; an exception goes to the console.</summary>
    internal static void Call(ScriptBehaviour b, CallbackMask callback, bool flag = false)
    {
        // Types without the override stop here, so callers need not test the mask first.
        if ((b.Mask & callback) == 0) return;
        try
        {
            switch (callback)
            {
                case CallbackMask.Awake: b.Awake(); break;
                case CallbackMask.OnEnable: b.OnEnable(); break;
                case CallbackMask.Start: b.Start(); break;
                case CallbackMask.FixedUpdate: b.FixedUpdate(); break;
                case CallbackMask.Update: b.Update(); break;
                case CallbackMask.LateUpdate: b.LateUpdate(); break;
                case CallbackMask.Focus: b.OnApplicationFocus(flag); break;
                case CallbackMask.Pause: b.OnApplicationPause(flag); break;
                case CallbackMask.Quit: b.OnApplicationQuit(); break;
                case CallbackMask.OnDisable: b.OnDisable(); break;
                case CallbackMask.OnDestroy: b.OnDestroy(); break;
                case CallbackMask.OnGui: b.OnGUI(); break;
                case CallbackMask.DrawGizmos: b.OnDrawGizmos(); break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // ---- frame passes ----

    internal static void RunStartQueue()
    {
        // Only entries present at the start are handled. If three wait and one Start enables two
        // more, the first three are removed at the end and the two stay for the next call.
        var n = s_startQueue.Count;
        for (var i = 0; i < n; i++)
        {
            var b = s_startQueue[i];
            if (!b.StartQueued) continue;
            b.StartQueued = false;
            // The flag is already cleared, so a behaviour skipped for being disabled is queued
            // afresh when it is next enabled.
            if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Call(b, CallbackMask.Start);
            // Start may have disabled or destroyed the behaviour, so its state is tested again
            // before it joins the frame lists.
            if (!b.IsDestroyed && b.IsActiveAndEnabled && b.EnableCalled) AddToFrameLists(b);
        }
        s_startQueue.RemoveRange(0, n);
    }

    internal static void RunFixedUpdate() => RunPass(s_fixedUpdate, CallbackMask.FixedUpdate);

    internal static void RunUpdate() => RunPass(s_update, CallbackMask.Update);

    internal static void RunLateUpdate() => RunPass(s_lateUpdate, CallbackMask.LateUpdate);

    private static void RunPass(BehaviourList list, CallbackMask callback)
    {
        // Behaviours added during the pass lie beyond this count and get their first callback in
        // the next one.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            // Entries can be null when a behaviour was removed. One queued for destruction, itself
            // or through its object, gets no more frame callbacks although it is still listed.
            if (b is null || b.DestroyPending || b.Owner!.DestroyPending) continue;
            Call(b, callback);
        }
        // Compacting waits until the loop is over, because it would move entries under the running
        // index.
        list.Compact();
    }

    /// <summary>Delivers focus, pause or quit to every enabled behaviour on an active object.</summary>
    internal static void Broadcast(CallbackMask callback, bool flag)
    {
        var n = s_all.Count;
        for (var i = 0; i < n; i++)
        {
            var b = s_all[i];
            // Start is not required here: an awoken, enabled behaviour still waiting in the start
            // queue is reached too.
            if (b is null || (b.Mask & callback) == 0 || !b.Awoken || !b.IsActiveAndEnabled) continue;
            Call(b, callback, flag);
        }
        s_all.Compact();
    }

    // ---- scenes ----

    internal static void LoadSceneNow(string name)
    {
        // The name must have a builder in SceneBuilders, as the lookup below throws for an unknown
        // one. Old roots are destroyed at once, with their callbacks, before the new scene becomes
        // active; the persistent scene is left alone.
        var old = ActiveScene;
        // Works on a copy because destroying a root changes the scene's own list.
        var roots = old.Roots.ToArray();
        foreach (var root in roots) DestroyGameObjectNow(root);
        old.IsLoaded = false;
        ActiveScene = new Scene(name, false);
        Time.OnSceneLoaded();
        var build = SceneBuilders[name];
        try
        {
            // If the builder throws, the error is logged and the scene stays active with whatever
            // was built so far; the loaded event is still raised.
            build(ActiveScene);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        SceneManager.RaiseSceneLoaded(ActiveScene);
    }

    /// <summary>
    /// Moves the whole tree, not just the target: for a child three levels down, its topmost parent
    /// goes to the persistent scene with everything below it. Detached components and objects of
    /// other kinds are ignored.
    /// </summary>
    internal static void KeepAcrossLoads(EngineObject target)
    {
        CheckMainThread();
        var go = target switch
        {
            GameObject g => g,
            Component c when c.IsAttached => c.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed) return;
        var root = go.Transform.Root.GameObject;
        var persistent = GetPersistentScene();
        if (ReferenceEquals(root.RootScene, persistent)) return;
        // Taken out of its old scene first, so that a root is not listed in two scenes and
        // destroyed with the next load.
        root.RootScene?.RemoveRoot(root);
        persistent.AddRoot(root);
    }

    /// <summary>Shuts the scene model down: quit callbacks, then disable and destroy of every object.</summary>
    internal static void Shutdown()
    {
        // Quit comes first, while objects still exist and are enabled. The last step carries out
        // destroys that were queued earlier or by the callbacks of this shutdown.
        Broadcast(CallbackMask.Quit, false);
        DestroyAllObjects();
        ProcessPendingDestroys();
    }

    private static void DestroyAllObjects()
    {
        foreach (var root in ActiveScene.Roots.ToArray()) DestroyGameObjectNow(root);
        if (PersistentScene is not null)
            foreach (var root in PersistentScene.Roots.ToArray()) DestroyGameObjectNow(root);
    }

    /// <summary>Forgets every object, list and scene without callbacks.</summary>
    internal static void Reset()
    {
        // Unlike Shutdown, this runs no OnDisable or OnDestroy. The callback masks are kept, as
        // they depend only on types, but scene builders must be registered again and the thread
        // check is off until a main thread is set.
        s_all.Clear();
        s_update.Clear();
        s_lateUpdate.Clear();
        s_fixedUpdate.Clear();
        s_startQueue.Clear();
        ResetDestroys();
        ResetRoutines();
        ResetInvokes();
        ActiveScene = new Scene(InitialSceneName, false);
        PersistentScene = null;
        PendingSceneLoad = null;
        SceneBuilders.Clear();
        InFrame = false;
        MainThreadId = 0;
    }
}
