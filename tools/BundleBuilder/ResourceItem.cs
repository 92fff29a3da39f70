using QZEngine.Runtime.Bundles.Data;

namespace QZTools.BundleBuilder;

/// <summary>One resource file and where it goes: its bundle and its address there.</summary>
public sealed class ResourceItem
{
    /// <summary>Full path of the source file.</summary>
    public required string SourcePath { get; init; }

    /// <summary>Path below the resources root as on disk ("ui/icons/Star.png").</summary>
    public required string RelativePath { get; init; }

    /// <summary>The path the run time is given: lower-cased, without the extension ("ui/icons/star").</summary>
    public required string Key { get; init; }

    /// <summary>The object name: file name without extension.</summary>
    public required string ObjectName { get; init; }

    public required ResourceKind Kind { get; init; }

    public required string BundleName { get; init; }

    public required string Address { get; init; }

    /// <summary>The rule as read that covers the resource; none for the default rule.</summary>
    public BundleDataSetting? Rule { get; init; }
}
