using System.Buffers;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using WyHash;

namespace QZEngine.Runtime.Utils.Common;

/// <summary>
/// Stateless file and byte helpers: gzip (deflate level 6), zip archives, MD5 digests, the content hash
/// (chained 64-bit wyhash, seed 0), whole-file writes, copies and deletes. Paths are full paths. Failures of
/// the file system and of the decompressor reach the caller unless a member says otherwise. Every member may
/// run on any thread.
/// </summary>
public static class IOUtils
{
    private const int GzipLevel = 6;
    private const int CopyStepSize = 4096;
    private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly string[] s_ignoredPathParts = [".idea", ".meta", ".vscode", ".rb", ".iml"];

    // ---- gzip ----

    /// <summary>The gzip stream of the text's UTF-8 bytes; null or empty text gives an empty array.</summary>
    public static byte[] Zip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var byteCount = Encoding.UTF8.GetByteCount(text);
        var rented = ArrayPool<byte>.Shared.Rent(byteCount);
        try
        {
            var written = Encoding.UTF8.GetBytes(text, rented);
            return Compress(new ReadOnlySpan<byte>(rented, 0, written));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>The gzip stream of the bytes; null or empty input gives an empty array.</summary>
    public static byte[] Zip(byte[]? bytes) => bytes is null || bytes.Length == 0 ? [] : Compress(bytes);

    /// <summary>The gunzipped bytes decoded as UTF-8; null or empty input gives the empty text.</summary>
    public static string Unzip(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return string.Empty;
        using var output = Decompress(bytes);
        return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
    }

    /// <summary>The gunzipped bytes; a damaged stream fails with <see cref="InvalidDataException"/>.</summary>
    public static byte[] UnzipBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var output = Decompress(bytes);
        return output.ToArray();
    }

    /// <summary>Writes the gzip stream (deflate level 6) of <paramref name="data"/> to <paramref name="destination"/>, leaving it open.</summary>
    public static void Compress(ReadOnlySpan<byte> data, Stream destination)
    {
        using var gzip = new GZipStream(destination, new ZLibCompressionOptions { CompressionLevel = GzipLevel }, leaveOpen: true);
        gzip.Write(data);
    }

    private static byte[] Compress(ReadOnlySpan<byte> data)
    {
        using var output = new MemoryStream(data.Length / 2 + 64);
        Compress(data, output);
        return output.ToArray();
    }

    private static MemoryStream Decompress(byte[] bytes)
    {
        var output = new MemoryStream(bytes.Length * 4);
        try
        {
            using var input = new MemoryStream(bytes, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            gzip.CopyTo(output);
            return output;
        }
        catch
        {
            output.Dispose();
            throw;
        }
    }

    // ---- zip archives ----

    /// <summary>
    /// Writes a zip archive (deflate level 6) of every file below <paramref name="targetDir"/>, each entry named
    /// by its path relative to the folder with "/" separators and stamped with the current local time; files
    /// whose path contains "develop.zip" or "release.zip" are left out.
    /// </summary>
    public static void ZipFolder(string targetDir, string zipFile)
    {
        if (!Path.EndsInDirectorySeparator(targetDir)) targetDir += Path.DirectorySeparatorChar;
        var files = Directory.GetFiles(targetDir, "*", SearchOption.AllDirectories);
        using var archiveFile = new FileStream(zipFile, FileMode.Create, FileAccess.Write, FileShare.None);
        using var archive = new ZipArchive(archiveFile, ZipArchiveMode.Create);
        var now = DateTimeOffset.Now;
        foreach (var file in files)
        {
            if (file.Contains("develop.zip", StringComparison.Ordinal) || file.Contains("release.zip", StringComparison.Ordinal)) continue;
            // Optimal is zlib's default level, 6.
            var entry = archive.CreateEntry(EntryName(targetDir, file), CompressionLevel.Optimal);
            entry.LastWriteTime = now;
            WriteEntry(entry, file);
        }
    }

    /// <summary>
    /// Writes a zip archive of every file below <paramref name="source"/> for which <see cref="IsIgnoreFile"/> is
    /// false, each entry named by its path relative to the folder with "/" separators; an existing target is replaced.
    /// </summary>
    public static void PackZip(string source, string target)
    {
        if (File.Exists(target)) File.Delete(target);
        var files = Directory.GetFiles(source, "*", SearchOption.AllDirectories);
        using var archiveFile = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        using var archive = new ZipArchive(archiveFile, ZipArchiveMode.Create);
        foreach (var file in files)
        {
            if (IsIgnoreFile(file)) continue;
            WriteEntry(archive.CreateEntry(EntryName(source, file)), file);
        }
    }

    /// <summary>
    /// The skip test of <see cref="PackZip"/>: the path begins with ".", contains ".idea", ".meta", ".vscode",
    /// ".rb" or ".iml" anywhere, or names an existing file with the hidden attribute.
    /// </summary>
    public static bool IsIgnoreFile(string path)
    {
        if (path.StartsWith('.')) return true;
        foreach (var part in s_ignoredPathParts)
        {
            if (path.Contains(part, StringComparison.Ordinal)) return true;
        }
        return File.Exists(path) && (File.GetAttributes(path) & FileAttributes.Hidden) != 0;
    }

    private static string EntryName(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    private static void WriteEntry(ZipArchiveEntry entry, string file)
    {
        using var input = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var output = entry.Open();
        input.CopyTo(output);
    }

    // ---- digests and hashes ----

    /// <summary>The MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal characters.</summary>
    public static string MD5(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return MD5ForBytes(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>The MD5 as 32 lower-case hexadecimal characters.</summary>
    public static string MD5ForBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Span<byte> digest = stackalloc byte[16];
        System.Security.Cryptography.MD5.HashData(bytes, digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>Bytes 4 to 11 of the MD5 of the text's UTF-16 little-endian bytes, as 16 upper-case hexadecimal characters.</summary>
    public static string MD516bit(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Span<byte> digest = stackalloc byte[16];
        if (BitConverter.IsLittleEndian) System.Security.Cryptography.MD5.HashData(MemoryMarshal.AsBytes(text.AsSpan()), digest);
        else System.Security.Cryptography.MD5.HashData(Encoding.Unicode.GetBytes(text), digest);
        return Convert.ToHexString(digest.Slice(4, 8));
    }

    /// <summary>The MD5 of the rest of the stream as 32 upper-case hexadecimal characters.</summary>
    public static string MD5Stream(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> digest = stackalloc byte[16];
        System.Security.Cryptography.MD5.HashData(stream, digest);
        return Convert.ToHexString(digest);
    }

    /// <summary>The MD5 of the file as 32 lower-case hexadecimal characters; any failure throws "md5file() fail, error:" and its cause.</summary>
    public static string MD5File(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 0, FileOptions.SequentialScan);
            Span<byte> digest = stackalloc byte[16];
            System.Security.Cryptography.MD5.HashData(file, digest);
            return Convert.ToHexStringLower(digest);
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>The wyhash of the text's UTF-16 code units, seed 0; a missing text hashes like the empty text.</summary>
    public static ulong WyHash(string? text) => WyHash64.ComputeHash64(text);

    /// <summary>
    /// The content hash of an existing file: the chained 64-bit wyhash, seed 0, in 65536-byte blocks. Callers
    /// write it as unsigned decimal text. Any number of these may run at once on any threads.
    /// </summary>
    public static ulong WyHashFile(string path)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
        return WyHash64.ComputeHash64(file);
    }

    // ---- writing, reading, deleting ----

    /// <summary>Creates the folder part of a file path when it does not exist.</summary>
    public static void EnsureHaveDir(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder)) throw new ArgumentException("The path has no folder part: " + path, nameof(path));
        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Writes all bytes (their gzip stream when <paramref name="compress"/> is true), replacing any existing file.
    /// The bytes go to a sibling file first and replace the target in one move, so a failed write leaves the old
    /// file whole.
    /// </summary>
    public static void WriteFile(string path, byte[] bytes, bool compress)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        EnsureHaveDir(path);
        ReplaceFile(path, compress ? Zip(bytes) : bytes);
    }

    /// <summary>Writes the text as UTF-8 without a byte-order mark (its gzip stream when <paramref name="compress"/> is true), replacing any existing file.</summary>
    public static void WriteTextFile(string path, string text, bool compress)
    {
        ArgumentNullException.ThrowIfNull(text);
        EnsureHaveDir(path);
        ReplaceFile(path, compress ? Zip(text) : s_utf8NoBom.GetBytes(text));
    }

    private static void ReplaceFile(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // The write already failed; that error is the one the caller sees.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The whole file as text (byte-order mark detected and dropped), or the empty text when it does not exist.</summary>
    public static string GetFileText(string path) => File.Exists(path) ? File.ReadAllText(path) : string.Empty;

    /// <summary>The file's length in bytes; a missing file fails.</summary>
    public static long FileSize(string path) => new FileInfo(path).Length;

    /// <summary>Deletes the file when it exists.</summary>
    public static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Deletes the folder and everything in it when it exists.</summary>
    public static void DeleteDir(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    /// <summary>Deletes the folder when it exists, with its content when <paramref name="recursive"/> is true.</summary>
    public static void DeleteDirectory(string path, bool recursive)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive);
    }

    /// <summary>True when a new file with a random name can be created in the folder, written and deleted again.</summary>
    public static bool HasWriteAccessToFolder(string path)
    {
        try
        {
            var probe = Path.Combine(path, Path.GetRandomFileName());
            using (var file = new FileStream(probe, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite))
            {
                file.WriteByte(0);
            }
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The folder of a rooted path of an existing file, or the rooted path of an existing folder itself.</summary>
    public static string GetDirectoryPath(string path)
    {
        if (!string.IsNullOrEmpty(path) && Path.IsPathRooted(path))
        {
            if (File.Exists(path)) return Path.GetDirectoryName(path)!;
            if (Directory.Exists(path)) return path;
        }
        throw new ArgumentException("无效的文件路径", nameof(path));
    }

    // ---- copying ----

    /// <summary>Copies the rest of <paramref name="source"/> into <paramref name="destination"/> in 4096-byte reads.</summary>
    public static void CopyTo(Stream source, Stream destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        Span<byte> step = stackalloc byte[CopyStepSize];
        int read;
        while ((read = source.Read(step)) > 0) destination.Write(step[..read]);
    }

    /// <summary>
    /// Copies a folder tree, skipping every file whose full path ("\" read as "/") contains one of
    /// <paramref name="ignores"/>. With <paramref name="addMD5Extension"/> each copy is named file name + "." +
    /// its decimal content hash, and a target of that name holding the same content is left alone.
    /// </summary>
    public static void DirectoryCopy(string source, string destination, IReadOnlyList<string>? ignores, bool addMD5Extension)
        => CopyTree(source, destination, ignores, addMD5Extension, ignorePerFolder: false, StopAt(destination));

    /// <summary>
    /// The folder tree copy of <see cref="DirectoryCopy"/>, with the ignore texts tested once per folder against
    /// the destination folder path (a match skips that folder and everything below it) instead of per file.
    /// </summary>
    public static void DirectoryCopy_1(string source, string destination, IReadOnlyList<string>? ignores, bool addMD5Extension)
        => CopyTree(source, destination, ignores, addMD5Extension, ignorePerFolder: true, StopAt(destination));

    /// <summary>Creates both folders when missing, copies the top-level files, then each sub-folder under the same name.</summary>
    public static void CopyDirectory(string source, string destination)
    {
        var stop = StopAt(destination);
        Directory.CreateDirectory(source);
        CopyDirectory(source, destination, stop);
    }

    /// <summary>Copies every top-level file of <paramref name="sourceDir"/> to the same name in <paramref name="destinationDir"/>, overwriting.</summary>
    public static void CopyFile(string sourceDir, string destinationDir)
    {
        foreach (var file in Directory.GetFiles(sourceDir))
        {
            File.Copy(file, Path.Combine(destinationDir, Path.GetFileName(file)), overwrite: true);
        }
    }

    // A copy into a folder inside its own source must not descend into what it has just written.
    private static string StopAt(string destination) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(destination));

    private static bool IsStop(string folder, string stop)
        => string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), stop, StringComparison.Ordinal);

    private static void CopyDirectory(string source, string destination, string stop)
    {
        var subFolders = Directory.GetDirectories(source);
        Directory.CreateDirectory(destination);
        CopyFile(source, destination);
        foreach (var folder in subFolders)
        {
            if (IsStop(folder, stop)) continue;
            CopyDirectory(folder, Path.Combine(destination, Path.GetFileName(folder)), stop);
        }
    }

    private static void CopyTree(string source, string destination, IReadOnlyList<string>? ignores, bool addMD5Extension, bool ignorePerFolder, string stop)
    {
        if (!Directory.Exists(source))
            throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + source);
        if (ignorePerFolder && ContainsAny(destination, ignores)) return;

        var subFolders = Directory.GetDirectories(source);
        Directory.CreateDirectory(destination);

        foreach (var file in Directory.GetFiles(source))
        {
            if (!ignorePerFolder && ContainsAny(file.Replace('\\', '/'), ignores)) continue;
            var target = Path.Combine(destination, Path.GetFileName(file));
            if (addMD5Extension)
            {
                var hash = WyHashFile(file);
                target += "." + hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (File.Exists(target) && WyHashFile(target) == hash) continue;
            }
            File.Copy(file, target, overwrite: true);
        }

        foreach (var folder in subFolders)
        {
            if (IsStop(folder, stop)) continue;
            CopyTree(folder, Path.Combine(destination, Path.GetFileName(folder)), ignores, addMD5Extension, ignorePerFolder, stop);
        }
    }

    private static bool ContainsAny(string path, IReadOnlyList<string>? parts)
    {
        if (parts is null) return false;
        for (var i = 0; i < parts.Count; i++)
        {
            if (!string.IsNullOrEmpty(parts[i]) && path.Contains(parts[i], StringComparison.Ordinal)) return true;
        }
        return false;
    }

    // ---- raw records ----

    /// <summary>A new array holding the record's memory layout.</summary>
    public static byte[] StructToBytes<T>(T record) where T : unmanaged
        => MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in record)).ToArray();

    /// <summary>A record read from its memory layout at <paramref name="offset"/>; a range past the array fails with <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static T BytesToStruct<T>(byte[] bytes, int offset) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return MemoryMarshal.Read<T>(bytes.AsSpan(offset));
    }
}
