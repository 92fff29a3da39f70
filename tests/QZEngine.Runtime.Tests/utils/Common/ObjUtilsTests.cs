/*
 * Covers the ObjUtils helpers for finding, parenting, resetting, tagging and destroying scene
 * objects and for adding components. Most search tests share the small tree built by Hierarchy,
 * whose repeated name and inactive branch make the search order and the treatment of inactive
 * objects visible. Destruction takes effect at the end of a frame, so tests call Frame before they
 * check that something is gone. SceneFixture supplies the engine, the object factory and the
 * captured console.
 */
using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.Common;

public sealed class ObjUtilsTests : SceneFixture
{
    /// <summary>
    /// An empty component with no behaviour, used as a type to add, look up and replace.
    /// </summary>
    private sealed class Marker : ScriptBehaviour
    {
    }

    /// <summary>
    /// root
    ///   first (inactive)
    ///     target      (grandchild of the first child)
    ///     deep
    ///       leaf
    ///   second
    ///   target        (a later child with the same name)
    /// </summary>
    private sealed class Hierarchy
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the root exists when the children
        /// are attached to it.
        /// </summary>
        public readonly GameObject Root = Make("root");
        public readonly GameObject First;
        public readonly GameObject NestedTarget;
        public readonly GameObject Deep;
        public readonly GameObject Leaf;
        public readonly GameObject Second;
        public readonly GameObject LaterTarget;

        /// <summary>
        /// Creation order is sibling order, and the search tests depend on it: first must come
        /// before the later target. Deactivating first also makes everything below it inactive in
        /// the scene, while those objects keep their own active flag.
        /// </summary>
        public Hierarchy()
        {
            First = Make("first", Root, active: false);
            NestedTarget = Make("target", First);
            Deep = Make("deep", First);
            Leaf = Make("leaf", Deep);
            Second = Make("second", Root);
            LaterTarget = Make("target", Root);
        }

        /// <summary>
        /// Every node of the tree, so that a recursive helper which skips one is caught.
        /// </summary>
        public IEnumerable<GameObject> All => new[] { Root, First, NestedTarget, Deep, Leaf, Second, LaterTarget };
    }

    [Fact]
    public void Depth_first_search_tests_each_child_before_its_subtree_and_sees_inactive_objects()
    {
        var h = new Hierarchy();
        // The root has a direct child called target, but first comes earlier among its children
        // and its whole subtree is searched before the next sibling.
        Assert.Same(h.NestedTarget.Transform, ObjUtils.DFSFindObject(h.Root.Transform, "target"));
        Assert.Same(h.Leaf.Transform, ObjUtils.DFSFindObject(h.Root.Transform, "leaf"));
        Assert.Null(ObjUtils.DFSFindObject(h.Root.Transform, "root")); // the start itself is not tested
        Assert.Same(h.NestedTarget, ObjUtils.GetSceneObject("target", h.Root.Transform, isLog: false));

        // With the nested object renamed, the same search falls through to the direct child, so
        // names are read at the time of the call.
        h.NestedTarget.Name = "renamed";
        Assert.Same(h.LaterTarget, ObjUtils.GetSceneObject("target", h.Root.Transform));
    }

    [Fact]
    public void Missing_objects_are_logged_only_on_request()
    {
        var h = new Hierarchy();
        Assert.Null(ObjUtils.GetSceneObject("missing", h.Root.Transform, isLog: false));
        Assert.Empty(Errors);

        Assert.Null(ObjUtils.GetSceneObject("missing", h.Root.Transform, isLog: true));
        Assert.Contains(Errors, e => e.Contains("Find GemeObject Error: missing", StringComparison.Ordinal));

        // Here the path itself has no match, which is what gets logged; the count of two further
        // down shows that a found object lacking the component adds no error.
        Assert.Null(ObjUtils.GetChildComponent<Marker>(h.Root.Transform, "first/nope", isLog: true));
        Assert.Contains(Errors, e => e.Contains("Get Child Error: first/nope", StringComparison.Ordinal));
        Assert.Equal(2, Errors.Count());

        Assert.Null(ObjUtils.GetChildComponent<Marker>(h.Root.Transform, "first/deep", isLog: true)); // found, no component
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void Relative_paths_reach_children_and_peers()
    {
        var h = new Hierarchy();
        var marker = h.Leaf.AddComponent<Marker>();
        Assert.Same(h.Leaf, ObjUtils.Child(h.Root, "first/deep/leaf"));
        Assert.Same(h.Deep.Transform, ObjUtils.Child(h.First.Transform, "deep"));
        // A path is followed step by step from its start, so leaving out deep finds nothing,
        // unlike the depth-first search by name.
        Assert.Null(ObjUtils.Child(h.Root, "first/leaf"));
        Assert.Same(h.Second, ObjUtils.Peer(h.First, "second"));
        // Peer resolves the path from the parent, so it can go below a sibling as well as name
        // one.
        Assert.Same(h.Leaf.Transform, ObjUtils.Peer(h.Second.Transform, "first/deep/leaf"));
        Assert.Null(ObjUtils.Peer(h.Root, "first")); // a root has no parent to look under
        Assert.Same(marker, ObjUtils.GetChildComponent<Marker>(h.Root.Transform, "first/deep/leaf"));
    }

    [Fact]
    public void Root_path_names_run_from_the_leaf_to_the_root()
    {
        var h = new Hierarchy();
        // Each name is preceded by a slash and the order is reversed, so the result cannot be fed
        // back to Child as a path.
        Assert.Equal("/leaf/deep/first/root", ObjUtils.GetRootPathName(h.Leaf.Transform));
        Assert.Equal("/root", ObjUtils.GetRootPathName(h.Root.Transform));
    }

    [Fact]
    public void Layers_tags_and_static_flags_reach_every_descendant_inactive_ones_included()
    {
        var h = new Hierarchy();
        // A separate root that must stay untouched, which shows that the helpers stop at the given
        // subtree.
        var outside = Make("outside");

        ObjUtils.SetLayer(h.Root, 5);
        ObjUtils.SetObjTag(h.Root, "Enemy");
        ObjUtils.SetStaticRecursively(h.Root);

        Assert.All(h.All, go => Assert.Equal(5, go.Layer));
        Assert.All(h.All, go => Assert.Equal("Enemy", go.Tag));
        Assert.All(h.All, go => Assert.True(go.IsStatic));
        Assert.Equal(0, outside.Layer);
        Assert.False(outside.IsStatic);

        ObjUtils.SetObjTag(null, "Enemy"); // nothing for a missing object
    }

    [Fact]
    public void Reset_transform_keeps_rotation_or_scale_on_request()
    {
        var go = Make("go");
        var t = go.Transform;
        // Moves all three local values away from their defaults, so that a kept value (45 degrees
        // or scale 2) can be told from a reset one.
        void Scramble()
        {
            t.LocalPosition = new Vector3(1f, 2f, 3f);
            t.LocalEulerAngles = new Vector3(0f, 45f, 0f);
            t.LocalScale = new Vector3(2f, 2f, 2f);
        }

        Scramble();
        // A true flag means the transform keeps its own value; position has no flag and is reset
        // either way.
        ObjUtils.ResetTransform(t, selfRotation: true, selfScale: false);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(45f, t.LocalEulerAngles.Y, 1e-3f);
        Assert.Equal(Vector3.One, t.LocalScale);

        Scramble();
        ObjUtils.ResetTransform(t, selfRotation: false, selfScale: true);
        // The dot product of two equal unit quaternions is 1, so the difference must be close to
        // zero; this compares the whole rotation within a tolerance.
        Assert.Equal(0f, Quaternion.Dot(Quaternion.Identity, t.LocalRotation) - 1f, 1e-6f);
        Assert.Equal(new Vector3(2f, 2f, 2f), t.LocalScale);

        Scramble();
        ObjUtils.ResetLocalTransform(t);
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (t.LocalPosition, t.LocalRotation, t.LocalScale));
    }

    [Fact]
    public void SetChild_parents_then_resets_and_copy_takes_the_local_values()
    {
        var parent = Make("parent");
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var child = Make("child");
        child.Transform.LocalPosition = new Vector3(3f, 3f, 3f);

        ObjUtils.SetChild(child, parent);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        // The child's old position of (3, 3, 3) is dropped, not carried over: local zero under a
        // parent at x = 10 gives world x = 10.
        Assert.Equal(new Vector3(10f, 0f, 0f), child.Transform.Position);

        var source = Make("source");
        source.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        source.Transform.LocalScale = new Vector3(4f, 5f, 6f);
        // The source has no parent while the target sits under one at x = 10. Copying world values
        // would leave the target at local x = -9 instead of 1.
        ObjUtils.CopyTransformToTarget(source.Transform, child.Transform);
        Assert.Equal(new Vector3(1f, 2f, 3f), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(4f, 5f, 6f), child.Transform.LocalScale);
    }

    [Fact]
    public void Children_are_detached_at_once_and_destroyed_at_the_end_of_the_frame()
    {
        var h = new Hierarchy();
        // Collected before the call, since afterwards the root can no longer lead to them.
        var children = new[] { h.First, h.Second, h.LaterTarget };

        ObjUtils.DestroySceneObjectChildren(h.Root);
        Assert.Equal(0, h.Root.Transform.ChildCount);
        Assert.All(children, c => Assert.False(c.IsDestroyed));

        Frame();
        // The references themselves are still set; the engine's equality operator reports a
        // destroyed object as equal to null. An assertion on the bare reference would not see
        // that.
        Assert.All(children, c => Assert.True(c == null));
        // The leaf was never detached itself; it goes because the object above it is destroyed.
        Assert.True(h.Leaf == null);
        Assert.False(h.Root == null);
    }

    [Fact]
    public void Components_are_added_once_or_replaced()
    {
        var go = Make("go");
        var first = ObjUtils.TryAddComponent<Marker>(go);
        // A second call returns the component already there, which is why the count stays at one.
        Assert.Same(first, ObjUtils.TryAddComponent<Marker>(go));

        // Add puts a new instance in place of the old one; the old one is checked after a frame,
        // once its destruction has taken effect.
        var replacement = ObjUtils.Add<Marker>(go);
        Assert.NotSame(first, replacement);
        Frame();
        Assert.True(first == null);
        Assert.Same(replacement, go.GetComponent<Marker>());
        Assert.Single(go.GetComponents<Marker>());

        // The casts choose between the GameObject and Transform overloads, which a bare null would
        // leave ambiguous. Both answer null for a missing object.
        Assert.Null(ObjUtils.Add<Marker>((GameObject?)null));
        Assert.Null(ObjUtils.Add<Marker>((Transform?)null));
    }

    [Fact]
    public void Object_helpers_act_on_flags_positions_and_instances()
    {
        var parent = Make("parent");
        var template = Make("template");
        template.Transform.LocalPosition = new Vector3(1f, 1f, 1f);

        // The child is a clone: the template itself is not moved under the parent.
        var copy = ObjUtils.AttachChild(parent, template);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.NotSame(template, copy);

        ObjUtils.SetActive(parent, false);
        // Only the parent was switched off, so the helper reports the state in the scene and not
        // the copy's own flag.
        Assert.False(ObjUtils.GetObjectActive(copy));
        ObjUtils.SetActive(parent, true);
        Assert.True(ObjUtils.GetObjectActive(copy));

        ObjUtils.SetObjectTransform(copy, 4f, 5f, 6f);
        ObjUtils.SetScale(copy, 2f, 2f, 2f);
        Assert.Equal(new Vector3(4f, 5f, 6f), ObjUtils.GetTransform(copy).LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), copy.Transform.LocalScale);

        // The parent is turned by 90 degrees, so a world angle of 30 needs a local angle of 30 -
        // 90 = -60, read back as 300.
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        ObjUtils.SetObjectRotation(copy.Transform, 0f, 30f, 0f);
        Assert.Equal(30f, copy.Transform.EulerAngles.Y, 1e-3f); // world, not local
        Assert.Equal(300f, copy.Transform.LocalEulerAngles.Y, 1e-3f);

        ObjUtils.LogPos(copy);
        Assert.Contains(Messages, m => m.Type == LogType.Log && m.Message == copy.Transform.Position.ToString());

        ObjUtils.Destroy(copy);
        Frame();
        Assert.True(copy == null);
    }
}
