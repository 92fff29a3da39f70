using System.Numerics;

namespace Platform.UI;

/// <summary>
/// One child of a component description: kind, identity, layout and widget properties. <see cref="Source"/>
/// names a component item (same package, or the package <see cref="SourcePackage"/> by id) that the child is made from.
/// </summary>
public sealed record ChildDefinition(
    string Id,
    string Name,
    ObjectType Type,
    Vector2 Position,
    Vector2 Size,
    Vector2 Scale,
    Vector2 Pivot,
    float Rotation,
    float Alpha,
    bool Visible,
    bool Touchable,
    bool Grayed,
    int SortingOrder,
    string? Source,
    string? SourcePackage,
    IReadOnlyDictionary<string, string> Properties);
