/*
 * Checks how toolkit objects are created from the "Main" package, given behaviours, pooled and
 * shown in lists. Creation builds the component tree with its scene objects, and copies behaviours
 * from a template when the GetGameObject callback supplies one. Pooled objects keep their identity
 * between uses, while their behaviours are told of the move or destroyed. Work that is deferred to
 * a frame, such as asynchronous creation, preloading and destruction, is checked only after Frames
 * has run.
 */
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.UI;

namespace Platform.Tests.UI;

public sealed class CreationTests : ToolkitFixture
{
    [Fact]
    public void A_component_is_built_with_its_children_controllers_and_transitions_in_order()
    {
        var panel = (ToolkitComponent)ToolkitPackage.CreateObject("Main", "Panel")!;
        // Child order is the order of the package's child list, which callers that use GetChildAt
        // depend on.
        Assert.Equal(new[] { "bg", "cellA", "ok", "list" }, Enumerable.Range(0, panel.NumChildren).Select(i => panel.GetChildAt(i).Name));
        Assert.Equal(400, panel.Width);
        var button = Assert.IsType<ToolkitButton>(panel.GetChild("ok"));
        Assert.Equal("OK", Assert.IsType<ToolkitTextField>(button.GetChild("title")).Text);
        Assert.Equal((100f, 200f, 120f), (button.X, button.Y, button.Width));
        Assert.Equal("ui://p1:btn", button.ResourceURL);
        Assert.Equal("a", panel.GetController("state")!.SelectedPage);
        Assert.Equal(0.5f, panel.GetTransition("t0")!.Duration);
        Assert.IsType<ToolkitList>(panel.GetChild("list"));
        // Scene objects follow the tree, and start inactive until the tree is on the stage.
        Assert.Same(panel.DisplayObject.Transform, button.DisplayObject.Transform.Parent);
        Assert.False(panel.DisplayObject.GameObject.ActiveInHierarchy);
        // The button's own flag is on while the panel is inactive in the hierarchy, so showing the
        // tree does not have to switch the children on one by one.
        Assert.True(button.DisplayObject.GameObject.ActiveSelf);
    }

    [Fact]
    public void Templates_of_an_item_are_copied_for_the_component_and_its_children_by_name_at_id()
    {
        // The item's template: the root and the child "cellA@c1" carry behaviours; "bg@bg" has none.
        var template = new GameObject("Panel");
        template.AddComponent<CountingBehaviour>().inPoolDontDestory = true;
        var cellTemplate = new GameObject("cellA@c1");
        cellTemplate.AddComponent<CountingBehaviour>();
        // Template children are matched as name@id, so "cellA@c1" serves only the child with the
        // name cellA and the id c1.
        cellTemplate.Transform.SetParent(template.Transform, false);
        new GameObject("bg@bg").Transform.SetParent(template.Transform, false);
        var asked = new List<string>();
        UIGameObject.GetGameObject = path =>
        {
            asked.Add(path);
            return path == "Main/Panel" ? template : null;
        };

        var panel = (ToolkitComponent)ToolkitPackage.CreateObject("Main", "Panel")!;
        var second = (ToolkitComponent)ToolkitPackage.CreateObject("Main", "Panel")!;
        // Two panels lead to one question, so the answer is kept per item, and the children's own
        // items are not asked about separately.
        Assert.Equal(new[] { "Main/Panel" }, asked);
        Assert.NotNull(panel.TemplateNode);
        Assert.NotNull(panel.TemplateNode!.go);
        // The node for "bg@bg" exists but holds no game object, because there is no behaviour on
        // it to copy.
        Assert.Null(panel.TemplateNode.TryGetChild("bg@bg")!.go);

        var own = panel.GetComponent<CountingBehaviour>()!;
        var cell = panel.GetChild("cellA")!;
        var cellBehaviour = cell.GetComponent<CountingBehaviour>()!;
        Assert.Same(panel.DisplayObject, own.displayObject);
        Assert.Same(cell, cellBehaviour.gOwner);
        Assert.Null(panel.GetChild("bg")!.GetComponent<CountingBehaviour>());
        // Behaviours are copied per created object, so state set on one panel's behaviour does not
        // reach the other panel.
        Assert.NotSame(own, second.GetComponent<CountingBehaviour>());

        // The info component wakes with the scene object: every behaviour awakes once.
        var window = new ToolkitWindow { ContentPane = panel };
        window.Show();
        window.Hide();
        window.Show();
        Assert.Equal((1, 1), (own.Awakened, cellBehaviour.Awakened));
        Assert.NotNull(panel.DisplayObject.GameObject.GetComponent<DisplayObjectInfo>());
    }

    /// <summary>
    /// Two behaviours of the same type differ only in inPoolDontDestory. The return to the pool
    /// destroys the one without the flag, and the other hears one return and, on the next creation,
    /// one take.
    /// </summary>
    [Fact]
    public void Taking_from_the_pool_tells_every_behaviour_and_returning_destroys_those_not_kept()
    {
        var pool = new ToolkitObjectPool();
        Package.objectPool = pool;
        Package.AddCachedItem("Cell");
        var cell = ToolkitPackage.CreateObject("Main", "Cell")!;
        var kept = (CountingBehaviour)cell.AddComponent(typeof(CountingBehaviour))!;
        kept.inPoolDontDestory = true;
        var dropped = cell.AddComponent(typeof(CountingBehaviour).FullName!)!;
        Assert.Equal(1, kept.Awakened);
        Assert.Equal(2, cell.GetComponents().Length);
        // With a pool set and "Cell" marked as cached, Dispose returns the object to the pool
        // instead of destroying it, which is why the next CreateObject yields the same instance.
        cell.Dispose();
        Frames(1);
        Assert.True(dropped.IsDestroyed);
        Assert.Equal(1, kept.Returned);
        Assert.Same(cell, ToolkitPackage.CreateObject("Main", "Cell"));
        Assert.Equal(1, kept.Taken);
    }

    /// <summary>
    /// Refused names cover existing types that are not UI behaviours, an assembly that does not
    /// exist, an unknown type and an empty string. They give null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Platform.Tests.UI.NotAUIBehaviour")]
    [InlineData("Platform.Tests.UI.NotAUIBehaviour, Platform.Tests")]
    [InlineData("System.IO.FileInfo")]
    [InlineData("QZEngine.Runtime.UI.UIObjectBehaviour, NoSuchAssembly")]
    [InlineData("No.Such.Type")]
    [InlineData("")]
    public void AddComponent_by_name_makes_nothing_but_a_UI_behaviour(string typeName)
    {
        var cell = ToolkitPackage.CreateObject("Main", "Cell")!;
        Assert.Null(cell.AddComponent(typeName));
        Assert.Equal(0, NotAUIBehaviour.Made);
        // One component besides the Transform is what the scene object normally carries, so a
        // refused name has left nothing behind on it.
        Assert.Single(cell.DisplayObject.GameObject.GetComponents<Component>(), c => c is not Transform);
        Assert.NotNull(cell.AddComponent("Platform.Tests.UI.CountingBehaviour, Platform.Tests"));
    }

    [Fact]
    public void Asynchronous_creation_finishes_in_a_stage_frame_and_pools_preload()
    {
        ToolkitObject? made = null;
        ToolkitPackage.CreateObjectAsync("Main", "Cell", o => made = o);
        // The callback must not run inside the call, even for an object as small as this; it comes
        // with the next frame.
        Assert.Null(made);
        Frames(1);
        Assert.Equal("Cell", made!.Name);

        var pool = new ToolkitObjectPool();
        pool.PreLoadObjectToPool("ui://Main/Cell", 3);
        Assert.Equal(0, pool.Count);
        Frames(1);
        // The preload was asked for by name and is counted under the id form, so the pool treats
        // both URLs as one key.
        Assert.Equal(3, pool.CountOf("ui://p1:cell"));
        ToolkitObject? fromPool = null;
        pool.GetObjectAsync("ui://Main/Cell", o => fromPool = o);
        // With an object already in the pool the callback runs before GetObjectAsync returns, so
        // no frame is needed here. Callers have to cope with both timings.
        Assert.NotNull(fromPool);
        Assert.Throws<ArgumentException>(() => pool.PreLoadObjectToPool("ui://Main/Nope", 1));
    }

    [Fact]
    public void A_list_takes_items_from_its_pool_and_a_virtual_list_hands_back_what_scrolls_away()
    {
        var list = (ToolkitList)((ToolkitComponent)ToolkitPackage.CreateObject("Main", "Panel")!).GetChild("list")!;
        list.NumItems = 2;
        Assert.Equal(2, list.NumChildren);
        list.NumItems = 0;
        Assert.Equal(2, list.pool.Count);

        var returned = new List<int>();
        var rendered = new List<int>();
        list.itemWillReturnToPool = (index, item) =>
        {
            // The callback runs while the item is still a child of the list, so a handler can
            // still reach the list through Parent.
            Assert.Same(list, item.Parent);
            returned.Add(index);
        };
        list.ItemRenderer = (index, item) => rendered.Add(index);
        list.SetVirtual();
        list.NumItems = 100;
        Assert.Equal(new[] { 0, 1, 2, 3 }, rendered);
        rendered.Clear();
        // Scrolling to 85 moves items 0 and 1 out of view and brings 4 and 5 in. Only the new ones
        // are rendered, and the number of children stays at 4 however many items the list claims
        // to have.
        list.ScrollY = 85;
        Assert.Equal(new[] { 0, 1 }, returned);
        Assert.Equal(new[] { 4, 5 }, rendered);
        Assert.Equal(4, list.NumChildren);

        var custom = new ToolkitObjectPool();
        // Changing the pool moves nothing by itself. The four visible items enter the new pool
        // when the count drops to 0, and they are still there after the list is disposed, so the
        // list does not clear a pool that was handed to it.
        list.pool = custom;
        Assert.Equal(0, custom.Count);
        list.NumItems = 0;
        list.Dispose();
        Assert.Equal(4, custom.Count);
    }
}
