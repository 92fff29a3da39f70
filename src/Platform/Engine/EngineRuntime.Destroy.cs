/*
 * Takes objects out of the scene model, either at once through DestroyNow or queued through
 * DestroyLater until ProcessPendingDestroys runs. A game object goes through separate passes over
 * its subtree: disable, OnDestroy callbacks, detach, then marking. Because marking comes last,
 * callbacks see a tree whose objects are not yet marked by this destroy. Callbacks may request
 * further destroys, so the steps check again whether their target is already gone.
 */
namespace Platform.Engine;

internal static partial class EngineRuntime
{
    private static readonly List<EngineObject> s_pendingDestroy = new(32);
    /// <summary>
    /// Due is a moment on the Time.TimeSinceStartAsDouble clock, not a remaining delay.
    /// </summary>
    private static readonly List<(EngineObject Target, double Due)> s_delayedDestroy = new();

    /// <summary>
    /// A delay of zero or less queues the object for the next ProcessPendingDestroys. A delay of 2
    /// requested at time 10 falls due at the first pass with a time of 12 or later.
    /// </summary>
    internal static void DestroyLater(EngineObject obj, float delay)
    {
        CheckMainThread();
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform)
        {
            Debug.LogError("Destroying a transform is not allowed; destroy its object instead ('" + obj.Name + "')");
            return;
        }
        if (delay > 0f)
        {
            // DestroyPending stays false here, so the object keeps receiving frame callbacks until
            // it is due and an undelayed request can still overtake this one.
            s_delayedDestroy.Add((obj, Time.TimeSinceStartAsDouble + delay));
            return;
        }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        s_pendingDestroy.Add(obj);
    }

    internal static void DestroyNow(EngineObject obj)
    {
        CheckMainThread();
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObjectNow(go);
                break;
            case Transform:
                Debug.LogError("Destroying a transform is not allowed; destroy its object instead ('" + obj.Name + "')");
                break;
            case Component c:
                DestroyComponentNow(c);
                break;
            default:
                obj.MarkDestroyed();
                break;
        }
    }

    /// <summary>Runs the destroys requested during the frame (and those they request in turn), then the due delayed ones.</summary>
    internal static void ProcessPendingDestroys()
    {
        if (s_delayedDestroy.Count > 0)
        {
            var now = Time.TimeSinceStartAsDouble;
            // Runs backwards so RemoveAt does not shift entries still to be visited. Entries whose
            // target has been destroyed meanwhile are dropped whatever their due time.
            for (var i = s_delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (target, due) = s_delayedDestroy[i];
                if (due > now && !target.IsDestroyed) continue;
                s_delayedDestroy.RemoveAt(i);
                if (!target.IsDestroyed && !target.DestroyPending)
                {
                    target.DestroyPending = true;
                    // Due targets join the end of the queue and are destroyed in the loop below,
                    // after those already waiting.
                    s_pendingDestroy.Add(target);
                }
            }
        }
        // Count is read again on each turn, so destroys queued by OnDestroy callbacks run in this
        // same loop. DestroyNow ignores a target that an earlier entry already took down with its
        // parent.
        for (var i = 0; i < s_pendingDestroy.Count; i++) DestroyNow(s_pendingDestroy[i]);
        s_pendingDestroy.Clear();
    }

    internal static void DestroyGameObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchyRaw) DisableSubtree(go);
        DestroyCallbacks(go);
        // A callback may have destroyed this object through a nested call, which has then done the
        // detaching and marking.
        if (go.IsDestroyed) return;
        go.Transform.DetachForDestroy();
        MarkSubtreeDestroyed(go);
    }

    /// <summary>
    /// Parents come before children. DisableBehaviour calls OnDisable only where OnEnable was
    /// called before.
    /// </summary>
    private static void DisableSubtree(GameObject go)
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ScriptBehaviour b) DisableBehaviour(b);
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) DisableSubtree(children[i].GameObject);
    }

    /// <summary>
    /// OnDestroy goes only to behaviours that have been awoken; one whose object was never active
    /// gets none. Lists are indexed with a live Count because callbacks can change them.
    /// </summary>
    private static void DestroyCallbacks(GameObject go)
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ScriptBehaviour b || b.IsDestroyed) continue;
            StopAllRoutines(b);
            CancelInvokes(b, null);
            if (b.Awoken) Call(b, CallbackMask.OnDestroy);
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) DestroyCallbacks(children[i].GameObject);
    }

    /// <summary>
    /// Marks children before their parent. Routines and invokes are cleared a second time because
    /// an OnDestroy callback can still add some while its behaviour is unmarked.
    /// </summary>
    private static void MarkSubtreeDestroyed(GameObject go)
    {
        var children = go.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--) MarkSubtreeDestroyed(children[i].GameObject);
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is ScriptBehaviour b)
            {
                Unregister(b);
                StopAllRoutines(b);
                CancelInvokes(b, null);
            }
            c.MarkDestroyed();
        }
        go.MarkDestroyed();
    }

    /// <summary>
    /// Same order as for a whole object: disable, stop pending work, OnDestroy, unregister. The
    /// component leaves its owner's list only after its callbacks, so they can still reach the
    /// owner.
    /// </summary>
    private static void DestroyComponentNow(Component c)
    {
        if (c is ScriptBehaviour b)
        {
            DisableBehaviour(b);
            StopAllRoutines(b);
            CancelInvokes(b, null);
            if (b.Awoken) Call(b, CallbackMask.OnDestroy);
            Unregister(b);
        }
        c.Owner?.RemoveComponent(c);
        c.MarkDestroyed();
    }

    private static void ResetDestroys()
    {
        s_pendingDestroy.Clear();
        s_delayedDestroy.Clear();
    }
}
