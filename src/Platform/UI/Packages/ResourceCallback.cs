namespace Platform.UI;

/// <summary>
/// Asked by a package for each resource it needs: <paramref name="name"/> is the package's resource prefix + "_" +
/// the file name without extension, <paramref name="extension"/> starts with "."; the answer may come later
/// through <see cref="ToolkitPackage.SetItemAsset"/>.
/// </summary>
public delegate void ResourceCallback(string name, string extension, Type type, PackageItem item);
