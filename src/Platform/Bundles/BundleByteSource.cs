using System.IO.Compression;
using Microsoft.Win32.SafeHandles;

namespace Platform.Bundles;

/// <summary>
/// The bytes of one bundle: a file opened for the bundle's life, or an entry of a zip app package held in memory.
/// Positions are relative to the bundle header. Reads are safe from any thread.
/// </summary>
internal sealed class BundleByteSource : IDisposable
{
    private const string JarPrefix = "jar:file://";

    private readonly SafeFileHandle? _file;
    private readonly byte[]? _memory;
    private readonly long _baseOffset;

    private BundleByteSource(SafeFileHandle? file, byte[]? memory, long baseOffset, long length)
    {
        _file = file;
        _memory = memory;
        _baseOffset = baseOffset;
        Length = length;
    }

    /// <summary>Bytes from the header to the end of the file.</summary>
    public long Length { get; }

    /// <summary>
    /// Opens <paramref name="path"/> (a file, or "jar:file://" + package + "!/" + entry) at <paramref name="offset"/>.
    /// </summary>
    /// <exception cref="BundleLoadException">The file cannot be opened or the offset lies past its end.</exception>
    public static BundleByteSource Open(string path, ulong offset)
    {
        if (path.StartsWith(JarPrefix, StringComparison.Ordinal)) return OpenPackaged(path, offset);
        SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new BundleLoadException("cannot open the file: " + e.Message, e);
        }

        var fileLength = RandomAccess.GetLength(handle);
        if (offset >= (ulong)fileLength)
        {
            handle.Dispose();
            throw new BundleLoadException($"offset {offset} is not before the end of the {fileLength}-byte file");
        }

        return new BundleByteSource(handle, null, (long)offset, fileLength - (long)offset);
    }

    private static BundleByteSource OpenPackaged(string path, ulong offset)
    {
        var rest = path.Substring(JarPrefix.Length);
        var bang = rest.IndexOf("!/", StringComparison.Ordinal);
        if (bang < 0) throw new BundleLoadException("a packaged path needs \"!/\" between the package and the entry");
        var package = rest.Substring(0, bang);
        var entryName = rest.Substring(bang + 2);
        byte[] bytes;
        try
        {
            using var zip = ZipFile.OpenRead(package);
            var entry = zip.GetEntry(entryName) ?? throw new BundleLoadException($"the app package has no entry '{entryName}'");
            if (entry.Length > BundleFormat.MaxPayloadLength) throw new BundleLoadException("the packaged entry is too large");
            bytes = new byte[entry.Length];
            using var stream = entry.Open();
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new BundleLoadException("cannot read the app package: " + e.Message, e);
        }

        if (offset >= (ulong)bytes.Length) throw new BundleLoadException($"offset {offset} is not before the end of the {bytes.Length}-byte file");
        return new BundleByteSource(null, bytes, (long)offset, bytes.Length - (long)offset);
    }

    /// <summary>Reads exactly <paramref name="destination"/>'s length at <paramref name="position"/>.</summary>
    /// <exception cref="BundleLoadException">The range lies outside the bundle.</exception>
    public void Read(long position, Span<byte> destination)
    {
        if (position < 0 || position > Length - destination.Length) throw new BundleLoadException("a range points past the end of the file (truncated?)");
        if (_memory != null)
        {
            _memory.AsSpan((int)(_baseOffset + position), destination.Length).CopyTo(destination);
            return;
        }

        var done = 0;
        while (done < destination.Length)
        {
            var read = RandomAccess.Read(_file!, destination[done..], _baseOffset + position + done);
            if (read == 0) throw new BundleLoadException("the file ended early (truncated while open?)");
            done += read;
        }
    }

    public void Dispose() => _file?.Dispose();
}
