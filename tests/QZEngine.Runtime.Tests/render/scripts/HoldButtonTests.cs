/*
 * Checks how a hold button tells a click from a hold, by feeding pointer events by hand and
 * advancing frames of a fixed length. The listeners write into one list, so a test sees both which
 * events came and in what order.
 */
using Platform.Engine;
using Platform.EngineUI;
using QZEngine.Runtime.Tests.Utils.Common;
using QZShell.Tests;

namespace QZEngine.Runtime.Tests.Render.Scripts;

public sealed class HoldButtonTests : SceneFixture
{
    private readonly List<string> _events = new();

    private HoldButton Make()
    {
        var go = new GameObject("button");
        go.AddComponent<Button>().OnClick.AddListener(() => _events.Add("click"));
        var hold = go.AddComponent<HoldButton>();
        hold.onHold.AddListener(() => _events.Add("hold"));
        hold.onHoldUp.AddListener(() => _events.Add("holdUp"));
        // One frame passes so that the component has started before a test presses it.
        FrameDriver.Frames(1);
        return hold;
    }

    [Fact]
    public void A_short_press_clicks_the_button()
    {
        var hold = Make();
        hold.OnPointerDown();
        FrameDriver.Frames(10, 0.02f);
        hold.OnPointerClick();
        // Another 0.6 seconds pass after the click to show that it cancelled the pending hold.
        FrameDriver.Frames(30, 0.02f);
        Assert.Equal(new[] { "click" }, _events);
    }

    [Fact]
    public void A_held_pointer_raises_the_hold_once_and_its_late_click_the_hold_up_instead_of_a_click()
    {
        var hold = Make();
        hold.OnPointerDown();
        // 24 frames of 0.02 make 0.48 seconds, still short of the hold; ten more reach 0.68 and
        // pass it.
        FrameDriver.Frames(24, 0.02f);
        Assert.Empty(_events);
        // The pointer may leave without a click: the hold still runs out.
        FrameDriver.Frames(10, 0.02f);
        Assert.Equal(new[] { "hold" }, _events);
        hold.OnPointerClick();
        Assert.Equal(new[] { "hold", "holdUp" }, _events);
        Assert.False(hold.holdFlag);
    }

    [Fact]
    public void A_paused_game_never_reaches_the_hold_while_the_click_decision_uses_real_time()
    {
        var hold = Make();
        Time.TimeScale = 0f;
        hold.OnPointerDown();
        // A full second of real time passes while scaled time stands still, so the click counts as
        // late and raises the hold-up without a hold before it.
        FrameDriver.Frames(50, 0.02f);
        Assert.Empty(_events);
        hold.OnPointerClick();
        Assert.Equal(new[] { "holdUp" }, _events);
    }
}
