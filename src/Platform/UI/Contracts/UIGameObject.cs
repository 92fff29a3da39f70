using Platform.Engine;
using Platform.UI;

namespace QZEngine.Runtime.UI;

/// <summary>The template trees of one UI package, one tree per item name, built once and kept for the process. Main thread only.</summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public sealed class UIGameObject
{
    private static readonly Dictionary<string, UIGameObject> s_gameObjectsInstByName = new(StringComparer.Ordinal);

    private readonly Dictionary<string, GameObjectAndPath> _gameObjectAndPath = new(StringComparer.Ordinal);

    /// <summary>The loader of template objects ("package/item"), installed by the UI service; none loads nothing.</summary>
    public static LoadGameObject? GetGameObject { get; set; }

    /// <summary>The tree of <paramref name="item"/> from the instance of its package (made on first use).</summary>
    public static GameObjectAndPath TryGetGameObjectAndPath(PackageItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var pkgName = item.Owner.Name;
        if (!s_gameObjectsInstByName.TryGetValue(pkgName, out var inst))
        {
            inst = new UIGameObject();
            s_gameObjectsInstByName[pkgName] = inst;
        }
        return inst.GetGameObjectAndPath(item);
    }

    /// <summary>The recorded tree of the item; otherwise loads the item's template and builds a tree from a copy when it carries a <see cref="UIObjectBehaviour"/>, else records an empty node.</summary>
    public GameObjectAndPath GetGameObjectAndPath(PackageItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_gameObjectAndPath.TryGetValue(item.Name, out var node)) return node;
        var template = GetGameObject?.Invoke(item.Owner.Name + "/" + item.Name);
        if (template && template!.GetComponentInChildren<UIObjectBehaviour>(true) is not null)
        {
            var copy = EngineObject.Instantiate(template);
            copy.Name = item.Name;
            node = new GameObjectAndPath(copy);
        }
        else
        {
            node = new GameObjectAndPath();
        }
        _gameObjectAndPath[item.Name] = node;
        return node;
    }

    /// <summary>Forgets every package's trees and the loader; for tests.</summary>
    internal static void ResetForTests()
    {
        s_gameObjectsInstByName.Clear();
        GetGameObject = null;
    }
}
#pragma warning restore IDE1006
