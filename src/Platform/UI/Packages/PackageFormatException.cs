namespace Platform.UI;

/// <summary>A package definition broke the format; the package is refused.</summary>
public sealed class PackageFormatException : Exception
{
    public PackageFormatException(string message) : base(message)
    {
    }

    public PackageFormatException(string message, Exception inner) : base(message, inner)
    {
    }
}
