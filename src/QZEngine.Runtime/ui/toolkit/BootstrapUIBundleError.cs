namespace QZEngine.Runtime.UI;

/// <summary>The UI could not be set up again after a restart; the cause is kept as the inner exception.</summary>
public sealed class BootstrapUIBundleError : Exception
{
    public BootstrapUIBundleError()
    {
    }

    public BootstrapUIBundleError(Exception cause) : base(null, cause)
    {
    }
}
