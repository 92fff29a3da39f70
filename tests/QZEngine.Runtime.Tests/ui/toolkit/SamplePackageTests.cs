using Microsoft.Extensions.DependencyInjection;
using Platform.UI;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Tests.Bundles;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.UI.Toolkit;
using QZShell.Tests;
using QZTools.BundleBuilder;

namespace QZEngine.Runtime.Tests.UI.Toolkit;

/// <summary>The UI service over the sample game's bundles as the bundle builder makes them (built once per run).</summary>
public sealed class SamplePackageTests : BundleServiceTest
{
    private const string Texture = "ui/sample_atlas0";

    private static readonly Lazy<BundleBuild.Result> s_sample = new(BuildSample, LazyThreadSafetyMode.ExecutionAndPublication);

    public SamplePackageTests() : base(s_sample.Value)
    {
        Started();
        ToolkitStage.CreateNew();
    }

    /// <summary>The sample game's project built for the loader's platform into a temporary folder.</summary>
    internal static BundleBuild.Result BuildSample()
    {
        var project = new BundleProject();
        return project.Build("sample", LoaderProject.Platform, "1.0.0", o => o with { ProjectDir = BundleProject.SampleProject });
    }

    protected override void Register(IServiceCollection collection)
    {
        collection.AddSingleton<IGlobalInputService>(new GlobalInputService(new StageTouchProbe()));
        collection.AddToolkitUIService();
    }

    private static ToolkitUIService UI => (ToolkitUIService)QZServices.GetRequired<IToolkitUIService>();

    [Fact]
    public void The_sample_package_comes_up_and_its_texture_holds_one_reference_until_the_package_is_removed()
    {
        var ui = UI;
        ui.GameAwake();
        ui.GameStart();
        var package = ToolkitPackage.GetByName("Sample");
        Assert.NotNull(package);
        Assert.Equal("ui/Sample", package.AssetNamePrefix);
        var atlas = package.GetItemByName("atlas0")!;
        RunUntil(() => atlas.Texture is not null);
        Assert.Equal("ui/Sample_atlas0.png", atlas.Texture!.AtlasName);
        Assert.Equal(1, RecordOf(Texture)!.RefCount);

        var window = (ToolkitComponent)ToolkitPackage.CreateObject("Sample", "MainWindow")!;
        Assert.Equal(["title", "icon", "okButton", "list", "infoButton", "moreButton"], Enumerable.Range(0, window.NumChildren).Select(i => window.GetChildAt(i).Name));
        window.Dispose();

        // A second read keeps the package that is already there and asks for nothing more.
        ui.LoadAllPkgs();
        RunUntil(() => true);
        Assert.Equal(1, RecordOf(Texture)!.RefCount);

        ToolkitPackage.RemovePackage("Sample");
        Assert.Equal(0, RecordOf(Texture)!.RefCount);
        Assert.True(atlas.Texture is null || atlas.Texture.Unloaded, "the texture is unloaded with its package");
        // The sample ships every asset the road asks for, the template list among them.
        Assert.Empty(LoggedErrors);
    }
}
