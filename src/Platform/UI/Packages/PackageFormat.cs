namespace Platform.UI;

/// <summary>
/// The limits of the package definition format (UTF-8 JSON, described in docs/ui-package-format.md). A definition
/// beyond any of them is refused as a whole.
/// </summary>
public static class PackageFormat
{
    /// <summary>The one format version this reader accepts (the "format" field).</summary>
    public const int Version = 1;

    public const int MaxBytes = 8 * 1024 * 1024;

    /// <summary>Deepest JSON nesting accepted (the format itself needs 6).</summary>
    public const int MaxDepth = 8;

    public const int MaxItems = 4096;

    public const int MaxChildren = 1024;

    public const int MaxControllers = 32;

    public const int MaxPages = 64;

    public const int MaxTransitions = 32;

    public const int MaxProperties = 64;

    public const int MaxIdLength = 32;

    public const int MaxNameLength = 128;

    public const int MaxTextLength = 8192;

    /// <summary>Largest width or height of an item or a child, in logical pixels.</summary>
    public const int MaxSize = 16384;

    /// <summary>Largest absolute position of a child, in logical pixels.</summary>
    public const float MaxCoordinate = 100000f;

    /// <summary>Largest absolute scale of a child.</summary>
    public const float MaxScale = 100f;

    /// <summary>Deepest chain of components made from other components' items while one object is built.</summary>
    public const int MaxNesting = 16;
}
