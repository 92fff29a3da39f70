using Platform.Engine;
using QZEngine.Runtime.UI;

namespace Platform.UI;

/// <summary>Behaviour components on the object's scene object: only concrete <see cref="UIObjectBehaviour"/> types.</summary>
public partial class ToolkitObject
{
    /// <summary>Adds a component of <paramref name="type"/> when it is a concrete <see cref="UIObjectBehaviour"/> type: sets its display object and runs <see cref="UIObjectBehaviour.DoAwake"/>. Answers none otherwise.</summary>
    public UIObjectBehaviour? AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsBehaviourType(type) || isDisposed || DisplayObject.IsDisposed || !DisplayObject.GameObject) return null;
        var behaviour = (UIObjectBehaviour)DisplayObject.GameObject.AddComponent(type);
        behaviour.displayObject = DisplayObject;
        behaviour.DoAwake();
        return behaviour;
    }

    /// <summary>
    /// Resolves <paramref name="typeName"/> (a full or assembly-qualified name) with <see cref="ToolkitTypeLookup"/> and adds
    /// it as <see cref="AddComponent(Type)"/> does; a name that resolves to anything but a concrete
    /// <see cref="UIObjectBehaviour"/> type makes nothing.
    /// </summary>
    public UIObjectBehaviour? AddComponent(string typeName)
    {
        var type = ToolkitTypeLookup.Find(typeName);
        if (type is null || !IsBehaviourType(type))
        {
            Debug.LogWarning("AddComponent: '" + typeName + "' is not a UI behaviour type");
            return null;
        }
        return AddComponent(type);
    }

    public UIObjectBehaviour? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(UIObjectBehaviour).IsAssignableFrom(type) || !HasSceneObject) return null;
        return DisplayObject.GameObject.GetComponent(type) as UIObjectBehaviour;
    }

    public UIObjectBehaviour? GetComponent(string typeName)
    {
        var type = ToolkitTypeLookup.Find(typeName);
        return type is null ? null : GetComponent(type);
    }

    public T? GetComponent<T>() where T : UIObjectBehaviour => HasSceneObject ? DisplayObject.GameObject.GetComponent<T>() : null;

    public UIObjectBehaviour[] GetComponents() => GetComponents<UIObjectBehaviour>();

    public T[] GetComponents<T>() where T : UIObjectBehaviour => HasSceneObject ? DisplayObject.GameObject.GetComponents<T>() : [];

    private bool HasSceneObject => !DisplayObject.IsDisposed && DisplayObject.GameObject;

    private static bool IsBehaviourType(Type type) => typeof(UIObjectBehaviour).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters;
}
