using System.Text;
using QZEngine.Runtime.Utils.Common;

namespace QZTools.BundleBuilder;

/// <summary>
/// The bytes written in front of a disguised bundle: an escaped copy of the file name, a fake header carrying the
/// engine version, and filler from a generator seeded by the name's hash. Its length is
/// <see cref="EncryptUtils.FileOffset"/> of the name, which is all the run time needs.
/// </summary>
public static class DisguisePrefix
{
    private static readonly byte[] s_headTable = "QZPK\u0007\u0003\u0000\u0001disg\u0010\u0020\u0030\u0040"u8.ToArray();
    private static readonly byte[] s_tailTable = [0x7E, 0x11, 0x00, 0x00, 0x00, 0x00, 0x02, 0x5A];

    /// <summary>The prefix for the bundle file <paramref name="fileName"/> built for <paramref name="engineVersion"/>.</summary>
    public static byte[] Build(string fileName, string engineVersion)
    {
        var start = fileName.LastIndexOfAny(['/', '\\']) + 1;
        var nameLength = EncryptUtils.NameLength(fileName);
        var name = fileName.AsSpan(start, nameLength);
        var version = Encoding.UTF8.GetBytes(engineVersion);
        var fakeHeaderLength = EncryptUtils.FakeHeaderLength(engineVersion);
        var total = EncryptUtils.Offset(nameLength, fakeHeaderLength);
        if (s_headTable.Length != EncryptUtils.FakeHeaderHeadLength || s_tailTable.Length != EncryptUtils.FakeHeaderTailLength)
            throw new InvalidOperationException("fake header tables do not match the shared lengths");

        var prefix = new byte[total];
        var at = EscapeName(name, prefix);
        if (at != EncryptUtils.EscapedLength(nameLength)) throw new InvalidOperationException("escaped name length does not match the shared length");
        s_headTable.CopyTo(prefix, at);
        at += s_headTable.Length;
        version.CopyTo(prefix, at);
        at += version.Length;
        s_tailTable.CopyTo(prefix, at);
        at += s_tailTable.Length;

        var state = WyHash.WyHash64.ComputeHash64(name) | 1;
        for (; at < total; at++)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            prefix[at] = (byte)(state >> 24);
        }

        return prefix;
    }

    /// <summary>Each UTF-16 unit as one scrambled byte, a check byte after every four; returns the bytes written.</summary>
    private static int EscapeName(ReadOnlySpan<char> name, byte[] into)
    {
        var at = 0;
        var check = 0;
        for (var i = 0; i < name.Length; i++)
        {
            var b = (byte)((name[i] ^ (name[i] >> 8) ^ 0x5A) + i);
            into[at++] = b;
            check += b;
            if (i % 4 == 3 || i == name.Length - 1)
            {
                into[at++] = (byte)(check ^ 0xA5);
                check = 0;
            }
        }

        return at;
    }
}
