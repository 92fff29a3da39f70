using System.Globalization;
using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.SDK.Services;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.Utils;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.Bootstrap;

public sealed class SettingUpTests : IDisposable
{
    private readonly StartUpFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Set_up_builds_the_base_root_collects_the_engine_modules_in_priority_order_and_sets_the_invariant_culture()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        FrameDriver.OnMainThread(() => SettingUp.SetUp(new TestStrategy()));

        Assert.Same(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);
        var engine = (GameModuleService)QZServices.GetRequired<IGameModuleService>(MainServiceSettingUp.EngineModuleKey);
        var modules = new List<string>();
        for (var node = engine.Modules.First; node is not null; node = node.Next) modules.Add(node.Value!.GetType().Name);
        Assert.Equal(["UniBundleService", "NimbSDKService", "ToolkitUIService", "QZCustomerService", "NotificationService"], modules);
    }
}
