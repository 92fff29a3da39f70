namespace Platform.Engine;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, bool isPersistent)
    {
        Name = name;
        IsPersistent = isPersistent;
        IsLoaded = true;
    }

    public string Name { get; }

    /// <summary>True for the scene that holds the objects kept across scene loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>False once the scene was unloaded by a later load.</summary>
    public bool IsLoaded { get; internal set; }

    public int RootCount => Roots.Count;

    internal List<GameObject> Roots { get; } = new();

    /// <summary>A new array of the scene's root objects, in order.</summary>
    public GameObject[] GetRootGameObjects() => Roots.ToArray();

    /// <summary>Fills <paramref name="results"/> (cleared first) with the scene's root objects.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(Roots);
    }

    internal void AddRoot(GameObject go)
    {
        Roots.Add(go);
        go.RootScene = this;
    }

    internal void RemoveRoot(GameObject go)
    {
        Roots.Remove(go);
        if (ReferenceEquals(go.RootScene, this)) go.RootScene = null;
    }

    public override string ToString() => Name;
}
