namespace QZEngine.Runtime.Services;

/// <summary>A relative folder path (never ending in "/") bound to a file service.</summary>
public interface IQZDirectoryInfo
{
    string DirPath { get; }

    IFileService FileService { get; }

    /// <summary>Stores the service and the path with every trailing "/" removed.</summary>
    void Init(string path, IFileService service);
}
