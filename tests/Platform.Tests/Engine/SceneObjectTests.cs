/*
 * Checks the object model: lifetime, lookup by name and type, activation, cloning, scene loading
 * and transform arithmetic. Tests build small hierarchies in the fresh engine that EngineFixture
 * provides, and call Frames where an effect is due only at the end of a frame. Holder is the
 * component used for lookup and cloning, with fields that differ in how a clone must treat them.
 * AssertClose compares vectors where float rounding makes exact equality too strict.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class SceneObjectTests : EngineFixture
{
    [Fact]
    public void Destroyed_objects_compare_equal_to_null_but_stay_distinct_dictionary_keys()
    {
        var first = new GameObject("first");
        var second = new GameObject("second");
        var map = new Dictionary<EngineObject, int> { [first] = 1, [second] = 2 };

        EngineObject.Destroy(first);
        Assert.True(first != null); // deferred to the end of the frame
        Frames(1);

        // The == operator of EngineObject reports a destroyed object as null, and the bool
        // conversion agrees. The is null pattern ignores the operator and sees the reference,
        // which still exists.
        Assert.True(first == null);
        Assert.False(first);
        Assert.False(first is null);
        // Lookup goes through Equals and GetHashCode, which must not change on destruction, or
        // entries keyed by dead objects could no longer be found or removed.
        Assert.Equal(1, map[first]);
        Assert.Equal(2, map[second]);
        Assert.True(second != null);
    }

    /// <summary>
    /// A bare name matches at any depth and a path may start at any object, so child/leaf is found
    /// below root. A leading slash ties the first name to a root object, which is why /child gives
    /// null. The object under is active itself but sits below an inactive parent, so it is not
    /// found either.
    /// </summary>
    [Theory]
    [InlineData("root", "root")]
    [InlineData("child", "child")]
    [InlineData("root/child/leaf", "leaf")]
    [InlineData("child/leaf", "leaf")]
    [InlineData("/root/child", "child")]
    [InlineData("/child", null)]
    [InlineData("hidden", null)]
    [InlineData("hidden/under", null)]
    [InlineData("root/missing", null)]
    [InlineData("nowhere", null)]
    public void Find_walks_names_and_paths_of_active_objects(string query, string? expected)
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        new GameObject("leaf").Transform.SetParent(child.Transform);
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        new GameObject("under").Transform.SetParent(hidden.Transform);
        hidden.SetActive(false);

        Assert.Equal(expected, GameObject.Find(query)?.Name);
    }

    [Fact]
    public void Transform_find_includes_inactive_children_and_answers_null_when_missing()
    {
        var root = new GameObject("root");
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        new GameObject("under").Transform.SetParent(hidden.Transform);
        hidden.SetActive(false);

        // Unlike GameObject.Find, this search starts at the given transform and does not skip
        // inactive objects.
        Assert.Equal("under", root.Transform.Find("hidden/under")?.Name);
        Assert.Null(root.Transform.Find("hidden/none"));
        // A name without a slash matches direct children only, and under is a grandchild.
        Assert.Null(root.Transform.Find("under"));
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);

        root.SetActive(false);
        // Deactivating an ancestor leaves the own flag of the leaf untouched. Only the combined
        // state changes, so the leaf becomes active again as soon as it is detached from the
        // inactive root.
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);

        leaf.Transform.SetParent(null);
        Assert.True(leaf.ActiveInHierarchy);
        leaf.Transform.SetParent(mid.Transform);
        Assert.False(leaf.ActiveInHierarchy);

        root.SetActive(true);
        // The root is active again here, so a check that looked only at the root or only at the
        // leaf itself would wrongly report the leaf as active.
        mid.SetActive(false);
        Assert.True(root.ActiveInHierarchy);
        Assert.False(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void Components_are_found_by_type_interface_and_type_name()
    {
        var go = new GameObject("g");
        var holder = go.AddComponent<Holder>();
        Assert.Same(holder, go.GetComponent<Holder>());
        Assert.Same(holder, go.GetComponent<IMarker>());
        // The short name is enough even though Holder is a nested class. The full name on the next
        // line includes the namespace and the enclosing type.
        Assert.Same(holder, go.GetComponent("Holder"));
        Assert.Same(holder, go.GetComponent(typeof(Holder).FullName!));
        Assert.Same(go.Transform, go.GetComponent<Transform>());
        Assert.Null(go.GetComponent("Nothing"));
        // A game object already comes with its Transform, so adding a second one throws.
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<Transform>());
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_and_points_inner_references_at_the_copies()
    {
        var root = new GameObject("tpl") { Layer = 5, Tag = "Enemy" };
        var child = new GameObject("part");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var holder = root.AddComponent<Holder>();
        var outside = new GameObject("outside");
        holder.Part = child;
        holder.Other = outside;
        holder.Parts = new List<GameObject> { child };
        holder.Numbers = new[] { 1, 2 };
        holder.Count = 7;
        // Sets a private field without SerializeField. The clone must come up with the default
        // false, while _count, which is private but marked, is copied.
        holder.MarkRuntime();
        Frames(1);

        var copy = EngineObject.Instantiate(root);
        var copyHolder = copy.GetComponent<Holder>()!;

        Assert.Equal("tpl(Clone)", copy.Name);
        Assert.Equal(5, copy.Layer);
        Assert.Equal("Enemy", copy.Tag);
        var copiedPart = copy.Transform.Find("part")!.GameObject;
        Assert.NotSame(child, copiedPart);
        Assert.Equal(new Vector3(1, 2, 3), copiedPart.Transform.LocalPosition);
        // References into the cloned hierarchy move to the matching copy, also inside lists. A
        // reference to an object outside it, such as Other, stays as it is.
        Assert.Same(copiedPart, copyHolder.Part);
        Assert.Same(outside, copyHolder.Other);
        Assert.Same(copiedPart, Assert.Single(copyHolder.Parts!));
        Assert.NotSame(holder.Parts, copyHolder.Parts);
        Assert.NotSame(holder.Numbers, copyHolder.Numbers);
        Assert.Equal(7, copyHolder.Count);
        Assert.False(copyHolder.RuntimeFlag);
        // The copy has Awake run on it before Instantiate returns, since no frame passes in
        // between.
        Assert.True(copyHolder.Awoken2);

        // Shows that the array is a separate one: writing 99 into the copy leaves the 1 in the
        // source.
        copyHolder.Numbers![0] = 99;
        Assert.Equal(1, holder.Numbers[0]);
    }

    [Fact]
    public void Loading_a_scene_destroys_its_objects_but_keeps_persistent_ones()
    {
        SceneManager.Register("Level", scene => new GameObject("spawned"));
        var kept = new GameObject("kept");
        var keptChild = new GameObject("keptChild");
        keptChild.Transform.SetParent(kept.Transform);
        // Marking a child protects its whole tree: the root kept moves to the persistent scene and
        // the child remains below it.
        EngineObject.DontDestroyOnLoad(keptChild);
        var dropped = new GameObject("dropped");

        // Outside a frame the load is complete when the call returns, so the checks need no Frames
        // call.
        SceneManager.LoadScene("Level");

        Assert.True(dropped == null);
        Assert.True(kept != null && keptChild != null);
        Assert.True(kept.Scene!.IsPersistent);
        Assert.Equal("Level", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("spawned"));
        Assert.NotNull(GameObject.Find("kept/keptChild"));
    }

    [Fact]
    public void A_scene_load_during_a_frame_happens_at_its_end()
    {
        SceneManager.Register("Next", _ => new GameObject("next"));
        var trigger = new GameObject("trigger").AddComponent<Recorder>();
        // The load is asked for from within Update, while the engine is still running callbacks on
        // objects of the old scene.
        trigger.OnNextUpdate = _ => SceneManager.LoadScene("Next");
        Frames(1);
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
        Assert.True(trigger == null);
    }

    [Fact]
    public void World_values_compose_through_the_parent_and_survive_a_reparent()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        // With worldPositionStays false the child keeps its local values, so it takes on the
        // placement of the parent.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale comes first, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2),
        // turns 90 degrees about Y to (2, 0, 0), and moves by 10 to (12, 0, 0).
        AssertClose(new Vector3(12, 0, 0), child.Position);
        var world = child.Position;
        // The default keeps the world placement, so the scale of 2 inherited from the parent has
        // to appear in the local scale of the child.
        child.SetParent(null);
        AssertClose(world, child.Position);
        AssertClose(new Vector3(2, 2, 2), child.LocalScale);
    }

    /// <summary>
    /// Angles come back in the range from 0 to 360, so 350 must not return as -10. X stays below
    /// 90, where Y and Z would turn about the same axis and could not be told apart.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 0, 15)]
    public void Euler_angles_round_trip_in_z_x_y_order(float x, float y, float z)
    {
        var t = new GameObject("e").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        AssertClose(new Vector3(x, y, z), t.LocalEulerAngles, 0.01f);
        // In a quaternion product the right factor acts first, so this turns about Z, then X, then
        // Y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180);
        // A quaternion and its negation are the same rotation, hence the absolute value. A dot
        // product of 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Parenting_under_an_own_descendant_is_refused()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // Accepting this would close a loop, and walks up or down the hierarchy would not end. The
        // call logs an error and leaves both parents unchanged.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.True(Console.Contains(LogType.Error, "SetParent refused"));
    }

    /// <summary>
    /// The tolerance bounds the length of the difference vector, not the error of a single
    /// component.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public interface IMarker;

    public sealed class Holder : ScriptBehaviour, IMarker
    {
        public GameObject? Part;
        public GameObject? Other;
        public List<GameObject>? Parts;
        public int[]? Numbers;
        [SerializeField] private int _count;
        private bool _runtimeFlag;

        public int Count { get => _count; set => _count = value; }

        public bool RuntimeFlag => _runtimeFlag;

        public bool Awoken2 { get; private set; }

        public void MarkRuntime() => _runtimeFlag = true;

        protected internal override void Awake() => Awoken2 = true;
    }
}
