/*
 * Checks how EngineIOUtils.GetPathForEditor finds an asset file from a name without extension, and
 * returns its path relative to the project root. ProjectRoot is static: the constructor points it
 * at a temporary folder, where each test writes its files before the lookup, and Dispose empties
 * it again.
 */
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class EngineIOUtilsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public EngineIOUtilsTests() => EngineIOUtils.ProjectRoot = _folder.Path;

    public void Dispose()
    {
        EngineIOUtils.ProjectRoot = string.Empty;
        _folder.Dispose();
    }

    [Fact]
    public void One_argument_lookup_skips_meta_files_and_needs_the_name_without_extension()
    {
        _folder.Write("Assets/BundleResources/ui/icon.png", "png");
        _folder.Write("Assets/BundleResources/ui/icon.png.meta", "meta");
        _folder.Write("Assets/BundleResources/ui/iconic.txt", "other");
        // The name must match in full, so iconic.txt is no second candidate, and the meta file is
        // not counted either.
        Assert.Equal("Assets/BundleResources/ui/icon.png", EngineIOUtils.GetPathForEditor("ui/icon"));
        Assert.Null(EngineIOUtils.GetPathForEditor("ui/icon.png"));
        Assert.Null(EngineIOUtils.GetPathForEditor("nowhere/icon"));
    }

    [Fact]
    public void One_argument_lookup_refuses_two_files_of_one_name()
    {
        _folder.Write("Assets/BundleResources/ui/icon.png", "png");
        _folder.Write("Assets/BundleResources/ui/icon.jpg", "jpg");
        // With no extension to choose by, two matches are an error and not a silent pick.
        var e = Assert.Throws<InvalidOperationException>(() => EngineIOUtils.GetPathForEditor("ui/icon"));
        Assert.Equal("发现文件夹Assets/BundleResources/ui下有多个同名文件icon！", e.Message);
    }

    [Fact]
    public void Two_argument_lookup_tries_the_extension_then_known_ones_then_subfolders()
    {
        _folder.Write("Assets/BundleResources/p/hud.prefab", "{}");
        _folder.Write("Assets/BundleResources/p/hud.txt", "t");
        _folder.Write("Assets/BundleResources/p/deep/Logo.psd", "x");
        Assert.Equal("Assets/BundleResources/p/hud.txt", EngineIOUtils.GetPathForEditor("p/hud", "txt"));
        // Here the ambiguity is settled: prefab is taken before txt.
        Assert.Equal("Assets/BundleResources/p/hud.prefab", EngineIOUtils.GetPathForEditor("p/hud", ""));
        // Nothing in p itself matches, so the search goes into deep and ignores case.
        Assert.Equal("Assets/BundleResources/p/deep/Logo.psd", EngineIOUtils.GetPathForEditor("p/logo", ""));
        Assert.Null(EngineIOUtils.GetPathForEditor("q/none", ""));
    }
}
