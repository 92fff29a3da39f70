/*
 * Checks which script lines InputScript refuses and in which frames an armed script feeds Input.
 * The playback test steps frames by hand with Input.BeginFrame and records what Input reports.
 * Input is process-wide, so it is reset after each test.
 */
using Platform.Engine;
using QZApplication.App;

namespace App.Tests;

[Collection(EngineCollection.Name)]
public sealed class InputScriptTests : IDisposable
{
    public void Dispose() => Input.Reset();

    [Theory]
    [InlineData("0 tap 10", 1)]
    [InlineData("# a comment\n\n5 swipe 1 2 3 4 5", 3)]
    [InlineData("0 drag 1 2 3 4 0", 1)]
    [InlineData("-1 tap 1 2", 1)]
    [InlineData("0 wheel 3\n", 1)]
    [InlineData("0 notify\nrepeat 0", 2)]
    public void A_line_that_is_no_step_is_refused_with_its_number(string text, int line)
    {
        Assert.Null(InputScript.Parse(text, static () => true, out var error));
        Assert.StartsWith("input script line " + line + " is not a step", error);
    }

    [Fact]
    public void Steps_wait_for_the_game_entry_then_press_move_and_release_in_their_frames_with_the_screen_bottom_left_origin()
    {
        var entered = false;
        // Steps need not be in frame order: the tap of frame 0 follows the drag of frame 2.
        using var script = InputScript.Parse("2 drag 100 200 300 400 2 # late\n0 tap 540 1800\n5 back\nrepeat 20", () => entered, out var error)!;
        Assert.True(error.Length == 0, error);
        script.Arm();
        var height = Screen.Height;

        // The entry callback still returns false, so this frame is not counted and the tap falls
        // on seen[0].
        Input.BeginFrame();
        Assert.False(Input.GetMouseButton(0));

        entered = true;
        var seen = new List<(bool Down, bool Held, bool Up, float X, float Y, bool Back)>();
        // 22 frames give indexes 0 to 21, just past the repeat at 20.
        for (var frame = 0; frame < 22; frame++)
        {
            Input.BeginFrame();
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), Input.MousePosition.X, Input.MousePosition.Y,
                Input.GetKey(KeyCode.Escape)));
        }

        // The tap: down at frame 0 where the screenshot shows (540, 1800).
        Assert.Equal((true, true, false, 540f, height - 1800f, false), seen[0]);
        // The drag, later in the list, begins at frame 2 and moves half way at frame 3 (it wins over the tap's release).
        Assert.Equal((100f, height - 200f), (seen[2].X, seen[2].Y));
        // Half way from (100, 200) to (300, 400) is (200, 300), with y then measured from the
        // bottom.
        Assert.Equal((200f, height - 300f), (seen[3].X, seen[3].Y));
        Assert.True(seen[4].Held);
        Assert.True(seen[5].Up);
        // Back is pressed at frame 5, held through 7 and free again at 8.
        Assert.Equal([false, false, false, false, false, true, true, true, false], seen.Take(9).Select(s => s.Back));
        // The steps play again 20 frames on.
        Assert.True(seen[20].Down);
    }
}
