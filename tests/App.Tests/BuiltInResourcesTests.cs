/*
 * Loads the hot update package from the App's built-in resources and builds its loading screen in
 * the process-wide engine. The engine is reset before and after, so no package or object is
 * carried between tests.
 */
using Platform.Engine;
using Platform.UI;
using QZApplication.App;

namespace App.Tests;

[Collection(EngineCollection.Name)]
public sealed class BuiltInResourcesTests : IDisposable
{
    public BuiltInResourcesTests() => EngineLoop.ResetForTests();

    public void Dispose() => EngineLoop.ResetForTests();

    [Fact]
    public void The_hot_update_package_loads_from_the_built_in_resources_and_builds_its_loading_screen()
    {
        EngineLoop.Initialize();
        BuiltInResources.Register();
        var package = ToolkitPackage.AddPackage(BuiltInResources.HotUpdatePackage);
        Assert.NotNull(package);
        Assert.Equal("HotUpdate", package!.Name);
        var screen = Assert.IsType<ToolkitComponent>(ToolkitPackage.CreateObject("HotUpdate", "HotUpdate"), exactMatch: false);
        var progress = Assert.IsType<ToolkitProgressBar>(screen.GetChild("progressBar"), exactMatch: false);
        progress.Value = 50;
        // The width is read straight after Value is set, with no frame run between, so the bar
        // must not depend on a later update.
        Assert.Equal(444, progress.GetChild("bar")!.Width);
        Assert.IsType<ToolkitTextField>(screen.GetChild("txtUp"));
        Assert.NotNull(((ToolkitLoader)screen.GetChild("_bg")!).Texture);
    }
}
