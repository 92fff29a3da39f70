namespace QZEngine.Runtime.HotUpdate;

/// <summary>One entry of a version list: a file's name, content hash and size.</summary>
public sealed class FileVersion
{
    public FileVersion(string name, string fileHash, long size)
    {
        Name = name;
        FileHash = fileHash;
        Size = size;
        NameWithHash = name + "." + fileHash;
    }

    /// <summary>The path relative to the bundles folder, with the reader's prefix in front.</summary>
    public string Name { get; }

    /// <summary><see cref="Name"/> + "." + <see cref="FileHash"/>: the file's object name on the CDN.</summary>
    public string NameWithHash { get; }

    /// <summary>The unsigned decimal content hash text.</summary>
    public string FileHash { get; }

    /// <summary>The length in bytes.</summary>
    public long Size { get; }

    /// <summary>Left 0 by the reader; not read by the shell.</summary>
    public int Priority { get; set; }

    public override string ToString() => Name + "=" + FileHash + "=" + Size.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
