/*
 * Checks the small descriptions handed to the loading queues, without loading any bundle: the file
 * offset derived from a bundle name, the forwarding of download progress, and the test for dynamic
 * paths.
 */
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Bundles;

// Item descriptions only: the pipeline fixture serves for its engine and settings resets.
public sealed class BundleItemInfoTests : PipelineTest
{
    [Fact]
    public void The_offset_follows_from_the_name_and_the_disguise_switch()
    {
        var first = new BundleItemInfo("dynamicres/123@1", "a");
        var second = new BundleItemInfo("dynamicres/123@1", "b");

        Assert.Equal(first.BundleOffset, second.BundleOffset);
        // The offset is computed from the last path segment, 123@1, without its folder; the file
        // path, a or b, plays no part.
        Assert.Equal((uint)EncryptUtils.FileOffset("123@1", true), first.BundleOffset);
        Assert.Equal("dynamicres/123@1", first.ItemPath);
        Assert.Null(first.OtherArgs);

        EngineSettings.RegisterBuiltIn("""{ "bundleEncrypt": false }""");
        // The instance is cleared after the new text is registered, so the next read builds the
        // settings from it; only then does the offset become 0.
        EngineSettings.ClearInstance();
        Assert.Equal(0u, new BundleItemInfo("dynamicres/123@1", "a").BundleOffset);
    }

    [Fact]
    public void Download_descriptions_forward_their_progress()
    {
        var seen = new List<float>();
        IProgress<float> info = new BundleItemDownloaderInfo("dynamicres/1@1", "x", seen.Add);

        info.Report(0.5f);
        // A description without a callback accepts the report and drops it, so only 0.5 is seen.
        new BundleItemDownloaderInfo("dynamicres/1@1", "x", null).Report(1f);

        Assert.Equal(new[] { 0.5f }, seen);
    }

    /// <summary>
    /// The folder name has to be a whole segment: ui/DynamicRes/heroes counts, uidynamicres/heroes
    /// does not.
    /// </summary>
    [Theory]
    [InlineData("dynamicres/heroes", true)]
    [InlineData("DYNAMICRES/heroes", true)]
    [InlineData("ui/DynamicRes/heroes", true)]
    [InlineData("uidynamicres/heroes", false)]
    [InlineData("ui/heroes", false)]
    [InlineData("", false)]
    public void Dynamic_paths_start_with_or_hold_the_dynamic_folder_in_any_case(string path, bool dynamic)
    {
        Assert.Equal(dynamic, UniBundles.IQZFileInfoExt.IsDynamic(path));
    }
}
