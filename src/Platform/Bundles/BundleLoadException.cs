namespace Platform.Bundles;

/// <summary>A bundle file or one of its payloads cannot be read: missing, damaged, wrong magic, offset or engine version.</summary>
public sealed class BundleLoadException : Exception
{
    public BundleLoadException(string message) : base(message) { }

    public BundleLoadException(string message, Exception inner) : base(message, inner) { }
}
