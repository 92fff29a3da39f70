using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>What the binding classes share: creating an item as its class and taking children and controllers by name.</summary>
internal static class UIGenParts
{
    public const string PackageName = "HotUpdate";

    /// <summary>The package's id; the binding classes' URLs are "ui://" + this id + the item id.</summary>
    public const string PackageId = "7j8fcjo5";

    /// <summary>
    /// The toolkit's canonical form "ui://package id:item id" of a binding class's URL, which carries the package id and
    /// the item id joined without a separator.
    /// </summary>
    public static string CanonicalUrl(string joinedUrl)
    {
        var prefix = ToolkitPackage.UrlPrefix + PackageId;
        if (!joinedUrl.StartsWith(prefix, StringComparison.Ordinal) || joinedUrl.Length == prefix.Length)
            throw new ArgumentException("'" + joinedUrl + "' is not an item URL of the package " + PackageId, nameof(joinedUrl));
        return prefix + ":" + joinedUrl[prefix.Length..];
    }

    /// <summary>A new object of the item <paramref name="itemName"/> made as <typeparamref name="T"/>; throws when the package, the item or the binding is missing.</summary>
    public static T Create<T>(string itemName) where T : ToolkitObject
    {
        var made = ToolkitPackage.CreateObject(PackageName, itemName);
        if (made is T typed) return typed;
        made?.Dispose();
        throw new InvalidOperationException("The package \"" + PackageName + "\" has no item \"" + itemName + "\" made as " + typeof(T).Name
            + "; load the package and run HotUpdateBinder.BindAll() first.");
    }

    /// <summary>The child <paramref name="name"/> of <paramref name="owner"/> as <typeparamref name="T"/>; throws when it is missing or of another kind.</summary>
    public static T Child<T>(ToolkitComponent owner, string name) where T : ToolkitObject =>
        owner.GetChild(name) as T ?? throw new InvalidOperationException(owner + " has no child \"" + name + "\" of the kind " + typeof(T).Name + ".");

    /// <summary>The controller <paramref name="name"/> of <paramref name="owner"/>; throws when it is missing.</summary>
    public static ToolkitController Controller(ToolkitComponent owner, string name) =>
        owner.GetController(name) ?? throw new InvalidOperationException(owner + " has no controller \"" + name + "\".");
}
