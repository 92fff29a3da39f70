namespace Platform.UI;

/// <summary>A parsed package definition: id, name and items, every field checked by <see cref="PackageDefinitionReader"/>.</summary>
public sealed record PackageDefinition(string Id, string Name, PackageItemDefinition[] Items);
