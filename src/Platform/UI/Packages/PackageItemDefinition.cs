namespace Platform.UI;

/// <summary>
/// One item of a package definition. Components carry <see cref="Extension"/> (the class they are made as),
/// children, controllers, transitions and widget properties; images carry a file or an atlas region; atlases,
/// fonts and sounds a file.
/// </summary>
public sealed record PackageItemDefinition(
    string Id,
    string Name,
    PackageItemType Type,
    int Width,
    int Height,
    string? File,
    ObjectType Extension,
    string? Atlas,
    int[]? Region,
    ChildDefinition[] Children,
    ControllerDefinition[] Controllers,
    TransitionDefinition[] Transitions,
    IReadOnlyDictionary<string, string> Properties);
