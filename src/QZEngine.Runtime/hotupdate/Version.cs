using System.Globalization;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.IO;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// A three-part resource version main.sub.fix, immutable. <see cref="String"/> keeps the trimmed source text
/// ("01.2.3" stays so) while comparisons and <see cref="ToString"/> use the numbers. Comparison operators
/// read an absent operand as <see cref="NullVersion"/> (0.0.0). The static readers of the well-known version
/// files need <see cref="Init"/> first. Main thread only.
/// </summary>
public sealed class Version : IEquatable<Version>
{
    public const string VersionFileName = "version.txt";
    public const string VersionListFileName = "version_list";
    public const string DynamicresVersionListFileName = "dynamicres_version_list";
    public const string TransferredVersionFileName = "transfered_version.txt";
    public const string PreDownloadDir = "PreDownload";
    public const string SoftUpdateDir = "PreHotUpdate";

    private const NumberStyles PartStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    private readonly int _main;
    private readonly int _sub;
    private readonly int _fix;

    /// <summary>0.0.0 with the empty text.</summary>
    public Version()
    {
        String = string.Empty;
    }

    /// <summary>
    /// Parses <paramref name="text"/>: empty or absent gives 0.0.0; otherwise the first three "."-separated parts,
    /// each an optionally signed decimal integer with surrounding white space, an empty part counting as 0.
    /// </summary>
    /// <exception cref="FormatException">Fewer than three parts, or a part that is not a decimal integer.</exception>
    public Version(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            String = string.Empty;
            return;
        }

        String = text.Trim();
        var parts = text.Split('.');
        if (parts.Length < 3) throw new FormatException("version \"" + text + "\" has fewer than three parts");
        _main = ParsePart(parts[0], text);
        _sub = ParsePart(parts[1], text);
        _fix = ParsePart(parts[2], text);
    }

    /// <summary>The shared 0.0.0 with the empty text that stands for an absent version.</summary>
    public static Version NullVersion { get; } = new();

    /// <summary>The trimmed text the version was parsed from; "" for a version of empty text.</summary>
    public string String { get; }

    public static IQZFileInfo VersionFileInfo { get; private set; } = null!;

    public static IQZFileInfo VersionListFileInfo { get; private set; } = null!;

    public static IQZFileInfo DynamicVersionListFileInfo { get; private set; } = null!;

    public static IQZFileInfo PreVersionFileInfo { get; private set; } = null!;

    public static IQZFileInfo TransferVersionFileInfo { get; private set; } = null!;

    /// <summary>True when <paramref name="text"/> parses; <paramref name="version"/> is then the parsed value.</summary>
    public static bool TryParse(string? text, out Version version)
    {
        try
        {
            version = new Version(text);
            return true;
        }
        catch (FormatException)
        {
            version = NullVersion;
            return false;
        }
    }

    /// <summary>Binds the version file handles to <paramref name="fileService"/>; <paramref name="bundleRelativePath"/> ends in "/".</summary>
    public static void Init(IFileService fileService, string bundleRelativePath)
    {
        ArgumentNullException.ThrowIfNull(fileService);
        ArgumentNullException.ThrowIfNull(bundleRelativePath);
        VersionFileInfo = new QZFileInfo(VersionFileName, fileService);
        VersionListFileInfo = new QZFileInfo(bundleRelativePath + VersionListFileName, fileService);
        DynamicVersionListFileInfo = new QZFileInfo(bundleRelativePath + DynamicresVersionListFileName, fileService);
        PreVersionFileInfo = new QZFileInfo(PreDownloadDir + "/" + VersionFileName, fileService);
        TransferVersionFileInfo = new QZFileInfo(TransferredVersionFileName, fileService);
    }

    /// <summary>The in-app "version.txt"; missing or unreadable text gives 0.0.0.</summary>
    public static Version GetInAppVersion() => ParseFile(VersionFileInfo.InAppContent());

    /// <summary>The document "version.txt" when it is greater than the in-app version, else the in-app version.</summary>
    public static Version GetLocalVersion()
    {
        var inApp = GetInAppVersion();
        var document = ParseFile(VersionFileInfo.DocumentContent());
        return document > inApp ? document : inApp;
    }

    /// <summary>The document "PreDownload/version.txt", else <see cref="GetLocalVersion"/>, else <see cref="GetInAppVersion"/>.</summary>
    public static Version GetLocalPreVersion()
    {
        var pre = ParseFile(PreVersionFileInfo.DocumentContent());
        if (!pre.IsNull()) return pre;
        var local = GetLocalVersion();
        return local.IsNull() ? GetInAppVersion() : local;
    }

    /// <summary>The first two "."-separated parts of the text, unparsed ("01.2.3" gives "01.2").</summary>
    /// <exception cref="FormatException">The text has no ".".</exception>
    public static string GetBaseVersion(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!TryGetBaseVersion(text, out var baseVersion)) throw new FormatException("version \"" + text + "\" has fewer than two parts");
        return baseVersion;
    }

    /// <summary><see cref="GetBaseVersion"/> that answers false instead of failing.</summary>
    public static bool TryGetBaseVersion(string? text, out string baseVersion)
    {
        baseVersion = string.Empty;
        if (string.IsNullOrEmpty(text)) return false;
        var first = text.IndexOf('.');
        if (first < 0) return false;
        var second = text.IndexOf('.', first + 1);
        baseVersion = second < 0 ? text : text.Substring(0, second);
        return true;
    }

    /// <summary>True when <paramref name="remote"/> is greater than <paramref name="local"/>.</summary>
    public static bool NeedUpdate(Version? local, Version? remote) => remote > local;

    /// <summary>Same main number for all three, <paramref name="local"/> below <paramref name="localPre"/>, and that at most <paramref name="remote"/>.</summary>
    public static bool NeedTransferPreDownload(Version? local, Version? localPre, Version? remote)
    {
        local ??= NullVersion;
        localPre ??= NullVersion;
        remote ??= NullVersion;
        return local._main == localPre._main && localPre._main == remote._main && local < localPre && localPre <= remote;
    }

    public bool IsNull() => _main == 0 && _sub == 0 && _fix == 0;

    public string BaseVersion() => _main.ToString(CultureInfo.InvariantCulture) + "." + _sub.ToString(CultureInfo.InvariantCulture);

    public override string ToString() =>
        _main.ToString(CultureInfo.InvariantCulture) + "." + _sub.ToString(CultureInfo.InvariantCulture) + "." + _fix.ToString(CultureInfo.InvariantCulture);

    public bool Equals(Version? other) => this == other;

    public override bool Equals(object? obj) => obj is Version other && this == other;

    public override int GetHashCode() => HashCode.Combine(_main, _sub, _fix);

    public static bool operator ==(Version? a, Version? b) => Compare(a, b) == 0;

    public static bool operator !=(Version? a, Version? b) => Compare(a, b) != 0;

    public static bool operator <(Version? a, Version? b) => Compare(a, b) < 0;

    public static bool operator >(Version? a, Version? b) => Compare(a, b) > 0;

    public static bool operator <=(Version? a, Version? b) => Compare(a, b) <= 0;

    public static bool operator >=(Version? a, Version? b) => Compare(a, b) >= 0;

    private static int Compare(Version? a, Version? b)
    {
        a ??= NullVersion;
        b ??= NullVersion;
        if (a._main != b._main) return a._main.CompareTo(b._main);
        if (a._sub != b._sub) return a._sub.CompareTo(b._sub);
        return a._fix.CompareTo(b._fix);
    }

    private static int ParsePart(string part, string text)
    {
        if (part.Length == 0) return 0;
        if (int.TryParse(part, PartStyle, CultureInfo.InvariantCulture, out var value)) return value;
        throw new FormatException("version \"" + text + "\" has a part that is not a decimal integer: \"" + part + "\"");
    }

    // A version file that does not hold a well-formed version reads as 0.0.0 with a log line, never a failed start.
    private static Version ParseFile(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return NullVersion;
        if (TryParse(text, out var version)) return version;
        QZServices.Get<IQZLogger>(Utils.LoggerKeys.HotUpdate)?.Error("unreadable version file text: {0}", text.Trim());
        return NullVersion;
    }
}
