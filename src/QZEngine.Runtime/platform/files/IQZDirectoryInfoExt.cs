namespace QZEngine.Runtime.Services;

/// <summary>Files and full paths of an <see cref="IQZDirectoryInfo"/>.</summary>
public static class IQZDirectoryInfoExt
{
    /// <summary>A new handle on <c>DirPath + "/" + path</c> with the folder's file service.</summary>
    public static T CreateFileInfo<T>(this IQZDirectoryInfo directory, string path) where T : IQZFileInfo, new()
    {
        var info = new T();
        info.Init(directory.DirPath + "/" + path, directory.FileService);
        return info;
    }

    /// <summary>The folder's full path in the document root, without an existence test.</summary>
    public static string UnSafeDocumentRoot(this IQZDirectoryInfo directory)
        => directory.FileService.GetFullPath(directory.DirPath, FileSearchPath.InDocument);

    /// <summary>The folder's full path in the app, without an existence test.</summary>
    public static string UnSafeInAppRoot(this IQZDirectoryInfo directory)
        => directory.FileService.GetFullPath(directory.DirPath, FileSearchPath.InApp);
}
