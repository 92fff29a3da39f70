using Platform.Engine;
using QZEngine.Runtime.UI;

namespace Platform.UI;

/// <summary>Creation of objects from package items: directly, from a URL, asynchronously, and as children of a component being built.</summary>
public sealed partial class ToolkitPackage
{
    private static readonly List<UIObjectBehaviour> s_behaviours = new();
    private static int s_buildDepth;

    /// <summary>Creates an object of the item <paramref name="resName"/> of the package <paramref name="pkgName"/>; none (with a warning) when either is unknown.</summary>
    public static ToolkitObject? CreateObject(string pkgName, string resName)
    {
        var package = GetByName(pkgName);
        if (package is null)
        {
            Debug.LogWarning("ToolkitPackage.CreateObject: package '" + pkgName + "' is not loaded");
            return null;
        }
        return package.CreateObject(resName);
    }

    /// <summary>Creates an object of this package's item <paramref name="resName"/>; none (with a warning) when it is unknown.</summary>
    public ToolkitObject? CreateObject(string resName)
    {
        var item = GetItemByName(resName);
        if (item is null)
        {
            Debug.LogWarning("ToolkitPackage.CreateObject: package '" + Name + "' has no item '" + resName + "'");
            return null;
        }
        return Create(item, null, sync: true);
    }

    /// <summary>Creates an object of the item a URL of either form names; none (with a warning) when it names none.</summary>
    public static ToolkitObject? CreateObjectFromURL(string url) => CreateFromUrl(url, null, direct: true);

    /// <summary>Creates the object in a later stage frame and then calls back (with none when the item is unknown by then).</summary>
    public static void CreateObjectAsync(string pkgName, string resName, Action<ToolkitObject?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var url = GetItemURL(pkgName, resName);
        if (url is null)
        {
            Debug.LogWarning("ToolkitPackage.CreateObjectAsync: no item '" + resName + "' in package '" + pkgName + "'");
            callback(null);
            return;
        }
        AsyncCreation.Enqueue(url, null, callback);
    }

    /// <summary>As <see cref="CreateObjectAsync"/>, from a URL of either form.</summary>
    public static void CreateObjectFromURLAsync(string url, Action<ToolkitObject?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AsyncCreation.Enqueue(url, null, callback);
    }

    /// <summary>A synchronous creation when <paramref name="direct"/> (the asking pool never takes from itself), else the asynchronous one.</summary>
    internal static ToolkitObject? CreateFromUrl(string url, ToolkitObjectPool? askingPool, bool direct)
    {
        var item = GetItemByURL(url);
        if (item is null)
        {
            Debug.LogWarning("ToolkitPackage: no package item has the URL '" + url + "'");
            return null;
        }
        return Create(item, askingPool, direct);
    }

    private static ToolkitObject? Create(PackageItem item, ToolkitObjectPool? askingPool, bool sync)
    {
        var package = item.Owner;
        var pool = package.objectPool;
        if (package.IsPooledItem(item) && (!sync || !ReferenceEquals(pool, askingPool)))
        {
            var taken = pool!.GetObject(item.URL);
            if (taken is null || !sync) return taken;
            TellTakenFromPool(taken);
            if (taken is ToolkitComponent component) component.CallPeer("_OnInit");
            return taken;
        }
        return BuildNew(item, UIGameObject.TryGetGameObjectAndPath(item), askingPool);
    }

    /// <summary>Every <see cref="UIObjectBehaviour"/> in the object's scene-object tree, inactive ones included, runs <see cref="UIObjectBehaviour.UITakeFromPool"/>.</summary>
    private static void TellTakenFromPool(ToolkitObject taken)
    {
        if (taken.DisplayObject.IsDisposed) return;
        taken.DisplayObject.GameObject.GetComponentsInChildren(true, s_behaviours);
        try
        {
            for (var i = 0; i < s_behaviours.Count; i++) s_behaviours[i].UITakeFromPool();
        }
        finally
        {
            s_behaviours.Clear();
        }
    }

    /// <summary>Makes a new object of <paramref name="item"/> under the template node <paramref name="node"/> and builds it from its description.</summary>
    private static ToolkitObject? BuildNew(PackageItem item, GameObjectAndPath? node, ToolkitObjectPool? askingPool)
    {
        if (item.Type is not (PackageItemType.Component or PackageItemType.Image))
        {
            Debug.LogWarning("ToolkitPackage: " + item + " is a " + item.Type + " and makes no object");
            return null;
        }
        if (s_buildDepth >= PackageFormat.MaxNesting)
        {
            Debug.LogError("ToolkitPackage: " + item + " nests components deeper than " + PackageFormat.MaxNesting + "; the inner one is left out");
            return null;
        }
        s_buildDepth++;
        try
        {
            ToolkitObject made;
            GameObjectAndPath.CurUse = node;
            try
            {
                made = ObjectFactory.NewObject(item);
            }
            finally
            {
                GameObjectAndPath.CurUse = null;
            }
            made.PackageItem = item;
            made.Name = item.Name;
            if (made is ToolkitComponent component) component.ConstructFromResource(askingPool);
            else made.ConstructFromItem(item);
            return made;
        }
        finally
        {
            s_buildDepth--;
        }
    }

    /// <summary>One child of a component being built: taken from its package's pool when pooled there, else made anew under the parent's template node.</summary>
    internal static ToolkitObject? CreateChild(ToolkitComponent parent, ChildDefinition definition, ToolkitObjectPool? askingPool)
    {
        var node = parent.TemplateNode?.TryGetChild(definition.Name + "@" + definition.Id);
        if (definition.Source is null)
        {
            GameObjectAndPath.CurUse = node;
            try
            {
                return ObjectFactory.NewObject(definition.Type);
            }
            finally
            {
                GameObjectAndPath.CurUse = null;
            }
        }
        var package = definition.SourcePackage is null ? parent.PackageItem?.Owner : GetById(definition.SourcePackage);
        var item = package?.GetItem(definition.Source);
        if (package is null || item is null)
        {
            Debug.LogWarning("ToolkitPackage: child '" + definition.Name + "' of " + parent + " names the missing item '" + definition.SourcePackage + ":" + definition.Source + "'");
            return null;
        }
        if (package.IsPooledItem(item) && !ReferenceEquals(package.objectPool, askingPool))
        {
            var taken = package.objectPool!.GetObject(item.URL);
            if (taken is ToolkitComponent component) component.CallPeer("_OnInit");
            taken?.RemoveFromParent();
            return taken;
        }
        return BuildNew(item, node, askingPool);
    }
}
