/*
 * Follows touches through their phases by finger id. FeedTouch collects the fingers that are down,
 * the next frame compares them with those of the frame before, and Touches copies the outcome into
 * an array for comparison. A finger that is missing from a feed is reported once more as ended and
 * then disappears.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class InputTouchTests : EngineFixture
{
    private static Touch[] Touches()
    {
        var touches = new Touch[Input.TouchCount];
        for (var i = 0; i < touches.Length; i++) touches[i] = Input.GetTouch(i);
        return touches;
    }

    [Fact]
    public void Phases_follow_the_finger_ids_fed_before_each_frame()
    {
        Input.FeedTouch(7, new Vector2(10, 10));
        Frames(1);
        Assert.Equal([new Touch(7, new Vector2(10, 10), TouchPhase.Began)], Touches());

        Input.FeedTouch(7, new Vector2(10, 10));
        Input.FeedTouch(3, new Vector2(50, 50));
        Frames(1);
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Began], Touches().Select(t => t.Phase));

        Input.FeedTouch(7, new Vector2(14, 13));
        Frames(1);
        var touches = Touches();
        Assert.Equal((7, TouchPhase.Moved), (touches[0].FingerId, touches[0].Phase));
        // The delta is (14, 13) - (10, 10) = (4, 3).
        Assert.Equal(new Vector2(4, 3), touches[0].DeltaPosition);
        // An ended touch has no new position, so it keeps the last one fed.
        Assert.Equal((3, TouchPhase.Ended, new Vector2(50, 50)), (touches[1].FingerId, touches[1].Phase, touches[1].Position));

        Frames(1);
        Assert.Equal([new Touch(7, new Vector2(14, 13), TouchPhase.Ended)], Touches());

        Frames(1);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Cancelled_touches_end_as_cancelled_and_a_lifted_id_begins_again()
    {
        Input.FeedTouch(1, Vector2.One);
        Frames(1);
        // Without this call the unfed finger would be reported as Ended instead of Canceled.
        Input.CancelTouches();
        Frames(1);
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);

        // Reusing id 1 after its touch is over starts a new touch, not a continued one.
        Input.FeedTouch(1, Vector2.One);
        Frames(1);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void At_most_ten_fingers_are_tracked()
    {
        // Ids 0 to 11 are fed in one frame; the first ones keep their places, so index 9 holds id
        // 9 and the surplus is dropped.
        for (var id = 0; id < 12; id++) Input.FeedTouch(id, new Vector2(id, id));
        Frames(1);
        Assert.Equal(Input.MaxTouches, Input.TouchCount);
        Assert.Equal(9, Input.GetTouch(9).FingerId);
    }
}
