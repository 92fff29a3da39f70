/*
 * Checks which lifecycle calls a peer hears, and in which order, when its object is created,
 * pooled, reused and disposed. The constructor makes "Main/Cell" produce a PeeredComponent that
 * writes its calls to a shared log. The tests then drive the object through CreateObject and
 * Dispose and compare the log as one string. Whether Dispose ends an object or returns it to the
 * pool depends on the package's pool and on the item being marked as cached.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class PeerCallTests : ToolkitFixture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the log and the pool start
    /// empty every time.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly ToolkitObjectPool _pool = new();

    public PeerCallTests()
    {
        ObjectFactory.SetPackageItemExtension("ui://Main/Cell", () => new PeeredComponent(_log));
    }

    /// <summary>
    /// Pooling needs both steps: a pool on the package and the item marked as cached.
    /// </summary>
    private void Pool()
    {
        Package.objectPool = _pool;
        Package.AddCachedItem("Cell");
    }

    private ToolkitComponent Create() => (ToolkitComponent)ToolkitPackage.CreateObject("Main", "Cell")!;

    /// <summary>
    /// The bar separates the stages of a scenario. A new object logs "_OnInit _ctor", and one that
    /// goes through the pool gets another _OnInit as it is handed out, even on its first use. A
    /// later take therefore logs _OnInit alone.
    /// </summary>
    [Theory]
    [InlineData("new component", "_OnInit _ctor | OnDispose")]
    [InlineData("pooled, pool empty", "_OnInit _ctor _OnInit | OnDisposeToPool")]
    [InlineData("pooled, taken again", "_OnInit _ctor _OnInit | OnDisposeToPool | _OnInit | OnDisposeToPool")]
    [InlineData("pooled, DisposeWithoutToPool", "_OnInit _ctor _OnInit | OnDispose")]
    [InlineData("pooled, pool clears", "_OnInit _ctor _OnInit | OnDisposeToPool | OnDispose")]
    [InlineData("pooled, disposed twice", "_OnInit _ctor _OnInit | OnDisposeToPool |")]
    [InlineData("pool dropped with the last mark", "_OnInit _ctor | OnDispose")]
    [InlineData("pool disposed", "_OnInit _ctor | OnDispose")]
    public void Peers_hear_the_lifecycle_in_order(string scenario, string expected)
    {
        void Step() => _log.Add("|");
        ToolkitComponent c;
        switch (scenario)
        {
            case "new component":
                c = Create(); Step(); c.Dispose();
                break;
            case "pooled, pool empty":
                Pool(); c = Create(); Step(); c.Dispose();
                Assert.Equal(1, _pool.CountOf("ui://Main/Cell"));
                break;
            case "pooled, taken again":
                Pool(); c = Create(); Step(); c.Dispose(); Step();
                var again = Create();
                Assert.Same(c, again);
                Step(); again.Dispose();
                break;
            case "pooled, DisposeWithoutToPool":
                // The flag overrides the pool for this object, so Dispose really ends it.
                Pool(); c = Create(); Step(); c.DisposeWithoutToPool = true; c.Dispose();
                Assert.True(c.isDisposed);
                break;
            case "pooled, pool clears":
                Pool(); c = Create(); Step(); c.Dispose(); Step(); _pool.Clear();
                Assert.True(c.isDisposed);
                Assert.Equal(0, _pool.Count);
                break;
            case "pooled, disposed twice":
                // The second Dispose meets an object that is already in the pool. Nothing follows
                // the last bar and the pool still counts one.
                Pool(); c = Create(); Step(); c.Dispose(); Step(); c.Dispose();
                Assert.Equal(1, _pool.CountOf("ui://Main/Cell"));
                break;
            case "pool dropped with the last mark":
                Pool(); Package.RemoveCachedItem("Cell");
                // Removing the only cached mark also detaches the pool from the package, so
                // creation and disposal run as without a pool.
                Assert.Null(Package.objectPool);
                c = Create(); Step(); c.Dispose();
                break;
            case "pool disposed":
                Package.objectPool = _pool;
                // The package still refers to the disposed pool when the item is marked. The
                // object must then live and end as an unpooled one.
                _pool.Dispose();
                Package.AddCachedItem("Cell");
                c = Create(); Step(); c.Dispose();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(scenario));
        }
        Assert.Equal(expected, string.Join(" ", _log));
    }

    [Fact]
    public void Returning_an_object_twice_queues_it_once()
    {
        // This item is not marked as cached, so the test hands it to the pool directly. The second
        // return is ignored; otherwise two later callers could receive the same object.
        var obj = ToolkitPackage.CreateObject("Main", "Icon")!;
        _pool.ReturnObject(obj);
        _pool.ReturnObject(obj);
        Assert.True(obj.inPool);
        Assert.Equal(1, _pool.Count);
        Assert.Same(obj, _pool.GetObject("ui://p1:img"));
        Assert.False(obj.inPool);
        Assert.Equal(0, _pool.Count);
    }

    [Fact]
    public void A_pooled_child_comes_from_the_pool_with_OnInit_and_goes_back_when_its_parent_is_destroyed()
    {
        Pool();
        var spare = Create();
        spare.Dispose();
        // Clears the calls from making the spare, so the log shows only what the panel's creation
        // does to it.
        _log.Clear();
        var panel = (ToolkitComponent)ToolkitPackage.CreateObject("Main", "Panel")!;
        Assert.Same(spare, panel.GetChild("cellA"));
        // The position comes from the panel's child entry and has to be applied to a reused object
        // as well.
        Assert.Equal(new Point(10, 10), new Point(spare.X, spare.Y));
        Assert.Equal("_OnInit", string.Join(" ", _log));
        // The panel's item is not cached, so the panel is destroyed, but its child is detached and
        // goes back to the pool alive.
        panel.Dispose();
        Assert.True(panel.isDisposed);
        Assert.False(spare.isDisposed);
        Assert.True(spare.inPool);
        Assert.Null(spare.Parent);
    }

    [Fact]
    public void Disposing_a_showing_window_hides_it_first()
    {
        var windowLog = new List<string>();
        var window = new ToolkitWindow();
        window.SetPeer(new RecordingPeer(windowLog));
        var content = Create();
        window.ContentPane = content;
        window.Show();
        window.Hide();
        window.Show();
        Assert.True(window.IsShowing);
        window.Dispose();
        // A second Dispose adds no call. The first one logs OnHide before OnDispose because the
        // window was still showing, and it disposes the content too.
        window.Dispose();
        Assert.Equal("_OnInit OnShown OnHide OnShown OnHide OnDispose", string.Join(" ", windowLog));
        Assert.Equal("_OnInit _ctor OnDispose", string.Join(" ", _log));
        Assert.False(window.IsShowing);
        Assert.True(content.isDisposed);
    }

    /// <summary>
    /// Lets both coordinates be compared by value in a single assertion.
    /// </summary>
    private readonly record struct Point(float X, float Y);
}
