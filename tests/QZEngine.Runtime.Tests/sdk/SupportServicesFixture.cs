/*
 * Prepares the stage, chat settings, app package and version file first, then builds the container
 * around bundle and user data objects that a test can still change afterwards. StartSupport can
 * run once per test, because creating the package again over an existing file fails.
 */
using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.Services;
using Version = QZEngine.Runtime.HotUpdate.Version;

namespace QZEngine.Runtime.Tests.SDK;

/// <summary>
/// The SDK fixture with the support chat, the crash reporter's set-up and local notifications registered, an app
/// whose channel file holds crash keys, in-app version 1.2.3 and a downloaded version 1.2.5, on a chosen stage.
/// </summary>
public abstract class SupportServicesFixture : SdkFixture
{
    protected const string DevelopKey = "crash-develop-key-5c1e";
    protected const string ProductionKey = "crash-production-key-9f2a";

    protected const string ChatParameters = """
        { "AppKeyRelease": { "EnvironmentType": 2, "PrivateKey": "chat-private-r", "SignKey": "chat-sign-r" },
          "AppKeyFormal": { "EnvironmentType": 1, "PrivateKey": "chat-private-f", "SignKey": "chat-sign-f" } }
        """;

    internal SettingsBundle Bundle { get; } = new();

    internal RecordingUserData UserData { get; } = new() { RoleID = "R1", ServerID = "S1" };

    protected void StartSupport(string stage = "Develop", string? downloadedVersion = "1.2.5")
    {
        GateConfig.Stage = stage;
        Bundle.Texts[QZApplication.Runtime.SDK.Object.CustomServiceParameters.RelativePath] = ChatParameters;
        WriteApp($$"""{ "GameId": "g-77", "BuglyDevelopKey": "{{DevelopKey}}", "BuglyProductionKey": "{{ProductionKey}}" }""", ("version.txt", "1.2.3"));
        // Passing null writes no downloaded version file, which leaves only the in-app version
        // 1.2.3.
        if (downloadedVersion is not null)
        {
            // WriteAllText does not create missing folders, so the directory has to exist first.
            Directory.CreateDirectory(Application.PersistentDataPath);
            File.WriteAllText(Path.Combine(Application.PersistentDataPath, "version.txt"), downloadedVersion);
        }

        Start(c => c
            .AddSingleton<IUniBundleService>(Bundle)
            .AddSingleton<IUserDataService>(UserData)
            .AddSDKSupportServices());
        // Both remaining steps take services from the container, so they must follow Start.
        Version.Init(QZServices.GetRequired<IFileService>(), "Bundles/Android/");
        Service.SetListener(new GameObject("GameMain"));
    }
}
