using System.Numerics;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.SDK;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.HotUpdate.Loading;

/// <summary>
/// The loading screen over the real toolkit on a 1080 x 1920 phone screen, its built-in resources registered, with
/// the real device, channel, support-chat and platform services of an Android player whose channel file gives the
/// resource mark "ruby"; the support chat is initialised, so its pages reach the activity's journal.
/// </summary>
public abstract class LoadingFixture : SdkFixture
{
    protected const string ResourceMark = "ruby";

    private const string Develop = "Develop";

    private readonly List<string> _opened = new();

    internal SettingsBundle Bundle { get; } = new();

    protected HULoading View { get; } = new();

    /// <summary>The addresses handed to the browser so far.</summary>
    protected IReadOnlyList<string> OpenedUrls => _opened;

    protected LoadingFixture()
    {
        Screen.SetResolution(1080, 1920, false);
        LoadingResources.Register();
        ToolkitStage.CreateNew().Root.SetContentScaleFactor(1080, 1920);
        Application.UrlOpenRequested += _opened.Add;
    }

    protected static ToolkitRoot Root => ToolkitRoot.Instance;

    /// <summary>Builds the services; <paramref name="store"/> becomes the stage's "GPStore".</summary>
    protected void StartServices(string store = "https://store.example.test/app")
    {
        GateConfig.Stage = Develop;
        Bundle.Texts[QZApplication.Runtime.SDK.Object.CustomServiceParameters.RelativePath] = SupportServicesFixtureParameters;
        WriteApp("{ \"GameId\": \"g-77\", \"ResourcesMark\": \"" + ResourceMark + "\" }", ("version.txt", "1.2.3"));
        Start(c => c
            .AddSingleton<IUniBundleService>(Bundle)
            .AddSingleton<IUserDataService>(new RecordingUserData { RoleID = "R1", ServerID = "S1" })
            .AddSDKSupportServices());
        GateConfig.ins = new JsonObject { [Develop] = new JsonObject { ["GPStore"] = store } };
        Service.SetListener(new GameObject("GameMain"));
        QZServices.GetRequired<ICustomerService>().Init();
    }

    private const string SupportServicesFixtureParameters = """
        { "AppKeyRelease": { "EnvironmentType": 2, "PrivateKey": "p", "SignKey": "s" },
          "AppKeyFormal": { "EnvironmentType": 1, "PrivateKey": "p", "SignKey": "s" } }
        """;

    /// <summary>A click at <paramref name="at"/> in root pixels, through the stage's pointer input.</summary>
    protected static void Click(Vector2 at)
    {
        var screen = new Vector2(at.X * Root.ContentScaleFactor, Screen.Height - at.Y * Root.ContentScaleFactor);
        Input.FeedMouse(screen, true, false, false, 0);
        Frames(1);
        Input.FeedMouse(screen, false, false, false, 0);
        Frames(1);
    }

    /// <summary>A click at the centre of <paramref name="target"/>.</summary>
    protected static void Click(ToolkitObject target) => Click(target.LocalToRoot(target.Size / 2));

    /// <summary>The support-chat pages the activity was asked to open, in order.</summary>
    protected static List<string> SupportPages()
    {
        var pages = new List<string>();
        foreach (var (method, args) in ActivityCalls())
            if (method == "jumpToEntry") pages.Add((string)args[0]!);
        return pages;
    }

    public override void Dispose()
    {
        Application.UrlOpenRequested -= _opened.Add;
        HULoading.ResetForTests();
        LoadingTip.ResetForTests();
        base.Dispose();
    }
}
