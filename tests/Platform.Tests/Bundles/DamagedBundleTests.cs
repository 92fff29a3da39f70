/*
 * Checks that a bundle with one specific defect is refused with a fitting error, and that the
 * damage stays contained. The tests build a good bundle, then either edit its bytes at positions
 * worked out from its header or have the writer pack bad content, and load the result through a
 * file. Damage to the header or table makes the whole load return null, while a bad payload,
 * sprite or template makes only that asset null. Edits inside the table need its checksum
 * rewritten afterwards if the load is to get as far as the check under test.
 */
using Platform.Assets;
using Platform.Bundles;
using Platform.Engine;

namespace Platform.Tests.Bundles;

public sealed class DamagedBundleTests : BundleFixture
{
    /// <summary>
    /// Writing the same name twice replaces the earlier file, so a test that needs two files at
    /// once passes its own name.
    /// </summary>
    private string WriteBytes(byte[] bytes, string name = "damaged")
    {
        var path = Path.Combine(Root, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Adds the table's offset and length, which follow the version text in the header. The result
    /// counts from the bundle's own start, so a bundle behind a prefix must be passed as a slice.
    /// Payload bytes begin at this position.
    /// </summary>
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
        // The 16 bytes passed here go in front of the bundle, so it starts at 16 in the file and
        // only a load with that offset can find it.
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
                // An offset equal to the file length leaves no byte to read, which is the first
                // value that must be refused.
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
                // Past the 16-byte prefix only 6 bytes remain, which is less than the header needs
                // even before its version text.
                path = WriteBytes(good[..22]);
                break;
            case "cut in the table":
                // The header stays whole, but the table it describes now ends 3 bytes after the
                // end of the file.
                path = WriteBytes(good[..(16 + TableEnd(good[16..]) - 3)]);
                break;
            case "flipped table byte":
                // One bit changes 5 bytes before the table's end and the checksum is left alone,
                // so the two no longer agree.
                good[16 + TableEnd(good[16..]) - 5] ^= 0x40;
                path = WriteBytes(good);
                break;
            case "wrong format version":
                // The format version is at byte 4 of the bundle, after the magic.
                good[16 + 4] = 9;
                path = WriteBytes(good);
                break;
            default:
                path = WriteBytes(good);
                // The file itself is undamaged here; only the checksum the caller asks for is
                // wrong. The other cases pass 0, with which a good file loads.
                crc = 12345;
                break;
        }

        Assert.Null(AssetBundle.LoadFromFile(path, crc, offset));
        Assert.True(ErrorLogged(expected), string.Join("\n", Console.Messages.Select(m => m.Message)));
        // The good copy goes to a file of its own and must load after the failure, so a refused
        // load may leave nothing behind that blocks the next one.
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
        // Without compression the payload bytes stand in the file as they are, right behind the
        // table.
        var good = SampleBundle(compression: BundleCompression.None).ToArray();
        var tableEnd = TableEnd(good);
        var flipped = (byte[])good.Clone();
        // Two bytes past the table is inside the first payload, that of config/hello, so
        // config/data keeps a matching checksum.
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

    /// <summary>The offset (in the bundle) of the first table entry's stored-length field.</summary>
    private static int FirstEntryLengths(byte[] bundle)
    {
        var versionLength = BitConverter.ToUInt16(bundle, 8);
        var table = (int)BitConverter.ToUInt32(bundle, 10 + versionLength);
        // Skips the bundle name (2-byte length plus text) and the 4-byte entry count. With a
        // 3-byte name the first entry starts 2 + 3 + 4 = 9 bytes into the table.
        var at = table + 2 + BitConverter.ToUInt16(bundle, table) + 4;
        at += 2 + BitConverter.ToUInt16(bundle, at);
        at += 2 + BitConverter.ToUInt16(bundle, at);
        // After the entry's two texts come one byte and the 8-byte payload offset, then the stored
        // length, with the raw length 4 bytes further on.
        return at + 1 + 8;
    }

    /// <summary>Writes the table's checksum anew after an edit of the table.</summary>
    internal static void FixTableChecksum(byte[] bundle)
    {
        var versionLength = BitConverter.ToUInt16(bundle, 8);
        var tail = 10 + versionLength;
        var table = bundle.AsSpan((int)BitConverter.ToUInt32(bundle, tail), (int)BitConverter.ToUInt32(bundle, tail + 4));
        BitConverter.TryWriteBytes(bundle.AsSpan(tail + 8), System.IO.Hashing.Crc32.HashToUInt32(table));
    }

    [Theory]
    [InlineData(512u * 1024 * 1024)]
    [InlineData(uint.MaxValue)]
    [InlineData(200_000u)]
    public void A_declared_raw_length_beyond_what_the_stored_bytes_hold_fails_before_any_allocation(uint rawLength)
    {
        var bytes = SampleBundle().ToArray();
        BitConverter.TryWriteBytes(bytes.AsSpan(FirstEntryLengths(bytes) + 4), rawLength);
        // Without a matching checksum the load would stop at the checksum error and never look at
        // the changed length.
        FixTableChecksum(bytes);
        var path = WriteBytes(bytes);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(AssetBundle.LoadFromFile(path));
        // The 4 MiB leave room for reading the small file and building messages, yet a buffer for
        // the 512 MiB case would go far over. The counter covers only this thread.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4 * 1024 * 1024);
        Assert.True(ErrorLogged("outside the file") || ErrorLogged("can hold"), string.Join("\n", Console.Messages.Select(m => m.Message)));
    }

    [Theory]
    [InlineData(float.NaN, 0f, 1f, 100f)]
    [InlineData(0f, float.PositiveInfinity, 1f, 100f)]
    [InlineData(0f, 0f, float.NaN, 100f)]
    [InlineData(0f, 0f, 0.5f, float.NaN)]
    [InlineData(0f, 0f, 0.5f, float.PositiveInfinity)]
    [InlineData(0f, 0f, 0.5f, 0f)]
    public void A_sprite_with_a_number_that_is_not_finite_fails_its_texture(float x, float width, float pivot, float pixelsPerUnit)
    {
        // Each row spoils one number and keeps the rest usable. A width of 0 in a row stands for
        // the normal 8, while a pixels-per-unit of 0 is passed on as it is and must be refused
        // like NaN or infinity.
        var rgba = new byte[16 * 8 * 4];
        var writer = new BundleArchiveWriter("nan@1");
        writer.AddTexture("ui/bad", "bad", new BundleTextureData(16, 8, rgba, [new BundleSpriteDefinition("s", x, 0, width == 0 ? 8 : width, 8, pivot, 0.5f, pixelsPerUnit)]), BundleCompression.None);
        // A second, sound asset shows that the bad sprite costs only its own texture and not the
        // bundle.
        writer.AddTextAsset("config/ok", "ok", [1], BundleCompression.None);
        var bundle = AssetBundle.LoadFromFile(Write(writer))!;

        Assert.Null(bundle.LoadAsset<Texture2D>("ui/bad"));
        Assert.True(ErrorLogged("not a finite number"));
        Assert.NotNull(bundle.LoadAsset<TextAsset>("config/ok"));
    }

    [Theory]
    [InlineData("{\"name\":\"\\ud800\"}")]
    [InlineData("{\"name\":\"a\\udc00b\"}")]
    [InlineData("{\"refs\":[\"\\ud83d\"]}")]
    [InlineData("{\"tag\":\"\\ud83d\\u0041\"}")]
    public void A_template_with_a_text_that_is_not_unicode_fails_that_load_with_an_error(string json)
    {
        // The rows hold JSON escapes for half of a surrogate pair: a high half alone, a low half
        // between letters, one inside a list, and a high half followed by an ordinary A. The JSON
        // syntax is valid, so the failure has to come from decoding the text.
        var writer = new BundleArchiveWriter("tpl@1");
        writer.AddGameObject("prefabs/bad", "bad", json, BundleCompression.Deflate);
        var bundle = AssetBundle.LoadFromFile(Write(writer))!;

        Assert.Null(bundle.LoadAsset<GameObject>("prefabs/bad"));
        // Loading everything leaves the bad template out of the result instead of throwing.
        Assert.Empty(bundle.LoadAllAssets<GameObject>());
        Assert.True(ErrorLogged("not valid Unicode"));
    }
}
