using Platform.Engine;

namespace QZEngine.Runtime.UI;

/// <summary>
/// One node of a template tree of scene objects: the node's template (kept inactive under <see cref="Root"/>)
/// and its child nodes by scene-object name. The toolkit copies <see cref="CurUse"/>'s template for the display
/// object it makes right now. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public sealed class GameObjectAndPath
{
    /// <summary>Name of the hidden holder of all template objects.</summary>
    public const string RootName = "fuiGameObjectRoot";

    private static GameObject? s_root;
    private static GameObjectAndPath? s_curUse;

    /// <summary>The template object of this node, or none.</summary>
    public GameObject? go;

    /// <summary>The child nodes by scene-object name.</summary>
    public Dictionary<string, GameObjectAndPath> children = new(StringComparer.Ordinal);

    public GameObjectAndPath()
    {
    }

    /// <summary>Builds the tree of <paramref name="go1"/>: children from the last to the first (the first of a name wins); a node whose object carries no <see cref="UIObjectBehaviour"/> destroys it.</summary>
    public GameObjectAndPath(GameObject go1)
    {
        ArgumentNullException.ThrowIfNull(go1);
        var transform = go1.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).GameObject;
            children[child.Name] = new GameObjectAndPath(child);
        }
        if (go1.GetComponent<UIObjectBehaviour>() is not null)
        {
            go1.Transform.SetParent(Root.Transform, false);
            go = go1;
            go1.SetActive(false);
        }
        else
        {
            EngineObject.DestroyImmediate(go1);
        }
    }

    /// <summary>The hidden holder "fuiGameObjectRoot", made and deactivated on first use (again after it was destroyed).</summary>
    public static GameObject Root
    {
        get
        {
            if (s_root) return s_root!;
            s_root = new GameObject(RootName);
            EngineObject.DontDestroyOnLoad(s_root);
            s_root.SetActive(false);
            return s_root;
        }
    }

    /// <summary>The node whose template the toolkit uses for the display object it creates right now.</summary>
    public static GameObjectAndPath? CurUse
    {
        get => s_curUse;
        set => s_curUse = value;
    }

    /// <summary>The child node of that name, or none.</summary>
    public GameObjectAndPath? TryGetChild(string name) => children.GetValueOrDefault(name);

    /// <summary>Forgets the holder and the current node; for tests.</summary>
    internal static void ResetForTests()
    {
        s_root = null;
        s_curUse = null;
    }
}
#pragma warning restore IDE1006
