/*
 * Checks that SystemInfo answers from the platform profile last given to Application.Configure.
 * The first test takes the defaults that PlatformProfile.For picks for a platform; the second
 * overrides them to describe one device. Configure has to run before the queries, since the
 * answers follow the active profile.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class GraphicsCapabilityTests : EngineFixture
{
    /// <summary>
    /// The rows cover compressed families on both sides, such as ASTC accepted on Android but
    /// refused on a Windows player.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, TextureFormat.Astc4x4, true)]
    [InlineData(RuntimePlatform.IOS, TextureFormat.Astc12x12, true)]
    [InlineData(RuntimePlatform.Android, TextureFormat.Etc2Rgba8, true)]
    [InlineData(RuntimePlatform.Android, TextureFormat.Dxt5, false)]
    [InlineData(RuntimePlatform.WindowsPlayer, TextureFormat.Astc6x6, false)]
    [InlineData(RuntimePlatform.WindowsEditor, TextureFormat.Dxt1, true)]
    [InlineData(RuntimePlatform.MacPlayer, TextureFormat.Rgba32, true)]
    public void Each_platform_supports_its_usual_texture_formats(RuntimePlatform platform, TextureFormat format, bool supported)
    {
        Application.Configure(PlatformProfile.For(platform, Path.Combine(Root, "app"), Path.Combine(Root, "data")));
        Assert.Equal(supported, SystemInfo.SupportsTextureFormat(format));
        Assert.True(SystemInfo.SupportsInstancing);
    }

    [Fact]
    public void A_profile_can_state_the_formats_and_instancing_of_a_particular_device()
    {
        // The given list replaces the defaults and is matched exactly: listing two ASTC block
        // sizes does not admit 6x6, and even plain Rgb24 is refused when absent.
        Application.Configure(Profile with
        {
            SupportedTextureFormats = [TextureFormat.Rgba32, TextureFormat.Astc4x4, TextureFormat.Astc8x8],
            SupportsInstancing = false,
        });

        Assert.True(SystemInfo.SupportsTextureFormat(TextureFormat.Astc8x8));
        Assert.False(SystemInfo.SupportsTextureFormat(TextureFormat.Astc6x6));
        Assert.False(SystemInfo.SupportsTextureFormat(TextureFormat.Rgb24));
        Assert.False(SystemInfo.SupportsInstancing);
    }
}
