namespace QZEngine.Runtime.Services;

/// <summary>
/// Full paths, texts and bytes of an <see cref="IQZFileInfo"/>. The "current" forms take the document copy
/// unless the default search path is <see cref="FileSearchPath.InApp"/> or there is none (an empty document
/// file still wins), and read the default search path at every call.
/// </summary>
public static class IQZFileInfoExt
{
    public static string UnsafePathInDocument(this IQZFileInfo file) => file.FileService.GetFullPath(file.RelativePath, FileSearchPath.InDocument);

    public static string UnsafePathInApp(this IQZFileInfo file) => file.FileService.GetFullPath(file.RelativePath, FileSearchPath.InApp);

    /// <summary>The full path in the document root, or null when the file is not there.</summary>
    public static string? PathInDocument(this IQZFileInfo file)
        => file.FileService.FileExist(file.RelativePath, FileSearchPath.InDocument) ? file.UnsafePathInDocument() : null;

    /// <summary>The full path in the app, or null when the file is not there.</summary>
    public static string? PathInApp(this IQZFileInfo file)
        => file.FileService.FileExist(file.RelativePath, FileSearchPath.InApp) ? file.UnsafePathInApp() : null;

    /// <summary>The document path when it wins, else the in-app path; null when the file is in neither place.</summary>
    public static string? CurrentPath(this IQZFileInfo file)
    {
        if (PrefersDocument(file) && file.PathInDocument() is { } document) return document;
        return file.PathInApp();
    }

    public static string? DocumentContent(this IQZFileInfo file) => file.FileService.GetFileContent(file.RelativePath, FileSearchPath.InDocument);

    public static string? InAppContent(this IQZFileInfo file) => file.FileService.GetFileContent(file.RelativePath, FileSearchPath.InApp);

    public static string? Content(this IQZFileInfo file)
    {
        if (PrefersDocument(file) && file.DocumentContent() is { } document) return document;
        return file.InAppContent();
    }

    public static byte[]? DocumentBytes(this IQZFileInfo file) => file.FileService.GetFileBytes(file.RelativePath, FileSearchPath.InDocument);

    public static byte[]? InAppBytes(this IQZFileInfo file) => file.FileService.GetFileBytes(file.RelativePath, FileSearchPath.InApp);

    public static byte[]? CurrentBytes(this IQZFileInfo file)
    {
        if (PrefersDocument(file) && file.DocumentBytes() is { } document) return document;
        return file.InAppBytes();
    }

    private static bool PrefersDocument(IQZFileInfo file) => file.FileService.DefaultSearchPath != FileSearchPath.InApp;
}
