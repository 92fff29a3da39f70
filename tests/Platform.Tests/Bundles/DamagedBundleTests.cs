using Platform.Bundles;
using Platform.Engine;

namespace Platform.Tests.Bundles;

public sealed class DamagedBundleTests : BundleFixture
{
    private string WriteBytes(byte[] bytes, string name = "damaged")
    {
        var path = Path.Combine(Root, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static int TableEnd(byte[] bundle)
    {
        var versionLength = BitConverter.ToUInt16(bundle, 8);
        var tail = 10 + versionLength;
        return (int)(BitConverter.ToUInt32(bundle, tail) + BitConverter.ToUInt32(bundle, tail + 4));
    }

    [Theory]
    [InlineData("missing file", "cannot open")]
    [InlineData("offset past the end", "not before the end")]
    [InlineData("offset one short", "wrong magic")]
    [InlineData("offset one long", "wrong magic")]
    [InlineData("cut in the header", "too short")]
    [InlineData("cut in the table", "outside the file")]
    [InlineData("flipped table byte", "checksum")]
    [InlineData("wrong format version", "format version")]
    [InlineData("wrong whole-file checksum", "checksum")]
    public void A_damaged_file_fails_its_load_with_a_clear_error(string damage, string expected)
    {
        var good = SampleBundle().ToArray(new byte[16]);
        string path;
        ulong offset = 16;
        uint crc = 0;
        switch (damage)
        {
            case "missing file":
                path = Path.Combine(Root, "no-such-bundle");
                break;
            case "offset past the end":
                path = WriteBytes(good);
                offset = (ulong)good.Length;
                break;
            case "offset one short":
                path = WriteBytes(good);
                offset = 15;
                break;
            case "offset one long":
                path = WriteBytes(good);
                offset = 17;
                break;
            case "cut in the header":
                path = WriteBytes(good[..22]);
                break;
            case "cut in the table":
                path = WriteBytes(good[..(16 + TableEnd(good[16..]) - 3)]);
                break;
            case "flipped table byte":
                good[16 + TableEnd(good[16..]) - 5] ^= 0x40;
                path = WriteBytes(good);
                break;
            case "wrong format version":
                good[16 + 4] = 9;
                path = WriteBytes(good);
                break;
            default:
                path = WriteBytes(good);
                crc = 12345;
                break;
        }

        Assert.Null(AssetBundle.LoadFromFile(path, crc, offset));
        Assert.True(ErrorLogged(expected), string.Join("\n", Console.Messages.Select(m => m.Message)));
        Assert.True(AssetBundle.LoadFromFile(WriteBytes(SampleBundle().ToArray(new byte[16]), "good"), 0, 16), "a later good load still works");
    }

    [Fact]
    public void A_bundle_built_for_another_engine_version_fails_naming_both()
    {
        var path = WriteBytes(new BundleArchiveWriter("old@1", "2019.4.0q9").ToArray());
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.True(ErrorLogged("\"2019.4.0q9\""));
        Assert.True(ErrorLogged("\"" + Application.EngineVersion + "\""));
    }

    [Fact]
    public void A_damaged_or_cut_payload_fails_only_that_asset()
    {
        var good = SampleBundle(compression: BundleCompression.None).ToArray();
        var tableEnd = TableEnd(good);
        var flipped = (byte[])good.Clone();
        flipped[tableEnd + 2] ^= 0xFF;
        var flippedBundle = AssetBundle.LoadFromFile(WriteBytes(flipped, "flipped"))!;
        Assert.Null(flippedBundle.LoadAsset<TextAsset>("config/hello"));
        Assert.True(ErrorLogged("checksum"));
        Assert.Equal([0, 1, 2, 3, 255], flippedBundle.LoadAsset<TextAsset>("config/data")!.Bytes);
        flippedBundle.Unload(true);

        // The table is whole but the payloads after the first ones are cut off: the table check refuses it.
        Assert.Null(AssetBundle.LoadFromFile(WriteBytes(good[..(tableEnd + 40)], "cut")));
        Assert.True(ErrorLogged("outside the file"));
    }
}
