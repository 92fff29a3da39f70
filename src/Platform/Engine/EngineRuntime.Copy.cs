/*
 * Copies live engine objects together with their inner references. Instantiate chooses the route:
 * a game object or component leads to CopyGameObject, which copies a whole tree, while other
 * objects copy themselves through CopyObject. CopyTree builds the detached tree and records each
 * source and its copy in a map, and RemapFields then uses that map to turn references inward.
 * Registration and the refresh of the active state come last, once fields, parent and placement
 * are settled.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Platform.Engine;

internal static partial class EngineRuntime
{
    /// <summary>
    /// Reflected fields by exact type, filled on the first copy of a type and read by both
    /// CopyComponent and RemapFields. There is no lock; access relies on the main-thread check in
    /// Instantiate.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_copiedFields = new();

    /// <summary>
    /// Returns the counterpart of what was passed in: for a component its whole game object is
    /// copied, but the matching component of the copy is returned. The rotation is used only
    /// together with a position.
    /// </summary>
    internal static EngineObject Instantiate(EngineObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        CheckMainThread();
        if (!original) throw new ArgumentException("the object to copy is null or destroyed", nameof(original));
        // A destroyed parent counts as none, so the copy becomes a root of the active scene.
        if (parent is not null && parent.IsDestroyed) parent = null;
        switch (original)
        {
            case GameObject go:
                return CopyGameObject(go, parent, worldPositionStays, position, rotation);
            case Component c:
            {
                var source = c.GameObject;
                // The copy is found by its place in the list, which depends on CopyTree appending
                // components in source order.
                var index = source.ComponentList.IndexOf(c);
                var copy = CopyGameObject(source, parent, worldPositionStays, position, rotation);
                return copy.ComponentList[index];
            }
            default:
            {
                var copy = original.CopyObject();
                copy.Name = original.Name + "(Clone)";
                return copy;
            }
        }
    }

    private static GameObject CopyGameObject(GameObject source, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        // Keys are compared by identity, whatever equality the objects themselves define.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyTree(source, map, copies);
        root.Name = source.Name + "(Clone)";
        // Remapping waits for the complete tree, because a field may refer to a child or sibling
        // that is copied later than its holder.
        foreach (var component in copies) RemapFields(component, map);

        var t = root.Transform;
        if (parent is not null) t.AttachCopyTo(parent);
        else ActiveScene.AddRoot(root);

        // The copy is already attached here, so these values are set against its new parent. With
        // a parent, no position and worldPositionStays false, neither branch runs and the local
        // values taken over by CopyTree stand.
        if (position.HasValue)
        {
            t.Position = position.Value;
            t.Rotation = rotation ?? Quaternion.Identity;
        }
        else if (parent is null || worldPositionStays)
        {
            t.Rotation = source.Transform.Rotation;
            var lossy = source.Transform.LossyScale;
            // Dividing by the parent's scale keeps the overall size: a source scale of 2 under a
            // parent scaled by 4 gives a local scale of 0.5.
            t.LocalScale = parent is null ? lossy : lossy / NonZero(parent.LossyScale);
            t.Position = source.Transform.Position;
        }

        // Registration sets the callback mask that Call tests, so it must precede the refresh; a
        // behaviour activated without its mask would miss its callbacks.
        foreach (var component in copies)
            if (component is ScriptBehaviour b) RegisterBehaviour(b);
        root.RefreshActiveInHierarchy();
        return root;
    }

    /// <summary>
    /// Replaces a zero axis by 1 so the division stays finite: (2, 2, 2) divided by a parent scale
    /// of (0, 4, 1) gives (2, 0.5, 2).
    /// </summary>
    private static Vector3 NonZero(Vector3 v) => new(v.X == 0 ? 1 : v.X, v.Y == 0 ? 1 : v.Y, v.Z == 0 ? 1 : v.Z);

    /// <summary>
    /// Recurses from parent to children. Objects, transforms and components enter the map, but
    /// transforms stay out of the copies list, so RemapFields does not visit them.
    /// </summary>
    private static GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        var go = GameObject.CreateDetached(source.Name);
        go.CopySettingsFrom(source);
        map[source] = go;
        map[source.Transform] = go.Transform;
        go.Transform.CopyLocalValuesFrom(source.Transform);
        var components = source.ComponentList;
        // Starts at 1 because the transform, at index 0, came with the new object and has been
        // mapped and filled above.
        for (var i = 1; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var copy = CopyComponent(c);
            // Another component's copy still carries the source's field values, so its state is
            // reset for the new object before it is attached.
            copy.ResetCopiedState(go);
            go.AttachCopiedComponent(copy);
            map[c] = copy;
            copies.Add(copy);
        }
        foreach (var child in source.Transform.ChildList)
        {
            var childCopy = CopyTree(child.GameObject, map, copies);
            childCopy.Transform.AttachCopyTo(go.Transform);
        }
        return go;
    }

    /// <summary>
    /// Behaviours are constructed anew and receive their copied state (public fields and fields marked
    /// <see cref="SerializeFieldAttribute"/>), so caches and flags set at run time start fresh as in a new
    /// object. Other components are copied field by field.
    /// </summary>
    private static Component CopyComponent(Component source)
    {
        if (source is not ScriptBehaviour behaviour) return (Component)source.MemberwiseCopy();
        // Accepts a non-public parameterless constructor; a behaviour type with no parameterless
        // constructor makes this call throw.
        var copy = (ScriptBehaviour)(Activator.CreateInstance(source.GetType(), nonPublic: true)
            ?? throw new InvalidOperationException("could not create " + source.GetType().FullName));
        foreach (var field in CopiedFields(source.GetType())) field.SetValue(copy, field.GetValue(source));
        // CopiedFields stops below ScriptBehaviour, so the enabled flag is not among the copied
        // fields and is carried over separately.
        copy.SetEnabledRaw(behaviour.Enabled);
        return copy;
    }

    /// <summary>
    /// Walks the base types one by one with DeclaredOnly, since reflection on a derived type does
    /// not return the private fields of its bases. Script behaviours yield only their serialized
    /// fields, other components all instance fields below the engine's base classes.
    /// </summary>
    private static FieldInfo[] CopiedFields(Type type)
    {
        if (s_copiedFields.TryGetValue(type, out var cached)) return cached;
        var list = new List<FieldInfo>();
        var copyAll = !typeof(ScriptBehaviour).IsAssignableFrom(type);
        for (var t = type; t is not null && t != typeof(ScriptBehaviour) && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (copyAll) { list.Add(f); continue; }
                // This test comes first, so NonSerialized excludes a field even when it is public
                // or marked for serialization.
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) list.Add(f);
            }
        }
        cached = list.ToArray();
        s_copiedFields[type] = cached;
        return cached;
    }

    /// <summary>Points references into the copied hierarchy at the copies and gives the copy its own arrays and lists.</summary>
    private static void RemapFields(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        // At this point reference fields still share their values with the source, which is why
        // arrays and lists are replaced as well as remapped.
        foreach (var field in CopiedFields(copy.GetType()))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    break;
                case EngineObject obj:
                    // A target outside the copied tree is not in the map, so the field keeps
                    // pointing at the same object as the source does.
                    if (map.TryGetValue(obj, out var mapped)) field.SetValue(copy, mapped);
                    break;
                // Only the outer array is cloned. Arrays of value types skip the element loop, as
                // their elements cannot themselves be engine objects.
                case Array array when field.FieldType.IsArray:
                {
                    var clone = (Array)array.Clone();
                    if (!clone.GetType().GetElementType()!.IsValueType)
                        for (var i = 0; i < clone.Length; i++)
                            if (clone.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) clone.SetValue(m, i);
                    field.SetValue(copy, clone);
                    break;
                }
                // Applies to fields declared exactly as List of some type; the list constructor
                // copies the elements. Other collections match no case and stay shared with the
                // source.
                case IList list when field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(List<>):
                {
                    var clone = (IList)Activator.CreateInstance(field.FieldType, list)!;
                    for (var i = 0; i < clone.Count; i++)
                        if (clone[i] is EngineObject e && map.TryGetValue(e, out var m)) clone[i] = m;
                    field.SetValue(copy, clone);
                    break;
                }
            }
        }
    }
}
