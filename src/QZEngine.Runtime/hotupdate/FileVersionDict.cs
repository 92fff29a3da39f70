using System.Collections;
using System.Globalization;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;
using QZEngine.Runtime.Utils.IO;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// A parsed version list keyed by file name (in line order), or a folder whose lookups hash the document
/// copies, or both. Lists come from outside: an entry whose name fails <see cref="PathSafety"/> or whose hash
/// is not 1 to 20 decimal digits within 64 bits, a size that is not a decimal integer, a repeated name or bytes
/// that are not gzip make the whole list unreadable (<see cref="InvalidDataException"/>). Immutable after
/// construction except the process-wide <see cref="InApp"/>. Main thread only.
/// </summary>
public sealed class FileVersionDict : IEnumerable<KeyValuePair<string, FileVersion>>
{
    private const NumberStyles SizeStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
    private const int MaxHashDigits = 20;

    private static FileVersionDict? s_inApp;

    private readonly Dictionary<string, FileVersion>? _dict;
    private readonly List<FileVersion>? _order;
    private readonly IQZDirectoryInfo? _dirInfo;

    /// <summary>The list read from gzip bytes (absent or empty bytes: an empty list), names prefixed with <paramref name="prefix"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a readable list.</exception>
    public FileVersionDict(byte[]? bytes, string? prefix)
    {
        VersionFileContent = Decompress(bytes);
        (_dict, _order) = Read(VersionFileContent, prefix);
    }

    /// <summary>The folder-only form: lookups hash the document copies below <paramref name="folder"/>.</summary>
    public FileVersionDict(string folder, IFileService fileService)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(fileService);
        _dirInfo = fileService.CreateDirInfo<QZDirectoryInfo>(folder);
    }

    /// <summary>
    /// The folder form, with the entries of the document copy of folder + "/" + <paramref name="listFileName"/>
    /// when it exists. A copy that cannot be read is deleted, logged and taken as absent.
    /// </summary>
    public FileVersionDict(string folder, IFileService fileService, string? listFileName) : this(folder, fileService)
    {
        if (string.IsNullOrEmpty(listFileName)) return;
        var file = _dirInfo!.CreateFileInfo<QZFileInfo>(listFileName);
        var bytes = file.DocumentBytes();
        if (bytes is null) return;
        try
        {
            var text = Decompress(bytes);
            (_dict, _order) = Read(text, null);
            VersionFileContent = text;
        }
        catch (InvalidDataException e)
        {
            Log?.Error("unreadable saved version list {0} deleted: {1}", file.RelativePath, e.Message);
            IOUtils.DeleteFile(file.UnsafePathInDocument());
        }
    }

    /// <summary>The "HotUpdate" logger, when registered.</summary>
    public static IQZLogger? Log => QZServices.Get<IQZLogger>(LoggerKeys.HotUpdate);

    /// <summary>The in-app list of the bundles folder, read at first use (needs <see cref="Version.Init"/>); empty when the app has none.</summary>
    public static FileVersionDict InApp
    {
        get
        {
            if (s_inApp is not null) return s_inApp;
            var bytes = Version.VersionListFileInfo.InAppBytes();
            var log = QZServices.Get<IQZLogger>(LoggerKeys.Default);
            if (bytes is null) log?.Error("InAppBytes null");
            else log?.Error("InAppBytes pass");
            s_inApp = new FileVersionDict(bytes, null);
            return s_inApp;
        }
    }

    /// <summary>The decompressed text as read; "" without a list.</summary>
    public string VersionFileContent { get; } = string.Empty;

    /// <summary>True when the form has entries (a read list), even an empty one.</summary>
    public bool HasEntries => _dict is not null;

    public int Count => _dict?.Count ?? 0;

    /// <summary>
    /// With entries: the listed hash, "" for an unlisted name. Without: the hash of the document copy of
    /// folder + "/" + <paramref name="name"/> computed now, "" when it is missing.
    /// </summary>
    public string this[string name]
    {
        get
        {
            if (_dict is not null) return _dict.TryGetValue(name, out var entry) ? entry.FileHash : string.Empty;
            if (_dirInfo is null) return string.Empty;
            return _dirInfo.CreateFileInfo<QZFileInfo>(name).DocumentFileHash();
        }
    }

    /// <summary>Forgets the cached <see cref="InApp"/>; the next use reads the in-app list again.</summary>
    public static void ClearCache() => s_inApp = null;

    public FileVersion? GetEntry(string fileName) => _dict is not null && _dict.TryGetValue(fileName, out var entry) ? entry : null;

    public string? GetFileMD5(string fileName) => GetEntry(fileName)?.FileHash;

    public string? GetFileNameWithHash(string fileName) => GetEntry(fileName)?.NameWithHash;

    /// <summary>The full document path of folder + "/" + <paramref name="fileName"/>, without existence test; none without a folder.</summary>
    public string? GetFilePath(string fileName) =>
        _dirInfo is null ? null : _dirInfo.FileService.GetFullPath(_dirInfo.DirPath + "/" + fileName, FileSearchPath.InDocument);

    /// <summary>True when the document copy of every entry has the entry's hash.</summary>
    public bool Check()
    {
        if (_order is null) return true;
        foreach (var entry in _order)
        {
            var hash = _dirInfo is null ? string.Empty : _dirInfo.CreateFileInfo<QZFileInfo>(entry.Name).DocumentFileHash();
            if (!string.Equals(hash, entry.FileHash, StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>The entries in line order.</summary>
    public IReadOnlyList<FileVersion> Entries => _order ?? (IReadOnlyList<FileVersion>)System.Array.Empty<FileVersion>();

    public IEnumerator<KeyValuePair<string, FileVersion>> GetEnumerator()
    {
        if (_order is null) yield break;
        foreach (var entry in _order) yield return new KeyValuePair<string, FileVersion>(entry.Name, entry);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>True when <paramref name="hash"/> is 1 to 20 ASCII digits whose value fits 64 bits unsigned.</summary>
    public static bool IsValidHash(string? hash)
    {
        if (string.IsNullOrEmpty(hash) || hash.Length > MaxHashDigits) return false;
        foreach (var c in hash)
        {
            if (c is < '0' or > '9') return false;
        }
        return ulong.TryParse(hash, NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }

    private static string Decompress(byte[]? bytes)
    {
        try
        {
            return IOUtils.Unzip(bytes);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException("version list is not gzip: " + e.Message, e);
        }
    }

    private static (Dictionary<string, FileVersion>, List<FileVersion>) Read(string text, string? prefix)
    {
        var dict = new Dictionary<string, FileVersion>(StringComparer.Ordinal);
        var order = new List<FileVersion>();
        foreach (var line in text.Split('\n'))
        {
            var fields = line.Split('=');
            if (fields.Length != 3)
            {
                if (fields[0].Length > 0) Log?.Info("Invalid file info: {0}", fields[0]);
                continue;
            }

            var name = string.IsNullOrEmpty(prefix) ? fields[0] : prefix + fields[0];
            var hash = fields[1];
            if (!PathSafety.IsSafeRelativePath(name)) throw new InvalidDataException("version list entry has an unsafe name: " + Printable(fields[0]));
            if (!IsValidHash(hash)) throw new InvalidDataException("version list entry " + name + " has a bad hash: " + Printable(hash));
            long size = 0;
            if (!string.IsNullOrWhiteSpace(fields[2]) && !long.TryParse(fields[2], SizeStyle, CultureInfo.InvariantCulture, out size))
                throw new InvalidDataException("version list entry " + name + " has a bad size: " + Printable(fields[2]));
            var entry = new FileVersion(name, hash, size);
            if (!dict.TryAdd(name, entry)) throw new InvalidDataException("version list names " + name + " twice");
            order.Add(entry);
        }
        return (dict, order);
    }

    // Names from outside go into log lines without their control characters.
    private static string Printable(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i])) chars[i] = '?';
        }
        return new string(chars);
    }
}
