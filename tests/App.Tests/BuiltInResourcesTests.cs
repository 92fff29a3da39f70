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
    public void The_hot_update_package_loads_from_the_built_in_resources_and_builds_its_loading_window()
    {
        EngineLoop.Initialize();
        BuiltInResources.Register();
        var package = ToolkitPackage.AddPackage(BuiltInResources.HotUpdatePackage);
        Assert.NotNull(package);
        Assert.Equal("HotUpdate", package!.Name);
        var window = Assert.IsType<ToolkitComponent>(ToolkitPackage.CreateObject("HotUpdate", "LoadingWindow"));
        var progress = Assert.IsType<ToolkitProgressBar>(window.GetChild("progress"));
        progress.Value = 50;
        Assert.Equal(400, progress.GetChild("bar")!.Width);
        Assert.IsType<ToolkitTextField>(window.GetChild("title"));
    }
}
