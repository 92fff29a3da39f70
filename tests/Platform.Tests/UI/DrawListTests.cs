/*
 * Checks the flat list of draw commands that ToolkitDrawList builds from the stage tree. Update
 * walks the tree below Stage.Root, folds position, scale, alpha and grey of the parents into the
 * commands, and reports whether it had to rebuild. The tests put windows on the stage, call Update
 * and compare the commands with values worked out by hand. One test also holds the rebuild to zero
 * allocations, since it can run in any frame.
 */
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class DrawListTests : ToolkitFixture
{
    private static ToolkitGraph Box(string name, float x, float y, float size, RenderColor color, int order = 0)
    {
        var g = new ToolkitGraph { Name = name, FillColor = color, SortingOrder = order };
        g.SetPosition(x, y);
        g.SetSize(size, size);
        return g;
    }

    [Fact]
    public void Commands_follow_sorting_order_then_child_order_with_transforms_alpha_and_grey_folded()
    {
        // Gives a content scale of 2 on this stage, which is the outer factor 2 in the expected
        // positions and sizes below.
        Stage.Root.SetContentScaleFactor(540, 960);
        var back = new ToolkitWindow { Name = "back", SortingOrder = 1 };
        var front = new ToolkitWindow { Name = "front", SortingOrder = 3 };
        var middle = new ToolkitWindow { Name = "middle", SortingOrder = 2 };
        var parent = new ToolkitComponent { Alpha = 0.5f, Grayed = true };
        parent.SetPosition(10, 20);
        parent.SetScale(2, 2);
        parent.AddChild(Box("a", 5, 5, 10, new RenderColor(255, 0, 0)));
        parent.AddChild(Box("hidden", 0, 0, 10, new RenderColor(0, 0, 255)));
        ((ToolkitGraph)parent.GetChild("hidden")!).Visible = false;
        middle.AddChild(parent);
        back.AddChild(Box("b", 0, 0, 10, new RenderColor(0, 255, 0)));
        front.AddChild(Box("c", 100, 0, 10, new RenderColor(0, 0, 255)));
        // The windows are shown in an order that differs from their sorting order, so only
        // SortingOrder can lead to back, middle, front.
        front.Show();
        back.Show();
        middle.Show();

        var list = new ToolkitDrawList();
        Assert.True(list.Update(Stage.Root));
        var commands = list.Commands.ToArray();
        // Four boxes were added, but the invisible one produces no command.
        Assert.Equal(3, commands.Length);
        // back (green), middle's child folded (red made grey, half alpha), front (blue)
        Assert.Equal(new RenderColor(0, 255, 0), commands[0].Color);
        var folded = commands[1];
        // The parent sits at (10, 20) with scale 2 and the box at (5, 5) with size 10. That gives
        // x = 2 * (10 + 10) = 40, y = 2 * (20 + 10) = 60 and width 2 * 20 = 40.
        Assert.Equal((2 * (10 + 2 * 5f), 2 * (20 + 2 * 5f), 2 * 20f), (folded.X, folded.Y, folded.Width));
        // Pure red turned grey by luminance is 0.299 * 255, about 76, in all three channels, and
        // alpha 0.5 becomes 128.
        Assert.Equal(new RenderColor(76, 76, 76, 128), folded.Color);
        Assert.Equal(200, commands[2].X);
    }

    [Fact]
    public void A_clipping_pane_brackets_its_children_and_scrolls_them()
    {
        var window = new ToolkitWindow();
        var pane = new ToolkitComponent();
        pane.SetPosition(50, 50);
        pane.SetSize(100, 100);
        pane.EnableScrollPane();
        pane.AddChild(Box("tall", 0, 0, 300, RenderColor.White));
        window.AddChild(pane);
        window.Show();
        pane.ScrollPane!.PosY = 40;
        var list = new ToolkitDrawList();
        list.Update(Stage.Root);
        var kinds = list.Commands.ToArray().Select(c => c.Kind).ToArray();
        Assert.Equal(new[] { DrawCommandKind.PushClip, DrawCommandKind.FillRect, DrawCommandKind.PopClip }, kinds);
        Assert.Equal((50f, 50f, 100f, 100f), (list.Commands[0].X, list.Commands[0].Y, list.Commands[0].Width, list.Commands[0].Height));
        // The pane's y of 50 less the scroll of 40 puts the box at 10, above the clip rectangle,
        // which itself stays at 50.
        Assert.Equal(10f, list.Commands[1].Y);
    }

    [Fact]
    public void An_unchanged_frame_keeps_the_list_and_rebuilding_allocates_nothing_once_warm()
    {
        var window = new ToolkitWindow { ContentPane = (ToolkitComponent)ToolkitPackage.CreateObject("Main", "Panel")! };
        window.Show();
        var text = (ToolkitTextField)((ToolkitComponent)window.ContentPane!.GetChild("cellA")!).GetChild("title")!;
        var list = new ToolkitDrawList();
        list.Update(Stage.Root);
        Assert.False(list.Update(Stage.Root));
        Assert.Contains(list.Commands.ToArray(), c => c.Kind == DrawCommandKind.Text && c.Text.SequenceEqual("cell"));
        var bar = window.ContentPane.GetChild("bg")!;
        bar.X = 1;
        // This rebuild is the warm-up: it lets buffers reach their size before the allocation
        // count is read.
        list.Update(Stage.Root);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The bar stands at 1 before the loop, so 0, 1, 0, 1 is a real change in every pass.
            // The first Update rebuilds and the second finds nothing to do.
            bar.X = i % 2;
            list.Update(Stage.Root);
            list.Update(Stage.Root);
        }
        // The counter covers this thread only and includes the loop body itself, so a lambda or a
        // boxed value added to the loop would fail the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One build from the first Update, one from the warm-up and 100 from the loop.
        Assert.Equal(102, list.Builds);
        Assert.Equal("cell", text.Text);
    }

    [Theory]
    [InlineData("left", 0f)]
    [InlineData("center", 0.5f)]
    [InlineData("right", 1f)]
    public void A_text_line_sits_across_its_field_as_the_align_property_says(string align, float share)
    {
        var package = Add("{ \"format\": 1, \"id\": \"al\", \"name\": \"Align\", \"items\": [ { \"id\": \"c\", \"name\": \"C\", \"type\": \"component\", \"width\": 400, \"height\": 100, \"children\": ["
            + "{ \"id\": \"t\", \"name\": \"t\", \"type\": \"text\", \"x\": 20, \"width\": 400, \"height\": 40, \"properties\": { \"text\": \"Hi there\", \"align\": \"" + align + "\" } } ] } ] }", "ui/align");
        var window = new ToolkitWindow { ContentPane = (ToolkitComponent)package!.CreateObject("C")! };
        window.Show();
        var text = (ToolkitTextField)window.ContentPane!.GetChild("t")!;

        var list = new ToolkitDrawList();
        list.Update(Stage.Root);

        var command = Assert.Single(list.Commands.ToArray(), c => c.Kind == DrawCommandKind.Text);
        Assert.Equal(20 + (400 - text.Lines[0].Width) * share, command.X, 0.01);
    }
}
