namespace QZEngine.Runtime.Services;

/// <summary>The root a relative file path is read from.</summary>
public enum FileSearchPath
{
    /// <summary>The writable document root (persistent data folder).</summary>
    InDocument = 0,

    /// <summary>The read-only in-app root (content packed into the app).</summary>
    InApp = 1,
}
