namespace QZEngine.Runtime.Bundles.Data;

/// <summary>How a packing rule groups the files it covers into bundles.</summary>
public enum BundlePackStrategy
{
    /// <summary>The whole rule folder is one bundle.</summary>
    SingleDir = 0,

    /// <summary>One bundle per folder, subfolders included.</summary>
    Dir = 1,

    /// <summary>One bundle per file.</summary>
    File = 2,

    /// <summary>Everything goes to the default bundle.</summary>
    NoBundle = 3,

    /// <summary>One bundle per first-level subfolder of the rule folder.</summary>
    SubDirOrFile = 4,
}
