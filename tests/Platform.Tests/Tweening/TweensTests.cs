/*
 * Checks easing curves and the life of tweens that advance only when the test runs frames of a
 * chosen length. A tween can end by reaching its target, by being replaced or by losing its target
 * object, and IsActive and IsComplete together tell these apart.
 */
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class TweensTests : EngineFixture
{
    [Theory]
    [InlineData(Ease.Unset)]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 5);
        // Unset stands for the default ease; 0.3 is used because all curves agree at 0 and 1.
        Assert.Equal(EaseCurves.Evaluate(Tweens.DefaultEase, 0.3f), EaseCurves.Evaluate(Ease.Unset, 0.3f));
    }

    [Fact]
    public void A_local_move_runs_with_frame_time_ends_at_its_target_and_a_newer_one_kills_it()
    {
        var t = new GameObject("mover").Transform;
        var first = Tweens.LocalMove(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        Frames(1, 0.25f);
        Assert.Equal(2.5f, t.LocalPosition.X, 3);

        // Starts from x = 2.5 and replaces the first move on the same transform. Three frames of
        // 0.25 s pass its 0.5 s duration, and snapping rounds the final 4.4 to 4.
        var second = Tweens.LocalMove(t, new Vector3(0, 4.4f, 0), 0.5f, snapping: true);
        Assert.False(first.IsActive);
        Frames(3, 0.25f);
        Assert.True(second.IsComplete);
        Assert.Equal(new Vector3(0, 4f, 0), t.LocalPosition);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_of_a_destroyed_target_ends_silently_and_a_zero_duration_jumps_to_the_end()
    {
        var image = new GameObject("bar", typeof(Image)).GetComponent<Image>()!;
        image.FillAmount = 0f;
        Tweens.FillAmount(image, 1f, 0f);
        Frames(1);
        Assert.Equal(1f, image.FillAmount);

        var go = new GameObject("gone");
        var tween = Tweens.LocalMove(go.Transform, Vector3.One, 1f);
        EngineObject.DestroyImmediate(go);
        Frames(1);
        Assert.False(tween.IsActive);
        // Inactive yet not complete marks a tween that was dropped without reaching its end.
        Assert.False(tween.IsComplete);
    }
}
