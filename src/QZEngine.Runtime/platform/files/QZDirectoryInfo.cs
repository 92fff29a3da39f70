using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.IO;

/// <summary>A relative folder path bound to a file service.</summary>
public class QZDirectoryInfo : IQZDirectoryInfo
{
    private IFileService? _fileService;
    private string _dirPath = string.Empty;

    /// <summary>The folder path, never ending in "/".</summary>
    public string DirPath => _dirPath;

    /// <summary>The file service; a handle used before <see cref="Init"/> fails here.</summary>
    public IFileService FileService => _fileService ?? throw new InvalidOperationException("The folder handle was not initialised.");

    public void Init(string path, IFileService service)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(service);
        _dirPath = path.TrimEnd('/');
        _fileService = service;
    }

    public override string ToString() => _dirPath;
}
