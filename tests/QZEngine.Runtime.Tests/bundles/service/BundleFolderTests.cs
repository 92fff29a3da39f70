using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UniBundles;
using QZTools.BundleBuilder;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class BundleFolderTests : BundleServiceTest
{
    private static readonly string Hello = LoaderProject.BundleOf("texts/hello");
    private static readonly string Hero = LoaderProject.BundleOf("dynamicres/heroes/hero1_info");

    [Fact]
    public void The_document_copy_fetched_from_the_cdn_is_read_once_the_search_path_is_the_document_folder()
    {
        var host = StartCdn(LoaderProject.V2);
        try
        {
            Files.Files[Hello] = LoaderProject.V2.CdnObject(host.CdnUrl, "1.1", Hello);
            var service = Started();
            var progress = new List<float>();

            Assert.True(Run(() => service.DownloadFile(Hello, Priority.Low, progress.Add)));
            Assert.True(File.Exists(Path.Combine(DocumentBundles, Hello)));

            // No local update applied: the app's own copy.
            Assert.Equal("hello v1", Loader.GetAsset<TextAsset>("texts/hello")!.Text);
            Loader.ReleaseBundle("texts/hello", true);

            FileService.DefaultSearchPath = FileSearchPath.InDocument;
            Assert.Equal("hello v2", Loader.GetAsset<TextAsset>("texts/hello")!.Text);
            // Bundles without a document copy still come from the app.
            Assert.Equal("other text", Loader.GetAsset<TextAsset>("texts/other")!.Text);
            Assert.Equal("leaf text", Loader.GetAsset<TextAsset>("base/leaf")!.Text);
        }
        finally
        {
            Stop(host);
        }
    }

    public enum Copies { InAppOnly, DocumentAndInApp, Neither }

    [Theory]
    [InlineData(Copies.InAppOnly, false, "inapp")]
    [InlineData(Copies.DocumentAndInApp, false, "document")]
    [InlineData(Copies.DocumentAndInApp, true, "inapp")]
    [InlineData(Copies.Neither, false, "invalid")]
    public void A_bundle_that_is_not_dynamic_is_read_from_the_copy_the_search_path_and_the_switch_select(Copies copies, bool loadFromInApp, string expected)
    {
        Conf.LoadDynamicFromInApp = loadFromInApp;
        FileService.DefaultSearchPath = FileSearchPath.InDocument;
        if (copies != Copies.InAppOnly) CopyFolder(InAppBundles, DocumentBundles);
        if (copies == Copies.Neither) File.Delete(Path.Combine(InAppBundles, Hello));
        if (copies == Copies.Neither) File.Delete(Path.Combine(DocumentBundles, Hello));

        var record = Service.CreateBundleInfo(Hello, Hello);

        var actual = !record.IsValid ? "invalid"
            : record.DevicePath == Path.Combine(DocumentBundles, Hello).Replace('\\', '/') ? "document"
            : record.DevicePath == Path.Combine(InAppBundles, Hello).Replace('\\', '/') ? "inapp" : record.DevicePath;
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_dynamic_bundle_is_read_from_the_document_folder_before_it_is_there_and_names_that_leave_the_folder_are_refused()
    {
        var record = Service.CreateBundleInfo(Hero, Hero);

        Assert.True(record.IsValid);
        Assert.Equal(Path.Combine(DocumentBundles, Hero).Replace('\\', '/'), record.DevicePath);
        Assert.False(Service.CreateBundleInfo("dynamicres/../../outside", "x").IsValid);
        Assert.False(Run(() => Service.DownloadFile("../escape", Priority.Normal, null)));
    }

    [Fact]
    public void A_blocking_get_of_a_bundle_in_neither_place_fails_until_the_caches_are_disposed()
    {
        Started();
        File.Delete(Path.Combine(InAppBundles, Hello));
        Assert.Null(Loader.GetAsset<TextAsset>("texts/hello"));

        File.Copy(Path.Combine(LoaderProject.V1.BundlesDir, Hello), Path.Combine(InAppBundles, Hello));
        Assert.Null(Loader.GetAsset<TextAsset>("texts/hello"));
        Assert.Equal(2, LoggedErrors.Count(e => e == "Bundle Info Null Path texts/hello"));

        Helper.DisposeAssets();
        Assert.Equal("hello v1", Loader.GetAsset<TextAsset>("texts/hello")!.Text);
    }

    [Fact]
    public void A_dynamic_bundle_counts_as_downloaded_only_with_the_hash_the_dynamic_list_expects()
    {
        var service = Started();
        var asset = "dynamicres/heroes/hero1_info";
        Assert.False(service.IsFileDownLoaded(asset));

        Directory.CreateDirectory(Path.Combine(DocumentBundles, "dynamicres"));
        var source = Path.Combine(LoaderProject.V1.BundlesDir, Hero);
        File.Copy(source, Path.Combine(DocumentBundles, Hero));
        Assert.False(service.IsFileDownLoaded(asset));

        Files.Files[Hero] = (null, "12345");
        Assert.False(service.IsFileDownLoaded(asset));

        Files.Files[Hero] = (null, BundleBuild.Hash(File.ReadAllBytes(source)));
        Assert.True(service.IsFileDownLoaded(asset));
    }
}
