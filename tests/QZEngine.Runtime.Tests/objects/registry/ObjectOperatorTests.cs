/*
 * Checks the registry that maps integer ids to scene objects, and the operations it offers by id
 * and directly on an object. Objects enter through NewObject, which instantiates a path and owes a
 * release, through AddObject, which adopts an existing object, or through raw Add under a chosen
 * id. The first tests cover ids and ownership, the table-driven one covers the console lines for
 * missing objects and paths, and the last ones cover the effects on a real hierarchy. The
 * recording asset util notes each path instantiated or released, and Capture collects the errors.
 */
using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils.ObjectUtils;
using QZEngine.Runtime.Tests.Utils.Common;

namespace QZEngine.Runtime.Tests.Objects.Registry;

public sealed class ObjectOperatorTests : SceneFixture
{
    /// <summary>
    /// Answers can set what a path yields; the Instantiated and Released lists keep call order, so
    /// tests can compare whole sequences.
    /// </summary>
    private readonly RecordingAssetUtil _assets = new();
    private readonly ObjectOperator _registry;

    public ObjectOperatorTests()
    {
        _registry = new ObjectOperator(_assets);
    }

    /// <summary>
    /// Copies the lines before clearing them, so each assertion sees only what was logged since the
    /// previous call.
    /// </summary>
    private List<string> TakeErrors()
    {
        var errors = Errors.ToList();
        Capture.Clear();
        return errors;
    }

    [Fact]
    public void Created_objects_get_ids_from_zero_and_failed_creations_answer_minus_one()
    {
        // Two ways to fail after the asset util was asked: one path yields nothing, the other
        // yields an object that is no GameObject.
        _assets.Answers["none"] = static () => null;
        _assets.Answers["texture"] = static () => new Material("m");

        Assert.Equal(0, _registry.NewObject("a"));
        Assert.Equal(1, _registry.NewObject("a"));
        Assert.Equal(-1, _registry.NewObject(""));
        Assert.Equal(-1, _registry.NewObject(null));
        Assert.Equal(-1, _registry.NewObject("none"));
        Assert.Equal(-1, _registry.NewObject("texture"));

        // The empty and the null path are turned down before the asset util is asked, so they are
        // absent here.
        Assert.Equal(new[] { "a", "a", "none", "texture" }, _assets.Instantiated);
        // The material was instantiated and then refused, so it has to be given back; "none"
        // yielded nothing to release.
        Assert.Equal(new[] { "texture" }, _assets.Released);
        // Ids 0 and 1 are taken and the four failures used up none, which leaves 2 as the next.
        Assert.Equal(2, _registry.NextObjId);
        // A registry built without an asset util cannot create anything and answers -1 instead of
        // throwing.
        Assert.Equal(-1, new ObjectOperator().NewObject("a"));
    }

    [Fact]
    public void An_object_keeps_one_id_and_adopted_objects_are_destroyed_without_release()
    {
        var created = _registry.NewObject("a");
        Assert.True(_registry.TryGetValue(created, out var createdObj));
        var adopted = Make("adopted");

        var adoptedId = _registry.AddObject(adopted);
        Assert.Equal(adoptedId, _registry.AddObject(adopted));
        // Adding an object the registry created answers its existing id and does not turn it into
        // an adopted one: deleting it below still releases "a".
        Assert.Equal(created, _registry.AddObject(createdObj));
        Assert.Equal(-1, _registry.AddObject(null));

        // Deleting destroys an adopted object too, but it came from no path, so nothing is
        // released.
        _registry.DelObject(adoptedId);
        Assert.True(adopted.IsDestroyed);
        Assert.Empty(_assets.Released);
        Assert.False(_registry.TryGetValue(adoptedId, out _));

        // An unknown id is ignored without a console line, as the empty error list at the end
        // shows.
        _registry.DelObject(12345);
        _registry.DelObject(created);
        Assert.True(createdObj!.IsDestroyed);
        Assert.Equal(new[] { "a" }, _assets.Released);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Clear_destroys_every_object_and_releases_each_created_one_without_resetting_the_counter()
    {
        _registry.NewObject("p");
        _registry.NewObject("p");
        var adopted = Make("adopted");
        _registry.AddObject(adopted);
        // Fetched before clearing, because afterwards the id no longer resolves and the destroyed
        // state could not be checked.
        _registry.TryGetValue(0, out var first);

        _registry.ClearObject();

        Assert.True(first!.IsDestroyed);
        Assert.True(adopted.IsDestroyed);
        // Releases are counted per created object, not per path: "p" was instantiated twice and is
        // given back twice.
        Assert.Equal(new[] { "p", "p" }, _assets.Released);
        Assert.False(_registry.TryGetValue(0, out _));
        // Ids 0, 1 and 2 were used before clearing. Going on at 3 keeps an old id from pointing at
        // a new object.
        Assert.Equal(3, _registry.AddObject(Make("after")));
    }

    [Fact]
    public void Ids_put_in_by_raw_add_are_skipped_instead_of_failing_the_next_registration()
    {
        // Raw Add leaves the counter where it is, so AddObject starts at 0, finds 0 and 1 taken
        // and settles on 2.
        _registry.Add(0, Make("raw0"));
        _registry.Add(1, Make("raw1"));

        var id = _registry.AddObject(Make("x"));

        Assert.Equal(2, id);
        Assert.True(_registry.Remove(0));
        Assert.False(_registry.Remove(0));
        // A taken id throws here, unlike AddObject, which picks a free one.
        Assert.Throws<ArgumentException>(() => _registry.Add(1, Make("dup")));
    }

    [Fact]
    public void The_counter_starts_again_at_one_after_the_largest_id_and_skips_registered_ids()
    {
        _registry.AddObject(Make("one"));   // id 0
        _registry.Counter = 1;
        _registry.AddObject(Make("two"));   // id 1
        _registry.Counter = int.MaxValue - 1;

        var ids = new List<int>();
        for (var i = 0; i < 4; i++) ids.Add(_registry.AddObject(Make("n" + i)));

        // The counter hands out the two largest ids and then restarts at 1, not 0. Id 1 belongs to
        // "two", so 2 and 3 follow.
        Assert.Equal(new[] { int.MaxValue - 1, int.MaxValue, 2, 3 }, ids);
        // However often it is read, the next id must not wrap to a negative number or fall back to
        // 0.
        for (var i = 0; i < 1000; i++) Assert.True(_registry.NextObjId > 0);
    }

    /// <summary>
    /// Each row pairs the id form of an operation with its object form, so one test can send both
    /// through the same misses. Rows with a result assert the neutral answer inside the lambda:
    /// Vector3.Zero for the getters, false for the renderer switch. The texts are spelled out
    /// because they follow no single pattern: "setscale" logs SetScale by id but SetGameObjScale by
    /// object.
    /// </summary>
    public static TheoryData<string, Action<ObjectOperator, int, string>, string, Action<GameObject, string>, string> Operations => new()
    {
        // name, by id, its message, by object, its message (a trailing "obj: " is followed by the object's text)
        { "name", static (r, id, p) => r.SetObjName(id, "n", p), "GetObjById, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjName(o, "n", p), "SetGameObjName, obj not find! obj: " },
        { "active", static (r, id, p) => r.SetActive(id, false, p), "SetActive, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjActive(o, false, p), "SetActive, obj not find! obj: " },
        { "reactive", static (r, id, p) => r.ReActive(id, p), "ReActive, obj not find! objId: ", static (o, p) => ObjectOperator.ReGameObjActive(o, p), "ReActive, obj not find! obj: " },
        { "component", static (r, id, p) => r.GetComponent(id, "Camera", p), "GetComponent, obj not find! objId: ", static (o, p) => ObjectOperator.GetGameObjComponent(o, "Camera", p), "GetComponent, obj not find! obj: " },
        { "parent", static (r, id, p) => r.SetParent(id, null, true), "SetParent, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjParent(o, p, null, true), "SetParent, obj not find! obj: " },
        { "rotate", static (r, id, p) => r.Rotate(id, 1, 2, 3, p), "Rotate, obj not find! objId: ", static (o, p) => ObjectOperator.RotateGameObj(o, 1, 2, 3, p), "Rotate, obj not find! obj: " },
        { "setlocalpos", static (r, id, p) => r.SetLocalPos(id, 1, 2, 3, p), "SetLocalPos, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjLocalPos(o, 1, 2, 3, p), "SetLocalPos, obj not find! obj: " },
        { "getlocalpos", static (r, id, p) => Assert.Equal(Vector3.Zero, r.GetLocalPos(id, p)), "GetLocalPos, obj not find! objId: ", static (o, p) => Assert.Equal(Vector3.Zero, ObjectOperator.GetGameObjLocalPos(o, p)), "GetLocalPos, obj not find! obj: " },
        { "setpos", static (r, id, p) => r.SetPos(id, 1, 2, 3, p), "SetPos, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjPos(o, 1, 2, 3, p), "SetPos, obj not find! obj: " },
        { "getpos", static (r, id, p) => Assert.Equal(Vector3.Zero, r.GetPos(id, p)), "GetPos, obj not find! objId: ", static (o, p) => Assert.Equal(Vector3.Zero, ObjectOperator.GetGameObjPos(o, p)), "GetPos, obj not find! obj: " },
        { "setrotate", static (r, id, p) => r.SetRotate(id, 1, 2, 3, p), "SetRotate, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjRotate(o, 1, 2, 3, p), "SetRotate, obj not find! obj: " },
        { "getrotate", static (r, id, p) => Assert.Equal(Vector3.Zero, r.GetRotate(id, p)), "GetRotate, obj not find! objId: ", static (o, p) => Assert.Equal(Vector3.Zero, ObjectOperator.GetGameObjRotate(o, p)), "GetRotate, obj not find! obj: " },
        { "setscale", static (r, id, p) => r.SetScale(id, 2, p), "SetScale, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjScale(o, 2, p), "SetGameObjScale, obj not find! obj: " },
        { "setscaleex", static (r, id, p) => r.SetScaleEx(id, 1, 2, 3, p), "SetScaleEx, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjScaleEx(o, 1, 2, 3, p), "SetGameObjScaleEx, obj not find! obj: " },
        { "getscale", static (r, id, p) => Assert.Equal(Vector3.Zero, r.GetScale(id, p)), "GetScale, obj not find! objId: ", static (o, p) => Assert.Equal(Vector3.Zero, ObjectOperator.GetGameObjScale(o, p)), "GetScale, obj not find! obj: " },
        { "lookat", static (r, id, p) => r.LookAt(id, 1, 2, 3, p), "LookAt, obj not find! objId: ", static (o, p) => new ObjectOperator().GameObjLookAt(o, 1, 2, 3, p), "LookAt, obj not find! obj: " },
        { "renderer", static (r, id, p) => Assert.False(r.EnableObjRenderer(id, false, p)), "EnableRenderer, obj not find! objId: ", static (o, p) => Assert.False(ObjectOperator.EnableGameObjRenderer(o, false, p)), "EnableRenderer, obj not find! obj is null!" },
        { "layer", static (r, id, p) => r.SetObjLayer(id, 3, true, p), "SetObjLayer, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjLayer(o, 3, true, p), "SetGameObjLayer, go is null!" },
        { "sortname", static (r, id, p) => r.SetObjSortingLayerName(id, "L", true, p), "SetObjSortingLayerName, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjSortingLayerName(o, "L", true, p), "SetGameObjSortingLayerName, go is null!" },
        { "meshsortname", static (r, id, p) => r.SetObjMeshSortingLayerName(id, "L", true, p), "SetObjMeshSortingLayerName, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjMeshSortingLayerName(o, "L", true, p), "SetGameObjMeshSortingLayerName, go is null!" },
        { "spritesortname", static (r, id, p) => r.SetObjSpriteSortingLayerName(id, "L", true, p), "SetObjSpriteSortingLayerName, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjSpriteSortingLayerName(o, "L", true, p), "SetGameObjSpriteSortingLayerName, go is null!" },
        { "order", static (r, id, p) => r.SetObjSortingOrder(id, 4, true, p), "SetObjSortingOrder, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjSortingOrder(o, 4, true, p), "SetGameObjSortingOrder, go is null!" },
        { "meshorder", static (r, id, p) => r.SetObjMeshSortingOrder(id, 4, true, p), "SetObjMeshSortingOrder, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjMeshSortingOrder(o, 4, true, p), "SetGameObjMeshSortingOrder, go is null!" },
        { "spriteorder", static (r, id, p) => r.SetObjSpriteSortingOrder(id, 4, true, p), "SetObjSpriteSortingOrder, obj not find! objId: ", static (o, p) => ObjectOperator.SetGameObjSpriteSortingOrder(o, 4, true, p), "SetGameObjSpriteSortingOrder, go is null!" },
    };

    /// <summary>
    /// Runs a row through four misses: an unknown id, a null object, a known object with an unknown
    /// path, and a known id with an unknown path. The expected lines are compared in order and in
    /// full, so an extra or missing line fails as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_writes_its_console_lines_and_answers_neutral_on_a_miss(
        string name, Action<ObjectOperator, int, string> byId, string byIdText, Action<GameObject, string> byObject, string byObjectText)
    {
        var root = Make("root");
        var id = _registry.AddObject(root);
        var objText = root.ToString();
        // Texts ending in "obj: " are completed with the object's own text; fixed ones such as
        // "SetGameObjLayer, go is null!" get nothing added.
        var suffix = byObjectText.EndsWith("obj: ", StringComparison.Ordinal) ? objText : "";
        // True for names outside this list. Their id form looks up the path itself and logs the
        // id, while the listed ones pass the result on and the object form logs. With id 0,
        // "setpos" ends in "SetPos, obj not find! objId: 0" and "layer" in "SetGameObjLayer, go is
        // null!".
        var resolvesPathItself = Array.IndexOf(new[] { "renderer", "layer", "sortname", "meshsortname", "spritesortname", "order", "meshorder", "spriteorder" }, name) < 0;
        Capture.Clear();

        byId(_registry, 99, "");
        // The lookup writes two lines for an unregistered id and the operation adds its own; in
        // the "name" row the first and third are the same text.
        Assert.Equal(new[] { "GetObjById, obj not find! objId: 99", "GetObjById, obj == null! objId: 99", byIdText + "99" }, TakeErrors());

        byObject(null!, "");
        // A null object skips the path search, so there is one line, with nothing after "obj: ".
        Assert.Equal(new[] { byObjectText }, TakeErrors());

        byObject(root, "no/such");
        // The path search reports first, then the operation reports that it has no target.
        Assert.Equal(new[] { "trans not find! obj: " + objText + " path: no/such", byObjectText + suffix }, TakeErrors());

        if (name == "parent") return; // the by-id parent has no path
        byId(_registry, id, "no/such");
        var own = resolvesPathItself ? byIdText + id : byObjectText + suffix;
        Assert.Equal(new[] { "trans not find! obj: " + objText + " path: no/such", own }, TakeErrors());
    }

    [Fact]
    public void Transform_operations_reach_the_object_or_its_descendant()
    {
        var root = Make("root");
        // Builds root/mid/child; paths given to the registry start below the root, so the leaf is
        // "mid/child".
        var child = Make("child", Make("mid", root));
        var id = _registry.AddObject(root);

        _registry.SetScale(id, 2, "");
        _registry.SetLocalPos(id, 1, 2, 3, "mid/child");
        _registry.SetRotate(id, 0, 90, 0, "mid");

        // The single factor is applied to all three axes.
        Assert.Equal(new Vector3(2, 2, 2), _registry.GetScale(id, ""));
        Assert.Equal(new Vector3(1, 2, 3), _registry.GetLocalPos(id, "mid/child"));
        // The values are local, so the root's scale of 2 does not change what is read back.
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.Equal(90f, _registry.GetRotate(id, "mid").Y, 3);
        _registry.SetObjName(id, "renamed", "mid/child");
        Assert.Equal("renamed", child.Name);

        _registry.SetPos(id, 10, 0, 0, "");
        // From (10, 0, 0), the point (10, 0, 5) lies straight along z and (20, 0, 0) straight
        // along x. The target is thus a world position, not a direction.
        _registry.LookAt(id, 10, 0, 5, "");
        Assert.Equal(new Vector3(10, 0, 0), _registry.GetPos(id, ""));
        Assert.True(Vector3.Distance(Vector3.UnitZ, root.Transform.Forward) < 1e-5f);
        _registry.LookAt(id, 20, 0, 0, "");
        Assert.True(Vector3.Distance(Vector3.UnitX, root.Transform.Forward) < 1e-5f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Layers_reach_active_descendants_while_sorting_reaches_inactive_ones_too()
    {
        var root = Make("root");
        var active = Make("active", root);
        // Inactive from the start; it tells operations that skip hidden descendants from those
        // that reach them.
        var inactive = Make("inactive", root, active: false);
        var rootSprite = root.AddComponent<SpriteRenderer>();
        var activeMesh = active.AddComponent<MeshRenderer>();
        var hiddenMesh = inactive.AddComponent<MeshRenderer>();
        var hiddenSprite = inactive.AddComponent<SpriteRenderer>();
        var id = _registry.AddObject(root);

        _registry.SetObjLayer(id, 5, true, "");
        _registry.SetObjMeshSortingOrder(id, 7, true, "");
        _registry.SetObjSpriteSortingLayerName(id, "Top", true, "");
        // Has to follow the recursive "Top" call, which also writes the hidden sprite; in the
        // opposite order that sprite would end on "Top". Without recursion it touches just the
        // object at the path, but both kinds of renderer there.
        _registry.SetObjSortingLayerName(id, "Own", false, "inactive");

        // The inactive child keeps layer 0 although the recursive flag was set.
        Assert.Equal(new[] { 5, 5, 0 }, new[] { root.Layer, active.Layer, inactive.Layer });
        // The mesh variant reaches the hidden mesh renderer as well and leaves both sprites at 0.
        Assert.Equal(new[] { 7, 7, 0, 0 }, new[] { activeMesh.SortingOrder, hiddenMesh.SortingOrder, rootSprite.SortingOrder, hiddenSprite.SortingOrder });
        Assert.Equal("Top", rootSprite.SortingLayerName);
        Assert.Equal(("Own", "Own"), (hiddenMesh.SortingLayerName, hiddenSprite.SortingLayerName));
        // The sprite variant passes over mesh renderers, and "Own" was confined to the inactive
        // child, so the default remains.
        Assert.Equal(Renderer.DefaultSortingLayer, activeMesh.SortingLayerName);

        Assert.True(_registry.EnableObjRenderer(id, false, "inactive"));
        Assert.False(hiddenMesh.Enabled);
        Assert.False(hiddenSprite.Enabled);
        Assert.True(rootSprite.Enabled);
        Assert.Same(activeMesh, _registry.GetComponent(id, "MeshRenderer", "active"));
        // A component that is absent gives null without a console line; only a missing object or
        // path is logged.
        Assert.Null(_registry.GetComponent(id, "Camera", ""));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Parent_by_id_logs_one_line_per_missing_side_and_treats_destroyed_objects_as_missing()
    {
        var child = _registry.AddObject(Make("child"));
        var parentObj = Make("parent");
        var parent = _registry.AddObject(parentObj);

        // One side is missing in each call, and the line names that side with its own label, objId
        // or parentId.
        _registry.SetParentById(77, parent, false);
        _registry.SetParentById(child, 78, false);
        Assert.Equal(new[] { "SetParentById, obj not find! objId: 77", "SetParentById, obj not find! parentId: 78" }, TakeErrors());

        // The id stays registered after its object is destroyed. The lookup therefore logs just
        // the "obj == null!" line, where an unregistered id gets the "obj not find!" line too.
        EngineObject.DestroyImmediate(parentObj);
        _registry.SetParentById(child, parent, false);
        Assert.Null(_registry.GetObjById(parent, ""));
        Assert.Equal(new[] { "SetParentById, obj not find! parentId: " + parent, "GetObjById, obj == null! objId: " + parent }, TakeErrors());

        var other = Make("other");
        // Both sides are live again here, so the call really reparents; the earlier failures left
        // the child usable as a parent.
        _registry.SetParentById(_registry.AddObject(other), child, true);
        _registry.TryGetValue(child, out var childObj);
        Assert.Same(childObj!.Transform, other.Transform.Parent);
    }
}
