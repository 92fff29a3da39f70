/*
 * Checks when a custom head record counts as ready, and that its two textures are separate and end
 * with it.
 */
using Platform.Assets;
using QZApplication.Runtime.SDK.Data;
using QZEngine.Runtime.SDK.Services;

namespace QZEngine.Runtime.Tests.SDK.UserData;

public sealed class CustomHeadInfoTests : SdkFixture
{
    [Theory]
    [InlineData(HeadState.Waiting, true, false)]
    [InlineData(HeadState.Downloading, true, false)]
    [InlineData(HeadState.Retry, true, false)]
    [InlineData(HeadState.Downloaded, false, false)]
    [InlineData(HeadState.Downloaded, true, true)]
    public void A_record_is_ready_only_when_downloaded_with_data_and_its_textures_are_its_own(HeadState state, bool withData, bool ready)
    {
        // Six pixels of 4 bytes each make the 24 bytes.
        var png = AvatarPictures.ToPngBase64(new Texture2D("p", 3, 2, Enumerable.Repeat((byte)90, 24).ToArray()));
        using var info = new CustomHeadInfo(withData ? png : string.Empty, state);

        Assert.Equal(ready, info.IsReady);
        Assert.Equal(ready, info.NTexture is not null);
        Assert.Equal(ready ? (3, 2) : (0, 0), info.Texture2D is { } t ? (t.Width, t.Height) : (0, 0));
        if (!ready) return;
        Assert.NotSame(info.NTexture!.NativeTexture, info.Texture2D);
        var plain = info.Texture2D!;
        info.Dispose();
        // The variable still holds the object, so its conversion to bool is what shows that
        // Dispose destroyed the texture.
        Assert.False(plain);
        // Undecodable data yields no texture instead of an exception, even in the Downloaded
        // state.
        Assert.False(new CustomHeadInfo("not base64 %%", HeadState.Downloaded).NTexture is not null);
    }
}
