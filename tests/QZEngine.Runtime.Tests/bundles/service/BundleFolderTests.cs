/*
 * Checks which copy of a bundle is read: the one shipped in the app folder or the one in the
 * document folder. The choice depends on the file service's search path, the LoadDynamicFromInApp
 * switch, whether the bundle is dynamic and which files exist. Tests arrange real files in both
 * folders, then either read an asset through Loader or inspect the DevicePath of a record from
 * CreateBundleInfo. The Files table plays the dynamic list, giving a URL and an expected hash for
 * each bundle name.
 */
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UniBundles;
using QZTools.BundleBuilder;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class BundleFolderTests : BundleServiceTest
{
    private static readonly string s_hello = LoaderProject.BundleOf("texts/hello");
    private static readonly string s_hero = LoaderProject.BundleOf("dynamicres/heroes/hero1_info");

    [Fact]
    public void The_document_copy_fetched_from_the_cdn_is_read_once_the_search_path_is_the_document_folder()
    {
        var host = StartCdn(LoaderProject.V2);
        try
        {
            // Lists the 1.1.0 object under the name the app's 1.0.0 bundle also has, so the
            // download lands beside the app's copy as a second version of the same bundle.
            Files.Files[s_hello] = LoaderProject.V2.CdnObject(host.CdnUrl, "1.1", s_hello);
            var service = Started();
            var progress = new List<float>();

            Assert.True(Run(() => service.DownloadFile(s_hello, Priority.Low, progress.Add)));
            Assert.True(File.Exists(Path.Combine(DocumentBundles, s_hello)));

            // No local update applied: the app's own copy.
            Assert.Equal("hello v1", Loader.GetAsset<TextAsset>("texts/hello")!.Text);
            // Unloading is needed before the path switch: a bundle that stayed loaded would keep
            // answering with the text already in memory.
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

    /// <summary>
    /// The second row reads the document copy because the search path prefers it; the third has the
    /// same files, but the switch sends it back to the app. The first shows the fallback when the
    /// document folder has no copy.
    /// </summary>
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
        // Neither starts from two full folders and removes just this bundle from both, so the
        // record is invalid because of the missing file and not because of a missing folder.
        if (copies == Copies.Neither) File.Delete(Path.Combine(InAppBundles, s_hello));
        if (copies == Copies.Neither) File.Delete(Path.Combine(DocumentBundles, s_hello));

        var record = Service.CreateBundleInfo(s_hello, s_hello);

        // Validity is tested first, since an invalid record has no useful path. A path matching
        // neither folder is returned as it is, so a failed assertion shows it. Record paths use
        // forward slashes, hence the Replace.
        var actual = !record.IsValid ? "invalid"
            : record.DevicePath == Path.Combine(DocumentBundles, s_hello).Replace('\\', '/') ? "document"
            : record.DevicePath == Path.Combine(InAppBundles, s_hello).Replace('\\', '/') ? "inapp" : record.DevicePath;
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_dynamic_bundle_is_read_from_the_document_folder_before_it_is_there_and_names_that_leave_the_folder_are_refused()
    {
        var record = Service.CreateBundleInfo(s_hero, s_hero);

        // Nothing has been downloaded yet, but the record is valid: a dynamic bundle gets the path
        // where its download will be stored, without the file having to exist.
        Assert.True(record.IsValid);
        Assert.Equal(Path.Combine(DocumentBundles, s_hero).Replace('\\', '/'), record.DevicePath);
        // The name starts like a dynamic one, but the two parent steps climb past dynamicres and
        // then past the platform folder, ending at Bundles/outside.
        Assert.False(Service.CreateBundleInfo("dynamicres/../../outside", "x").IsValid);
        Assert.False(Run(() => Service.DownloadFile("../escape", Priority.Normal, null)));
    }

    [Fact]
    public void A_blocking_get_of_a_bundle_in_neither_place_fails_until_the_caches_are_disposed()
    {
        Started();
        File.Delete(Path.Combine(InAppBundles, s_hello));
        Assert.Null(Loader.GetAsset<TextAsset>("texts/hello"));

        File.Copy(Path.Combine(LoaderProject.V1.BundlesDir, s_hello), Path.Combine(InAppBundles, s_hello));
        // Putting the file back does not help, because the failed lookup is remembered. Each get
        // still logs the error, which gives the two lines counted below.
        Assert.Null(Loader.GetAsset<TextAsset>("texts/hello"));
        Assert.Equal(2, LoggedErrors.Count(e => e == "Bundle Info Null Path texts/hello"));

        // Disposing the cached assets and records makes the next get look for the file again.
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
        var source = Path.Combine(LoaderProject.V1.BundlesDir, s_hero);
        File.Copy(source, Path.Combine(DocumentBundles, s_hero));
        // The file is in place, but the dynamic list has no entry for it, so there is no hash to
        // compare it with.
        Assert.False(service.IsFileDownLoaded(asset));

        Files.Files[s_hero] = (null, "12345");
        Assert.False(service.IsFileDownLoaded(asset));

        // The URL can stay null because nothing is fetched here; only the hash of the file on disk
        // is compared.
        Files.Files[s_hero] = (null, BundleBuild.Hash(File.ReadAllBytes(source)));
        Assert.True(service.IsFileDownLoaded(asset));
    }
}
