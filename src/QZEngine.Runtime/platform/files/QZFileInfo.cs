using System.Globalization;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Utils.IO;

/// <summary>A relative file path bound to a file service; every read goes to the service again.</summary>
public class QZFileInfo : IQZFileInfo
{
    private IFileService? _fileService;
    private string _relativePath = string.Empty;

    /// <summary>An empty handle, for <see cref="Init"/>.</summary>
    public QZFileInfo() { }

    public QZFileInfo(string path, IFileService service) => Init(path, service);

    /// <summary>The file service; a handle used before <see cref="Init"/> fails here.</summary>
    public IFileService FileService => _fileService ?? throw new InvalidOperationException("The file handle was not initialised.");

    public string RelativePath => _relativePath;

    public void Init(string path, IFileService service)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(service);
        _relativePath = path;
        _fileService = service;
    }

    /// <summary>The chained wyhash of the document copy as unsigned decimal text ("0" for an empty file), or "" when there is none.</summary>
    public string DocumentFileHash()
    {
        if (!FileService.FileExist(RelativePath, FileSearchPath.InDocument)) return string.Empty;
        try
        {
            return IOUtils.WyHashFile(FileService.GetFullPath(RelativePath, FileSearchPath.InDocument)).ToString(CultureInfo.InvariantCulture);
        }
        catch (FileNotFoundException)
        {
            // Removed since the existence test: as missing.
            return string.Empty;
        }
    }

    public override string ToString() => _relativePath;
}
