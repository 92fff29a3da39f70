/*
 * Pins the offset that EncryptUtils derives from a bundle name's length and the engine version's
 * length, and the EngineSettings switch that turns it off. EngineSettings keeps a static instance,
 * so the constructor and Dispose clear it, and a test registers its settings before first reading
 * Instance.
 */
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class DisguiseOffsetTests : IDisposable
{
    public DisguiseOffsetTests() => EngineSettings.ClearInstance();

    public void Dispose()
    {
        // Replaces whatever a test registered before clearing the instance; otherwise the next
        // read would load the same settings again.
        Resources.Register(EngineSettings.ResourceName, () => null);
        EngineSettings.ClearInstance();
    }

    // Engine version "2025.1.0q1": fake header 16 + 8 + 10 bytes.
    [Theory]
    [InlineData("abc", 121)]
    [InlineData("abc.bundle", 121)]
    [InlineData("1234567890", 121)]
    [InlineData("dynamicres/1234567890", 121)]
    [InlineData("ui_atlas_common@1", 137)]
    [InlineData("Bundles/Android/ui_atlas_common@1", 137)]
    [InlineData("", 89)]
    public void Offset_follows_the_last_name_component_without_extension(string name, int expected)
    {
        // The expected numbers hold only for this version text, so a changed version fails here
        // first.
        Assert.Equal(global::Platform.Bundles.EngineVersion.Text, Application.EngineVersion);
        Assert.Equal(expected, EncryptUtils.FileOffset(name, true));
    }

    [Fact]
    public void Offsets_keep_one_remainder_and_grow_with_the_name()
    {
        var previous = 0;
        for (var length = 0; length < 200; length++)
        {
            var offset = EncryptUtils.FileOffset(new string('x', length), true);
            // For example 89, 121 and 137 all leave 9 when divided by 16.
            Assert.Equal(EncryptUtils.OffsetRemainder, offset % 16);
            Assert.True(offset > EncryptUtils.EscapedLength(length) + EncryptUtils.FakeHeaderLength(Application.EngineVersion));
            // Padding may make a longer name's offset smaller than the one before, but by no more
            // than 48.
            Assert.True(offset >= previous - 48, $"offset {offset} for length {length}");
            previous = offset;
        }
    }

    [Fact]
    public void Offset_depends_on_the_engine_version_length()
    {
        Assert.NotEqual(EncryptUtils.Offset(3, EncryptUtils.FakeHeaderLength("1.0")), EncryptUtils.Offset(3, EncryptUtils.FakeHeaderLength("2025.1.0q1-long")));
    }

    [Fact]
    public void Default_settings_switch_the_disguise_on()
    {
        Resources.Register(EngineSettings.ResourceName, () => null);
        // A null resource must fall back to defaults with the disguise on.
        Assert.True(EngineSettings.Instance.bundleEncrypt);
        Assert.Equal(121, EncryptUtils.FileOffset("abc", EngineSettings.Instance.bundleEncrypt));
    }

    [Fact]
    public void Built_in_settings_with_the_disguise_off_give_offset_zero()
    {
        EngineSettings.RegisterBuiltIn("""{"bundleEncrypt": false}""");
        Assert.False(EngineSettings.Instance.bundleEncrypt);
        // A field missing from the JSON keeps its default, true.
        Assert.True(EngineSettings.Instance.bundleStripEngineVersion);
        Assert.Equal(0, EncryptUtils.FileOffset("abc", EngineSettings.Instance.bundleEncrypt));
    }
}
