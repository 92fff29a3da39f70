/*
 * Drives the stage with simulated mouse input and checks hit testing, click bubbling, child order,
 * scaling, popups and teardown. Most tests show the fixture's panel in a window, feed a press and
 * a release with a frame after each, and then read what the handlers recorded. The coordinates
 * depend on the layout in the fixture's package, so moving a child there changes what a click
 * hits. The stage is shared static state, and creating a new one disposes the one before it.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class StageTests : ToolkitFixture
{
    private sealed class Switch : IStageInputSwitch
    {
        public bool IsTouchEnabled { get; set; } = true;
    }

    /// <summary>
    /// The window must be shown before any click, as this puts the panel on the stage; its children
    /// then sit at their package coordinates.
    /// </summary>
    private ToolkitComponent ShowPanel()
    {
        var window = new ToolkitWindow { ContentPane = (ToolkitComponent)ToolkitPackage.CreateObject("Main", "Panel")! };
        window.Show();
        return window.ContentPane!;
    }

    [Fact]
    public void A_click_reaches_the_top_most_touchable_object_and_bubbles_to_its_parents()
    {
        var panel = ShowPanel();
        var clicks = new List<string>();
        var button = panel.GetChild("ok")!;
        button.OnClick.Add(c => clicks.Add("button:" + c.Initiator!.Name));
        panel.OnClick.Add(c => clicks.Add("panel:" + c.Sender!.Name));
        // The point lies in the button, which spans x 100 to 220 and y 200 to 250. Its title
        // covers the same area but is not touchable, so the graph "bg" beneath it becomes the
        // initiator.
        Click(150, 220);
        Assert.Equal(new[] { "button:bg", "panel:Panel" }, clicks);
        clicks.Clear();
        // This point misses the cell, which starts at (10, 10), and the list, which starts at y
        // 50, so no button handler runs.
        Click(5, 5);
        Assert.Equal(new[] { "panel:Panel" }, clicks);
        Assert.True(Stage.IsTouchOnUI);
        Click(600, 900);
        Assert.False(Stage.IsTouchOnUI);
    }

    [Fact]
    public void With_the_touch_switch_off_the_stage_hit_tests_nothing_and_clicks_nothing()
    {
        var inputSwitch = new Switch();
        ToolkitStage.InputSwitchResolver = () => inputSwitch;
        var stage = ToolkitStage.CreateNew();
        // The fixture's property still refers to the disposed stage, which is why the last stage
        // check reads the local variable.
        Assert.True(Stage.isDisposed);
        var panel = ShowPanel();
        var clicks = 0;
        panel.GetChild("ok")!.OnClick.Add(_ => clicks++);
        Click(150, 220);
        Assert.Equal(1, clicks);
        // The same switch object is changed in place, so the stage has to consult it again for
        // later touches.
        inputSwitch.IsTouchEnabled = false;
        Click(150, 220);
        Assert.Equal(1, clicks);
        Assert.False(stage.IsTouchOnUI);
        inputSwitch.IsTouchEnabled = true;
        Click(150, 220);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_touch_that_moves_beyond_the_threshold_is_no_click()
    {
        var panel = ShowPanel();
        var clicks = 0;
        panel.OnClick.Add(_ => clicks++);
        Assert.True(ToolkitStage.TouchScreen);
        Assert.Equal(50, ToolkitStage.ClickThreshold);
        // The pointer moves 60 pixels between press and release, past the threshold of 50. Screen
        // y counts from the bottom, hence the subtraction.
        Input.FeedMouse(new Vector2(20, Screen.Height - 20), true, false, false, 0);
        Frames(1);
        Input.FeedMouse(new Vector2(80, Screen.Height - 20), false, false, false, 0);
        Frames(1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_root_orders_children_by_sorting_order_stably_and_scales_to_the_design()
    {
        var root = Stage.Root;
        root.SetContentScaleFactor(540, 960);
        Assert.Equal((2f, 540f, 960f), (root.ContentScaleFactor, root.Width, root.Height));
        Screen.SetResolution(1080, 2400, false);
        // The taller screen gives ratios of 1080/540 = 2 across and 2400/960 = 2.5 down. The
        // default mode stays at 2, and matching the height takes 2.5.
        Assert.Equal(2f, root.ContentScaleFactor);
        root.SetContentScaleFactor(540, 960, ScreenMatchMode.MatchHeight);
        Assert.Equal(2.5f, root.ContentScaleFactor);

        var a = new ToolkitWindow { Name = "a", SortingOrder = 2 };
        var b = new ToolkitWindow { Name = "b" };
        var c = new ToolkitWindow { Name = "c", SortingOrder = 2 };
        var d = new ToolkitWindow { Name = "d" };
        foreach (var w in new[] { a, b, c, d }) w.Show();
        // Windows with order 0 come first in the order shown (b, d), then those with order 2 (a,
        // c).
        Assert.Equal("bdac", string.Concat(Enumerable.Range(0, root.NumChildren).Select(i => root.GetChildAt(i).Name)));
        b.SortingOrder = 3;
        // Showing a window again moves it behind its equals only: a passes c, but stays before b,
        // which now has order 3.
        a.Show();
        Assert.Equal("dcab", string.Concat(Enumerable.Range(0, root.NumChildren).Select(i => root.GetChildAt(i).Name)));
    }

    [Fact]
    public void A_popup_shows_below_its_target_and_closes_on_a_touch_outside()
    {
        var panel = ShowPanel();
        var popup = new ToolkitComponent { Name = "popup", Opaque = true };
        popup.SetSize(100, 100);
        Stage.Root.ShowPopup(popup, panel.GetChild("ok"));
        // The button's top is at 200 and it is 50 high, so the popup starts at y 250, aligned with
        // the button's left edge.
        Assert.Equal(new Vector2(100, 250), popup.xy);
        // (120, 260) is inside the 100 by 100 popup and leaves it open, while (300, 100) is
        // outside and removes it from the root.
        Click(120, 260);
        Assert.Same(Stage.Root, popup.Parent);
        Click(300, 100);
        Assert.Null(popup.Parent);
        Stage.Root.ShowPopup(popup, null, PopupDirection.Auto, closeUntilUpEvent: true);
        Assert.True(Stage.Root.HasAnyPopup);
        Stage.Root.HidePopup();
        Assert.False(Stage.Root.HasAnyPopup);
    }

    [Fact]
    public void Every_teardown_is_safe_to_repeat_and_the_stage_can_be_made_anew()
    {
        var engineObject = Stage.StageEngineObject;
        Stage.Dispose();
        Stage.Dispose();
        Assert.True(ToolkitStage.IsStageDisposed);
        // The engine object's destruction is checked only after a frame has run.
        Frames(1);
        Assert.True(engineObject.IsDestroyed);

        var again = ToolkitStage.Instance;
        Assert.False(again.isDisposed);
        Assert.NotNull(GameObject.Find(StageCamera.ObjectName));
        // Teardown also works from the other end: destroying the engine object disposes its stage,
        // and the next read of Instance builds another.
        EngineObject.Destroy(again.StageEngineObject);
        Frames(1);
        Assert.True(again.isDisposed);
        Assert.NotSame(again, ToolkitStage.Instance);

        ObjectFactory.Clear();
        ObjectFactory.Clear();
        var pool = new ToolkitObjectPool();
        pool.Dispose();
        pool.Dispose();
        Assert.True(pool.IsDisposed);
        var panel = ToolkitPackage.CreateObject("Main", "Panel")!;
        panel.Dispose();
        panel.Dispose();
        ToolkitPackage.RemoveAllPackages();
        ToolkitPackage.RemoveAllPackages();
        Assert.Empty(ToolkitPackage.Packages);
        Assert.True(Package.IsRemoved);
    }
}
