namespace Platform.Engine;

/// <summary>Base of everything attached to a <see cref="GameObject"/>; create components with <c>AddComponent</c>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException(
        "component " + GetType().Name + " is not attached to an object; create it with AddComponent");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The tag of the object.</summary>
    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    internal bool IsAttached => _gameObject is not null;

    internal GameObject? Owner => _gameObject;

    internal void Attach(GameObject owner) => _gameObject = owner;

    private protected override string GetName() => _gameObject?.Name ?? string.Empty;

    private protected override void SetName(string value)
    {
        if (_gameObject is not null) _gameObject.Name = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() => GameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => GameObject.GetComponent(type);

    public Component? GetComponent(string typeName) => GameObject.GetComponent(typeName);

    public bool TryGetComponent<T>(out T component) => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() => GameObject.GetComponents<T>();

    public void GetComponents<T>(List<T> results) => GameObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) => GameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) => GameObject.GetComponentsInChildren(includeInactive, results);

    public T? GetComponentInParent<T>(bool includeInactive = false) => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Calls the method of that name on every behaviour of this object; see <see cref="GameObject.SendMessage(string, object?, SendMessageOptions)"/>.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => GameObject.SendMessage(methodName, value, options);

    /// <summary>Resets the engine's bookkeeping on a field-by-field copy made for <c>Instantiate</c>.</summary>
    internal virtual void ResetCopiedState(GameObject owner)
    {
        _gameObject = owner;
        PrepareCopy();
    }
}
