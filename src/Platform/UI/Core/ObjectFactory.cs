namespace Platform.UI;

/// <summary>
/// Makes toolkit objects by kind, or for a component item by its registered extension. Every loader it makes is of
/// the loader extension class when one is set. Main thread only.
/// </summary>
public static class ObjectFactory
{
    private static readonly Dictionary<string, Func<ToolkitComponent>> s_extensions = new(StringComparer.Ordinal);
    private static Type? s_loaderType;

    /// <summary>The class every loader is made as, or none for <see cref="ToolkitLoader"/>.</summary>
    public static Type? LoaderExtension => s_loaderType;

    /// <summary>Makes every object of the component item at <paramref name="url"/> with <paramref name="creator"/> (none removes it).</summary>
    public static void SetPackageItemExtension(string url, Func<ToolkitComponent>? creator)
    {
        var key = ToolkitPackage.NormalizeURL(url) ?? url;
        if (creator is null) s_extensions.Remove(key);
        else s_extensions[key] = creator;
    }

    /// <summary>Makes every loader as <paramref name="type"/>, a concrete subclass of <see cref="ToolkitLoader"/> with a parameterless constructor.</summary>
    public static void SetLoaderExtension(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(ToolkitLoader).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException("'" + type.FullName + "' is not a concrete loader class with a parameterless constructor", nameof(type));
        s_loaderType = type;
    }

    /// <summary>Forgets the item extensions and the loader extension. Safe to repeat.</summary>
    public static void Clear()
    {
        s_extensions.Clear();
        s_loaderType = null;
    }

    /// <summary>A new object for <paramref name="item"/>: its extension's, else the kind the item is made as.</summary>
    public static ToolkitObject NewObject(PackageItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Type == PackageItemType.Image) return new ToolkitImage();
        if (s_extensions.TryGetValue(item.URL, out var creator)) return creator();
        return NewObject(item.ObjectType);
    }

    public static ToolkitObject NewObject(ObjectType type) => type switch
    {
        ObjectType.Component => new ToolkitComponent(),
        ObjectType.Graph => new ToolkitGraph(),
        ObjectType.Image => new ToolkitImage(),
        ObjectType.Text => new ToolkitTextField(),
        ObjectType.RichText => new ToolkitRichTextField(),
        ObjectType.Input => new ToolkitTextInput(),
        ObjectType.Loader => s_loaderType is null ? new ToolkitLoader() : (ToolkitLoader)Activator.CreateInstance(s_loaderType)!,
        ObjectType.List => new ToolkitList(),
        ObjectType.Button => new ToolkitButton(),
        ObjectType.ProgressBar => new ToolkitProgressBar(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown object type"),
    };
}
