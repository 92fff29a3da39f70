using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// The small entry of scenes that run without the start-up flow (tool and test scenes): on creation it builds
/// the base root from its own short list (<see cref="ServiceSettingUp"/>), then drives the one unkeyed module
/// service through awake, start and enter and forwards the frame callbacks to it. No hot update, game root,
/// native SDK or network. Set the fields on an inactive object before activating it, as creation reads them.
/// Main thread only.
/// </summary>
public sealed partial class ServiceBehaviour : ScriptBehaviour
{
#pragma warning disable CA1051 // Editor-set fields of a scene behaviour.
    /// <summary>Load from bundles.</summary>
    public bool EditorLoadBundle;

    /// <summary>Load assets from bundles.</summary>
    public bool EditorLoadAsset;

    /// <summary>Resource logging: the "Bundle" logger's filter is Info when set, Error otherwise.</summary>
    public bool EditorEnableResLog;

    /// <summary>Take dynamic files from the app package.</summary>
    public bool LoadDynamicFileFromLocal;
#pragma warning restore CA1051

    private IGameModuleService? _gameModuleService;

    /// <summary>The unkeyed module service, once created.</summary>
    public IGameModuleService? GameModuleService => _gameModuleService;

    protected override void Awake()
    {
        var setting = new ServiceSettingUp(EditorLoadBundle, EditorLoadAsset, LoadDynamicFileFromLocal, GameObject);
        QZServices.SetUpBaseService(setting);
        _gameModuleService = QZServices.GetRequired<IGameModuleService>();
        QZServices.GetRequired<IQZLogger>(LoggerKeys.Bundle).FilterLogLevel = EditorEnableResLog ? LogLevel.Info : LogLevel.Error;
        _gameModuleService.GameAwake();
        var bundles = QZServices.GetRequired<IUniBundleService>().BundlesDirPath
            + QZServices.GetRequired<IDeviceService>().GetBuildPlatformName() + "/";
        QZEngine.Runtime.HotUpdate.Version.Init(QZServices.GetRequired<IFileService>(), bundles);
        _gameModuleService.GameStart();
        _gameModuleService.GameEnter();
    }

    protected override void Update() => _gameModuleService?.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

    protected override void LateUpdate() => _gameModuleService?.LateUpdate(Time.DeltaTime);

    protected override void FixedUpdate() => _gameModuleService?.FixedUpdate();

    protected override void OnApplicationFocus(bool hasFocus) => _gameModuleService?.OnApplicationFocus(hasFocus);

    protected override void OnApplicationPause(bool pauseStatus) => _gameModuleService?.OnApplicationPause(pauseStatus);

    protected override void OnApplicationQuit() => _gameModuleService?.GameQuit();

    protected override void OnDestroy() => _gameModuleService?.GameDispose();
}
