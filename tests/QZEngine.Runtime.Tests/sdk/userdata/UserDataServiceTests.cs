/*
 * Checks the player data service with a bundle and a head service that answer only when told to,
 * so late and out-of-order avatar loads can be played step by step. Avatars are set inside OnLoop
 * so that awaits resume on engine ticks; the test then supplies the picture and ticks until it
 * shows. Results are read from HeadIcon, the bundle's reference counts and the recorded
 * updateUserInfo calls.
 */
using Microsoft.Extensions.DependencyInjection;
using Platform.Android;
using Platform.Assets;
using Platform.Engine;
using QZApplication.Runtime.SDK.Data;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.SDK.Services;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.TestSupport;

namespace QZEngine.Runtime.Tests.SDK.UserData;

public sealed class UserDataServiceTests : SdkFixture
{
    private readonly PictureBundle _bundle = new();
    private readonly ScriptedHeadService _heads = new();

    public UserDataServiceTests()
    {
        // Static service state is cleared before the container exists, so values from an earlier
        // test cannot be read as defaults.
        UserDataService.ResetForTests();
        Resources.Register(UserDataService.DefaultHeadResource, () => new Texture2D("default_head", 2, 2, Enumerable.Repeat((byte)200, 16).ToArray()));
        WriteApp("""{ "GameId": "g" }""");
        Start(c => c.AddSingleton<IUniBundleService>(_bundle).AddSingleton<ICustomHeadService>(_heads));
    }

    public override void Dispose()
    {
        UserDataService.ResetForTests();
        base.Dispose();
    }

    private static UserDataService Data => (UserDataService)QZServices.GetRequired<IUserDataService>();

    private static int Pushes => AndroidRuntime.CallsOf("updateUserInfo").Count;

    /// <summary>
    /// Gives the text HeadIcon should hold for a plain 2 x 2 picture; a different shade per path
    /// shows which load won.
    /// </summary>
    private static string Png(byte shade) => AvatarPictures.ToPngBase64(new Texture2D("p", 2, 2, Enumerable.Repeat(shade, 16).ToArray()));

    [Fact]
    public void First_launch_reads_defaults_and_each_real_change_is_stored_and_pushed_once()
    {
        Assert.Equal(("", "", "anonymous", "en", "99"), (Data.AccountId, Data.RoleID, Data.UserName, Data.Language, Data.LanguageID));

        Data.AccountId = "A1";
        Data.AccountId = "A1";
        Data.AccountId = "";
        Data.UpdateUserInfo("R1", "Ann", "S1", "no braces");

        // The first A1 pushes once, while its repeat and the empty id push nothing. Role, name and
        // server then add one push each, which makes 4.
        Assert.Equal(4, Pushes);
        Assert.Equal(["en", "A1", "A1", "R1", "S1", "Ann", null, StandIn.DeviceId], AndroidRuntime.CallsOf("updateUserInfo")[^1].Arguments);
        Assert.Equal("A1", QZServices.GetRequired<IDeviceService>().GetPlayerData(UserDataService.Account_Key, ""));
        // A second service over the same device storage must also start with A1.
        Assert.Equal("A1", new UserDataService(QZServices.GetRequired<IDeviceService>(), QZServices.GetRequired<INimbSDKService>(), LogCapture.Logger("SDK"), nimbrelsdk.NimbrelSDK.getInstance()).AccountId);
    }

    [Theory]
    [InlineData("""{"code":"20000","data":{"account_id":"acc-9","token":"T"}}""", "acc-9", false)]
    [InlineData("""{"code":"20000","data":{}}""", "", false)]
    [InlineData("not json at all", "", true)]
    public void The_login_result_sets_the_account_and_a_text_that_is_not_json_is_kept_and_logged(string raw, string account, bool error)
    {
        Data.ExtraParam1 = raw;

        Assert.Equal(raw, Data.ExtraParam1);
        Assert.Equal(account, Data.AccountId);
        Assert.Equal(error, Log.Errors.Contains("ExtraParam1 is not JSON"));
    }

    [Fact]
    public void A_late_answer_for_an_older_bundle_avatar_is_dropped_and_its_texture_given_back()
    {
        OnLoop(() =>
        {
            // Both loads are now pending, and they are answered below in reverse order.
            Data.UserAvatar = new Avatar("heads/b1");
            Data.UserAvatar = new Avatar("heads/b2");
        });
        _bundle.Answer("heads/b2", 20);
        FramesUntil(() => Data.HeadIcon is not null);
        _bundle.Answer("heads/b1", 10);
        Frames(3);
        // Answer raised this count to 1, so zero means the outdated texture was given back, while
        // the one on display keeps its reference.
        FramesUntil(() => _bundle.References["heads/b1"] == 0);

        Assert.Equal(Png(20), Data.HeadIcon);
        Assert.Equal(1, _bundle.References["heads/b2"]);
        Assert.Equal(Png(20), AndroidRuntime.CallsOf("updateUserInfo")[^1].Arguments[6]);
    }

    [Fact]
    public void Bundle_textures_are_given_back_when_replaced_and_when_the_service_is_disposed()
    {
        OnLoop(() => Data.UserAvatar = new Avatar("heads/b1"));
        _bundle.Answer("heads/b1", 10);
        FramesUntil(() => Data.HeadIcon == Png(10));
        Assert.Equal(1, _bundle.References["heads/b1"]);

        // An empty path selects the default head. The checks follow without a tick, so the switch
        // and the return of the old texture must finish inside the setter.
        OnLoop(() => Data.UserAvatar = new Avatar(""));
        Assert.Equal(0, _bundle.References["heads/b1"]);
        Assert.Equal(Png(200), Data.HeadIcon);

        OnLoop(() => Data.UserAvatar = new Avatar("heads/b3"));
        _bundle.Answer("heads/b3", 30);
        FramesUntil(() => Data.HeadIcon == Png(30));
        Data.Dispose();
        // A second Dispose must not give the texture back again, or the count would miss zero.
        Data.Dispose();

        Assert.Equal(0, _bundle.References["heads/b3"]);
    }

    [Fact]
    public void A_remote_avatar_replaced_before_its_download_ends_never_reaches_the_picture()
    {
        OnLoop(() => Data.UserAvatar = new Avatar("r-1", isRemote: true));
        OnLoop(() => Data.UserAvatar = new Avatar("heads/b1"));
        _bundle.Answer("heads/b1", 10);
        FramesUntil(() => Data.HeadIcon == Png(10));

        // The r-1 download ends only after heads/b1 is showing, so its picture must be ignored.
        _heads.Heads["r-1"].OnTaskSuccess(Png(99));
        Frames(3);
        Assert.Equal(Png(10), Data.HeadIcon);

        OnLoop(() => Data.UserAvatar = new Avatar("r-2", isRemote: true));
        // The record exists only once the service has asked for it, so wait before failing it.
        FramesUntil(() => _heads.Heads.ContainsKey("r-2"));
        _heads.Heads["r-2"].OnTaskFailed("gone");
        // A failed download clears the picture; it neither keeps the old one nor falls back to the
        // default head.
        FramesUntil(() => Data.HeadIcon == string.Empty);
        OnLoop(() => Data.UserAvatar = new Avatar("r-2", isRemote: true));
        Assert.Equal(string.Empty, Data.HeadIcon);
    }

    [Fact]
    public void User_data_sets_language_and_avatar_and_a_bad_text_is_logged()
    {
        Data.UpdateUserInfo("R1", "Ann", "S1", """{"LanguageId":"de","HeadPath":"","isUserNormalHead":false}""");
        Assert.Equal("de", Data.Language);
        Assert.Equal(Png(200), Data.HeadIcon);
        Assert.Equal("Avatar { IsDefault = True, Path = , IsRemote = False }", Data.UserAvatar!.ToString());

        // The braces make this look like JSON, but it does not parse, so an error is logged and
        // the call still returns.
        Data.UpdateUserInfo("R1", "Ann", "S1", "{oops}");
        Assert.Contains("=======QZCustomServiceModule=========UpdateUserInfo=================userData parse failed.", Log.Errors);
    }
}
