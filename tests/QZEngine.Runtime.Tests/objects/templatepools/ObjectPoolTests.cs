/*
 * Runs the id-based object pool against a template source that records its calls, checking where
 * copies are parented, when they are kept or destroyed, and what is logged for unusable ids. Each
 * test first puts rows into a dictionary that the pool reads through the delegate given to Init,
 * then takes and gives back copies by id. The underlying generic pool keeps static state, so it is
 * reset both before Init and on disposal; otherwise one test's pools would count in the next.
 */
using Platform.Engine;
using QZEngine.Runtime.EngineUtils.ObjectUtils;
using QZEngine.Runtime.Tests.Utils.Common;
using QZEngine.Runtime.Utils.Pools.ObjPool;

namespace QZEngine.Runtime.Tests.Objects.TemplatePools;

public sealed class ObjectPoolTests : SceneFixture
{
    /// <summary>The game's template source: a new object per path, recording what it made and what was given back.</summary>
    private sealed class TemplateSource : IObjectPoolGOSource
    {
        public List<string> Made { get; } = new();

        public List<string> Released { get; } = new();

        public HashSet<string> Missing { get; } = new();

        public GameObject? Instantiate(string path)
        {
            // Recorded before the missing check, so failed attempts are listed as well.
            Made.Add(path);
            if (Missing.Contains(path)) return null;
            var template = new GameObject(path);
            // A child lets a test see that copies carry the template's whole hierarchy and not
            // just its root.
            new GameObject("part").Transform.SetParent(template.Transform, false);
            return template;
        }

        public void ReleaseGO(string path) => Released.Add(path);
    }

    private readonly TemplateSource _source = new();
    /// <summary>
    /// Read on each lookup, so rows added after Init are found; an id without a row gives null.
    /// </summary>
    private readonly Dictionary<int, ObjectPoolAsset?> _assets = new();
    private readonly GameObject _root;
    private readonly ObjectPool _pool = new();

    public ObjectPoolTests()
    {
        ObjPool<GameObject, GameObject>.ResetForTests();
        _root = Make("world");
        _pool.Init(_root, _source, "pools", "PoolRoot", "fish", id => _assets.GetValueOrDefault(id));
    }

    public override void Dispose()
    {
        ObjPool<GameObject, GameObject>.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Stores the row where the pool's lookup finds it. The defaults keep one idle copy at most,
    /// make none up front and let the pool shrink to empty; id 7 gets prefab "fish7", hence path
    /// "pools/fish7".
    /// </summary>
    private ObjectPoolAsset Asset(int id, int maxCount = 1, int initCnt = 0, int minCount = 0)
        => (_assets[id] = new ObjectPoolAsset { Id = id, Prefab = "fish" + id, MaxCount = maxCount, InitCnt = initCnt, MinCount = minCount })!;

    [Fact]
    public void A_take_makes_an_inactive_copy_named_after_the_template_under_the_ids_root()
    {
        Asset(7);

        var copy = _pool.GetObject(7)!;
        // Returns the record the take already created; the single entry in Made shows that the
        // template was not made twice.
        var info = _pool.PreloadAsset(7)!;

        Assert.Equal(new[] { "pools/fish7" }, _source.Made);
        // The name joins the prefix given to Init, "fish", with the id, and is unrelated to the
        // prefab text "fish7".
        Assert.Equal("fish_7", info.Prefab.Name);
        Assert.Equal("fish_7", copy.Name);
        Assert.False(copy.ActiveSelf);
        Assert.False(info.Prefab.ActiveSelf);
        Assert.Same(info.Root.Transform, copy.Transform.Parent);
        Assert.Equal("fish_root", info.Root.Name);
        Assert.Same(_root.Transform, info.Root.Transform.Parent);
        // The template sits under the shared pool root, while a copy that was taken sits under the
        // root of its id.
        Assert.Same(_pool.PoolRoot!.Transform, info.Prefab.Transform.Parent);
        Assert.Same(_root.Transform, _pool.PoolRoot.Transform.Parent);
        Assert.NotNull(copy.Transform.Find("part"));
        Assert.Equal("pools/fish7", info.Path);
    }

    [Fact]
    public void Giving_back_beyond_the_cap_destroys_the_copy()
    {
        Asset(1);
        var a = _pool.GetObject(1)!;
        var b = _pool.GetObject(1)!;

        // With a cap of 1 the first copy fills the pool, so the second is destroyed. The parked
        // one moves from its id's root to the pool root and is the one handed out next.
        _pool.PutObject(1, a);
        _pool.PutObject(1, b);

        Assert.Equal(1, _pool.PreloadAsset(1)!.Pool.Count);
        Assert.False(a.IsDestroyed);
        Assert.Same(_pool.PoolRoot!.Transform, a.Transform.Parent);
        Assert.True(b.IsDestroyed);
        Assert.Same(a, _pool.GetObject(1));
    }

    [Fact]
    public void Gives_back_of_none_destroyed_or_already_idle_copies_are_ignored()
    {
        Asset(2, maxCount: 5);
        var a = _pool.GetObject(2)!;
        var dead = _pool.GetObject(2)!;
        EngineObject.DestroyImmediate(dead);

        _pool.PutObject(2, null);
        _pool.PutObject(2, dead);
        _pool.PutObject(2, a);
        _pool.PutObject(2, a);

        Assert.Equal(1, _pool.PreloadAsset(2)!.Pool.Count);
        var first = _pool.GetObject(2);
        var second = _pool.GetObject(2);
        Assert.Same(a, first);
        // If the double give-back had parked the copy twice, both takes would return the same
        // object to two holders.
        Assert.NotSame(first, second);
        Assert.False(second!.IsDestroyed);
    }

    [Fact]
    public void Ids_without_usable_templates_log_on_every_call_and_get_no_pool()
    {
        // Three ways to have no template: an empty prefab (3), a source that returns null (4) and
        // an id without a row (5).
        _assets[3] = new ObjectPoolAsset { Id = 3, Prefab = "" };
        _assets[4] = new ObjectPoolAsset { Id = 4, Prefab = "gone" };
        _source.Missing.Add("pools/gone");
        var stranger = Make("stranger");

        Assert.Null(_pool.GetObject(3));
        Assert.Null(_pool.GetObject(3));
        Assert.Null(_pool.GetObject(4));
        Assert.Null(_pool.GetObject(5));
        _pool.PutObject(5, stranger);

        // Five calls give four lines. Id 3 logs twice because a failure is not remembered, and the
        // give-back to id 5 logs nothing and leaves the stranger's parent and active state alone.
        Assert.Equal(new[]
        {
            "PreloadAsset string.IsNullOrEmpty(asset.Prefab) id: 3",
            "PreloadAsset string.IsNullOrEmpty(asset.Prefab) id: 3",
            "PreloadAsset: pools/gone",
            "PreloadAsset asset == null id: 5",
        }, Errors);
        Assert.Same(_root.Transform.Parent, stranger.Transform.Parent);
        Assert.True(stranger.ActiveSelf);
    }

    [Fact]
    public void Initial_copies_are_made_at_once_and_ticks_shrink_to_the_floor()
    {
        Asset(6, maxCount: 4, initCnt: 3, minCount: 1);
        var info = _pool.PreloadAsset(6)!;
        Assert.Equal(3, info.Pool.Count);
        Assert.Equal(4, _pool.PoolRoot!.Transform.ChildCount);   // the template and three copies

        // Ten seconds of ticks would be ample to remove all three copies at the observed pace of
        // at least one per five ticks; the floor of 1 is what stops the shrinking.
        for (var i = 0; i < 10; i++) ObjPool<GameObject, GameObject>.Tick(1f);

        Assert.Equal(1, info.Pool.Count);
        Assert.Equal(2, _pool.PoolRoot.Transform.ChildCount);
    }

    [Fact]
    public void Release_destroys_templates_roots_and_held_copies_and_needs_a_new_init()
    {
        Asset(8);
        var held = _pool.GetObject(8)!;
        var info = _pool.PreloadAsset(8)!;
        var poolRoot = _pool.PoolRoot!;

        _pool.Release();

        // The copy was never given back, yet Release destroys it, so holders must not use their
        // copies afterwards.
        Assert.True(held.IsDestroyed);
        Assert.True(info.Prefab.IsDestroyed);
        Assert.True(info.Root.IsDestroyed);
        Assert.True(poolRoot.IsDestroyed);
        Assert.Equal(new[] { "pools/fish8" }, _source.Released);
        Assert.Equal(0, ObjPool<GameObject, GameObject>.RegisteredCount);
        // After Release a take throws instead of returning null, until Init is called again and
        // builds a new pool root.
        Assert.Throws<InvalidOperationException>(() => _pool.GetObject(8));

        _pool.Init(_root, _source, "pools", "PoolRoot", "fish", id => _assets.GetValueOrDefault(id));
        Assert.NotSame(poolRoot, _pool.PoolRoot);
        Assert.NotNull(_pool.GetObject(8));
    }
}
