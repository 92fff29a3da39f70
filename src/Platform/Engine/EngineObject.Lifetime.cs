using System.Numerics;

namespace Platform.Engine;

public abstract partial class EngineObject
{
    /// <summary>Set by a deferred destroy until the end of the frame carries it out.</summary>
    internal bool DestroyPending { get; set; }

    /// <summary>
    /// Destroys the object at the end of the current frame (or after <paramref name="delay"/> seconds of scaled
    /// time): disable and destroy callbacks, then it compares equal to null. Destroying an object destroys its
    /// children; destroying a component removes it from its object. Null or destroyed objects are ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null) return;
        EngineRuntime.DestroyLater(obj, delay);
    }

    /// <summary>Destroys the object now, with its callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null) return;
        EngineRuntime.DestroyNow(obj);
    }

    /// <summary>Keeps the root of the object's hierarchy alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        EngineRuntime.KeepAcrossLoads(target);
    }

    /// <summary>
    /// A deep copy: an object is copied with its children and components (references inside the copied
    /// hierarchy point to the copies; arrays and lists are copied), placed at the scene root with the
    /// original's world values and named after it with "(Clone)". A component copies its whole object and
    /// answers the matching component. Other objects use their own copy.
    /// </summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => (T)EngineRuntime.Instantiate(original, null, true, null, null);

    /// <summary>A deep copy under <paramref name="parent"/>; keeps the original's local values unless <paramref name="worldPositionStays"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => (T)EngineRuntime.Instantiate(original, parent, worldPositionStays, null, null);

    /// <summary>A deep copy at a world position and rotation, optionally under <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
        => (T)EngineRuntime.Instantiate(original, parent, true, position, rotation);

    /// <summary>The first live object of type <typeparamref name="T"/> on an active object, or null.</summary>
    public static T? FindObjectOfType<T>() where T : Component => EngineRuntime.FindComponent<T>();
}
