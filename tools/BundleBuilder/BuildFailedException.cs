namespace QZTools.BundleBuilder;

/// <summary>The build cannot go on; the message names the files, rules, bundles or assets involved.</summary>
public sealed class BuildFailedException : Exception
{
    public BuildFailedException(string message) : base(message) { }

    public BuildFailedException(string message, Exception inner) : base(message, inner) { }
}
