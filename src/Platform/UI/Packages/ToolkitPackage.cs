using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// A loaded UI package and the registry of all of them. Packages come from definition bytes (the format of
/// <see cref="PackageDefinitionReader"/>) with a resource prefix and a resource callback, or from the app's
/// built-in resources by path. Item URLs take two forms: "ui://package name/item name" and the canonical id form
/// "ui://package id:item id"; <see cref="NormalizeURL"/> turns either into the id form. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public sealed partial class ToolkitPackage
{
    /// <summary>The scheme of item URLs.</summary>
    public const string UrlPrefix = "ui://";

    private static readonly List<ToolkitPackage> s_packages = new();
    private static readonly Dictionary<string, ToolkitPackage> s_byId = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ToolkitPackage> s_byName = new(StringComparer.Ordinal);

    private readonly Dictionary<string, PackageItem> _itemsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PackageItem> _itemsByName = new(StringComparer.Ordinal);
    private readonly List<PackageItem> _items = new();
    private HashSet<string>? _cachedItems;

    private ToolkitPackage(PackageDefinition definition, string assetNamePrefix)
    {
        Id = definition.Id;
        Name = definition.Name;
        AssetNamePrefix = assetNamePrefix;
        foreach (var itemDefinition in definition.Items)
        {
            var item = new PackageItem(this, itemDefinition);
            _items.Add(item);
            _itemsById[item.Id] = item;
            _itemsByName[item.Name] = item;
        }
        foreach (var item in _items)
            if (item.Definition.Atlas is not null) item.AtlasItem = _itemsById[item.Definition.Atlas];
    }

    public string Id { get; }

    public string Name { get; }

    /// <summary>The prefix of the resource names the package asks its callback for.</summary>
    public string AssetNamePrefix { get; }

    public IReadOnlyList<PackageItem> Items => _items;

    /// <summary>True once the package was removed.</summary>
    public bool IsRemoved { get; private set; }

    /// <summary>The pool of the package's pooled items, or none; set by the UI service before it marks an item.</summary>
    public ToolkitObjectPool? objectPool { get; set; }

    /// <summary>Every loaded package, in the order they were added.</summary>
    public static IReadOnlyList<ToolkitPackage> Packages => s_packages;

    /// <summary>
    /// Adds the package in <paramref name="bytes"/>. <paramref name="callback"/> is asked for each atlas, file image, font
    /// and sound (name = <paramref name="assetNamePrefix"/> + "_" + file name without extension). Bytes that break the
    /// format fail this package alone: an error is logged and none is answered. A package whose id is already loaded is
    /// added beside the older one, with a warning.
    /// </summary>
    public static ToolkitPackage? AddPackage(byte[] bytes, string assetNamePrefix, ResourceCallback? callback)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(assetNamePrefix);
        PackageDefinition definition;
        try
        {
            definition = PackageDefinitionReader.Read(bytes);
        }
        catch (PackageFormatException e)
        {
            Debug.LogError("ToolkitPackage.AddPackage: the package '" + assetNamePrefix + "' is not loaded: " + e.Message);
            return null;
        }
        var package = new ToolkitPackage(definition, assetNamePrefix);
        if (s_byId.TryGetValue(package.Id, out var older))
        {
            // The editor would replace the older package; a player keeps both.
            if (!string.Equals(older.Name, package.Name, StringComparison.Ordinal))
                Debug.LogWarning("ToolkitPackage.AddPackage: package id '" + package.Id + "' is already used by '" + older.Name + "'; '" + package.Name + "' is added beside it");
            else
                Debug.LogWarning("ToolkitPackage.AddPackage: package '" + package.Name + "' (id '" + package.Id + "') is already loaded; both are kept");
        }
        s_packages.Add(package);
        s_byId[package.Id] = package;
        s_byName[package.Name] = package;
        if (callback is not null) package.RequestResources(callback);
        return package;
    }

    /// <summary>
    /// Adds a package from the app's built-in resources: the text asset at <paramref name="path"/> holds the definition and
    /// each resource is the built-in resource of its name. A path under "Assets/" is an editor project path: refused
    /// with a warning unless the editor switch is on.
    /// </summary>
    public static ToolkitPackage? AddPackage(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.StartsWith("Assets/", StringComparison.Ordinal) && !ToolkitSettings.IsEditor)
        {
            Debug.LogWarning("ToolkitPackage.AddPackage: '" + path + "' is a project path, loadable in the editor only");
            return null;
        }
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Debug.LogError("ToolkitPackage.AddPackage: no built-in package at '" + path + "'");
            return null;
        }
        return AddPackage(asset.Bytes, path, LoadBuiltInResource);
    }

    private static void LoadBuiltInResource(string name, string extension, Type type, PackageItem item)
    {
        var asset = Resources.Load(name);
        if (asset is null)
        {
            Debug.LogWarning("ToolkitPackage: no built-in resource '" + name + "' (" + extension + ") for " + item);
            return;
        }
        item.Owner.SetItemAsset(item, asset, DestroyMethod.None);
    }

    private void RequestResources(ResourceCallback callback)
    {
        foreach (var item in _items)
        {
            var file = item.Definition.File;
            if (file is null) continue;
            var dot = file.LastIndexOf('.');
            var type = item.Type switch
            {
                PackageItemType.Font => typeof(EngineObject),
                PackageItemType.Sound => typeof(EngineObject),
                _ => typeof(Assets.Texture2D),
            };
            try
            {
                callback(AssetNamePrefix + "_" + file[..dot], file[dot..], type, item);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Hands <paramref name="item"/> its asset; <paramref name="method"/> says what releasing it does. An item of a removed package releases it at once.</summary>
    public void SetItemAsset(PackageItem item, EngineObject? asset, DestroyMethod method)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!ReferenceEquals(item.Owner, this)) throw new ArgumentException("the item belongs to another package", nameof(item));
        ReleaseAsset(item);
        item.Asset = asset;
        item.AssetDestroyMethod = method;
        item.Texture = asset switch
        {
            Assets.Texture2D texture => new ToolkitTexture(texture) { DestroyMethod = method },
            Assets.Sprite sprite => new ToolkitTexture(sprite) { DestroyMethod = method == DestroyMethod.Destroy ? DestroyMethod.None : method },
            _ => null,
        };
        if (item.Texture is not null) item.Texture.AtlasName = item.Definition.File;
        if (IsRemoved) ReleaseAsset(item);
    }

    /// <summary>Raised when an item's asset is released (package removed or asset replaced), before the reference is dropped.</summary>
    public static event Action<PackageItem>? ItemAssetReleased;

    private static void ReleaseAsset(PackageItem item)
    {
        var asset = item.Asset;
        if (asset is null) return;
        try
        {
            ItemAssetReleased?.Invoke(item);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        item.Asset = null;
        var texture = item.Texture;
        item.Texture = null;
        if (texture is not null) texture.Dispose();
        else if (item.AssetDestroyMethod == DestroyMethod.Destroy && asset) EngineObject.Destroy(asset);
    }

    public static ToolkitPackage? GetById(string id) => s_byId.GetValueOrDefault(id);

    public static ToolkitPackage? GetByName(string name) => s_byName.GetValueOrDefault(name);

    /// <summary>Removes the package of that id or name. Removing one that is not loaded does nothing.</summary>
    public static void RemovePackage(string idOrName)
    {
        var package = GetById(idOrName) ?? GetByName(idOrName);
        package?.Remove();
    }

    /// <summary>Removes every package (releasing their assets). Safe to repeat.</summary>
    public static void RemoveAllPackages()
    {
        for (var i = s_packages.Count - 1; i >= 0; i--)
        {
            if (i < s_packages.Count) s_packages[i].Remove();
        }
    }

    private void Remove()
    {
        if (IsRemoved) return;
        IsRemoved = true;
        s_packages.Remove(this);
        if (s_byId.TryGetValue(Id, out var byId) && ReferenceEquals(byId, this))
        {
            s_byId.Remove(Id);
            for (var i = s_packages.Count - 1; i >= 0; i--)
                if (s_packages[i].Id == Id) { s_byId[Id] = s_packages[i]; break; }
        }
        if (s_byName.TryGetValue(Name, out var byName) && ReferenceEquals(byName, this))
        {
            s_byName.Remove(Name);
            for (var i = s_packages.Count - 1; i >= 0; i--)
                if (s_packages[i].Name == Name) { s_byName[Name] = s_packages[i]; break; }
        }
        foreach (var item in _items) ReleaseAsset(item);
        _cachedItems = null;
        objectPool = null;
    }

    public PackageItem? GetItem(string itemId) => _itemsById.GetValueOrDefault(itemId);

    public PackageItem? GetItemByName(string itemName) => _itemsByName.GetValueOrDefault(itemName);

    /// <summary>Marks the item of that name as pooled.</summary>
    public void AddCachedItem(string itemName)
    {
        ArgumentNullException.ThrowIfNull(itemName);
        (_cachedItems ??= new HashSet<string>(StringComparer.Ordinal)).Add(itemName);
    }

    public bool IsCachedItem(string itemName) => _cachedItems is not null && _cachedItems.Contains(itemName);

    /// <summary>Removes the mark; removing the last one also drops <see cref="objectPool"/>.</summary>
    public void RemoveCachedItem(string itemName)
    {
        if (_cachedItems is null || !_cachedItems.Remove(itemName)) return;
        if (_cachedItems.Count == 0)
        {
            _cachedItems = null;
            objectPool = null;
        }
    }

    /// <summary>An item counts as pooled only while it is marked and the package has a live pool.</summary>
    public bool IsPooledItem(PackageItem item)
    {
        var pool = objectPool;
        return pool is not null && !pool.IsDisposed && _cachedItems is not null && _cachedItems.Contains(item.Name);
    }

    /// <summary>The name-form URL of an item; none when the package or the item is unknown.</summary>
    public static string? GetItemURL(string pkgName, string resName)
    {
        var item = GetByName(pkgName)?.GetItemByName(resName);
        return item?.URL;
    }

    /// <summary>The canonical (id-form) URL of either form, or none when it names no loaded item.</summary>
    public static string? NormalizeURL(string? url) => GetItemByURL(url)?.URL;

    /// <summary>The item a URL of either form names, or none.</summary>
    public static PackageItem? GetItemByURL(string? url)
    {
        if (url is null || !url.StartsWith(UrlPrefix, StringComparison.Ordinal)) return null;
        var rest = url.AsSpan(UrlPrefix.Length);
        var slash = rest.IndexOf('/');
        if (slash >= 0)
        {
            var package = s_byName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(rest[..slash], out var p) ? p : null;
            return package is null ? null : package._itemsByName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(rest[(slash + 1)..], out var i) ? i : null;
        }
        var colon = rest.IndexOf(':');
        if (colon < 0) return null;
        var byId = s_byId.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(rest[..colon], out var q) ? q : null;
        return byId is null ? null : byId._itemsById.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(rest[(colon + 1)..], out var j) ? j : null;
    }

    /// <summary>Forgets every package without releasing anything; for tests.</summary>
    internal static void ResetForTests()
    {
        s_packages.Clear();
        s_byId.Clear();
        s_byName.Clear();
        ItemAssetReleased = null;
    }
}
#pragma warning restore IDE1006
