namespace QZEngine.Runtime.Services;

/// <summary>A relative file path bound to a file service; keeps no open file and no content.</summary>
public interface IQZFileInfo
{
    IFileService FileService { get; }

    string RelativePath { get; }

    void Init(string path, IFileService service);

    /// <summary>The content hash (decimal chained wyhash) of the document copy, or "" when there is none.</summary>
    string DocumentFileHash();
}
