/*
 * Checks the graphics capability queries against device profiles. Each test changes the profile
 * held by Application and then asks GraphicUtil, so the answers have to follow the profile in
 * force at the time of the call.
 */
using Platform.Engine;
using QZEngine.Runtime.EngineUtils.Graphic;
using QZEngine.Runtime.Tests.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.EngineUtils.Graphic;

public sealed class GraphicUtilTests : SceneFixture
{
    /// <summary>
    /// The block sizes that the ASTC check requires together; 12x12 is not among them.
    /// </summary>
    private static readonly TextureFormat[] s_astc =
    [
        TextureFormat.Astc4x4, TextureFormat.Astc5x5, TextureFormat.Astc6x6, TextureFormat.Astc8x8, TextureFormat.Astc10x10,
    ];

    /// <summary>
    /// Copies the current profile and changes just these two settings, so the platform stays as it
    /// was. Null formats leave the choice to the platform's own list.
    /// </summary>
    private static void Device(IReadOnlyList<TextureFormat>? formats, bool instancing = true) =>
        Application.Configure(Application.Profile with { SupportedTextureFormats = formats, SupportsInstancing = instancing });

    [Theory]
    [InlineData(TextureFormat.Astc4x4)]
    [InlineData(TextureFormat.Astc5x5)]
    [InlineData(TextureFormat.Astc6x6)]
    [InlineData(TextureFormat.Astc8x8)]
    [InlineData(TextureFormat.Astc10x10)]
    public void ASTC_needs_every_block_size_from_4x4_to_10x10(TextureFormat missing)
    {
        // Four of the five sizes remain, so one missing size is enough to turn the whole answer to
        // false.
        Device(s_astc.Where(f => f != missing).ToArray());

        Assert.False(GraphicUtil.IsSupportTextureFormatASTC());
        Assert.False(GraphicUtil.IsSupportTextureFormat(missing));
    }

    [Fact]
    public void ASTC_without_12x12_is_supported_and_desktops_have_none()
    {
        Device(s_astc);
        Assert.True(GraphicUtil.IsSupportTextureFormatASTC());
        Assert.False(GraphicUtil.IsSupportTextureFormat(TextureFormat.Astc12x12));

        Device(null);
        Assert.True(GraphicUtil.IsSupportTextureFormatASTC()); // the phone profile

        Application.Configure(PlatformProfile.For(RuntimePlatform.WindowsPlayer, Path.Combine(Root, "app"), Path.Combine(Root, "data")));
        Assert.False(GraphicUtil.IsSupportTextureFormatASTC());
        // The desktop profile does support other formats, so the false for ASTC does not come from
        // an empty list.
        Assert.True(GraphicUtil.IsSupportTextureFormat(TextureFormat.Dxt5));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Instancing_follows_the_device(bool instancing)
    {
        Device(null, instancing);
        Assert.Equal(instancing, GraphicUtil.IsSupportGPUInstancing());
    }
}
