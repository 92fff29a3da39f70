/*
 * Feeds mouse clicks through the engine loop into a toolkit button and checks what the global
 * input service makes of them. The constructor starts a fresh engine and then installs the toolkit
 * bindings, which the test relies on when it shows a button in a window. Clicks are counted with
 * input enabled, disabled and enabled again. Dispose resets the engine before the base class tears
 * down its services.
 */
using System.Numerics;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Services;
using QZEngine.Runtime.UI.Toolkit;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.UI.Toolkit;

public sealed class ToolkitBindingsTests : RuntimeServicesBase
{
    private const string Package = """
        { "format": 1, "id": "k", "name": "K", "items": [ { "id": "b", "name": "B", "type": "component", "extension": "button", "width": 100, "height": 100 } ] }
        """;

    public ToolkitBindingsTests() : base(c => c.AddSingleton<IGlobalInputService>(new GlobalInputService(new StageTouchProbe())))
    {
        EngineLoop.ResetForTests();
        EngineLoop.Initialize();
        ToolkitBindings.Install();
    }

    public override void Dispose()
    {
        EngineLoop.ResetForTests();
        base.Dispose();
    }

    private static void Click()
    {
        // Mouse y counts from the bottom, so this point lies 50 below the top edge, inside the 100
        // by 100 button.
        var at = new Vector2(50, Screen.Height - 50);
        Input.FeedMouse(at, true, false, false, 0);
        // Press and release need a tick of their own, or the loop would see no change between
        // them.
        EngineLoop.Tick(0.02f);
        Input.FeedMouse(at, false, false, false, 0);
        EngineLoop.Tick(0.02f);
    }

    [Fact]
    public void The_stage_follows_the_global_touch_switch_and_reports_the_pointer_over_it()
    {
        var input = QZServices.GetRequired<IGlobalInputService>();
        ToolkitStage.CreateNew();
        Assert.NotNull(ToolkitPackage.AddPackage(Encoding.UTF8.GetBytes(Package), "ui/K", null));
        var button = ToolkitPackage.CreateObject("K", "B")!;
        var window = new ToolkitWindow { ContentPane = (ToolkitComponent)button };
        window.Show();
        var clicks = 0;
        button.OnClick.Add(_ => clicks++);

        Click();
        Assert.Equal(1, clicks);
        Assert.True(input.IsTouchOnUI);

        var token = input.DisableInput();
        Click();
        Assert.Equal(1, clicks);
        Assert.False(input.IsTouchOnUI);

        input.EnableInput(token);
        Click();
        Assert.Equal(2, clicks);
    }
}
