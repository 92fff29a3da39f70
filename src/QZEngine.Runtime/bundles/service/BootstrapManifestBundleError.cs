namespace QZEngine.Runtime.UniBundles;

/// <summary>The manifest bundle could not be loaded at game start or restart.</summary>
public sealed class BootstrapManifestBundleError : Exception
{
}
