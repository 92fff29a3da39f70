using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class GlobalInputServiceTests
{
    private readonly RecordingTouchUI _ui = new();

    [Fact]
    public void Touch_comes_back_when_the_last_token_is_released_and_only_then_clears_the_stage_target()
    {
        var input = new GlobalInputService(_ui);
        Assert.True(input.IsTouchEnabled);

        Assert.Equal(0, input.DisableInput());
        Assert.Equal(1, input.DisableInput());
        Assert.False(input.IsTouchEnabled);
        Assert.Equal(0, _ui.StageClears);

        Assert.False(input.EnableInput(0));
        Assert.Equal(0, _ui.StageClears);
        Assert.True(input.EnableInput(1));
        Assert.Equal(1, _ui.StageClears);

        // Token 1 is already released. The answer is true because no token is held, and without a
        // change from off to on there is no second clear.
        Assert.True(input.EnableInput(1));
        Assert.Equal(1, _ui.StageClears);
    }

    [Fact]
    public void Releasing_all_turns_touch_on_at_once()
    {
        var input = new GlobalInputService(_ui);
        input.DisableInput();
        input.DisableInput();
        input.DisableInput();

        Assert.True(input.EnableInput(GlobalInputService.AllTokens));
        Assert.True(input.IsTouchEnabled);
        Assert.Equal(1, _ui.StageClears);
        // Three tokens, 0 to 2, were given before. Numbering goes on at 3 after a full release, so
        // an old token cannot match a newer one.
        Assert.Equal(3, input.DisableInput());
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    public void A_token_never_given_changes_nothing(int token)
    {
        var input = new GlobalInputService(_ui);
        var held = input.DisableInput();

        Assert.False(input.EnableInput(token));
        Assert.False(input.IsTouchEnabled);
        Assert.Equal(0, _ui.StageClears);

        // The real token still works, so the wrong one released nothing.
        Assert.True(input.EnableInput(held));
    }

    [Fact]
    public void Releasing_with_no_token_held_keeps_touch_on_without_clearing()
    {
        var input = new GlobalInputService(_ui);
        Assert.True(input.EnableInput(5));
        Assert.True(input.EnableInput(GlobalInputService.AllTokens));
        Assert.Equal(0, _ui.StageClears);
    }

    /// <summary>
    /// Dispose leaves touch off although it forgets the tokens; a later EnableInput finds none held
    /// and answers true.
    /// </summary>
    [Fact]
    public void Disposing_drops_the_tokens_and_tolerates_a_second_call()
    {
        var input = new GlobalInputService(_ui);
        var token = input.DisableInput();
        input.Dispose();
        input.Dispose();

        Assert.False(input.IsTouchEnabled);
        Assert.True(input.EnableInput(token));
    }

    [Fact]
    public void The_stage_answers_whether_the_touch_is_on_ui()
    {
        var input = new GlobalInputService(_ui);
        Assert.False(input.IsTouchOnUI);
        _ui.IsTouchOnStage = true;
        Assert.True(input.IsTouchOnUI);
        // Without a UI probe the answer is false.
        Assert.False(new GlobalInputService().IsTouchOnUI);
    }
}
