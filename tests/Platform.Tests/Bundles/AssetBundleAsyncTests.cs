/*
 * Checks the asynchronous side of AssetBundle: requests that finish at a frame, on a blocking
 * read, or through await. Bundles are written to disk by BundleFixture, and FramesUntil runs
 * engine frames on the test thread, which counts as the main thread, until a request is done.
 * Reading AssetBundle, Asset or AllAssets on a pending request completes it on the spot, so tests
 * of frame completion must poll IsDone first.
 */
using Platform.Assets;
using Platform.Bundles;
using Platform.Engine;
using Platform.Tasks;

namespace Platform.Tests.Bundles;

public sealed class AssetBundleAsyncTests : BundleFixture
{
    /// <summary>
    /// Stands in for the graphics device, noting the thread of each upload and counting releases.
    /// </summary>
    private sealed class RecordingDevice : ITextureDevice
    {
        public readonly List<int> UploadThreads = new();
        public int Released;

        public void Upload(Texture2D texture) => UploadThreads.Add(Environment.CurrentManagedThreadId);

        public void Release(Texture2D texture) => Released++;
    }

    [Fact]
    public void Asynchronous_loads_finish_on_the_main_thread_at_a_frame()
    {
        var device = new RecordingDevice();
        Texture2D.Device = device;
        var main = Environment.CurrentManagedThreadId;
        var create = AssetBundle.LoadFromFileAsync(Write(SampleBundle(), 50), 0, 50);
        // Zero is no managed thread's id, so the check below also fails if Completed is never
        // raised.
        var completedOn = 0;
        create.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        FramesUntil(() => create.IsDone);
        Assert.Equal(main, completedOn);
        Assert.Equal(1f, create.Progress);
        var bundle = create.AssetBundle!;

        var request = bundle.LoadAssetWithSubAssetsAsync<EngineObject>("ui/sheets/buttons");
        FramesUntil(() => request.IsDone);
        // The texture and its two sprites. They share one texture, so a single upload is expected,
        // on the main thread.
        Assert.Equal(3, request.AllAssets.Length);
        Assert.Equal([main], device.UploadThreads);
        // Asynchronous and direct loads hand out the same object, and the texture is the request's
        // first asset.
        Assert.Same(request.Asset, bundle.LoadAsset<Texture2D>("ui/sheets/buttons"));

        bundle.Unload(true);
        Assert.Equal(1, device.Released);
    }

    [Fact]
    public void Blocking_read_of_a_pending_request_finishes_it_without_a_frame()
    {
        var create = AssetBundle.LoadFromFileAsync(Write(SampleBundle()));
        // No frame has run yet; the property itself has to finish the load.
        var bundle = create.AssetBundle;
        Assert.True(bundle);
        Assert.True(create.IsDone);
        var request = bundle!.LoadAssetAsync<TextAsset>("config/hello");
        Assert.Equal("Hello, bundle", ((TextAsset)request.Asset!).Text);
        Assert.Same(request.Asset, bundle.LoadAsset<TextAsset>("config/hello"));
        // The frames let any leftover of the early-finished load come through; the request must
        // stay done.
        Frames(2);
        Assert.True(request.IsDone);
    }

    [Fact]
    public void Awaiting_a_request_resumes_on_the_main_thread()
    {
        // The test thread is the engine's main thread; its awaits resume through the frame loop's context.
        var main = Environment.CurrentManagedThreadId;
        var path = Write(SampleBundle());
        // The task is started but not waited on here: this same thread has to run the frames that
        // its awaits resume in, so blocking on it would hang.
        var wait = FrameDriver.Start(() => AwaitBoth(AssetBundle.LoadFromFileAsync(path)));
        FramesUntil(() => wait.IsCompleted);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal((main, "Hello, bundle"), _awaited);
    }

    /// <summary>
    /// Written by AwaitBoth at its very end and read only once its task has completed.
    /// </summary>
    private (int, string?) _awaited;

    private async Task AwaitBoth(AssetBundleCreateRequest create)
    {
        var bundle = await create;
        // Taken after the first await, so it tells which thread the continuation resumed on.
        var thread = Environment.CurrentManagedThreadId;
        var asset = await bundle!.LoadAssetAsync<TextAsset>("config/hello");
        _awaited = (thread, (asset as TextAsset)?.Text);
    }

    [Fact]
    public void Cancelled_wait_ends_early_but_the_load_still_completes()
    {
        var create = AssetBundle.LoadFromFileAsync(Write(SampleBundle()));
        using var cancel = new CancellationTokenSource();
        // Cancelled before the wait begins, so WaitAsync gives an already cancelled task. The
        // token ends only that wait, and the request itself runs on.
        cancel.Cancel();
        var wait = create.WaitAsync(cancel.Token);
        Assert.True(wait.IsCanceled);
        FramesUntil(() => create.IsDone);
        Assert.True(create.AssetBundle);
    }

    [Fact]
    public void Async_load_of_a_missing_address_gives_none_and_async_load_all_gives_every_text()
    {
        var bundle = AssetBundle.LoadFromFile(Write(SampleBundle()))!;
        var missing = bundle.LoadAssetAsync<TextAsset>("nope");
        var all = bundle.LoadAllAssetsAsync<TextAsset>();
        Assert.Null(missing.Asset);
        // Only the two text assets, in the order they were added to the bundle.
        Assert.Equal(["hello", "data"], all.AllAssets.Select(a => a.Name));
    }

    [Fact]
    public void Async_request_on_an_unloaded_bundle_gives_none_with_an_error()
    {
        var bundle = AssetBundle.LoadFromFile(Write(SampleBundle()))!;
        var request = bundle.LoadAssetAsync<TextAsset>("config/hello");
        // The first request is made before the unload but read after it, and the second is made on
        // the dead bundle. Both give null instead of throwing.
        bundle.Unload(true);
        Assert.Null(request.Asset);
        var late = bundle.LoadAssetAsync<TextAsset>("config/hello");
        Assert.Null(late.Asset);
        Assert.True(ErrorLogged("unloaded"));
    }
}
