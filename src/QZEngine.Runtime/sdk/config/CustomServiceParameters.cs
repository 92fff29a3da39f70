using QZEngine.Runtime.Net;

#pragma warning disable IDE1006 // names fixed by the native SDK's contract
namespace QZApplication.Runtime.SDK.Object;

/// <summary>The settings asset with the support chat's parameters for the release and the formal environment, loaded on first use and kept; while absent every call tries again.</summary>
public sealed class CustomServiceParameters
{
    public const string RelativePath = "SDKConfigs/CustomServiceParameters";

    private static CustomServiceParameters? _instance;

    public NimbrelServiceParameter? AppKeyRelease { get; set; }

    public NimbrelServiceParameter? AppKeyFormal { get; set; }

    /// <summary>The asset, or none when the bundles have none.</summary>
    public static CustomServiceParameters? GetInstance() => _instance ??= SettingsAssets.Load<CustomServiceParameters>(RelativePath);

    /// <summary>The formal set on a production stage, the release set otherwise.</summary>
    public NimbrelServiceParameter? GetParameter() => GateConfig.IsProduction() ? AppKeyFormal : AppKeyRelease;

    /// <summary>Forgets the loaded asset. For tests.</summary>
    internal static void ResetForTests() => _instance = null;
}
#pragma warning restore IDE1006
