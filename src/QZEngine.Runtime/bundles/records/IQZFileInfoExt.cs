/*
 * Classifies a bundle by its path text alone, without touching the disk; the file overload hands
 * its relative path to the string one.
 */
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.UniBundles;

/// <summary>The dynamic-bundle test: a path that starts with "dynamicres/" or holds "/dynamicres/", ignoring case.</summary>
public static class IQZFileInfoExt
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static readonly string DynamicPre = "dynamicres/";
    /// <summary>
    /// The leading slash ties the match to a whole folder name: "a/dynamicres/x" passes,
    /// "mydynamicres/x" does not.
    /// </summary>
    private static readonly string DynamicContent = "/dynamicres/";
#pragma warning restore IDE1006

    /// <summary>
    /// A null or empty path counts as not dynamic.
    /// </summary>
    public static bool IsDynamic(string? path) =>
        !string.IsNullOrEmpty(path)
        && (path.StartsWith(DynamicPre, StringComparison.InvariantCultureIgnoreCase)
            || path.Contains(DynamicContent, StringComparison.InvariantCultureIgnoreCase));

    public static bool IsDynamic(this IQZFileInfo file) => IsDynamic(file.RelativePath);
}
