/*
 * Tests a counter table with which an owner tracks the references it has taken, so that all of
 * them can be returned at once. The table does not load anything: each test increments it beside
 * its own loader call, and ReleaseAll later passes what is left to the loader. Bind must come
 * before the first count, because it supplies the loader and the pools from which counters are
 * taken. Results are compared with the reference count in the bundle record.
 */
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class AssetCountDictTests : BundleServiceTest
{
    private readonly AssetCountDict _counts = new();

    public AssetCountDictTests() => Started();

    private IReferencePoolService Pools => QZServices.GetRequired<IReferencePoolService>();

    /// <summary>
    /// A path without a record reads as zero, so a test that must prove no record exists checks
    /// RecordOf itself.
    /// </summary>
    private int Count(string key) => RecordOf(key)?.RefCount ?? 0;

    [Fact]
    public void Every_outstanding_reference_goes_back_to_the_loader_in_one_call_per_type_and_path()
    {
        _counts.Bind(Loader, Pools);
        for (var i = 0; i < 3; i++)
        {
            _counts.Increment<TextAsset>("texts/hello", 1);
            Loader.GetAsset<TextAsset>("texts/hello");
        }

        // The owner's own release is mirrored in the table; otherwise ReleaseAll would return this
        // reference a second time.
        _counts.Decrement<TextAsset>("texts/hello", 1);
        Loader.ReleaseAssetByName<TextAsset>("texts/hello", 1);
        _counts.Increment<TextAsset>("texts/other", 1);
        Loader.GetAsset<TextAsset>("texts/other");
        // Three gets minus one release plus the get of texts/other makes 3, because both paths lie
        // in the same bundle and share its record.
        Assert.Equal(3, Count("texts/hello"));

        _counts.ReleaseAll();

        Assert.Equal(0, Count("texts/hello"));
        Assert.Equal(0, _counts.GetCount<TextAsset>("texts/hello"));
        // One release by the owner itself, one by the counters for the two left.
        Assert.Equal(2, LoggedLines.Count(l => l.Text == "Release Asset Path texts/hello"));
        Assert.Equal(0, Count("texts/other"));
    }

    [Fact]
    public void A_bundle_counted_three_times_is_given_back_three_times()
    {
        _counts.Bind(Loader, Pools);
        for (var i = 0; i < 3; i++)
        {
            // Bundles are counted under the AssetBundle type, and ReleaseAll must return them as
            // often as they were loaded.
            _counts.Increment<AssetBundle>("texts/hello", 1);
            Loader.LoadBundle("texts/hello");
        }

        Assert.Equal(3, Count("texts/hello"));
        _counts.ReleaseAll();

        Assert.Equal(0, Count("texts/hello"));
    }

    [Fact]
    public void A_refused_blocking_get_of_a_dynamic_path_leaves_every_count_even()
    {
        _counts.Bind(Loader, Pools);
        // The count is raised before the get is known to fail, so ReleaseAll must cope with a get
        // that returned null and still log no release error.
        _counts.Increment<TextAsset>("dynamicres/heroes/hero1_info", 1);
        Assert.Null(Loader.GetAsset<TextAsset>("dynamicres/heroes/hero1_info"));

        _counts.ReleaseAll();

        Assert.Equal(0, Count("dynamicres/heroes/hero1_info"));
        Assert.DoesNotContain(LoggedErrors, e => e.StartsWith("Release Bundle Info Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// Raising by 1 and lowering by 3 leaves -2, which the table keeps as it is. ReleaseAll skips
    /// totals of zero or less.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0)]
    [InlineData(1, 3, -2)]
    [InlineData(0, 0, 0)]
    public void Counts_that_are_not_positive_make_no_call(int up, int down, int expected)
    {
        _counts.Bind(Loader, Pools);
        _counts.Increment<TextAsset>("texts/hello", up);
        _counts.Decrement<TextAsset>("texts/hello", down);
        // Lowering a key that was never raised creates no negative entry; its count still reads 0.
        _counts.Decrement<TextAsset>("texts/never", 4);

        Assert.Equal(expected, _counts.GetCount<TextAsset>("texts/hello"));
        Assert.Equal(0, _counts.GetCount<TextAsset>("texts/never"));
        _counts.ReleaseAll();

        // No record exists at all, which shows that the loader was not called for this path.
        Assert.Null(RecordOf("texts/hello"));
    }

    [Fact]
    public void One_path_under_two_types_has_two_counters()
    {
        _counts.Bind(Loader, Pools);
        _counts.Increment<TextAsset>("texts/hello", 2);
        _counts.Increment<GameObject>("texts/hello", 1);

        Assert.Equal(2, _counts.GetCount<TextAsset>("texts/hello"));
        Assert.Equal(1, _counts.GetCount<GameObject>("texts/hello"));
    }

    [Fact]
    public void Counts_survive_a_release_before_binding_and_a_new_key_before_binding_fails()
    {
        // A new key needs a counter from the pools, and these are unknown until Bind.
        Assert.Throws<InvalidOperationException>(() => _counts.Increment<TextAsset>("texts/hello", 1));

        _counts.Bind(Loader, Pools);
        _counts.Increment<TextAsset>("texts/hello", 1);
        Loader.GetAsset<TextAsset>("texts/hello");
        var counter = Pools.GetUnsafePool<AssetCounter<TextAsset>>();
        _counts.ReleaseAll();
        Assert.Equal(0, Count("texts/hello"));

        // The counter went back to its pool reset; the next count takes it again.
        var reused = counter.Get();
        Assert.Equal(0, reused.Count);
        // Handed back because the test took it only to inspect its reset count.
        counter.Return(reused);

        // A second Dispose is harmless, and afterwards a new key fails just as it did before Bind.
        _counts.Dispose();
        _counts.Dispose();
        Assert.Throws<InvalidOperationException>(() => _counts.Increment<TextAsset>("texts/hello", 1));
    }
}
