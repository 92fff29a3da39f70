/*
 * Renames, activates, re-parents, moves, rotates and scales scene objects, and finds their
 * components. Each operation resolves its target first, logs and returns early when there is none,
 * and otherwise makes one short call on the object or its transform. Because GetObjById hands the
 * path on to GetGameObject, both forms treat paths alike: an empty one means the object itself,
 * any other a descendant. Getters answer a neutral value on failure, so only the console line
 * tells a missing object from a real zero or an absent component.
 */
using System.Numerics;
using Platform.Engine;

namespace QZEngine.Runtime.EngineUtils.ObjectUtils;

// The paired operations on name, activity, components and transform: the by-id one resolves the id and the path
// through GetObjById, the by-object one the path through GetGameObject.
public sealed partial class ObjectOperator
{
    public void SetObjName(int id, string name, string relativePath)
    {
        // Null covers an unknown id, a destroyed object and a missing descendant alike. GetObjById
        // has already logged the exact cause, and the line below adds which operation failed.
        var go = GetObjById(id, relativePath);
        if (go is null) { LogError("GetObjById, obj not find! objId: ", id); return; }
        go.Name = name;
    }

    public static void SetGameObjName(GameObject? obj, string name, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        // Logs the object that was passed in, not the descendant looked for; the path appears only
        // in the line GetGameObject writes when the child is missing.
        if (go is null) { LogError("SetGameObjName, obj not find! obj: ", obj); return; }
        go.Name = name;
    }

    public void SetActive(int id, bool active, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        if (go is null) { LogError("SetActive, obj not find! objId: ", id); return; }
        go.SetActive(active);
    }

    /// <summary>
    /// Static and independent of the registry, so it works on objects without an id.
    /// </summary>
    public static void SetGameObjActive(GameObject? obj, bool active, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("SetActive, obj not find! obj: ", obj); return; }
        go.SetActive(active);
    }

    /// <summary>Deactivates, then activates the object, so its behaviours see a disable and an enable.</summary>
    public void ReActive(int id, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        if (go is null) { LogError("ReActive, obj not find! objId: ", id); return; }
        // The order matters: the object ends up switched on even if it was inactive before the
        // call, in which case this first step changes nothing.
        go.SetActive(false);
        go.SetActive(true);
    }

    public static void ReGameObjActive(GameObject? obj, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("ReActive, obj not find! obj: ", obj); return; }
        // The same off-then-on order as in ReActive; swapping the two calls would leave the object
        // inactive.
        go.SetActive(false);
        go.SetActive(true);
    }

    /// <summary>The object's component whose type has that simple or full name, or none.</summary>
    public Component? GetComponent(int id, string componentName, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        if (go is null) { LogError("GetComponent, obj not find! objId: ", id); return null; }
        // A null name answers null with no error line, but only after the object was found; a
        // missing object is logged whatever the name. A component that does not exist gives null
        // too.
        return componentName is null ? null : go.GetComponent(componentName);
    }

    public static Component? GetGameObjComponent(GameObject? obj, string componentName, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("GetComponent, obj not find! obj: ", obj); return null; }
        return componentName is null ? null : go.GetComponent(componentName);
    }

    /// <summary>Re-parents the id's own object (no path), keeping its world placement when <paramref name="worldPositionStays"/> is set.</summary>
    public void SetParent(int id, Transform? parent, bool worldPositionStays)
    {
        // There is no path parameter, so only a registered object itself can be moved, not one of
        // its descendants; SetGameObjParent takes a path for that. SetParentById is the variant
        // that names the parent by id.
        var go = GetObjById(id, string.Empty);
        if (go is null) { LogError("SetParent, obj not find! objId: ", id); return; }
        go.Transform.SetParent(parent, worldPositionStays);
    }

    /// <summary>
    /// The path applies to obj, the object being moved, and not to the parent; it also comes before
    /// the parent here, unlike the trailing path of the other operations.
    /// </summary>
    public static void SetGameObjParent(GameObject? obj, string relativePath, Transform? parent, bool worldPositionStays)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("SetParent, obj not find! obj: ", obj); return; }
        go.Transform.SetParent(parent, worldPositionStays);
    }

    /// <summary>Rotates by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(int id, float x, float y, float z, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        if (go is null) { LogError("Rotate, obj not find! objId: ", id); return; }
        // Adds to the present rotation, so repeated calls build up: two calls with y = 90 turn the
        // object by 180 degrees. SetRotate replaces the angles instead.
        go.Transform.Rotate(x, y, z);
    }

    public static void RotateGameObj(GameObject? obj, float x, float y, float z, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("Rotate, obj not find! obj: ", obj); return; }
        go.Transform.Rotate(x, y, z);
    }

    public void SetLocalPos(int id, float x, float y, float z, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        if (go is null) { LogError("SetLocalPos, obj not find! objId: ", id); return; }
        // Relative to the parent. Under an unrotated, unscaled parent at (10, 0, 0), a local
        // position of (1, 0, 0) lies at (11, 0, 0) in the world.
        go.Transform.LocalPosition = new Vector3(x, y, z);
    }

    public static void SetGameObjLocalPos(GameObject? obj, float x, float y, float z, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("SetLocalPos, obj not find! obj: ", obj); return; }
        go.Transform.LocalPosition = new Vector3(x, y, z);
    }

    public Vector3 GetLocalPos(int id, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        // The zero vector is also a valid local position, so a caller cannot detect failure from
        // the result.
        if (go is null) { LogError("GetLocalPos, obj not find! objId: ", id); return Vector3.Zero; }
        return go.Transform.LocalPosition;
    }

    public static Vector3 GetGameObjLocalPos(GameObject? obj, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("GetLocalPos, obj not find! obj: ", obj); return Vector3.Zero; }
        return go.Transform.LocalPosition;
    }

    public void SetPos(int id, float x, float y, float z, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        if (go is null) { LogError("SetPos, obj not find! objId: ", id); return; }
        // A world position, so the local one follows from the parent. Under an unrotated, unscaled
        // parent at (10, 0, 0), setting (1, 0, 0) gives a local position of (-9, 0, 0).
        go.Transform.Position = new Vector3(x, y, z);
    }

    public static void SetGameObjPos(GameObject? obj, float x, float y, float z, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("SetPos, obj not find! obj: ", obj); return; }
        go.Transform.Position = new Vector3(x, y, z);
    }

    public Vector3 GetPos(int id, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        if (go is null) { LogError("GetPos, obj not find! objId: ", id); return Vector3.Zero; }
        return go.Transform.Position;
    }

    public static Vector3 GetGameObjPos(GameObject? obj, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("GetPos, obj not find! obj: ", obj); return Vector3.Zero; }
        // Read in world space, so the value changes when a parent moves, even if the object's
        // local position does not.
        return go.Transform.Position;
    }

    /// <summary>Sets the local Euler angles in degrees.</summary>
    public void SetRotate(int id, float x, float y, float z, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        if (go is null) { LogError("SetRotate, obj not find! objId: ", id); return; }
        // Replaces the rotation relative to the parent, so calling it twice with the same angles
        // changes nothing the second time.
        go.Transform.LocalEulerAngles = new Vector3(x, y, z);
    }

    public static void SetGameObjRotate(GameObject? obj, float x, float y, float z, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("SetRotate, obj not find! obj: ", obj); return; }
        go.Transform.LocalEulerAngles = new Vector3(x, y, z);
    }

    /// <summary>The local Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 GetRotate(int id, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        if (go is null) { LogError("GetRotate, obj not find! objId: ", id); return Vector3.Zero; }
        // Angles may read back differently from how they were set: a lone y of -90 comes back as
        // 270.
        return go.Transform.LocalEulerAngles;
    }

    public static Vector3 GetGameObjRotate(GameObject? obj, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("GetRotate, obj not find! obj: ", obj); return Vector3.Zero; }
        return go.Transform.LocalEulerAngles;
    }

    /// <summary>Sets the local scale to (scale, scale, scale).</summary>
    public void SetScale(int id, float scale, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        if (go is null) { LogError("SetScale, obj not find! objId: ", id); return; }
        // The one-argument constructor fills all three axes, so a scale of 2 gives (2, 2, 2). Zero
        // and negative values are passed on unchecked.
        go.Transform.LocalScale = new Vector3(scale);
    }

    public static void SetGameObjScale(GameObject? obj, float scale, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("SetGameObjScale, obj not find! obj: ", obj); return; }
        go.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>
    /// Sets each axis separately, for stretching that SetScale cannot express; (2, 1, 1) doubles
    /// only the local x axis.
    /// </summary>
    public void SetScaleEx(int id, float x, float y, float z, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        if (go is null) { LogError("SetScaleEx, obj not find! objId: ", id); return; }
        go.Transform.LocalScale = new Vector3(x, y, z);
    }

    public static void SetGameObjScaleEx(GameObject? obj, float x, float y, float z, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("SetGameObjScaleEx, obj not find! obj: ", obj); return; }
        go.Transform.LocalScale = new Vector3(x, y, z);
    }

    public Vector3 GetScale(int id, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        // Failure answers (0, 0, 0), not the (1, 1, 1) of an unscaled object, so feeding the
        // result into SetScaleEx would shrink the target to nothing.
        if (go is null) { LogError("GetScale, obj not find! objId: ", id); return Vector3.Zero; }
        return go.Transform.LocalScale;
    }

    public static Vector3 GetGameObjScale(GameObject? obj, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("GetScale, obj not find! obj: ", obj); return Vector3.Zero; }
        return go.Transform.LocalScale;
    }

    /// <summary>Turns the object to face the world point.</summary>
    public void LookAt(int id, float x, float y, float z, string relativePath)
    {
        var go = GetObjById(id, relativePath);
        if (go is null) { LogError("LookAt, obj not find! objId: ", id); return; }
        go.Transform.LookAt(new Vector3(x, y, z));
    }

    /// <summary>
    /// An instance method, unlike the other by-object operations here, so callers need an
    /// ObjectOperator even though the registry is not read.
    /// </summary>
    public void GameObjLookAt(GameObject? obj, float x, float y, float z, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { LogError("LookAt, obj not find! obj: ", obj); return; }
        // The point is in world space, whatever the object's parent. The object turns once and
        // does not follow the point afterwards.
        go.Transform.LookAt(new Vector3(x, y, z));
    }
}
