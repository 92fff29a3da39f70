using Platform.Engine;
using QZEngine.Runtime.UI;

namespace Platform.UI;

/// <summary>
/// The scene-side half of a toolkit object: one scene object of the engine, kept across scene loads, carrying a
/// <see cref="DisplayObjectInfo"/> and starting inactive. Made while <see cref="GameObjectAndPath.CurUse"/> has a
/// template, the scene object is a copy of that template whose <see cref="UIObjectBehaviour"/>s all get this
/// display object. Main thread only.
/// </summary>
public sealed class DisplayObject
{
    private static readonly List<UIObjectBehaviour> s_behaviours = new();

    internal DisplayObject(ToolkitObject owner, string name)
    {
        Owner = owner;
        var template = GameObjectAndPath.CurUse?.go;
        if (template)
        {
            GameObject = EngineObject.Instantiate(template!);
            GameObject.Name = name;
            GameObject.SetActive(false);
            GameObject.GetComponentsInChildren(true, s_behaviours);
            for (var i = 0; i < s_behaviours.Count; i++) s_behaviours[i].displayObject = this;
            s_behaviours.Clear();
        }
        else
        {
            GameObject = new GameObject(name);
            GameObject.SetActive(false);
        }
        EngineObject.DontDestroyOnLoad(GameObject);
        GameObject.AddComponent<DisplayObjectInfo>().DisplayObject = this;
    }

    /// <summary>The toolkit object this display object belongs to.</summary>
    public ToolkitObject Owner { get; }

    /// <summary>The scene object.</summary>
    public GameObject GameObject { get; }

    public Transform Transform => GameObject.Transform;

    public bool IsDisposed { get; private set; }

    /// <summary>Puts the scene object under <paramref name="parent"/>'s (none: back to a root of the persistent scene).</summary>
    public void SetParent(DisplayObject? parent)
    {
        if (IsDisposed) return;
        if (parent is null || parent.IsDisposed)
        {
            if (GameObject.Transform.Parent is null) return;
            GameObject.Transform.SetParent(null, false);
            EngineObject.DontDestroyOnLoad(GameObject);
        }
        else
        {
            GameObject.Transform.SetParent(parent.Transform, false);
        }
    }

    /// <summary>Puts the scene object under <paramref name="parent"/>, keeping the world position when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (IsDisposed) return;
        GameObject.Transform.SetParent(parent, worldPositionStays);
        if (parent is null) EngineObject.DontDestroyOnLoad(GameObject);
    }

    internal void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (GameObject) EngineObject.Destroy(GameObject);
    }
}
