using System.Text;

namespace QZEngine.Runtime.Utils.Common;

/// <summary>
/// The bundle disguise: the length of the prefix that the bundle builder writes in front of a bundle file.
/// The builder writes exactly <see cref="FileOffset"/> bytes (escaped name, fake header, filler), so both sides
/// share these constants.
/// </summary>
public static class EncryptUtils
{
    /// <summary>Bytes of the fake header's first fixed table.</summary>
    public const int FakeHeaderHeadLength = 16;

    /// <summary>Bytes of the fake header's second fixed table.</summary>
    public const int FakeHeaderTailLength = 8;

    /// <summary>Every offset leaves this remainder modulo 16.</summary>
    public const int OffsetRemainder = 9;

    private static FakeHeaderInfo? s_fakeHeader;

    /// <summary>
    /// Byte offset of the bundle data in the file named <paramref name="name"/> (a bundle name or a relative
    /// path: only its last component without extension counts); 0 when <paramref name="enabled"/> is false.
    /// </summary>
    public static int FileOffset(string name, bool enabled)
    {
        if (!enabled) return 0;
        return Offset(NameLength(name), FakeHeaderLength(Platform.Engine.Application.EngineVersion));
    }

    /// <summary>The offset for a name of <paramref name="nameLength"/> UTF-16 units and a fake header of <paramref name="fakeHeaderLength"/> bytes.</summary>
    public static int Offset(int nameLength, int fakeHeaderLength)
    {
        var b = EscapedLength(nameLength) + fakeHeaderLength;
        var filler = FillerLength(b);
        return (b + filler) / 16 * 16 + OffsetRemainder;
    }

    /// <summary>Length of the escaped copy of a name of <paramref name="nameLength"/> UTF-16 units: one check byte per four units.</summary>
    public static int EscapedLength(int nameLength) => nameLength + (nameLength + 3) / 4;

    /// <summary>Length of the filler that follows <paramref name="b"/> bytes of escaped name and fake header.</summary>
    public static int FillerLength(int b) => 32 + b * 5 % 48;

    /// <summary>Length of the fake header for an engine version text.</summary>
    public static int FakeHeaderLength(string engineVersion)
    {
        var cached = s_fakeHeader;
        if (cached != null && ReferenceEquals(cached.Version, engineVersion)) return cached.Length;
        var length = FakeHeaderHeadLength + FakeHeaderTailLength + Encoding.UTF8.GetByteCount(engineVersion);
        s_fakeHeader = new FakeHeaderInfo(engineVersion, length);
        return length;
    }

    /// <summary>UTF-16 units of the last path component without its extension.</summary>
    public static int NameLength(string name)
    {
        var start = name.LastIndexOfAny(['/', '\\']) + 1;
        var dot = name.LastIndexOf('.');
        var end = dot >= start ? dot : name.Length;
        return end - start;
    }

    private sealed record FakeHeaderInfo(string Version, int Length);
}
