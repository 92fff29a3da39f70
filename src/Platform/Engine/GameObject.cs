namespace Platform.Engine;

/// <summary>
/// A scene object: a name, a layer, a tag, an active flag and an ordered list of components, the first of
/// which is always its <see cref="Engine.Transform"/>. Main thread only.
/// </summary>
public sealed partial class GameObject : EngineObject
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> _components = new(4);
    private string _name;
    private string _tag = UntaggedTag;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, null, true) { }

    /// <summary>Creates an object in the active scene and adds the given component types in order.</summary>
    public GameObject(string name, params Type[] components) : this(name, null, true)
    {
        foreach (var type in components) AddComponent(type);
    }

    private GameObject(string name, Scene? scene, bool register)
    {
        EngineRuntime.CheckMainThread();
        _name = name ?? string.Empty;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (register)
        {
            (scene ?? EngineRuntime.ActiveScene).AddRoot(this);
            _activeInHierarchy = _activeSelf;
        }
    }

    /// <summary>An object outside any scene, used while a copy is assembled.</summary>
    internal static GameObject CreateDetached(string name) => new(name, null, false);

    /// <summary>The object's transform; every object has exactly one.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>Layer number, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0 to 31");
            _layer = value;
        }
    }

    /// <summary>The object's tag; <see cref="UntaggedTag"/> unless set.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? UntaggedTag : value;
    }

    /// <summary>The static flag (kept, not acted on).</summary>
    public bool IsStatic { get; set; }

    /// <summary>The scene of this object's root.</summary>
    public Scene? Scene => Transform.Root.GameObject.RootScene;

    internal Scene? RootScene { get; set; }

    internal List<Component> ComponentList => _components;

    internal bool ActiveInHierarchyRaw => _activeInHierarchy;

    private protected override string GetName() => _name;

    private protected override void SetName(string value) => _name = value;

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Sets the own active flag; enable and disable callbacks run at once for the affected behaviours.</summary>
    public void SetActive(bool value)
    {
        EngineRuntime.CheckMainThread();
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes the active-in-hierarchy state of this subtree after a flag or parent change.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var detachedCopy = parent is null && RootScene is null;
        var active = _activeSelf && !detachedCopy && (parent is null || parent.GameObject._activeInHierarchy);
        if (active == _activeInHierarchy) return;
        _activeInHierarchy = active;
        if (active)
        {
            for (var i = 0; i < _components.Count; i++)
                if (_components[i] is ScriptBehaviour b) EngineRuntime.OnBehaviourActivated(b);
        }
        else
        {
            for (var i = 0; i < _components.Count; i++)
                if (_components[i] is ScriptBehaviour b) EngineRuntime.OnBehaviourDeactivated(b);
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; a behaviour is created and enabled at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of the given type (a non-abstract <see cref="Component"/> with a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EngineRuntime.CheckMainThread();
        if (IsDestroyed) throw new InvalidOperationException("cannot add a component to the destroyed object '" + _name + "'");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("'" + type.FullName + "' is not a concrete component type", nameof(type));
        if (type == typeof(Transform))
            throw new InvalidOperationException("an object has exactly one transform");
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException("could not create " + type.FullName));
        component.Attach(this);
        _components.Add(component);
        if (component is ScriptBehaviour behaviour)
        {
            EngineRuntime.RegisterBehaviour(behaviour);
            if (_activeInHierarchy) EngineRuntime.OnBehaviourActivated(behaviour);
        }
        return component;
    }

    internal void CopySettingsFrom(GameObject source)
    {
        _activeSelf = source._activeSelf;
        _layer = source._layer;
        _tag = source._tag;
        IsStatic = source.IsStatic;
    }

    internal void AttachCopiedComponent(Component component) => _components.Add(component);

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>The first live component assignable to <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>()
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) return match;
        return default;
    }

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    /// <summary>The first component whose type's simple or full name is <paramref name="typeName"/>, or null.</summary>
    public Component? GetComponent(string typeName)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            var t = c.GetType();
            if (t.Name == typeName || t.FullName == typeName) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public T[] GetComponents<T>()
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the live components assignable to <typeparamref name="T"/>.</summary>
    public void GetComponents<T>(List<T> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AppendComponents(results);
    }

    private void AppendComponents<T>(List<T> results)
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) results.Add(match);
    }

    /// <summary>The first matching component on this object or its descendants (depth first), skipping inactive ones unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
    {
        if (!includeInactive && !ActiveInHierarchy) return default;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return default;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the matching components of this subtree, depth first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results)
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        AppendComponents(results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(includeInactive, results);
    }

    /// <summary>The first matching component on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return default;
    }

    /// <summary>Finds an active object by name, or by a path such as "a/b" from a root ("/a/b" matches roots only for the first part).</summary>
    public static GameObject? Find(string name) => EngineRuntime.FindObject(name);

    /// <summary>The first active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => EngineRuntime.FindObjectWithTag(tag);
}
