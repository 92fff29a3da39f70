using QZEngine.Runtime.Net;

#pragma warning disable IDE1006 // names fixed by the native SDK's contract
namespace QZApplication.Runtime.SDK.Object;

/// <summary>The settings asset with the data SDK's credentials for the release and the formal environment, loaded on first use and kept; while absent every call tries again.</summary>
public sealed class QZDataCenterParameters
{
    public const string RelativePath = "SDKConfigs/QZDataCenterParameters";

    private static QZDataCenterParameters? _instance;

    public QZDataCenterParameter? AppKeyRelease { get; set; }

    public QZDataCenterParameter? AppKeyFormal { get; set; }

    /// <summary>The asset, or none when the bundles have none.</summary>
    public static QZDataCenterParameters? GetInstance() => _instance ??= SettingsAssets.Load<QZDataCenterParameters>(RelativePath);

    /// <summary>The formal set on a production stage, the release set otherwise.</summary>
    public QZDataCenterParameter? GetParameter() => GateConfig.IsProduction() ? AppKeyFormal : AppKeyRelease;

    /// <summary>Forgets the loaded asset. For tests.</summary>
    internal static void ResetForTests() => _instance = null;
}
#pragma warning restore IDE1006
