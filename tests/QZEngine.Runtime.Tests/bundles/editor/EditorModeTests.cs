/*
 * Runs the loading pipeline with editor workers that read project files instead of built bundles.
 * The constructor swaps the queue's workers, empties the dependency table and points the asset
 * database at the test project; Dispose undoes the static parts. Awaitable loads advance only as
 * the tests step frames, since the simulated bundle stage waits on game time, whereas blocking
 * gets read the file immediately.
 */
using Platform.Assets;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.UniBundles.LoaderQueue;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Bundles;

/// <summary>The editor without built bundles: every load reads the project's asset folder.</summary>
// Pipeline doubles: the editor's own workers replace the queue's, and the editor has no manifest to read.
public sealed class EditorModeTests : PipelineTest
{
    public EditorModeTests()
    {
        UseQueue<EditorBundleDownloader, EditorBundleLoader, EditorDepBundleLoader, EditorAssetLoader>(30);
        Service.Deps.Clear();
        // The root is static state, so it is set for each test here and emptied again in Dispose.
        EngineIOUtils.ProjectRoot = Built.ProjectDir;
        ProjectAssetDatabase.Install();
    }

    public override void Dispose()
    {
        EngineIOUtils.ProjectRoot = string.Empty;
        // These delegates are static too; left in place, they would still serve project files to
        // tests that run later.
        AssetLoader.LoadAssetAtPath = null;
        AssetLoader.LoadAllAssetsAtPath = null;
        ProjectAssetDatabase.Clear();
        base.Dispose();
    }

    [Fact]
    public void An_awaitable_get_takes_about_a_second_of_game_time_and_reads_the_project_file()
    {
        var task = Start(() => Source.GetAsync<GameObject>("prefabs/top"));

        var frames = 0;
        // The cap of 20 frames makes a stuck load fail on the range check below instead of looping
        // forever.
        while (!task.IsCompleted && frames < 20)
        {
            Frame(0.1f);
            frames++;
        }

        // One second for the bundle stage, then a frame or two for the asset stage.
        Assert.InRange(frames, 10, 13);
        Assert.Equal("Top", ResultOf(task)!.Name);
        // No bundle object exists in this mode, so Loaded, not Ab, tells whether the record is
        // ready.
        Assert.Null(Source.RecordOf("prefabs/top").Ab);
        Assert.True(Source.RecordOf("prefabs/top").Loaded);
    }

    [Fact]
    public void A_blocking_get_reads_the_project_file_at_once()
    {
        // No frame is stepped before this result, in contrast to the awaitable get.
        Assert.Equal("other text", Source.Get<TextAsset>("base/Other")!.Text);
        Assert.Equal(1, Source.RecordOf("base/Other").RefCount);
    }

    [Fact]
    public void A_dynamic_asset_is_read_from_the_asset_folder_without_a_download()
    {
        var task = Start(() => Source.GetAsync<TextAsset>("dynamicres/heroes/hero1_info"));
        for (var i = 0; i < 30 && !task.IsCompleted; i++) Frame(0.1f);

        Assert.Equal("hero one", ResultOf(task)!.Text);
    }

    [Fact]
    public void With_the_time_scale_at_zero_awaitable_loads_wait_until_time_runs()
    {
        // With the scale at zero, 30 frames of 0.1 seconds add no game time, although they would
        // amount to 3 seconds and be ample at normal scale.
        Time.TimeScale = 0f;
        var task = Start(() => Source.GetAsync<TextAsset>("base/leaf"));
        for (var i = 0; i < 30; i++) Frame(0.1f);
        Assert.False(task.IsCompleted);

        Time.TimeScale = 1f;
        for (var i = 0; i < 30 && !task.IsCompleted; i++) Frame(0.1f);

        Assert.Equal("leaf text", ResultOf(task)!.Text);
    }

    [Fact]
    public void A_path_without_a_project_file_fails_and_a_name_shared_by_two_files_fails_with_the_error()
    {
        Assert.Null(Source.Get<TextAsset>("base/absent"));
        Assert.Contains("asset load failed base/absent", LoggedErrors);

        // Asset keys carry no extension, so the .txt and the .json file both match base/twice.
        File.WriteAllText(Path.Combine(Built.ProjectDir, "Assets/BundleResources/base/twice.txt"), "a");
        File.WriteAllText(Path.Combine(Built.ProjectDir, "Assets/BundleResources/base/twice.json"), "b");
        try
        {
            Assert.Null(Source.Get<TextAsset>("base/twice"));
            Assert.Contains(LoggedLines, l => l.Text.Contains("下有多个同名文件twice！", StringComparison.Ordinal));
        }
        finally
        {
            // Deleted even when an assertion fails, so the ambiguous pair does not remain in the
            // project folder.
            File.Delete(Path.Combine(Built.ProjectDir, "Assets/BundleResources/base/twice.txt"));
            File.Delete(Path.Combine(Built.ProjectDir, "Assets/BundleResources/base/twice.json"));
        }
    }

    [Fact]
    public void A_max_editor_download_succeeds_inside_the_request()
    {
        var info = new BundleItemInfo("dynamicres/anything@1", "");

        // This request has to be complete before any frame runs, while the normal one started
        // beside it needs up to three frames.
        var max = Start(() => Queue.Download.Enqueue(info, Cts.Token, Priority.Max, true));
        var normal = Start(() => Queue.Download.Enqueue(new BundleItemInfo("dynamicres/other@1", ""), Cts.Token, Priority.Normal, true));

        Assert.True(ResultOf(max));
        Assert.False(normal.IsCompleted);
        for (var i = 0; i < 3 && !normal.IsCompleted; i++) Frame(0.1f);
        Assert.True(ResultOf(normal));
    }

    [Fact]
    public void Images_give_their_sprites_and_an_atlas_gives_the_sprites_of_its_images()
    {
        var sheet = Start(() => Source.GetAsync<Sprite>("ui/sheets/buttons", subAssets: true));
        for (var i = 0; i < 30 && !sheet.IsCompleted; i++) Frame(0.1f);

        // As with real bundles, a sub-asset load answers the last sprite, and the rest are found
        // by name in the cache entry.
        Assert.Equal("cancel", ResultOf(sheet)!.Name);
        AssetDict<Sprite>.TryGetValue("ui/sheets/buttons", out var info);
        Assert.Equal(8f, info.GetSubAsset("ok")!.Rect.Width);
        var atlas = Source.Get<SpriteAtlas>("SpriteAtlas/common")!;
        // The atlas is put together from its source images, here exactly star and heart.
        Assert.Equal(2, atlas.SpriteCount);
        Assert.NotNull(atlas.GetSprite("star"));
        Assert.NotNull(atlas.GetSprite("heart"));
        // The same kind of image file can also be requested as a texture; the requested type
        // decides what is returned.
        Assert.NotNull(Source.Get<Texture2D>("ui/icons/star"));
    }
}
