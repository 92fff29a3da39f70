using Platform.Engine;
using QZEngine.Runtime.Net;

namespace QZGame.Runtime.App.HotUpdate;

public sealed partial class Main
{
    // The frame fan-out: "Engine" first, except pause and gizmos, which go "Game" first. A module service not
    // resolved yet is skipped.
    protected override void Update()
    {
        var delta = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        _engineModuleService?.Update(delta, unscaled);
        _gameModuleService?.Update(delta, unscaled);
    }

    protected override void LateUpdate()
    {
        var delta = Time.DeltaTime;
        _engineModuleService?.LateUpdate(delta);
        _gameModuleService?.LateUpdate(delta);
    }

    protected override void FixedUpdate()
    {
        _engineModuleService?.FixedUpdate();
        _gameModuleService?.FixedUpdate();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        _engineModuleService?.OnApplicationFocus(hasFocus);
        _gameModuleService?.OnApplicationFocus(hasFocus);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        _gameModuleService?.OnApplicationPause(pauseStatus);
        _engineModuleService?.OnApplicationPause(pauseStatus);
    }

    protected override void OnDrawGizmos()
    {
        if (!Application.IsEditor) return;
        _gameModuleService?.OnDrawGizmos();
        _engineModuleService?.OnDrawGizmos();
    }

    // The quit comes before the destroy: it disposes both roots and drops the gate configuration; the destroy
    // then reaches module services whose lists the disposal emptied and a loading view that looks its logger up
    // lazily, so neither needs a container.
    protected override void OnApplicationQuit()
    {
        SettingUp.DisposeAllServices();
        GateConfig.Reset();
    }

    protected override void OnDestroy()
    {
        _gameModuleService?.GameDispose();
        _engineModuleService?.GameDispose();
        HotUpdateView?.CloseLoading();
    }
}
