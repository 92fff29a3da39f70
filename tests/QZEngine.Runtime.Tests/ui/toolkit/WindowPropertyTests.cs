/*
 * Checks WindowProperty on real toolkit windows: layer defaults, the popup animation, and popup
 * calls with valid and invalid targets. The animation needs the "_mask" child that "Panel" has and
 * "Cell" lacks, so the item passed to Window decides whether anything moves. Frames advances the
 * animation in fixed steps, and a fake mask logs its blur switches.
 */
using Platform.UI;
using QZEngine.Runtime.UI;

namespace QZEngine.Runtime.Tests.UI.Toolkit;

public sealed class WindowPropertyTests : ToolkitEngineFixture
{
    private sealed class Mask(List<string> log) : IView, IBackMask
    {
        public bool BlurTexVisible
        {
            get => false;
            set => log.Add("blur:" + value);
        }

        public void OnInit() { }

        public void OnDispose() { }

        public void OnDisposeToPool() { }

        public void RefreshView() { }
    }

    /// <summary>
    /// Attached to the mask component, this peer leads from the toolkit object to the logging mask
    /// through SourceView.
    /// </summary>
    private sealed class MaskPeer(IView view) : IRawViewPeer
    {
        public IView SourceView => view;

        public object[]? Call(string path, object[] args) => null;
    }

    private static ToolkitWindow Window(string item = "Panel")
    {
        var window = new ToolkitWindow { ContentPane = (ToolkitComponent)ToolkitPackage.CreateObject("P", item)! };
        window.Show();
        return window;
    }

    [Theory]
    [InlineData("fresh", UILayer.NormalLayer, false, true)]
    [InlineData("tip after reading full screen", UILayer.TipLayer, true, true)]
    [InlineData("tip before reading full screen", UILayer.TipLayer, true, false)]
    [InlineData("main", UILayer.MainLayer, false, true)]
    public void Defaults_follow_the_layer_and_full_screen_is_taken_at_first_read(string order, UILayer layer, bool popupAnim, bool fullScreen)
    {
        var window = Window("Cell");
        var property = new WindowProperty(window);
        // The first read fixes the value. Read on the default layer it is true and stays true
        // after the move to the tip layer; read after the move it is false.
        if (order == "tip after reading full screen") _ = property.IsFullScreen;
        if (order != "fresh") property.Layer = layer;
        Assert.Equal(layer, property.Layer);
        // A fresh property reports the normal layer without having written it to the window, so
        // the sorting order is still 0.
        Assert.Equal(order == "fresh" ? 0 : (int)layer, window.SortingOrder);
        Assert.Equal(popupAnim, property.IsPlayPopupAnim);
        Assert.Equal(fullScreen, property.IsFullScreen);
        Assert.True(property.IsShowing);
    }

    [Fact]
    public void The_popup_animation_fades_and_bounces_and_a_restart_begins_again_from_the_remembered_origin()
    {
        var window = Window();
        window.Y = 100;
        window.Alpha = 0.9f;
        var log = new List<string>();
        var mask = (ToolkitComponent)window.ContentPane!.GetChild(WindowProperty.MaskChildName)!;
        mask.SetPeer(new MaskPeer(new Mask(log)));
        var property = new WindowProperty(window);

        property.IsPlayPopupAnim = true;
        // The start state is set at once, before a tick: alpha 0, y 20 below its origin of 100,
        // mask stretched to 1.2.
        Assert.Equal((0f, 120f, 1.2f), (window.Alpha, window.Y, mask.ScaleY));
        Frames(1, 0.05f);
        Assert.Equal(100f, window.Y, 3);
        // A quarter of a 0.2 second fade has passed, and 0.9 × 0.25 = 0.225.
        Assert.Equal(0.225f, window.Alpha, 3);
        // Restarted half-way: from the origin (0.9, 100), not from the half-faded, half-moved values.
        property.IsPlayPopupAnim = true;
        Assert.Equal(120f, window.Y);
        Frames(1, 0.1f);
        // The bounce overshoots: from 120 through 100 to 80 after 0.1 seconds, then back to 100.
        Assert.Equal(80f, window.Y, 3);
        Frames(1, 0.1f);
        Frames(1, 0.1f);
        Assert.Equal((0.9f, 100f, 1f), (window.Alpha, window.Y, mask.ScaleY));
        // Both starts switch the blur off, but it comes on once, because the interrupted run does
        // not reach its end.
        Assert.Equal(new[] { "blur:False", "blur:False", "blur:True" }, log);

        // Later origins are the values the window has then.
        window.Y = 300;
        property.IsPlayPopupAnim = true;
        Frames(4, 0.1f);
        Assert.Equal(300f, window.Y);
        property.IsPlayPopupAnim = false;
        Assert.False(property.IsPlayPopupAnim);
    }

    [Fact]
    public void Without_a_mask_child_the_flag_changes_nothing_on_screen_and_a_foreign_window_is_a_programming_error()
    {
        var window = Window("Cell");
        window.Y = 40;
        var property = new WindowProperty(window) { IsPlayPopupAnim = true };
        Frames(3, 0.1f);
        Assert.Equal((1f, 40f), (window.Alpha, window.Y));
        Assert.Throws<InvalidCastException>(() => property.ShowPopup("not an object", false));
        // A null target is accepted and still opens a popup on the stage root, whereas a target of
        // a foreign type fails the cast.
        property.ShowPopup(null, false);
        Assert.True(Stage.Root.HasAnyPopup);
        property.HidePopup();
        Assert.False(property.IsShowing);
        Assert.Throws<InvalidOperationException>(() => new WindowProperty(null!).Layer = UILayer.TipLayer);
    }
}
